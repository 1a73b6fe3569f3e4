using Engine.Core;

namespace PetHouse.Game.House.Room;

/// <summary>Holds the jumper's obstacle records for drawing a jump path; the jumper reads and fills them.</summary>
public class Trajectory : Behaviour
{
    public object? enemyData;
    public object? barierData;
    public int length = 200;
    public float frameTime = 1f / 60f;
}
