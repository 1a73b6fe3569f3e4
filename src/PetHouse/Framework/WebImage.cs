using System.Collections;
using Engine.Device;
using Engine.Logging;
using Engine.Rendering;
using Engine.Routines;
using Engine.UI;
using Engine.Web;

namespace PetHouse.Framework;

/// <summary>
/// An image view that shows the picture at <see cref="url"/>: from <see cref="fetchImageAction"/>
/// when that has it, otherwise downloaded (a few tries) and handed to <see cref="cacheImageAction"/>.
/// </summary>
public class WebImage : RawImage
{
    public const int Attempts = 3;
    public const float AttemptPause = 0.5f;
    public const int MinWidth = 64;
    public const int TimeoutSeconds = 5;

    public string url = string.Empty;

    /// <summary>Gives the picture of a URL when it is already at hand, or null.</summary>
    public Func<string, Texture2D?>? fetchImageAction;

    /// <summary>Receives each downloaded picture with its URL; the bool asks it to dispose the picture (never set here).</summary>
    public Action<Texture2D, string, bool>? cacheImageAction;

    private string lastUrl = string.Empty;
    private bool loadedOnce;

    protected override void FixedUpdate()
    {
        if (string.IsNullOrEmpty(url) || url == lastUrl)
        {
            return;
        }

        lastUrl = url;
        Texture2D? known = null;
        try
        {
            known = fetchImageAction?.Invoke(url);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }

        if (known != null)
        {
            Texture = known;
            return;
        }

        if (Application.InternetReachability != NetworkReachability.NotReachable && !loadedOnce)
        {
            StartRoutine(Download(url));
        }
    }

    private IEnumerator Download(string address)
    {
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            if (attempt > 0)
            {
                yield return new WaitForSeconds(AttemptPause);
            }

            using WebRequest request = WebRequest.Get(address);
            request.Timeout = TimeoutSeconds;
            yield return request.Send();
            if (request.Error is not null)
            {
                Log.Warning("WebImage: " + address + " -> " + request.Error);
                continue;
            }

            var texture = new Texture2D(2, 2, address);
            if (!texture.LoadImage(request.Bytes) || texture.Width < MinWidth)
            {
                Log.Warning("WebImage: " + address + " gave no usable picture");
                Destroy(texture);
                continue;
            }

            // A picture for an address the view has moved on from is not shown.
            if (address != url)
            {
                Destroy(texture);
                yield break;
            }

            loadedOnce = true;
            Texture = texture;
            try
            {
                cacheImageAction?.Invoke(texture, address, false);
            }
            catch (Exception e)
            {
                Log.Exception(e, this);
            }

            yield break;
        }
    }
}
