using Engine.Core;
using Engine.UI;

namespace PetHouse.Game.House.Timers;

/// <summary>A countdown drawn in a screen-space popup; <see cref="SpeedUpTimer"/> fills it.</summary>
public class TimerCanvas : Behaviour
{
    public Text? timeLeft;
    public Transform? maskedProgress;
}
