using System.Numerics;
using Engine.Core;
using Engine.Logging;

namespace PetHouse.Game.House.Room;

/// <summary>Copies a share of a target's movement onto its own object, after everything has moved this frame.</summary>
public class MirrorTargetMovement : Behaviour
{
    public float weight;
    public SceneObject? target;
    public Vector3 m_lastTargetPosition;

    protected override void LateUpdate()
    {
        if (target == null)
        {
            return;
        }

        Vector3 position = target.Transform.Position;
        Vector3 delta = position - m_lastTargetPosition;
        if (delta == Vector3.Zero)
        {
            return;
        }

        Transform.Position += delta * weight;
        m_lastTargetPosition = position;
        Log.Info("target position " + position);
        Log.Info("delta " + delta);
    }
}
