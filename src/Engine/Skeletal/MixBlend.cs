namespace Engine.Skeletal;

public enum MixBlend
{
    /// <summary>Blends from the setup pose by alpha.</summary>
    Setup,

    /// <summary>Blends from the current pose by alpha.</summary>
    Replace,
}
