/*
 * Serializable texts describing one video and its end card; they start empty, not null.
 */
namespace PetHouse.CommonUI.Promotion;

[Serializable]
public sealed class VidMaterialModel
{
    public string vid = string.Empty;
    public string name = string.Empty;

    /// <summary>End-card background picture.</summary>
    public string pic = string.Empty;
    public string desc = string.Empty;
}
