namespace PetHouse.Content.Downloads;

/// <summary>Picks the server address out of a group of candidates, on a task of its own; today the first one.</summary>
public sealed class URLVerifier
{
    private readonly List<string>? url_group_;
    private CancellationTokenSource? stop;
    private volatile string? url;
    private volatile bool done;

    public URLVerifier(List<string>? group) => url_group_ = group;

    public string? URL => url;

    public bool IsDone => done;

    public void Start()
    {
        if (url_group_ is not { Count: > 0 })
        {
            url = null;
            done = true;
            return;
        }

        if (stop is not null)
        {
            return;
        }

        stop = new CancellationTokenSource();
        CancellationToken token = stop.Token;
        string[] candidates = url_group_.ToArray();
        done = false;
        url = null;
        Task.Run(() =>
        {
            foreach (string candidate in candidates)
            {
                if (token.IsCancellationRequested)
                {
                    return;
                }

                if (Verify(candidate) && !token.IsCancellationRequested)
                {
                    // The address is published before the done flag.
                    url = candidate;
                    break;
                }
            }

            if (!token.IsCancellationRequested)
            {
                done = true;
            }
        });
    }

    /// <summary>Stops the choice (it checks between candidates): no address, done.</summary>
    public void Abort()
    {
        stop?.Cancel();
        url = null;
        done = true;
    }

    public static bool Verify(string url) => true;
}
