using System.Numerics;
using Engine.Logging;

namespace PetHouse.Game.House;

/// <summary>
/// Coin-counter operations the popups and the shop call, until the coin counter carries them
/// itself (its own members then take precedence over these). The rules are the counter's: five
/// coins of a fifth each, and at most three doubled video rewards a day.
/// </summary>
public static class CoinsBarPending
{
    public const string SaveDoubleReward = "WatctVideoDoubleReward";
    public const int DoubleRewardTimes = 3;

    public static void AddCoin(this CoinsBar bar, int amount, Vector3 worldPoint)
    {
        int part = amount / 5;
        for (int i = 1; i <= 5; i++)
        {
            bar.Invoke(() => bar.AddCoins(part, worldPoint), 0.07f * i);
        }
    }

    public static void CoinsNotEnough(this CoinsBar bar) => Log.Info($"{bar.SceneObject.Name}: not enough coins");

    public static bool IsDoubleReward(this CoinsBar bar)
    {
        int count = Quoxabee.SavedData.GetInt(SaveDoubleReward, 0);
        Log.Error("Today DoubleRwardTime : " + count + "---------");
        return count < DoubleRewardTimes;
    }

    public static void AddDoubleRewardTimes(this CoinsBar bar)
    {
        int count = Math.Min(DoubleRewardTimes, Quoxabee.SavedData.GetInt(SaveDoubleReward, 0) + 1);
        Quoxabee.SavedData.SetInt(SaveDoubleReward, count);
    }
}
