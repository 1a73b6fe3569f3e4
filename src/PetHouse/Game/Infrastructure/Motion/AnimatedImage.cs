using Engine.Core;
using Engine.Randomness;
using Engine.UI;

namespace PetHouse.Game.Infrastructure.Motion;

/// <summary>Pops its elements in one by one: each hides, then pulses and flashes once at its own random moment.</summary>
public class AnimatedImage : Behaviour
{
    public SceneObject?[] objList = [];
    public RectTransform? bounds;
    public float minDelay;
    public float maxDelay = 1f;

    // After the elements' own creation, so their pulses keep their resting scale.
    protected override void Start()
    {
        foreach (SceneObject? o in objList)
        {
            if (o is null || o == null)
            {
                continue;
            }

            o.GetComponent<LerpScale>()?.StartLerp(Rng.Range(minDelay, maxDelay));
            o.GetComponent<LerpColor>()?.StartLerp(Rng.Range(minDelay, maxDelay));
        }
    }
}
