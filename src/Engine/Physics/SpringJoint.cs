using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// Pulls the connected body's anchor toward this object's anchor with a damped spring, each
/// physics step; an own non-kinematic body is pulled the other way.
/// </summary>
public sealed class SpringJoint : Behaviour
{
    public Rigidbody? ConnectedBody { get; set; }

    /// <summary>Local to this object.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>Local to the connected body.</summary>
    public Vector3 ConnectedAnchor { get; set; }

    public float Spring { get; set; } = 10f;

    public float Damper { get; set; } = 0.2f;

    /// <summary>The spring is slack while the anchors are closer than this.</summary>
    public float MinDistance { get; set; }

    protected internal override void FixedUpdate()
    {
        Rigidbody? body = ConnectedBody;
        if (body is null || body == null || body.IsKinematic)
        {
            return;
        }

        Vector3 here = Transform.TransformPoint(Anchor);
        Vector3 there = body.Transform.TransformPoint(ConnectedAnchor);
        Vector3 delta = here - there;
        float length = delta.Length();
        if (length <= MinDistance || length == 0f)
        {
            return;
        }

        Vector3 direction = delta / length;
        Rigidbody? own = GetComponent<Rigidbody>();
        Vector3 relative = body.Velocity - (own is not null && own != null ? own.Velocity : Vector3.Zero);
        Vector3 force = direction * (Spring * (length - MinDistance)) - Damper * relative;
        body.AddForce(force);
        if (own is not null && own != null && !own.IsKinematic)
        {
            own.AddForce(-force);
        }
    }
}
