namespace Engine.Skeletal;

/// <summary>An event key of an animation, fired when an animation's time passes it.</summary>
public sealed class SkeletonEvent(float time, EventData data)
{
    public float Time { get; } = time;

    public EventData Data { get; } = data;

    public int Int { get; set; } = data.Int;

    public float Float { get; set; } = data.Float;

    public string String { get; set; } = data.String;

    public override string ToString() => Data.Name;
}
