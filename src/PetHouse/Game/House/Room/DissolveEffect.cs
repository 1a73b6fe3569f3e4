/*
 * Runs a dissolve as a routine, started at once or after DissolveDelay. Each frame lowers
 * mSliceAmount, turns it into a power and writes that to the material, until the power drops below
 * EndThreshold.
 */
using System.Collections;
using Engine.Core;
using Engine.Rendering;
using Engine.Routines;
using Engine.Timing;

namespace PetHouse.Game.House.Room;

/// <summary>Lowers the material's dissolve power frame by frame until it falls below a threshold.</summary>
public class DissolveEffect : Behaviour
{
    public const string PowerProperty = "_DissolvePower";

    public float DissolveDelay;
    public float DissolveSpeed = 0.2f;
    public float EndThreshold = 0.2f;
    public float mSliceAmount;
    public bool mDissolving;

    private Routine? dissolving;

    protected override void Start()
    {
        if (DissolveDelay > 0f)
        {
            Invoke(StartDissolve, DissolveDelay);
        }
        else
        {
            StartDissolve();
        }
    }

    private void StartDissolve()
    {
        mDissolving = true;
        dissolving = StartRoutine(Dissolve());
    }

    private IEnumerator Dissolve()
    {
        while (mDissolving)
        {
            mSliceAmount -= Time.DeltaTime * DissolveSpeed;
            // From an mSliceAmount of 0 the power starts near 0.65 and passes 0.2 at about -0.574,
            // which takes some 2.9 seconds at speed 0.2.
            float power = mSliceAmount * 0.7833269f + 0.65f;
            Material? material = SceneObject.GetComponent<Renderer>()?.Material;
            if (material is not null)
            {
                material.SetFloat(PowerProperty, power);
                power = material.GetFloat(PowerProperty);
            }

            // The value read back from the material decides the end; without a material the
            // computed one does, so the loop still finishes.
            if (power < EndThreshold)
            {
                mDissolving = false;
            }

            yield return null;
        }

        dissolving = null;
    }

    protected override void OnDestroy()
    {
        if (dissolving is not null)
        {
            StopRoutine(dissolving);
            dissolving = null;
        }
    }
}
