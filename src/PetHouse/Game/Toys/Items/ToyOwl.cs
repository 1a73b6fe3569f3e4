using System.Numerics;
using Engine.Core;
using Engine.Physics;
using PetHouse.Game.Infrastructure.Touches;

namespace PetHouse.Game.Toys.Items;

/// <summary>The plush owl: only picked up, dragged and thrown about.</summary>
public class ToyOwl : FreeProp
{
    public PhysicMaterial? pMat;
    public Transform? pivotTransform;
    public float offsetY;
    public bool offset;

    public override void OnTouch(QuoxaTouch newTouch)
    {
        if (offset)
        {
            RaisePicture(pivotTransform, null, offsetY, Transform, true);
        }

        BeginDrag(newTouch);
    }

    protected override void Release()
    {
        base.Release();
        if (IsAlive(myCollider))
        {
            myCollider.SharedMaterial = pMat;
        }

        if (offset)
        {
            RaisePicture(pivotTransform, null, offsetY, Transform, false);
        }
    }

    public override void OnCollisionEnter(Collision collision) => KeepFloorDepth(collision);

    public override void OnCollisionStay(Collision collision) => KeepFloorDepth(collision);

    /// <summary>
    /// A prop drawn <paramref name="offsetY"/> above its body: held, the body moves up to the picture
    /// (picked up) and the picture's pivot comes to the body; let go, both go back.
    /// </summary>
    internal static void RaisePicture(Transform? pivot, SphereCollider? sphere, float offsetY, Transform body, bool pickUp)
    {
        Vector3 up = Vector3.Transform(Vector3.UnitY, body.Rotation) * offsetY;
        Vector3 local = pickUp ? Vector3.Zero : new Vector3(0f, offsetY, 0f);
        if (sphere is not null && sphere != null)
        {
            sphere.Center = local;
        }

        if (pivot is not null)
        {
            pivot.LocalPosition = local;
        }

        body.Position += pickUp ? up : -up;
    }
}
