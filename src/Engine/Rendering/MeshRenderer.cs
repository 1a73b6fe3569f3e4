using Engine.Cameras;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material's main texture and colour.</summary>
public class MeshRenderer : MeshDrawer
{
    public override Bounds Bounds
    {
        get
        {
            Mesh? mesh = GetComponent<MeshFilter>()?.SharedMesh;
            return mesh is null ? new Bounds(Transform.Position, default) : RendererBounds.OfBox(mesh.Bounds, Transform.LocalToWorldMatrix);
        }
    }

    protected internal override void Collect(DrawList list, Camera camera) => CollectMesh(list, camera, GetComponent<MeshFilter>()?.SharedMesh);
}
