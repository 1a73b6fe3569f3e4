/*
 * Numbers the kinds of toy; ToyBase hands these values out as plain integers, so renumbering
 * changes what callers receive.
 */
namespace PetHouse.Game.Toys;

public enum ToyType
{
    Plane = 0,
    Treadmill = 1,
    Skate = 2,
    Trampoline = 3,
    Slide = 4,
    Cannon = 5,
    RockingHorse = 6,
    Ball = 7,
    Owl = 8,
    Box = 9,
    Seesaw = 10,
    BallPit = 11,
    Xylophone = 12,
    Drums = 13,
    ClothesRack = 14,
    Bath = 15,
    Toilet = 16,
    Car = 17,
    Swing = 18,
}
