using Engine.Core;
using Engine.UI;

namespace PetHouse.Game.Infrastructure;

/// <summary>Scene-bound events of a gate-locked button; nothing raises them.</summary>
public class ParentalGateButtonLock : Behaviour
{
    public UiEvent onCorrectAnswer = new();
    public UiEvent onWrongAnswer = new();
    public UiEvent onClose = new();
}
