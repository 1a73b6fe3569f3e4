/*
 * Holds the device's A/B group and old-user state in static properties, with marks in the
 * preferences, and parses point lists from text. The usual entry points, InitABConfVersion and
 * ChangeDeviceABConfVersion, only log that the split is off. InitABConfVersionByDeviceUID does not
 * check that switch: calling it assigns and saves a group. The point methods are independent of
 * the split and get their text through LoadTextResource, which has to be set first, because the
 * default loader finds nothing.
 */
using System.Globalization;
using System.Numerics;
using Engine.Device;
using Engine.Hosting;
using Engine.Logging;
using Engine.Storage;

namespace PetHouse.Services;

/// <summary>
/// The developer's own A/B split. It is switched off in this game: every group query answers
/// true and the group stays "none"; the machinery (group from the device id, old users, the
/// installed-version mark) stays for when it is switched on. Also reads position lists from text
/// resources.
/// </summary>
public static class DrombUtils
{
    public enum ABConfVersionType
    {
        AType = 0,
        BType = 1,
        CType = 2,
        DType = 3,
        EType = 4,
        OldUserType = 5,
        NoneType = 6,
    }

    public const string oldUser_ABTESTSIGN = "A_BTEST_2.0.2";
    public const string SAVE_ABCONFVERSION_KEY = "Ridivido_ABConfVersion204";
    public const string OldUserVersionKey = "2.0.3";
    public const string IsTestOldUserKey = "IsTestOldUser";

    /// <summary>
    /// Shares the number 6 with NoneType but has its own meaning: nothing is decided in memory, so
    /// IsOldUser asks the preferences.
    /// </summary>
    private const int OldUserUndecided = 6;

    /// <summary>
    /// The callback puts back the values in memory and the default loader; marks already written to
    /// the preferences stay.
    /// </summary>
    static DrombUtils() => StaticState.Register(static () =>
    {
        sABType = ABConfVersionType.NoneType;
        sOldUser = OldUserUndecided;
        LoadTextResource = DefaultLoadTextResource;
    });

    public static ABConfVersionType sABType { get; private set; } = ABConfVersionType.NoneType;

    public static int sOldUser { get; private set; } = OldUserUndecided;

    /// <summary>Loads a text resource by path (the resource facade's text load); null when there is none.</summary>
    public static Func<string, string?> LoadTextResource { get; set; } = DefaultLoadTextResource;

    public static bool IsOpenABTest => false;

    public static bool IsAType() => true;

    public static bool IsBType() => true;

    public static bool IsCType() => true;

    public static bool IsDType() => true;

    public static bool IsEType() => true;

    public static void InitABConfVersion() => LogSplitOff();

    public static void ChangeDeviceABConfVersion(ABConfVersionType type) => LogSplitOff();

    public static ABConfVersionType GetCurrentABType()
    {
        // Only logs and assigns nothing, so the result is the group InitABConfVersionByDeviceUID
        // last set, or NoneType with a second error logged.
        InitABConfVersion();
        if (sABType == ABConfVersionType.NoneType)
        {
            Log.Error("AB测试数据初始化失败，请检查 DrombUtils.InitABConfVersion，查找原因");
        }

        return sABType;
    }

    public static bool IsOldUser()
    {
        if (sOldUser == OldUserUndecided)
        {
            // Either mark is enough, and only the exact value 1 counts.
            return Preferences.GetInt(oldUser_ABTESTSIGN, 0) == 1 || Preferences.GetInt(OldUserVersionKey, 0) == 1;
        }

        return sOldUser == (int)ABConfVersionType.OldUserType;
    }

    /// <summary>
    /// Gives "5" for an old user whatever the group; otherwise the group's number, such as "0" for
    /// AType or "6" while none is set.
    /// </summary>
    public static string GetABConfVersionEndNumString() =>
        IsOldUser() ? "5" : ((int)sABType).ToString(CultureInfo.InvariantCulture);

    public static void SetInstallABConfVersion()
    {
        string version = Application.Version;
        // The version text is itself the key, so each app version has its own mark and
        // GetInstallABConfVersion answers 0 after an update until this runs again. A build with
        // version "2.0.3" writes the same key that IsOldUser checks.
        Preferences.SetInt(version, 1);
        Preferences.Save();
        Log.Error("Current Application version : " + version);
    }

    public static int GetInstallABConfVersion() => Preferences.GetInt(Application.Version, 0);

