namespace PetHouse.Game.House.Shop;

/// <summary>Coin-shop slot names; not the pet-kind numbers (a slot's spawn record links the two).</summary>
public enum ShopItem
{
    Cat = 0,
    Puppy = 1,
    Cow = 2,
    Elephant = 3,
    Cheetah = 4,
    Horse = 5,
    Bunny = 6,
    Panda = 7,
    Platypus = 8,
    Hamster = 9,
    Deer = 10,
    Zebra = 11,
    Sheep = 12,
    Unicorn = 13,
    Dragon = 14,
    Bear = 15,
    Boar = 16,
    Unicat = 17,
}
