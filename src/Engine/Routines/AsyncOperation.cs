namespace Engine.Routines;

/// <summary>
/// Work that finishes on a later frame (a scene load, a web request, an unload); a routine that
/// yields one resumes on the first frame after <see cref="IsDone"/> turns true.
/// </summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? completed;

    public bool IsDone { get; private set; }

    public virtual float Progress { get; protected set; }

    /// <summary>Raised on the main thread when the operation finishes; added late, it runs at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                value(this);
            }
            else
            {
                completed += value;
            }
        }

        remove => completed -= value;
    }

    /// <summary>Marks the operation finished and raises <see cref="Completed"/>; main thread only.</summary>
    protected internal void Finish()
    {
        if (IsDone)
        {
            return;
        }

        Progress = 1f;
        IsDone = true;
        Action<AsyncOperation>? handlers = completed;
        completed = null;
        handlers?.Invoke(this);
    }

    /// <summary>An operation that is already done.</summary>
    public static AsyncOperation Done()
    {
        var op = new AsyncOperation();
        op.Finish();
        return op;
    }
}
