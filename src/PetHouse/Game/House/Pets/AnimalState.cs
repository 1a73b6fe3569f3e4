/*
 * Lists what a pet can be doing; AnimalDialog holds pets in Talking and sends them off in Walking.
 */
namespace PetHouse.Game.House.Pets;

public enum AnimalState
{
    None = 0,
    Walking = 1,
    Running = 2,
    Waiting = 3,
    Dragging = 4,
    GetBackUp = 5,
    Talking = 6,
    InToy = 7,
    Eating = 8,
    InPod = 9,
    Sleeping = 10,
    PhysicsTakeOver = 11,
    MidAir = 12,
    ShowAffection = 13,
    Pooping = 14,
    InBed = 15,
    WaitingForFood = 16,
    StopForFood = 17,
    Sing = 18,
}
