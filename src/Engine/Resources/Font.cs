using Engine.Core;

namespace Engine.Resources;

/// <summary>A font by name, with the font file to draw with when there is one (else a system font of that name).</summary>
public sealed class Font : EngineObject
{
    public Font(string name, string? filePath = null)
        : base(name) => FilePath = filePath;

    public string? FilePath { get; }

    internal override void DestroyNow() => MarkDestroyed();
}
