namespace Engine.Animation;

/// <summary>A call by name placed at a time of a clip; it reaches the animated object's declared message handlers.</summary>
public sealed record AnimationEvent(float Time, string FunctionName, int? IntParameter = null);
