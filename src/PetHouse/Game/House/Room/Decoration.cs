using Engine.Core;

namespace PetHouse.Game.House.Room;

/// <summary>A wall or floor decoration; removed when it does not fit inside the room.</summary>
public class Decoration : Behaviour
{
    public float width = 4f;

    protected override void Start()
    {
        World.instance?.decorations.Add(this);
        Init();
    }

    public void Init()
    {
        World? world = World.instance;
        if (world is null)
        {
            return;
        }

        float x = Transform.Position.X;
        if (world.roomWidthRight < x + width || x - width < -world.roomWidthLeft)
        {
            world.decorations.Remove(this);
            Destroy(SceneObject);
        }
    }
}
