/*
 * Treats the chunks as a ring of chunkCount slots, each with its own points, mesh and scene
 * object, and reuses the oldest slot for new ground. Start fills the ring; after that FixedUpdate
 * adds a chunk whenever the head of the line, pos, comes too near the runner, and shifts the world
 * straight afterwards. The fields pos, angle and turnLength carry over between chunks, so the hill
 * continues where it stopped. The score field gathers the shifted distance, and Update adds it to
 * the runner's position for display.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Randomness;
using Engine.Rendering;
using Engine.UI;

namespace PetHouse.Game.Minigames.Prototypes;

/// <summary>
/// The endless hill of the mountain runner: chunks of points generated ahead of the runner, each a
/// filled mesh and an edge line. Far from the origin floats lose precision, so once the head of the
/// line is near, the whole world (chunks and runner) is moved one chunk's length back to the left.
/// </summary>
public sealed class MountainGenerator : Behaviour
{
    public static MountainGenerator? instance;

    public Material? matMountain;
    public Transform? tPlayer;
    public PlayerController? player;
    public Mesh[] meshes = [];
    public Vector2[][] points = [];
    public Vector2 pos;
    public float angle = -45f;
    public float vertSize = 0.2f;
    public float turnSpeed = 1f;
    public int resolution = 1024;
    public int score;
    public Vector2 angleLimit = new(-110f, -70f);
    public int turnLength;
    public int turnMinLength = 10;
    public int turnMaxLength = 60;
    public SceneObject?[] chunks = [];
    public int chunkIndex;
    public int chunkCount = 4;
    public Text? textScore;

    /// <summary>The world's shift: one chunk's length.</summary>
    public float ChunkLength => vertSize * resolution;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // An older generator destroyed after a newer one has woken must not clear the newer one's
        // reference.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void Start()
    {
        // The arrays are sized once here, so raising chunkCount or resolution later would make
        // GenerateChunk run past their ends.
        chunks = new SceneObject?[chunkCount];
        meshes = new Mesh[chunkCount];
        points = new Vector2[chunkCount][];
        for (int i = 0; i < chunkCount; i++)
        {
            meshes[i] = new Mesh("Chunk");
            points[i] = new Vector2[resolution];
        }

        for (int i = 0; i < chunkCount; i++)
        {
            GenerateChunk();
        }
    }

    protected override void FixedUpdate()
    {
        // With chunks 204.8 long, the head must stay 614.4 ahead: a runner at 200 triggers a new
        // chunk once pos.X is below 814.4.
        if (IsAlive(tPlayer) && pos.X < tPlayer.Position.X + (ChunkLength * 3f))
        {
            GenerateChunk();
            // The shift comes after generation so that the new chunk moves with the rest. It moves
            // runner and head equally, leaving the gap between them unchanged.
            ShiftWorld();
        }
    }

    protected override void Update()
    {
        if (IsAlive(textScore) && IsAlive(player) && IsAlive(player.body))
        {
            textScore.Value = ((int)MathF.Floor(player.body.Position.X) + score).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The next chunk of the line into the slot <see cref="chunkIndex"/>: turns that flip at their end or at the angle limits.</summary>
    public void GenerateChunk()
    {
        float turn = Rng.Range(0, 2) == 0 ? turnSpeed : -turnSpeed;
        Vector2[] line = points[chunkIndex];
        var vertices = new Vector3[resolution * 2];
        for (int i = 0; i < resolution; i++)
        {
            if (i > 0)
            {
                turnLength--;
                // The sign tests flip the turn only while it still leads outward; without them it
                // would flip at every point beyond a limit. The check runs before the step, so
                // with turnSpeed 1 an angle of -110 still reaches -111 and the next point turns
                // back.
                if (turnLength <= 0 || (angle < angleLimit.X && turn < 0f) || (angle > angleLimit.Y && turn > 0f))
                {
                    turnLength = Rng.Range(turnMinLength, turnMaxLength);
                    turn = -turn;
                }
            }

            angle += turn;
            float a = angle * MathF.PI / 180f;
            // Angle 0 points up and -90 points right, so -70 climbs and -110 descends, each about
            // 20 degrees from level.
            pos += new Vector2(-MathF.Sin(a), MathF.Cos(a)) * vertSize;
            line[i] = pos;
            vertices[2 * i] = new Vector3(pos.X, pos.Y, 0f);
            // Even vertices lie on the line and odd ones directly below at y = 0, which fills the
            // hill down to that height.
            vertices[(2 * i) + 1] = new Vector3(pos.X, 0f, 0f);
        }

        var triangles = new int[(resolution - 1) * 6];
        for (int i = 0; i < resolution - 1; i++)
        {
            int t = i * 6;
            // Each pair of neighbouring points spans two triangles: for i = 0 they are 0, 2, 1 and
            // 1, 2, 3.
            triangles[t] = 2 * i;
            triangles[t + 1] = (2 * i) + 2;
            triangles[t + 2] = (2 * i) + 1;
            triangles[t + 3] = (2 * i) + 1;
            triangles[t + 4] = (2 * i) + 2;
            triangles[t + 5] = (2 * i) + 3;
        }

        Mesh mesh = meshes[chunkIndex];
        mesh.Clear();
        mesh.Vertices = vertices;
        mesh.Triangles = triangles;
        mesh.RecalculateBounds();

        SceneObject? chunk = chunks[chunkIndex];
        if (!IsAlive(chunk))
        {
            chunk = new SceneObject("Chunk") { Layer = SceneObject.Layer };
            chunk.AddComponent<EdgeCollider2D>().Points = line;
            chunk.AddComponent<MeshRenderer>().SharedMaterial = matMountain;
            chunk.AddComponent<MeshFilter>().SharedMesh = mesh;
            chunks[chunkIndex] = chunk;
        }
        else
        {
            // The mesh filter was given this slot's mesh when the chunk was made, and that mesh
            // has just been refilled, so only the collider needs new points.
            chunk.GetComponent<EdgeCollider2D>()!.Points = line;
        }

        // With four slots the order is 0, 1, 2, 3, 0, so the next slot to be overwritten holds the
        // oldest chunk.
        chunkIndex = (chunkIndex + 1) % chunkCount;
    }

    /// <summary>Moves every chunk, the runner and the head of the line one chunk's length to the left.</summary>
    public void ShiftWorld()
    {
        float s = ChunkLength;
        var left = new Vector2(s, 0f);
        for (int c = 0; c < chunkCount; c++)
        {
            Vector2[] line = points[c];
            for (int i = 0; i < line.Length; i++)
            {
                line[i] -= left;
            }

            Mesh mesh = meshes[c];
            Vector3[] vertices = mesh.Vertices;
            for (int i = 0; i < vertices.Length; i++)
            {
                vertices[i].X -= s;
            }

            mesh.Vertices = vertices;
            mesh.RecalculateBounds();
            if (IsAlive(chunks[c]))
            {
                chunks[c]!.GetComponent<EdgeCollider2D>()!.Points = line;
            }
        }

        if (IsAlive(player))
        {
            player.MoveBy(-s);
        }

        pos.X -= s;
        // Makes up for the distance the runner's x has just lost, in whole units: 204 for a shift
        // of 204.8.
        score += (int)MathF.Floor(s);
    }
}
