/*
 * Sets up the rating widget when the object awakes, giving it a store address built from the
 * current channel's package name and a callback. When the widget reports a finished rating, the
 * callback pays the coins and hides this object.
 */
using Engine.Core;
using PetHouse.Framework;
using PetHouse.Game.House.Ports;
using PetHouse.Game.Infrastructure.Config;

namespace PetHouse.Game.House.Panels;

/// <summary>Points the rate-us widget at this game's store page and pays 30 coins for a rating.</summary>
public class SetFiveStar : Behaviour
{
    public const int RateReward = 30;
    public const string StorePrefix = "market://details?id=";

    public IHouseFiveStarRate? fiveStar;

    protected override void Awake()
    {
        if (fiveStar is null)
        {
            return;
        }

        fiveStar.url = StorePrefix + CommonTemplate.ForChannel(QVUtils.GetChannelName()).PACKAGE_NAME;
        fiveStar.OnFinishRate = FinishRate;
    }

    private void FinishRate()
    {
        // The widget still holds the callback after this object is destroyed, so a late call must
        // do nothing.
        if (IsDestroyed)
        {
            return;
        }

        World.coinsBar?.AddCoins(RateReward, Transform.Position);
        SceneObject.SetActive(false);
    }
}
