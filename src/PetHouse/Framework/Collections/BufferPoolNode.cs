namespace KRFramework;

/// <summary>Free arrays of one length, oldest first.</summary>
public sealed class BufferPoolNode<T>
{
    public int bufferLength;
    public int lastUsedFrame;
    public LinkedList<T[]> bufferPool = new();
}
