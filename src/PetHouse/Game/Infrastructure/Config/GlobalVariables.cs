using Engine.Hosting;

namespace PetHouse.Game.Infrastructure.Config;

/// <summary>A run-wide pet count nothing in the game uses.</summary>
public class GlobalVariables
{
    private static int s_animalCount;

    static GlobalVariables() => StaticState.Register(static () => s_animalCount = 0);

    public int animalCount
    {
        get => s_animalCount;
        set => s_animalCount = value;
    }

    public void Awake() => s_animalCount = 0;
}
