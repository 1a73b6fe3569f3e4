/*
 * Checks how DQGameManager keeps dress-up item keys in Preferences as lists joined by #. Tests
 * write a stored string, call the manager and compare the exact string that comes back, including
 * stray separators at the ends. The owned and waiting lists depend on each other: owning an item
 * removes it from waiting, and an owned item cannot start waiting.
 */
using Engine.Storage;
using Engine.Testing;
using PetHouse.Game.Dressup;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Game.Dressup;

public sealed class DQGameManagerTests : IDisposable
{
    /// <summary>
    /// Also the opening characters of p001_hat_50, which lets a test tell whole-key matching from
    /// prefix matching.
    /// </summary>
    private const string K1 = "p001_hat_5";
    private const string K2 = "p001_hat_6";
    private const string K3 = "p001_hat_7";

    private readonly EngineHarness game = EngineHarness.Start();

    public void Dispose() => game.Dispose();

    [Fact]
    public void OwnedItemsAreWholeKeysAddedOnceAndLeaveTheWaitingListAndOutliveARestart()
    {
        Preferences.SetString(SaveKeys.WaitingItems, K1 + "#" + K2);
        DQGameManager.setItemGetted(K1);
        // The first key added to an empty list gets a leading separator; it is gone once the
        // second key is added, as the K1#K2 check below shows.
        Assert.Equal("#" + K1, Preferences.GetString(SaveKeys.GottenItems));
        Assert.Equal(K2, Preferences.GetString(SaveKeys.WaitingItems));
        DQGameManager.setItemGetted(K2);
        DQGameManager.setItemGetted(K1);
        Assert.Equal(K1 + "#" + K2, Preferences.GetString(SaveKeys.GottenItems));
        Assert.False(DQGameManager.isItemGetted("p001_hat_50"));
        Assert.False(DQGameManager.isItemGetted(string.Empty));

        // Preferences are saved before the restart, so the checks after it read what was stored.
        Preferences.Save();
        game.Restart();
        Assert.True(DQGameManager.isItemGetted(K1));
        Assert.True(DQGameManager.isItemGetted(K2));
        Assert.False(DQGameManager.isItemGetted(K3));
    }

    /// <summary>
    /// Removing the last key leaves a trailing separator, while removing the first leaves none.
    /// Adding a key already present changes nothing, and adding to an empty list produces a leading
    /// separator.
    /// </summary>
    [Theory]
    [InlineData(K1 + "#" + K2 + "#" + K3, K3, false, K1 + "#" + K2 + "#")]
    [InlineData(K1 + "#" + K2, K1, false, K2)]
    [InlineData(K1 + "#" + K2, K3, true, K1 + "#" + K2 + "#" + K3)]
    [InlineData(K1 + "#" + K2, K1, true, K1 + "#" + K2)]
    [InlineData("", K1, true, "#" + K1)]
    public void TheWaitingListGainsAndLosesWholeKeys(string stored, string key, bool add, string expected)
    {
        Preferences.SetString(SaveKeys.WaitingItems, stored);
        DQGameManager.setItemWaitGet(key, add);
        Assert.Equal(expected, Preferences.GetString(SaveKeys.WaitingItems));
    }

    [Fact]
    public void AnOwnedItemDoesNotStartWaitingAndClickFlagsAndPlayedEffectsAreKeptPerKey()
    {
        Preferences.SetString(SaveKeys.GottenItems, K3);
        Preferences.SetString(SaveKeys.WaitingItems, K1 + "#" + K2);
        // K3 is already owned, so the request is ignored and the waiting list keeps its two keys.
        DQGameManager.setItemWaitGet(K3, true);
        Assert.Equal(K1 + "#" + K2, Preferences.GetString(SaveKeys.WaitingItems));
        Assert.True(DQGameManager.isWaitItemGetted(K2));
        Assert.Equal([K1, K2], DQGameManager.getWaitGetItems());

        // An empty key counts as clicked without being stored, unlike ownership, where an empty
        // key counts as not owned.
        Assert.True(DQGameManager.isClickItem(string.Empty));
        Assert.False(DQGameManager.isClickItem(K1));
        DQGameManager.setClickItem(K1);
        Assert.True(DQGameManager.isClickItem(K1));

        DQGameManager.setGetFreePlayedParticles(K1);
        DQGameManager.setGetFreePlayedParticles(K1);
        // The key was set twice but is listed once.
        Assert.Equal([K1], DQGameManager.m_getfreePlayedList);
        Assert.True(DQGameManager.isGetFreePlayedParticles(K1));
    }
}
