namespace PetHouse.Game.Toys;

/// <summary>The animated button under the speaker: its pressed flag follows the finger.</summary>
public interface ISpeakerButton
{
    bool clicked { get; set; }
}
