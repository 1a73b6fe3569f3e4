namespace Engine.Skeletal;

/// <summary>A named event of the skeleton data with its default values.</summary>
public sealed class EventData(string name)
{
    public string Name { get; } = name;

    public int Int { get; set; }

    public float Float { get; set; }

    public string String { get; set; } = string.Empty;

    public override string ToString() => Name;
}
