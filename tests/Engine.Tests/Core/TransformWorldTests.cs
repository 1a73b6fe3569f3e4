/*
 * Tests that a transform's world values, once read and kept, are still right after something above
 * it changes. The single theory builds a chain of three objects plus an unrelated one, reads the
 * child's world values so that they are kept, and applies the change named by the case. It then
 * compares matrix, position and up direction with a matrix multiplied afresh from the local ones.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>World values read once are kept; every kind of change anywhere up the chain shows at the next read.</summary>
public sealed class TransformWorldTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();

    public TransformWorldTests() => game.BuildScene("S", _ => { });

    public void Dispose() => game.Dispose();

    /// <summary>The world matrix worked out afresh through the chain of parents.</summary>
    private static Matrix4x4 Fresh(Transform t) => t.Parent is null ? t.LocalMatrix : t.LocalMatrix * Fresh(t.Parent);

    /// <summary>
    /// These names must match the switch labels in the test exactly: the switch has no default, so
    /// a name without a label would change nothing and still pass.
    /// </summary>
    public static TheoryData<string> Changes() => new()
    {
        "grandparent moved", "grandparent turned", "grandparent scaled", "parent's euler angles", "parent rotated",
        "parent placed in the world", "parent turned in the world", "reparented keeping the world", "reparented keeping the local values",
        "parent detached", "copied", "parent set where it stands, then moved", "another object moved and read between",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeUpTheChainShowsInTheWorldValuesReadAfterIt(string change)
    {
        var grandparent = new SceneObject("Grandparent");
        var parent = new SceneObject("Parent", grandparent);
        var child = new SceneObject("Child", parent);
        var other = new SceneObject("Other");
        // The other object is both shifted and turned, so moving the parent under it alters the
        // child's world values unless the world placement is kept.
        other.Transform.Position = new Vector3(5f, -2f, 1f);
        other.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        grandparent.Transform.Position = new Vector3(1f, 2f, 3f);
        parent.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        // With no turn or scale yet, the child stands at (1,2,3) + (0,1,0) + (2,0,0) = (3,3,3).
        child.Transform.LocalPosition = new Vector3(2f, 0f, 0f);

        // Read (and keep) the world values before the change.
        Vector3 before = child.Transform.Position;
        // Rotation and matrix are read as well as position, so that whichever of them is kept
        // separately is already filled when the change comes.
        _ = child.Transform.Rotation;
        _ = child.Transform.LocalToWorldMatrix;

        // The checks at the end look at this transform; only the copy case points it elsewhere.
        Transform subject = child.Transform;
        switch (change)
        {
            case "grandparent moved":
                grandparent.Transform.LocalPosition += new Vector3(0f, 0f, 4f);
                break;
            case "grandparent turned":
                grandparent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
                break;
            case "grandparent scaled":
                // The child's offset from the grandparent, (2,1,0), becomes (4,3,0), which puts it
                // at (5,5,3).
                grandparent.Transform.LocalScale = new Vector3(2f, 3f, 1f);
                break;
            case "parent's euler angles":
                parent.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
                break;
            case "parent rotated":
                parent.Transform.Rotate(new Vector3(0f, 0f, 45f));
                break;
            case "parent placed in the world":
                parent.Transform.Position = new Vector3(-3f, 0f, 0f);
                break;
            case "parent turned in the world":
                parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
                break;
            case "reparented keeping the world":
                parent.Transform.SetParent(other.Transform, keepWorld: true);
                // Keeping the world means recomputing local values through the new parent's turn,
                // so the comparison allows for rounding to four decimals.
                Assert.Equal(before.X, child.Transform.Position.X, 4);
                Assert.Equal(before.Y, child.Transform.Position.Y, 4);
                break;
            case "reparented keeping the local values":
                parent.Transform.SetParent(other.Transform, keepWorld: false);
                break;
            case "parent detached":
                parent.Transform.SetParent(null, keepWorld: false);
                break;
            case "copied":
                // The copy comes from a child whose values are already kept, and lands under
                // another parent; it must not carry the source's world values along.
                subject = SceneObject.Instantiate(child, other.Transform).Transform;
                break;
            case "parent set where it stands, then moved":
                // Writing back the same values must leave the world position as it was, yet must
                // not stop the real move after it from showing.
                parent.Transform.LocalPosition = parent.Transform.LocalPosition;
                parent.Transform.LocalRotation = parent.Transform.LocalRotation;
                Assert.Equal(before, child.Transform.Position);
                parent.Transform.LocalPosition += new Vector3(0f, 0f, 4f);
                break;
            case "another object moved and read between":
                other.Transform.LocalPosition += Vector3.UnitX;
                // Moving an object outside the chain leaves the child alone. This read also renews
                // what is kept just before the grandparent is scaled, so that later change has to
                // be noticed on its own.
                Assert.Equal(before, child.Transform.Position);
                grandparent.Transform.LocalScale = new Vector3(2f, 3f, 1f);
                break;
        }

        Matrix4x4 fresh = Fresh(subject);
        // Exact equality: the kept matrix has to come from the same products in the same order,
        // local times parent, or rounding would differ.
        Assert.Equal(fresh, subject.LocalToWorldMatrix);
        Assert.Equal(Vector3.Transform(Vector3.Zero, fresh), subject.Position);
        // Normalizing removes the scale. The direction can match the rotation-only one because the
        // cases with uneven scale have no turned object in the chain, so there is no shear.
        Vector3 up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, fresh));
        Vector3 upByRotation = subject.Up;
        Assert.Equal(up.X, upByRotation.X, 4);
        Assert.Equal(up.Y, upByRotation.Y, 4);
        Assert.Equal(up.Z, upByRotation.Z, 4);
    }
}
