namespace Engine.UI;

/// <summary>Data every UI event carries; a handler may mark it used.</summary>
public class BaseEventData
{
    public bool Used { get; private set; }

    public void Use() => Used = true;

    public void Reset() => Used = false;

    public EventSystem? EventSystem { get; internal set; }
}
