/*
 * Sends numbered commands with one text parameter to the native ad class. Both helpers go through
 * CallAction_Void, which logs an exception and returns normally, so callers get no sign of
 * failure.
 */
using System.Globalization;
using Engine.Logging;
using Platform.Android;

namespace PetHouse.Framework;

/// <summary>Commands of the native ad class.</summary>
public static class QVAdUtils
{
    public const int ACTION_VOID_SHOW_CHARTBOOST = 2000;
    public const int ACTION_VOID_SET_AD_SWITCH = 2100;

    public static void CallAction_Void(int actiontype, string param)
    {
        try
        {
            AdUtils.android_call_action_void(actiontype, param);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>
    /// The level travels as its enum number in text; the invariant culture keeps that text the same
    /// on every device.
    /// </summary>
    public static void ShowChartboost(ChartboostLevel location) =>
        CallAction_Void(ACTION_VOID_SHOW_CHARTBOOST, ((int)location).ToString(CultureInfo.InvariantCulture));

    public static void SetAdSwitch(string switchTag) => CallAction_Void(ACTION_VOID_SET_AD_SWITCH, switchTag);
}
