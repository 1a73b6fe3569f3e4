namespace PetHouse.Framework;

public static class GameConfigPath
{
    /// <summary>Packed-resource path of the UI root template.</summary>
    public const string UIROOT = "UI/UI Root";

    public const int UICAMERADEPTH = 1;
}
