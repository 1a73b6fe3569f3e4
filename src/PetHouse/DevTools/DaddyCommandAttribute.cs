namespace PetHouse.DevTools;

/// <summary>A button of the in-game console: its caption and the parameterless action it runs.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class DaddyCommandAttribute : Attribute
{
    public DaddyCommandAttribute(string msg) => this.msg = msg;

    public string msg { get; }

    public string methodName { get; internal set; } = string.Empty;

    public Action? CommandInvoker { get; internal set; }
}
