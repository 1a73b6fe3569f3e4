/*
 * Update adds up the elapsed time and spawns whatever copies are due, until made reaches
 * thisManyTimes; after that, or with no templates, it does nothing.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Randomness;
using Engine.Timing;

namespace PetHouse.Services.Publisher.Effects;

/// <summary>Spawns copies of random templates over a time span, at random places and turns inside a box around the object.</summary>
public sealed class SM_prefabGenerator : Behaviour
{
    public List<SceneObject> createThis = new();
    public int thisManyTimes = 3;
    public float overThisTime = 3f;
    public Vector3 boxSize = Vector3.Zero;
    public bool randomRotation = true;
    public bool detachToWorld = true;

    private float elapsed;
    private int made;

    protected override void Update()
    {
        if (createThis.Count == 0 || made >= thisManyTimes)
        {
            return;
        }

        elapsed += Time.DeltaTime;
        float interval = thisManyTimes > 0 ? overThisTime / thisManyTimes : 0f;
        // Copy number n is due at n times the interval: 3 copies over 3 seconds appear at 0, 1 and
        // 2 seconds. The loop catches up after a long frame, and a zero interval spawns them all
        // at once.
        while (made < thisManyTimes && elapsed >= made * interval)
        {
            made++;
            SceneObject template = createThis[Rng.Range(0, createThis.Count)];
            // Halving makes boxSize the full edge length: 4 gives -2 to 2. The offset ignores the
            // object's rotation.
            Vector3 offset = new(Rng.Range(-boxSize.X, boxSize.X) / 2f, Rng.Range(-boxSize.Y, boxSize.Y) / 2f, Rng.Range(-boxSize.Z, boxSize.Z) / 2f);
            Quaternion turn = randomRotation ? Rotation.Euler(Rng.Range(0f, 360f), Rng.Range(0f, 360f), Rng.Range(0f, 360f)) : Transform.Rotation;
            SceneObject.Instantiate(template, Transform.Position + offset, turn, detachToWorld ? null : Transform);
        }
    }
}
