using Engine.Cameras;

namespace Engine.Rendering;

/// <summary>What draws a whole mesh: the mesh renderer and the skinned mesh renderer.</summary>
public abstract class MeshDrawer : Renderer
{
    /// <summary>Draws <paramref name="mesh"/> at this renderer's place with its first material.</summary>
    protected void CollectMesh(DrawList list, Camera camera, Mesh? mesh)
    {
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
