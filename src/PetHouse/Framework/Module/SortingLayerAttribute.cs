namespace EngynToolKit;

/// <summary>Marks a text setting as a sorting-layer name, for the scene editor's display only.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SortingLayerAttribute : Attribute
{
}
