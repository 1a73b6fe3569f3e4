using Engine.Core;

namespace Engine.Resources;

/// <summary>
/// Base of the game's data records that live in the packed resources (settings tables and the
/// like): derive, add fields, register a factory that fills them.
/// </summary>
public abstract class DataAsset : EngineObject
{
    protected DataAsset(string? name = null)
        : base(name)
    {
    }

    internal sealed override void DestroyNow() => MarkDestroyed();
}