    public static void SetIsTestOldUser(bool value)
    {
        // Outside development builds the stored value is left as it was.
        if (!Application.IsDevelopmentBuild)
        {
            return;
        }

        Preferences.SetInt(IsTestOldUserKey, value ? 1 : 0);
        Preferences.Save();
    }

    /// <summary>Puts the device in group A, B or C from the last six characters of its id.</summary>
    public static void InitABConfVersionByDeviceUID()
    {
        string uid = ServicesFramework.Current.GetDeviceUID() ?? string.Empty;
        string tail = uid.Length > 6 ? uid[^6..] : uid;
        // One letter from A to F makes the whole tail hexadecimal; without one it is read as
        // decimal. So "00001a" is 26, while "000012" is 12 and not 18.
        bool hex = tail.IndexOfAny("ABCDEFabcdef".ToCharArray()) >= 0;
        bool parsed = hex
            ? long.TryParse(tail, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out long number)
            : long.TryParse(tail, NumberStyles.None, CultureInfo.InvariantCulture, out number);
        // An empty id also ends here, and the previous group is kept both in memory and in the
        // preferences.
        if (!parsed)
        {
            Log.Warning("Device id ends in \"" + tail + "\", which is neither a hexadecimal nor a decimal number; the A/B group stays unset");
            return;
        }

        Log.Error("当前UID后六位为:" + number.ToString(CultureInfo.InvariantCulture));
        // Neither number style accepts a sign, so the remainder is 0, 1 or 2 and only the first
        // three groups can come out: 26 gives CType, 12 gives AType.
        sABType = (ABConfVersionType)(int)(number % 3);
        Log.Info("<color=yellow>当前项目的AB测试版本为：</color><color=#69d7f7>" + sABType + "</color>");
        Preferences.SetInt(SAVE_ABCONFVERSION_KEY, (int)sABType);
        Preferences.Save();
    }

    /// <summary>Points of a text resource written as "x,y,z!x,y,z!..."; a piece that is not three numbers is skipped.</summary>
    public static List<Vector3> GetPositionListByPath(string path)
    {
        var points = new List<Vector3>();
        string? text = LoadTextResource(path);
        if (text is null)
        {
            Log.Warning("Position list not found: " + path);
            return points;
        }

        foreach (string piece in text.Split('!'))
        {
            // Lets a text end in "!" or hold "!!" without a warning.
            if (piece.Length == 0)
            {
                continue;
            }

            string[] parts = piece.Split(',');
            // Values after the third are ignored. A skipped piece leaves no gap, so later points
            // move up: "1,2,3!x!4,5,6" gives two points, with 4,5,6 at index 1.
            if (parts.Length >= 3
                && TryNumber(parts[0], out float x)
                && TryNumber(parts[1], out float y)
                && TryNumber(parts[2], out float z))
            {
                points.Add(new Vector3(x, y, z));
            }
            else
            {
                Log.Warning("Position list " + path + ": skipped a piece that is not three numbers: \"" + piece.Trim() + "\"");
            }
        }

        return points;
    }

    /// <summary>
    /// Loads and parses the whole text on each call. The index is zero-based and counts only the
    /// points that parsed; outside the list the result is the zero vector, which looks the same as
    /// a real point at the origin.
    /// </summary>
    public static Vector3 GetPositionWithTextFile(string path, int posNum)
    {
        List<Vector3> points = GetPositionListByPath(path);
        if (posNum < 0 || posNum >= points.Count)
        {
            Log.Warning("Position list " + path + " has no point " + posNum.ToString(CultureInfo.InvariantCulture) + " (it has " + points.Count.ToString(CultureInfo.InvariantCulture) + ")");
            return Vector3.Zero;
        }

        return points[posNum];
    }

    /// <summary>
    /// The invariant culture keeps "." as the decimal mark on any device language, and trimming
    /// allows spaces or line breaks around a number.
    /// </summary>
    private static bool TryNumber(string text, out float value) =>
        float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    private static void LogSplitOff() => Log.Error("AB测试已关闭，若需要进行AB测试请开启！！！！！！！！！");

    /// <summary>
    /// Null makes GetPositionListByPath return an empty list, so callers get no exception.
    /// </summary>
    private static string? DefaultLoadTextResource(string path)
    {
        Log.Warning("No text resource loader is set; cannot load " + path);
        return null;
    }
}
