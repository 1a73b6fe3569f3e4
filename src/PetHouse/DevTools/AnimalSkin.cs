namespace PetHouse.DevTools;

/// <summary>The pets' skin names on their skeletons, in the order the developer preview cycles them.</summary>
public enum AnimalSkin
{
    bunny,
    cat,
    cheetah,
    cow,
    deer,
    dragon,
    elephant,
    hamster,
    horse,
    panda,
    platypus,
    puppy,
    sheep,
    unicorn,
    zebra,
    bear,
    boar,
    unicat,
}
