using Engine.Cameras;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A mesh that a character's bones carry, with its own mesh and materials list. The engine moves no
/// vertex by its bones: the mesh is drawn as it stands, at the renderer's place, with its first material.
/// </summary>
public class SkinnedMeshRenderer : MeshDrawer
{
    public Mesh? SharedMesh { get; set; }

    /// <summary>The bones the mesh's vertices follow, kept for the model that owns them.</summary>
    public Transform[] Bones { get; set; } = [];

    public override Bounds Bounds =>
        SharedMesh is null ? new Bounds(Transform.Position, default) : RendererBounds.OfBox(SharedMesh.Bounds, Transform.LocalToWorldMatrix);

    protected internal override void Collect(DrawList list, Camera camera) => CollectMesh(list, camera, SharedMesh);
}
