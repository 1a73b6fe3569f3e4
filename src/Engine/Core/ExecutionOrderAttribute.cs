namespace Engine.Core;

/// <summary>
/// Orders a component type's calls within each phase: lower runs first; equal orders run in
/// creation order. Types without the attribute have order 0.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
