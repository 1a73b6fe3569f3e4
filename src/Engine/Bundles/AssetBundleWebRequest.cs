using Engine.Routines;
using Engine.Web;

namespace Engine.Bundles;

/// <summary>
/// Fetches a bundle file from a local ("file:///") or remote URI and loads it. A checksum other
/// than 0 must equal the CRC-32 of the whole file, else the request ends with an error and no
/// bundle. A response that is not a bundle ends without error and without a bundle.
/// </summary>
public sealed class AssetBundleWebRequest : IDisposable
{
    private readonly WebRequest request;
    private readonly uint crc;
    private readonly AsyncOperation done = new();
    private AssetBundle? bundle;
    private string? loadError;
    private bool sent;

    private AssetBundleWebRequest(string uri, uint crc)
    {
        request = WebRequest.Get(uri);
        this.crc = crc;
    }

    public static AssetBundleWebRequest GetAssetBundle(string uri, uint crc = 0) => new(uri ?? string.Empty, crc);

    public string Url => request.Url;

    /// <summary>Seconds before the request fails with a time-out; 0 waits for ever.</summary>
    public int Timeout
    {
        get => request.Timeout;
        set => request.Timeout = value;
    }

    public int RedirectLimit
    {
        get => request.RedirectLimit;
        set => request.RedirectLimit = value;
    }

    public bool IsDone => done.IsDone;

    public float DownloadProgress => IsDone ? 1f : request.DownloadProgress;

    public long ResponseCode => request.ResponseCode;

    public bool IsNetworkError => request.IsNetworkError;

    public bool IsHttpError => request.IsHttpError;

    /// <summary>Null on success (also when the answer was not a bundle); otherwise the transfer's or the checksum's error.</summary>
    public string? Error => request.Error ?? loadError;

    /// <summary>True when the answer arrived but is not a bundle file.</summary>
    public bool IsNotABundle { get; private set; }

    /// <summary>The bundle once done, or null.</summary>
    public AssetBundle? AssetBundle => bundle;

    public AsyncOperation Send()
    {
        if (sent)
        {
            return done;
        }

        sent = true;
        WebRequestOperation operation = request.Send();
        operation.Completed += _ => Finish();
        return done;
    }

    public void Abort() => request.Abort();

    /// <summary>Abandons the request; a bundle already delivered stays loaded.</summary>
    public void Dispose() => request.Dispose();

    private void Finish()
    {
        if (request.Error is null)
        {
            bundle = AssetBundle.FromBytes(request.Bytes, request.Url, crc, out string? error);
            if (bundle is null)
            {
                if (error is not null && error.StartsWith(AssetBundle.NotABundlePrefix, StringComparison.Ordinal))
                {
                    IsNotABundle = true;
                }
                else
                {
                    loadError = error;
                }
            }
        }

        done.Finish();
    }
}
