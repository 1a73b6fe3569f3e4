/*
 * Runs a one-shot show-and-hide sequence. The caller sets the fields and then calls StartOperate,
 * which schedules spawn, or recycle when there is no spawn delay; spawn chains to recycle if
 * recycleDelay is positive, and the last step destroys the component.
 */
using Engine.Core;

namespace PetHouse.Game.House.Timers;

/// <summary>Shows an object after a delay and hides it again after another, then removes itself.</summary>
public class Delay : Behaviour
{
    public SceneObject? obj;
    public float recycleDelay;
    public float spawnDelay;

    public void StartOperate()
    {
        obj?.SetActive(true);
        if (spawnDelay > 0f)
        {
            // Hidden only when there is a wait; spawn shows it again.
            obj?.SetActive(false);
            Invoke(spawn, spawnDelay);
        }
        else if (recycleDelay > 0f)
        {
            Invoke(recycle, recycleDelay);
        }
    }

    private void spawn()
    {
        if (obj != null)
        {
            obj.SetActive(true);
            if (recycleDelay > 0f)
            {
                Invoke(recycle, recycleDelay);
                return;
            }
        }

        Destroy(this);
    }

    private void recycle()
    {
        if (obj != null)
        {
            obj.SetActive(false);
        }

        Destroy(this);
    }

    protected override void OnDestroy() => CancelInvoke();
}
