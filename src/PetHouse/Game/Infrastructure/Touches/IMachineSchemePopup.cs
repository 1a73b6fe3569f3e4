namespace PetHouse.Game.Infrastructure.Touches;

/// <summary>The breeding-scheme window as the machine's scheme button and the input block see it.</summary>
public interface IMachineSchemePopup
{
    /// <summary>Open: world input is blocked in the house.</summary>
    bool IsOpen { get; }

    /// <summary>Refreshes the recipe items.</summary>
    void Init();

    void Show();
}
