namespace PetHouse.DevTools.Remote;

/// <summary>One part of a form upload: a text field (type 0) or a file (type 1).</summary>
public sealed class HttpListenerPostValue
{
    public int type;

    public string name = string.Empty;

    public byte[] datas = [];
}
