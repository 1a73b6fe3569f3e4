/*
 * Sends diagnostics to the publisher's event endpoint: SendError puts a short report into the
 * address of a GET, while UploadSavedData starts a routine that posts the save file as a form.
 * Both build on ERROR_LOG_URI and send nothing unless the result is an http or https address.
 * Awake publishes the component through the static instance.
 */
using System.Collections;
using Engine.Core;
using Engine.Device;
using Engine.Hosting;
using Engine.Logging;
using Engine.Web;
using Quoxabee;

namespace PetHouse.Services.Publisher;

/// <summary>Sends diagnostics to the publisher's event endpoint: an error report, and the save store's whole file.</summary>
public sealed class NetworkManager : Behaviour
{
    public const string EVENT_PATH = "/v3/insert/temp_event";
    public const string UPLOAD_FIELD = "event_data";
    public const string UPLOAD_FILE_NAME = "filedata";

    public static NetworkManager? instance;

    static NetworkManager() => StaticState.Register(static () => instance = null);

    /// <summary>The endpoint with its fixed keys; every value is percent-encoded.</summary>
    public static string ERROR_LOG_URI =>
        PublisherSettings.Current.EventEndpointUrl.TrimEnd('/') + EVENT_PATH
        + "?title=test&bundle_id=" + Uri.EscapeDataString(SystemUtils.GetBundleID(null));

    /// <summary>
    /// Null arguments are sent as empty values. The answer is not looked at, so a failed report
    /// leaves no trace here.
    /// </summary>
    public void SendError(string parameter, string message)
    {
        string url = ERROR_LOG_URI + "&param1=" + Uri.EscapeDataString(parameter ?? string.Empty)
            + "&param2=message&event_data=" + Uri.EscapeDataString(message ?? string.Empty);
        if (IsWebAddress(url))
        {
            WebRequest.Get(url).Send();
        }
    }

    public void UploadSavedData() => StartRoutine(UploadSavedDataFile());

    /// <summary>
    /// Has to run as a routine, since it waits for the request; calling it directly only creates
    /// the enumerator.
    /// </summary>
    public IEnumerator UploadSavedDataFile()
    {
        string path = Path.Combine(Application.PersistentDataPath, SavedData.SAVED_DATA_FILE);
        byte[] bytes;
        // Only the read is guarded, as C# allows no yield return inside a try block with a catch.
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Save file not uploaded: cannot read " + path + " (" + e.Message + ")");
            yield break;
        }

        string url = ERROR_LOG_URI + "&param1=saved_data&param2=json_file";
        if (!IsWebAddress(url))
        {
            yield break;
        }

        var form = new WebForm();
        form.AddBinaryData(UPLOAD_FIELD, bytes, UPLOAD_FILE_NAME);
        WebRequest request = WebRequest.PostForm(url, form);
        yield return request.Send();
        if (request.IsNetworkError || request.IsHttpError)
        {
            Log.Error(request.Error ?? "Save file upload failed");
        }
        else
        {
            Log.Info("Finished Uploading JSON");
        }
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // A component destroyed after a newer one has taken over must not clear the newer one's
        // reference.
        if (instance == this)
        {
            instance = null;
        }
    }

    private static bool IsWebAddress(string url)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out Uri? address) && (address.Scheme == Uri.UriSchemeHttps || address.Scheme == Uri.UriSchemeHttp))
        {
            return true;
        }

        Log.Warning("Publisher event endpoint is not an http address; nothing sent");
        return false;
    }
}
