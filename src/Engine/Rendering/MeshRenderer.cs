using Engine.Cameras;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material's main texture and colour.</summary>
public class MeshRenderer : Renderer
{
    public override Bounds Bounds
    {
        get
        {
            Mesh? mesh = GetComponent<MeshFilter>()?.SharedMesh;
            return mesh is null ? new Bounds(Transform.Position, default) : RendererBounds.OfBox(mesh.Bounds, Transform.LocalToWorldMatrix);
        }
    }

    protected internal override void Collect(DrawList list, Camera camera)
    {
        Mesh? mesh = GetComponent<MeshFilter>()?.SharedMesh;
        if (mesh is null || mesh.IsDestroyed || mesh.TriangleBuffer.Length == 0)
        {
            return;
        }

        DrawItem item = list.Add();
        StampOrder(item, camera);
        item.Kind = DrawItemKind.Mesh;
        item.World = Transform.LocalToWorldMatrix;
        item.Material = SharedMaterial;
        item.Texture = SharedMaterial?.MainTexture;
        item.Vertices = mesh.VertexBuffer;
        item.VertexCount = mesh.VertexBuffer.Length;
        item.Uvs = mesh.UvBuffer.Length == mesh.VertexBuffer.Length ? mesh.UvBuffer : null;
        item.VertexColors = mesh.ColorBuffer.Length == mesh.VertexBuffer.Length ? mesh.ColorBuffer : null;
        item.Triangles = mesh.TriangleBuffer;
        item.IndexCount = mesh.TriangleBuffer.Length;
    }
}
