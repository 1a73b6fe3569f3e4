using Engine.Core;

namespace EngynToolKit;

/// <summary>An editor marker; does nothing at run time.</summary>
public sealed class SortingLayerExposed : Behaviour
{
}
