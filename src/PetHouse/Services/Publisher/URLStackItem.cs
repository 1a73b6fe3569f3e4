namespace PetHouse.Services.Publisher;

/// <summary>A web-analytics hit waiting to be sent, with how long it has waited.</summary>
public sealed class URLStackItem
{
    public URLStackItem(string url)
    {
        this.url = url;
    }

    /// <summary>The whole hit address; queued hits still hold the id and version placeholders.</summary>
    public string url;

    /// <summary>Milliseconds the hit has waited.</summary>
    public double time;
}
