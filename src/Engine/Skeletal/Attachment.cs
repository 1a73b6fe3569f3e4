namespace Engine.Skeletal;

/// <summary>What a slot shows: a region, a mesh, or any other kind.</summary>
public abstract class Attachment
{
    protected Attachment(string name) => Name = name;

    public string Name { get; set; }

    /// <summary>An independent copy (a mesh copy shares nothing with its source).</summary>
    public abstract Attachment Copy();

    public override string ToString() => Name;
}
