/*
 * Stores the partner's entries and supplies the list parser and icon loader that the promotion
 * button, rows and page use. Awake starts a routine that waits, fetches the list and appends it to
 * mItemDataList; PromotionGameUI appends its own fetch through AddData. The two icon counts are
 * kept here for that page, which sets them, while its rows raise one. RequestRefreshDataList is
 * separate from all this: it only arms a timer that Update counts down.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Rendering;
using Engine.Routines;
using Engine.Timing;
using Engine.UI;
using Engine.Web;

namespace PetHouse.CommonUI.Promotion;

/// <summary>Holds the promotion partner's mini-games; fetches the list once, a few seconds after it is created.</summary>
public sealed class PromotionItemManager : Behaviour
{
    public const float FirstFetchDelay = 5f;
    public const float RefreshDelay = 1f;

    /// <summary>
    /// Only ever appended to here; an entry's position is the index that the button and rows ask
    /// for.
    /// </summary>
    public List<PromotionGameData> mItemDataList = new();
    public Action? mOnRefreshFinished;
    public float mDataLoadLeftTime;
    public bool mIsWaittingRefreshData;
    public int TotalDataCount;
    public int DownloadIconCount;
    public string url = PromotionSettings.Current.PartnerListUrl;

    private static PromotionItemManager? instance;
    private Routine? refresh;

    static PromotionItemManager() => StaticState.Register(static () => instance = null);

    public static PromotionItemManager? Get
    {
        get
        {
            // A destroyed manager counts as missing, so the scene is searched again. The result
            // can still be null, and callers must check it.
            if (!IsAlive(instance))
            {
                instance = SceneObject.FindObjectOfType<PromotionItemManager>();
            }

            return instance;
        }
    }

    public int TotalItemCount => mItemDataList.Count;

    /// <summary>
    /// Out of range gives null instead of an exception: with three entries, index 3 is null, which
    /// callers treat as an empty place.
    /// </summary>
    public PromotionGameData? GetItemDataByIndex(int index) =>
        index >= 0 && index < mItemDataList.Count ? mItemDataList[index] : null;

    public void AddData(PromotionGameData entry) => mItemDataList.Add(entry);

    protected override void Awake() => refresh = StartRoutine(DoRefreshDataSource());

    public void Init()
    {
        if (refresh is not null)
        {
            // Stops a fetch still under way, so that its answer is not appended beside the new
            // one's. The wait before the fetch then starts over.
            StopRoutine(refresh);
        }

        refresh = StartRoutine(DoRefreshDataSource());
    }

    /// <summary>Calls <paramref name="callback"/> once, a second from now; fetches nothing.</summary>
    public void RequestRefreshDataList(Action? callback)
    {
        // A further request during the wait replaces the callback and restarts the second, so only
        // the latest callback is called.
        mOnRefreshFinished = callback;
        mDataLoadLeftTime = RefreshDelay;
        mIsWaittingRefreshData = true;
    }

    protected override void Update()
    {
        if (!mIsWaittingRefreshData)
        {
            return;
        }

        // At 0.4 s a frame the second runs 0.6, 0.2, -0.2, and the callback comes in the third
        // frame.
        mDataLoadLeftTime -= Time.DeltaTime;
        if (mDataLoadLeftTime <= 0f)
        {
            // Flag and callback are cleared before the call; cleared afterwards, they would wipe
            // out a new request made inside the callback.
            mIsWaittingRefreshData = false;
            Action? callback = mOnRefreshFinished;
            mOnRefreshFinished = null;
            callback?.Invoke();
        }
    }

    /// <summary>
    /// A failure is logged and leaves the list as it was; this routine does not try again.
    /// </summary>
    private IEnumerator DoRefreshDataSource()
    {
        yield return new WaitForSeconds(FirstFetchDelay);
        using WebRequest request = WebRequest.Get(url);
        yield return request.Send();
        if (request.IsHttpError || request.IsNetworkError)
        {
            Log.Warning("服务器错误" + request.ResponseCode.ToString(CultureInfo.InvariantCulture), this);
            yield break;
        }

        if (request.ResponseCode != 200)
        {
            Log.Warning("连接不成功" + request.ResponseCode.ToString(CultureInfo.InvariantCulture), this);
            yield break;
        }

        mItemDataList.AddRange(Parse(request.Bytes));
    }

    /// <summary>
    /// The entries of a list answer, in order. An entry without one of its four members ends the
    /// read (the entries before it count); a body that is not such an object gives none.
    /// </summary>
    public static List<PromotionGameData> Parse(byte[] body)
    {
        var entries = new List<PromotionGameData>();
        try
        {
            using JsonDocument document = JsonDocument.Parse(Encoding.UTF8.GetString(body ?? Array.Empty<byte>()));
            // The kinds are tested first because TryGetProperty and EnumerateArray throw
            // InvalidOperationException on the wrong kind, which the JsonException handler below
            // would not catch.
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("info", out JsonElement info)
                || info.ValueKind != JsonValueKind.Array)
            {
                Log.Warning("PROMOTE: partner list without an \"info\" array");
                return entries;
            }

            foreach (JsonElement item in info.EnumerateArray())
            {
                // The server's member names differ from the record's: Description becomes the
                // name, and Tag the address that a tap opens.
                if (!TryText(item, "FilePath", out string icon) || !TryText(item, "Description", out string name)
                    || !TryText(item, "Tag", out string tag) || !TryText(item, "PromoUrl", out string path))
                {
                    // The count of entries read so far is also the zero-based position of the bad
                    // one: after two good entries it says 2.
                    Log.Warning("PROMOTE: partner list entry " + entries.Count.ToString(CultureInfo.InvariantCulture) + " lacks a member; the rest is not read");
                    break;
                }

                entries.Add(new PromotionGameData { GameIcon = icon, GameName = name, GamePackageUrl = tag, GamePath = path });
            }
        }
        catch (JsonException e)
        {
            // Reached for an empty or null body too. The whole text is parsed before the loop, so
            // the list is still empty here.
            Log.Warning("PROMOTE: partner list is not JSON: " + e.Message);
        }

        return entries;
    }

    /// <summary>
    /// Fails for a missing member or a JSON null; an empty string passes as present.
    /// </summary>
    private static bool TryText(JsonElement item, string member, out string value)
    {
        value = string.Empty;
        if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty(member, out JsonElement v) || v.ValueKind == JsonValueKind.Null)
        {
            return false;
        }

        // Other kinds keep their JSON text, so the number 42 becomes "42".
        value = v.ValueKind == JsonValueKind.String ? v.GetString() ?? string.Empty : v.GetRawText();
        return true;
    }

    /// <summary>Fetches a picture and shows it; true when it arrived (status 200) and decoded.</summary>
    public static IEnumerator LoadIcon(string address, RawImage? target, Action<bool> done)
    {
        // Nothing is requested without an address. The callback hears the outcome here as on the
        // other ways out, so callers can rely on it to count or to enable a button.
        if (string.IsNullOrEmpty(address))
        {
            done(false);
            yield break;
        }

        using WebRequest request = WebRequest.Get(address);
        yield return request.Send();
        if (request.ResponseCode != 200)
        {
            done(false);
            yield break;
        }

        var texture = new Texture2D(2, 2, address);
        if (!texture.LoadImage(request.Bytes))
        {
            // Nothing else holds the undecoded texture yet, so it is released here.
            Destroy(texture);
            done(false);
            yield break;
        }

        // The target may have been destroyed during the download; the callback still hears true,
        // since the picture itself arrived.
        if (target is not null && IsAlive(target))
        {
            target.Texture = texture;
        }

        done(true);
    }
}
