namespace PetHouse.Game.Infrastructure.Touches;

/// <summary>A world object that reacts to a tap as a plain click (the toilet button, the Christmas objects).</summary>
public interface IClickReceiver
{
    void OnClick();
}
