namespace KRFramework;

/// <summary>Orders the pool's nodes by the length of the arrays they hold, shortest first.</summary>
public sealed class PoolNodeCompare<T> : IComparer<BufferPoolNode<T>>
{
    public int Compare(BufferPoolNode<T>? x, BufferPoolNode<T>? y) => (x?.bufferLength ?? 0) - (y?.bufferLength ?? 0);
}
