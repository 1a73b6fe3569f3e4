using Engine.Core;

namespace PetHouse.Game.House;

/// <summary>One coin-shop slot; owned when "Shop" + name is 1.</summary>
[Serializable]
public sealed class ShopItemData
{
    public string name = string.Empty;
    public int price;
    public SceneObject? uiGO;
    public SpawnData spawnData = new();
    public bool canPurchase;
    public bool owned;
    public SceneObject? priceButton;
}
