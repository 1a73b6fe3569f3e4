/*
 * Starts the listed particle systems, either in one pass or through one routine per system, each
 * with its own wait.
 */
using System.Collections;
using Engine.Core;
using Engine.Rendering;
using Engine.Routines;

namespace PetHouse.Game.House.Room;

/// <summary>Plays a list of particle systems together or one after another.</summary>
public class ParticleController : Behaviour
{
    public List<ParticleSystem> particles = [];
    public float delayBetweenActivation = 0.3f;

    public void PlayParticlesAtOnce()
    {
        foreach (ParticleSystem system in particles)
        {
            system?.Play();
        }
    }

    public void PlayParticlesWithDelay()
    {
        for (int i = 0; i < particles.Count; i++)
        {
            // Waits grow with the index: at 0.3 the systems start after 0, 0.3 and 0.6 seconds.
            StartRoutine(PlayAfter(particles[i], i * delayBetweenActivation));
        }
    }

    private static IEnumerator PlayAfter(ParticleSystem system, float delay)
    {
        yield return new WaitForSeconds(delay);
        // The system may have been destroyed during the wait.
        if (system != null)
        {
            system.Play();
        }
    }
}
