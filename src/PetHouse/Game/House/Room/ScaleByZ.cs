/*
 * Sets a uniform scale from the object's world z on waking and again each frame, so it follows
 * movement in depth.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;

namespace PetHouse.Game.House.Room;

/// <summary>Shrinks its object with depth.</summary>
public class ScaleByZ : Behaviour
{
    /// <summary>
    /// Shared by all instances and registered with StaticState to be set back to 0.
    /// </summary>
    public static int offs;

    static ScaleByZ() => StaticState.Register(static () => offs = 0);

    public float scaleMultiplier = 1f;
    public bool incrementOffset;

    /// <summary>
    /// Gives 1 at z 0, 0.75 at z 5 and 1.25 at z -5.
    /// </summary>
    public static float ScaleAtZ(float z) => z / -5f * 0.25f + 1f;

    protected override void Awake() => ApplyScale();

    protected override void Start()
    {
        if (incrementOffset)
        {
            // Objects of one scene never share exactly the same depth.
            Transform.LocalPosition += new Vector3(0f, 0f, offs * 0.0001f);
            offs += 1;
        }
    }

    protected override void Update() => ApplyScale();

    private void ApplyScale() => Transform.LocalScale = Vector3.One * (scaleMultiplier * ScaleAtZ(Transform.Position.Z));
}
