using System.Text;
using Engine.Core;
using Engine.Device;
using Engine.Hosting;
using Engine.Storage;
using Engine.Timing;

namespace PetHouse.Services;

/// <summary>
/// The analytics records that could not be sent: kept in one preference so they survive a
/// restart, and handed back to the client a few per frame once the network is reachable. It also
/// routes the client's failed posts: a rejected request is dropped, others are tried again a
/// bounded number of times before they come back here.
/// </summary>
public sealed class KSBrokenNetworkLog : Behaviour
{
    public const float SaveTimeGap = 1.0f;
    public const string KSKeyName = "KSJsonName";
    public const int SaveMaxNum = 2000;
    public const int SendNumPer = 5;
    public const string Separator = "+++";

    /// <summary>Posts of one record in a row before it comes back to the queue.</summary>
    public const int MaxPostTries = 3;

    /// <summary>Real seconds the queue waits before resending after a record came back from failed posts.</summary>
    public const float RequeuePause = 30f;

    /// <summary>The error text of a request the server rejected as bad; such a record is dropped.</summary>
    public const string BadRequestError = "400 Bad Request";

    private static readonly Queue<string> jsonList = new();

    static KSBrokenNetworkLog() => StaticState.Register(static () =>
    {
        IsInit = false;
        NeedToSave = false;
        UpdateTime = 0f;
        jsonList.Clear();
        Resend = null;
        ResendFailed = null;
        resendNotBefore = 0f;
    });

    private static float resendNotBefore;

    public static bool IsInit { get; private set; }

    public static bool NeedToSave { get; private set; }

    public static float UpdateTime { get; private set; }

    /// <summary>Posts one queued record again.</summary>
    public static Action<string>? Resend { get; private set; }

    /// <summary>Posts a failed request again: body, headers and the number of the coming try.</summary>
    public static Action<byte[], IReadOnlyDictionary<string, string>, int>? ResendFailed { get; private set; }

    /// <summary>The pending records, oldest first.</summary>
    public static IReadOnlyCollection<string> Pending => jsonList.ToArray();

    public static int Count => jsonList.Count;

    public static void Init(Transform parent, Action<string> resend, Action<byte[], IReadOnlyDictionary<string, string>, int> resendFailed)
    {
        if (IsInit)
        {
            return;
        }

        IsInit = true;
        Resend = resend;
        ResendFailed = resendFailed;
        var holder = new SceneObject(nameof(KSBrokenNetworkLog));
        holder.Transform.SetParent(parent, keepWorld: true);
        holder.AddComponent<KSBrokenNetworkLog>();
    }

    public static void AddNewLog(string json)
    {
        while (jsonList.Count >= SaveMaxNum)
        {
            jsonList.Dequeue();
        }

        jsonList.Enqueue(json);
        NeedToSave = true;
    }

    /// <summary>
    /// A post failed with <paramref name="error"/> on try <paramref name="tries"/>: a rejected
    /// request is dropped; otherwise it is tried again, and after the last try the record waits
    /// in the queue (with a pause before the queue resends, so a failing server is not hammered).
    /// </summary>
    public static void AddNewLog(string error, byte[] body, IReadOnlyDictionary<string, string> headers, int tries = 1)
    {
        if (error == BadRequestError)
        {
            return;
        }

        if (tries < MaxPostTries && ResendFailed is not null)
        {
            ResendFailed(body, headers, tries + 1);
            return;
        }

        AddNewLog(Encoding.UTF8.GetString(body));
        resendNotBefore = Time.RealtimeSinceStartup + RequeuePause;
    }

    public static void Save()
    {
        NeedToSave = false;
        var text = new StringBuilder();
        foreach (string record in jsonList)
        {
            text.Append(record).Append(Separator);
        }

        Preferences.SetString(KSKeyName, text.ToString());
        // A failed write is tried again at the next save gap.
        NeedToSave = !Preferences.Save();
    }

    protected override void Awake()
    {
        string stored = Preferences.GetString(KSKeyName, string.Empty);
        foreach (string piece in stored.Split(Separator, StringSplitOptions.RemoveEmptyEntries))
        {
            jsonList.Enqueue(piece);
        }
    }

    protected override void Update()
    {
        if (jsonList.Count == 0)
        {
            return;
        }

        bool holding = Time.RealtimeSinceStartup < resendNotBefore;
        if (Application.InternetReachability == NetworkReachability.NotReachable || holding)
        {
            if (!NeedToSave)
            {
                return;
            }

            UpdateTime += Time.UnscaledDeltaTime;
            if (UpdateTime >= SaveTimeGap)
            {
                UpdateTime = 0f;
                Save();
            }

            return;
        }

        if (Resend is null)
        {
            return;
        }

        int n = Math.Min(SendNumPer, jsonList.Count);
        for (int i = 0; i < n; i++)
        {
            string record = jsonList.Dequeue();
            if (record.Length > 0)
            {
                Resend(record);
            }
        }

        Save();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Save();
        }
    }

    protected override void OnDestroy()
    {
        Save();
        IsInit = false;
        UpdateTime = 0f;
        jsonList.Clear();
        Resend = null;
        ResendFailed = null;
    }
}
