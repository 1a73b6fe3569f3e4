namespace Engine.Core;

/// <summary>
/// Marks a method that may be reached by name: messages, broadcasts, timed calls and routines
/// started by name, tween completions and animation events. Methods without it are never
/// reached by name, whatever text arrives from outside.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class MessageHandlerAttribute : Attribute
{
}
