using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace PetHouse.DevTools;

/// <summary>Builds a quad from the four corners, six indices and four texture points set in the scene.</summary>
public sealed class CustomMeshFilter : Behaviour
{
    public MeshFilter? meshFilter;
    public Vector3[] verts = new Vector3[4];
    public Vector2[] uvs = new Vector2[4];
    public int[] tris = new int[6];

    protected override void Awake()
    {
        if (!IsAlive(meshFilter))
        {
            return;
        }

        var mesh = new Mesh(SceneObject.Name);
        mesh.SetVertices(verts);
        mesh.SetTriangles(tris);
        mesh.SetUVs(uvs);
        meshFilter.SharedMesh = mesh;

        // The engine's meshes are drawn flat and unlit: bounds are all they carry of the three.
        mesh.RecalculateBounds();
    }
}
