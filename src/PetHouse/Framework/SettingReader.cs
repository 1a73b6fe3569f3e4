namespace PetHouse.Framework;

/// <summary>The way every part of the program reads the settings: <c>SettingReader.ScriptableObject</c>.</summary>
public sealed class SettingReader : IScriptableObjectReader<SettingReader, SettingAsset>
{
    public override string ScriptableObjectAssetNameInResources() => "SettingAsset";

    public override string SubGameScriptableObjectAssetNameInResources() => "SubGameSettingAsset";
}
