/*
 * Each LateUpdate turns the target's x movement since the last one into a movement of its own
 * object.
 */
using Engine.Core;

namespace PetHouse.Game.House.Room;

/// <summary>Moves its object along x with its target at a rate, after everything else has moved.</summary>
public class Parallax : Behaviour
{
    public SceneObject? target;
    public float rate;
    public Transform? objTransform;
    public float m_targetLastX;

    protected override void Awake()
    {
        objTransform = Transform;
        m_targetLastX = target?.Transform.Position.X ?? 0f;
    }

    protected override void LateUpdate()
    {
        if (target == null || objTransform is null)
        {
            return;
        }

        float targetX = target.Transform.Position.X;
        // The divisor shrinks as rate nears 1: a rate of 0 multiplies the movement by 100, a rate
        // of 0.5 by 200.
        float x = objTransform.Position.X + (targetX - m_targetLastX) / ((1f - rate) / 100f);
        // A rate of 1 divides by zero, and the infinite or NaN result becomes 0.
        if (!float.IsFinite(x))
        {
            x = 0f;
        }

        objTransform.Position = objTransform.Position with { X = x };
        m_targetLastX = targetX;
    }
}
