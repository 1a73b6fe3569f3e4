namespace Platform.Android;

/// <summary>A native dialog waiting for a tap: its buttons are the ones a phone shows, in order.</summary>
public sealed record NativeDialog(int Id, string Kind, string Title, string Message, IReadOnlyList<string> Buttons);
