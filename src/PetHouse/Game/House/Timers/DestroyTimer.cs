using Engine.Core;
using Engine.Timing;

namespace PetHouse.Game.House.Timers;

/// <summary>Destroys its object a set time after it is asked to.</summary>
public class DestroyTimer : Behaviour
{
    public float time;
    public float timer;
    public bool begin;

    public void DestroyIn(float seconds)
    {
        time = seconds;
        begin = true;
    }

    protected override void Update()
    {
        if (!begin)
        {
            return;
        }

        timer += Time.DeltaTime;
        if (timer >= time)
        {
            Destroy(SceneObject);
        }
    }
}
