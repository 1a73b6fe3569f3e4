/*
 * Keeps a popup window's kind with the baby or machine it concerns; SetAnimalBaby only stores the
 * reference, and subclasses may override it.
 */
using Engine.Core;

namespace PetHouse.Game.House;

/// <summary>The component on every popup window.</summary>
public class PopupController : Behaviour
{
    public Popups popupType;
    public AnimalBabyBehaviour? abb;
    public Machine? machine;
    public bool multiPopUp;

    public virtual void SetAnimalBaby(AnimalBabyBehaviour egg) => abb = egg;
}
