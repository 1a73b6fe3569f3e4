/*
 * Asks the native channel class numbered questions and turns its text answers into switches, a
 * notch width or a language. CallAction_RetStr makes the native call and turns an exception into
 * null; the typed methods above it read null as off, 0 or "use the device language", so callers
 * need no error handling of their own. Answers are not cached here, so each question goes to the
 * native layer again. The more-games switch is the exception: it asks a delegate of the
 * cross-promotion service instead.
 */
using System.Globalization;
using Engine.Device;
using Engine.Logging;
using Platform.Android;

namespace PetHouse.Framework;

/// <summary>Per-channel feature switches of the native channel class; only an answer of exactly "Y" is on.</summary>
public static class QVChannelUtils
{
    /// <summary>
    /// These numbers are sent unchanged to the native class, so they have to agree with the ones it
    /// handles.
    /// </summary>
    public const int ACTION_RETURN_STR_IS_ALLOW_STORE = 1000;
    public const int ACTION_RETURN_STR_IS_OPEN_STORE_ON_NETWORK_ERROR = 1001;
    public const int ACTION_RETURN_STR_IS_ALLOW_INFO = 1101;
    public const int ACTION_RETURN_STR_IS_ALLOW_LIKEUS = 1102;
    public const int ACTION_RETURN_STR_IS_ALLOW_CONTACTUS = 1103;
    public const int ACTION_RETURN_STR_IS_ALLOW_RATEUS = 1104;
    public const int ACTION_RETURN_STR_IS_ALLOW_READ_BTN = 1106;
    public const int ACTION_RETURN_STR_IS_ALLOW_MOREGAME = 1107;
    public const int ACTION_RETURN_STR_IS_ALLOW_FORPARENT = 1108;
    public const int ACTION_RETURN_STR_IS_ALL_ITEM_CAN_GETFREE_UNLOCK = 1301;
    public const int ACTION_RETURN_STR_IS_ENABLE_GETFREE_UNLOCK_GAME = 1302;
    public const int ACTION_RETURN_STR_IS_FORCE_GETFREE_ITEM = 1303;
    public const int ACTION_RETURN_STR_GET_SYSTEM_LANGUAGE = 1402;
    public const int ACTION_RETURN_STR_IS_NOTCHSCREEN = 1501;
    public const int ACTION_RETURN_STR_GET_NOTCH_WIDTH = 1502;

    public static string? CallAction_RetStr(int actiontype, string param)
    {
        try
        {
            return ChannelUtils.android_call_action_return_string(actiontype, param);
        }
        catch (Exception e)
        {
            // Null marks a failed call, and the callers in this class treat it like a missing
            // answer.
            Log.Exception(e);
            return null;
        }
    }

    /// <summary>Asks the switch with an empty parameter (<paramref name="param"/> is not sent); true only for "Y".</summary>
    public static bool CallAction_RetBool(int actiontype, string param)
    {
        _ = param;
        // The comparison is case-sensitive and null does not match, so a failed native call reads
        // as a switch that is off.
        return CallAction_RetStr(actiontype, string.Empty) == QVUtils.ACTION_RESULT_YES;
    }

    public static bool IsAllowStore() => CallAction_RetBool(ACTION_RETURN_STR_IS_ALLOW_STORE, string.Empty);

    public static bool IsOpenStoreOnNetWorkError() => CallAction_RetBool(ACTION_RETURN_STR_IS_OPEN_STORE_ON_NETWORK_ERROR, string.Empty);

    public static bool IsAllowInfo() => CallAction_RetBool(ACTION_RETURN_STR_IS_ALLOW_INFO, string.Empty);

    public static bool IsAllowLikeUs() => CallAction_RetBool(ACTION_RETURN_STR_IS_ALLOW_LIKEUS, string.Empty);

    public static bool IsAllowContactUs() => CallAction_RetBool(ACTION_RETURN_STR_IS_ALLOW_CONTACTUS, string.Empty);

    public static bool IsAllowRateUs() => CallAction_RetBool(ACTION_RETURN_STR_IS_ALLOW_RATEUS, string.Empty);

    public static bool IsAllowReadBtn() => CallAction_RetBool(ACTION_RETURN_STR_IS_ALLOW_READ_BTN, string.Empty);

    public static bool IsAllowForParent() => CallAction_RetBool(ACTION_RETURN_STR_IS_ALLOW_FORPARENT, string.Empty);

    public static bool IsAllItemCanGetFreeUnlock() => CallAction_RetBool(ACTION_RETURN_STR_IS_ALL_ITEM_CAN_GETFREE_UNLOCK, string.Empty);

    public static bool IsEnableGetFreeUnlockGame() => CallAction_RetBool(ACTION_RETURN_STR_IS_ENABLE_GETFREE_UNLOCK_GAME, string.Empty);

    /// <summary>Items must be unlocked by a video; a channel that allows the store never forces it.</summary>
    public static bool IsForceGetFreeItem() =>
        !IsAllowStore() && CallAction_RetBool(ACTION_RETURN_STR_IS_FORCE_GETFREE_ITEM, string.Empty);

    public static bool IsNotchScreen() => CallAction_RetBool(ACTION_RETURN_STR_IS_NOTCHSCREEN, string.Empty);

    /// <summary>The notch width; 0 when the answer is missing or not a whole decimal integer.</summary>
    public static int GetNotchWidth()
    {
        string? answer = CallAction_RetStr(ACTION_RETURN_STR_GET_NOTCH_WIDTH, string.Empty);
        // "80" and " 80 " give 80 and "-5" gives -5, while null, "80px", "80.5" or a number too
        // large for an int gives 0.
        return int.TryParse(answer, NumberStyles.Integer, CultureInfo.InvariantCulture, out int width) ? width : 0;
    }

    /// <summary>The more-games entry follows the cross-promotion service's own switch, not the channel.</summary>
    public static bool IsAllowMoreGame()
    {
        // The delegate is read once into a local, so the null check and the call below use the
        // same one.
        Func<bool>? enabled = CrossPromotion.IsMoreGameEnabled;
        if (enabled is null)
        {
            return false;
        }

        try
        {
            return enabled();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            // A switch that throws hides the entry, just as a missing one does.
            return false;
        }
    }

    /// <summary>The channel's language ("chinese" or "english"), else the device's, folded to Chinese or English.</summary>
    public static SystemLanguage GetLanguageByChannel()
    {
        string? answer = CallAction_RetStr(ACTION_RETURN_STR_GET_SYSTEM_LANGUAGE, string.Empty);
        // The match is exact: "Chinese" with a capital, an unknown word or null falls through to
        // the device language.
        switch (answer)
        {
            case "chinese":
                return SystemLanguage.Chinese;
            case "english":
                return SystemLanguage.English;
        }

        // Simplified and traditional device settings both become plain Chinese; a device set to
        // French, for example, gives English.
        return Application.SystemLanguage is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional
            ? SystemLanguage.Chinese
            : SystemLanguage.English;
    }
}
