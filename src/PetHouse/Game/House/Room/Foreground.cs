/*
 * Lays out the room from three measures, sceneLength, sceneDepth and backWallHeight, plus the
 * bottom edge of the main camera's view. resize places and tiles the floor and back walls,
 * publishes the room's size and wall angle through static World fields, and then has
 * resizeColliders fit the boundary boxes to the same measures. genSideWallMesh stands apart: it
 * builds a side wall mesh from the values its caller gives.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace PetHouse.Game.House.Room;

/// <summary>Sizes the room's floor, back walls and boundary colliders once, from the camera's view.</summary>
public class Foreground : Behaviour
{
    public float sceneLength = 3f;
    public float sceneDepth = 0.5f;
    public float backWallHeight = 0.5f;
    public Vector2 backWallTiling = Vector2.One;
    public Vector2 floorTiling = Vector2.One;
    public Vector2 sideWallTiling = Vector2.One;
    public float sideWallAngle = 10f;
    public SceneObject? backWall;
    public SceneObject? rightBackWall;
    public SceneObject? leftBackWall;
    public SceneObject? floor;
    public SceneObject? leftFloorSide;
    public SceneObject? rightFloorSide;
    public SceneObject? bottomCollider;
    public SceneObject? backCollider;
    public SceneObject? leftCollider;
    public SceneObject? rightCollider;

    protected override void Start() => resize();

    public void resize()
    {
        float l = sceneLength;
        float d = sceneDepth;
        float h = backWallHeight;
        float b = 0f;
        if (Camera.Main is { } cam)
        {
            // The z of the bottom edge of the view.
            Vector3 up = cam.Transform.Up;
            // Normalizing a zero vector would give NaN, so the Y axis stands in for it, which
            // leaves b at the camera's own z.
            Vector3 bottom = cam.Transform.Position - (up.LengthSquared() > 0f ? Vector3.Normalize(up) : Vector3.UnitY) * cam.OrthographicSize;
            b = bottom.Z;
        }

        // Both tilings are overwritten here, whatever was set before: a length of 3 repeats the
        // texture 6 times.
        backWallTiling = new Vector2(2f * l, 1f);
        floorTiling = new Vector2(2f * l, 1f);
        // A tenth of the depth from the view's bottom edge to the back wall at z 10 * d. With d
        // 0.5 and b -5, d2 is 1 and the floor's centre b + 5 * d2 is 0, midway between -5 and 5.
        float d2 = d - b / 10f;

        Place(floor, new Vector3(1.5f * l, 1f, -d2), new Vector3(0f, 0f, b + 5f * d2), floorTiling);
        Place(leftFloorSide, new Vector3(l, 1f, -d2), new Vector3(10f * l, 0f, b + 5f * d2), null);
        Place(rightFloorSide, new Vector3(l, 1f, -d2), new Vector3(-10f * l, 0f, b + 5f * d2), null);
        Place(backWall, new Vector3(1.5f * l, 1f, h), new Vector3(0f, 5f * h, 10f * d), backWallTiling);
        Place(leftBackWall, new Vector3(l, 1f, h), new Vector3(-10f * l, 5f * h, 10f * d), backWallTiling);
        Place(rightBackWall, new Vector3(l, 1f, h), new Vector3(10f * l, 5f * h, 10f * d), backWallTiling);

        // The angle is negated, so s and World.sideWallAngleTan are negative for a positive
        // sideWallAngle, while World.sideWallAngleRads keeps its sign. With 10 degrees and depth
        // 0.5, s is about -0.88.
        float angle = -sideWallAngle * MathF.PI / 180f;
        float s = MathF.Tan(angle) * d * 10f;
        World.sceneDepth = 10f * d;
        World.sceneLength = 5f * l;
        World.sideWallAngleTan = MathF.Tan(angle);
        World.sideWallAngleRads = sideWallAngle * MathF.PI / 180f;
        resizeColliders(s);
    }

    public void resizeColliders(float sideWallOffsetX)
    {
        float s = sideWallOffsetX;
        float l = sceneLength;
        float d = sceneDepth;
        // The box centres are offset by half their size so that the inner faces bound the room:
        // the floor's top at y 0, the back's front at z 10 * d, the sides at x ±(5 * l - s). With
        // l 3 and s -0.88 the sides stand at ±15.88.
        SetBox(bottomCollider, new Vector3(10f * l - 2f * s + 40f, 20f, 20f), new Vector3(0f, -10f, 0f));
        SetBox(backCollider, new Vector3(10f * l - 2f * s + 40f, 60f, 20f), new Vector3(0f, 10f, 10f * d + 10f));
        SetBox(leftCollider, new Vector3(20f, 60f, 60f), new Vector3(s - 5f * l - 10f, 0f, 0f));
        SetBox(rightCollider, new Vector3(20f, 60f, 60f), new Vector3(5f * l - s + 10f, 0f, 0f));
    }

    /// <summary>A side wall as a strip of quads from the floor up, front edge to back edge.</summary>
    public void genSideWallMesh(SceneObject wall, float frontHeight, float backHeight, Vector2 backPos, Vector2 frontPos, int stackHeight, bool flip)
    {
        if (stackHeight < 1)
        {
            return;
        }

        // Two vertices per level, the front edge at even indexes and the back edge at odd ones; a
        // stackHeight of 2 gives 3 levels and 6 vertices.
        int count = 2 * stackHeight + 2;
        var vertices = new Vector3[count];
        var uv = new Vector2[count];
        vertices[0] = new Vector3(frontPos.X, 0f, frontPos.Y);
        vertices[1] = new Vector3(backPos.X, 0f, backPos.Y);
        for (int i = 1; i <= stackHeight; i++)
        {
            vertices[2 * i] = new Vector3(frontPos.X, frontHeight * i / stackHeight, frontPos.Y);
            vertices[2 * i + 1] = new Vector3(backPos.X, backHeight * i / stackHeight, backPos.Y);
        }

        for (int k = 0; k <= stackHeight; k++)
        {
            var left = new Vector2(0f, (float)k / stackHeight);
            var right = new Vector2(1f, (float)k / stackHeight);
            // Flipping mirrors the texture only; the triangles' winding stays the same.
            uv[2 * k] = flip ? right : left;
            uv[2 * k + 1] = flip ? left : right;
        }

        var triangles = new int[stackHeight * 6];
        for (int i = 0; i < stackHeight; i++)
        {
            int c = 2 * i;
            // Two triangles per quad, sharing the diagonal from c + 1 to c + 2: the first quad is
            // 1, 0, 2 and 1, 2, 3.
            triangles[6 * i] = c + 1;
            triangles[6 * i + 1] = c;
            triangles[6 * i + 2] = c + 2;
            triangles[6 * i + 3] = c + 1;
            triangles[6 * i + 4] = c + 2;
            triangles[6 * i + 5] = c + 3;
        }

        var mesh = new Mesh(wall.Name);
        mesh.SetVertices(vertices);
        mesh.SetUVs(uv);
        mesh.SetTriangles(triangles);
        mesh.RecalculateBounds();
        MeshFilter filter = wall.GetComponent<MeshFilter>() ?? wall.AddComponent<MeshFilter>();
        filter.SharedMesh = mesh;
    }

    private static void Place(SceneObject? plane, Vector3 scale, Vector3 position, Vector2? tiling)
    {
        if (plane is null)
        {
            return;
        }

        plane.Transform.LocalScale = scale;
        plane.Transform.LocalPosition = position;
        // Null tiling, as the floor's sides pass, leaves the material as it is.
        if (tiling is { } t && plane.GetComponent<Renderer>()?.SharedMaterial is { } material)
        {
            material.MainTextureScale = t;
        }
    }

    private static void SetBox(SceneObject? holder, Vector3 size, Vector3 center)
    {
        if (holder?.GetComponent<BoxCollider>() is { } box)
        {
            box.Size = size;
            box.Center = center;
        }
    }
}
