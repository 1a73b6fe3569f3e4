/*
 * Picks a config version and a group letter for the device and holds them in static properties.
 * InstallInit stores a sign in the preferences and LoginInit reads it, so the order of the two
 * calls matters. Without the sign the device gets group "c"; with it, the end of the device id
 * decides between "a" and "b".
 */
using System.Globalization;
using Engine.Hosting;
using Engine.Storage;

namespace PetHouse.Services;

/// <summary>An earlier A/B split of the same kind, kept for old installs; nothing in the game calls it.</summary>
public static class AbTest
{
    public const string ABTESTSIGN = "A_BTEST1.4.4";

    static AbTest() => StaticState.Register(static () =>
    {
        confVersion = string.Empty;
        ABTYPE = string.Empty;
    });

    public static bool IsOpenABTest => true;

    public static string confVersion { get; private set; } = string.Empty;

    public static string ABTYPE { get; private set; } = string.Empty;

    public static void InstallInit()
    {
        if (IsOpenABTest)
        {
            Preferences.SetInt(ABTESTSIGN, 1);
        }
    }

    public static void LoginInit()
    {
        if (!IsOpenABTest)
        {
            return;
        }

        if (Preferences.GetInt(ABTESTSIGN, 0) == 0)
        {
            confVersion = "1402";
            ABTYPE = "c";
            return;
        }

        string uid = ServicesFramework.Current.GetDeviceUID() ?? string.Empty;
        string tail = uid.Length > 6 ? uid[^6..] : uid;
        // At most six hex digits are read, so the number is never negative. A tail of "000001" is
        // odd and gives "1440" and "a"; an unreadable tail counts as 0 and gives "b".
        long number = long.TryParse(tail, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out long n) ? n : 0;
        bool odd = number % 2 == 1;
        confVersion = odd ? "1440" : "1441";
        ABTYPE = odd ? "a" : "b";
    }
}
