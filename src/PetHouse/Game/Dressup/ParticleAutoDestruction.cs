using Engine.Core;
using Engine.Rendering;

namespace PetHouse.Game.Dressup;

/// <summary>Removes its object once every particle system on it and below it has stopped.</summary>
public sealed class ParticleAutoDestruction : Behaviour
{
    public ParticleSystem[] particleSystems = [];

    private bool firstFrameDone;

    protected override void Start() => particleSystems = [.. SceneObject.GetComponentsInChildren<ParticleSystem>(true)];

    protected override void Update()
    {
        // The first frame only takes the systems: a system that starts playing then is not yet seen stopped.
        if (!firstFrameDone)
        {
            firstFrameDone = true;
            return;
        }

        if (particleSystems.All(p => !IsAlive(p) || !p.IsAlive()))
        {
            Destroy(SceneObject);
        }
    }
}
