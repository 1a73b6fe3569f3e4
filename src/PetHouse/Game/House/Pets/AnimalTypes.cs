namespace PetHouse.Game.House.Pets;

/// <summary>Pet kinds. The value names are data (skin names and save-key prefixes): keep their spelling.</summary>
public enum AnimalTypes
{
    None = 0,
    bunny = 1,
    cat = 2,
    cheetah = 3,
    cow = 4,
    deer = 5,
    dragon = 6,
    elephant = 7,
    hamster = 8,
    horse = 9,
    panda = 10,
    platypus = 11,
    puppy = 12,
    sheep = 13,
    unicorn = 14,
    zebra = 15,
    bear = 16,
    boar = 17,
    unicat = 18,
    polarBear = 19,
}
