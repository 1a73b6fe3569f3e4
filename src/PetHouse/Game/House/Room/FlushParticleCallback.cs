/*
 * Subscribes to the particle system's stop event at start and passes it on to the toilet, then
 * unsubscribes when destroyed.
 */
using Engine.Core;
using Engine.Rendering;
using PetHouse.Game.House.Ports;

namespace PetHouse.Game.House.Room;

/// <summary>Frees the toilet's flush button once its flush particles have stopped.</summary>
public class FlushParticleCallback : Behaviour
{
    public IHouseToiletFlush? toilet;
    public ParticleSystem? particles;

    /// <summary>
    /// The system actually subscribed to, so OnDestroy detaches from the right one even if
    /// particles has been reassigned since.
    /// </summary>
    private ParticleSystem? watched;

    protected override void Start()
    {
        if (particles == null)
        {
            return;
        }

        watched = particles;
        watched.StopAction = ParticleSystemStopAction.Callback;
        watched.Stopped += OnStopped;
    }

    private void OnStopped(ParticleSystem system) => toilet?.EnableFlushing();

    protected override void OnDestroy()
    {
        if (watched is not null)
        {
            watched.Stopped -= OnStopped;
            watched = null;
        }
    }
}
