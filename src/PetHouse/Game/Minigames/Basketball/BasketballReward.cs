/*
 * Shows what the basket holds: SetBasketSize passes the level row to InitReward, which stores its
 * values and swaps the picture through SetImage.
 */
using Engine.Core;
using Engine.Rendering;

namespace PetHouse.Game.Minigames.Basketball;

/// <summary>The basket's reward marker: a coin or a gift picture.</summary>
public class BasketballReward : Behaviour
{
    public int coinValue;
    public RewardType rewardType;
    public Sprite? coinSprite;
    public Sprite? giftSprite;
    public SpriteRenderer? spriteRenderer;

    public void InitReward(LevelData level)
    {
        coinValue = level.coinValue;
        rewardType = level.rewardType;
        // Anything but Gift falls back to the coin picture.
        SetImage(rewardType == RewardType.Gift ? giftSprite : coinSprite);
    }

    /// <summary>
    /// A null sprite is passed on too, replacing the previous picture.
    /// </summary>
    public void SetImage(Sprite? sprite)
    {
        if (spriteRenderer is not null)
        {
            spriteRenderer.Sprite = sprite;
        }
    }

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);
}
