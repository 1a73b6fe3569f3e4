/*
 * Fills the rectangle between startPos and endPos with grass once, at start. Start must set width
 * and height before SpawnGrass divides them into slices; each slice then gets its own random
 * tufts, which spreads them more evenly than drawing over the whole area would. The defaults make
 * 3 * 19 * 4 = 228 draws.
 */
using System.Numerics;
using Engine.Core;

namespace PetHouse.Game.House.Room;

/// <summary>Scatters grass over a rectangle in a grid of slices, a few tufts per slice.</summary>
public class GrassSpawner : Behaviour
{
    public Vector2 startPos;
    public Vector2 endPos;
    public SceneObject?[] grassPrefabs = [];
    public int grassCountPerChunk = 4;
    public int verticalSliceCount = 3;
    public int horizontalSliceCount = 19;
    public float width;
    public float height;

    protected override void Start()
    {
        width = endPos.X - startPos.X;
        height = endPos.Y - startPos.Y;
        SpawnGrass(grassCountPerChunk);
    }

    public void SpawnGrass(int count)
    {
        // Keeps the divisions below from dividing by zero and the draw from indexing an empty
        // array.
        if (grassPrefabs.Length == 0 || horizontalSliceCount < 1 || verticalSliceCount < 1)
        {
            return;
        }

        float du = width / horizontalSliceCount;
        float dv = height / verticalSliceCount;
        float z = Transform.Position.Z;
        for (int v = 0; v < verticalSliceCount; v++)
        {
            for (int u = 0; u < horizontalSliceCount; u++)
            {
                for (int i = 0; i < count; i++)
                {
                    // Slice u spans one du: with width 19 and 19 slices, slice 2 runs from
                    // startPos.X + 2 to startPos.X + 3.
                    float x = Between(startPos.X + du * u, startPos.X + du * (u + 1));
                    float y = Between(startPos.Y + dv * v, startPos.Y + dv * (v + 1));
                    SceneObject? template = grassPrefabs[Scatter.Next(grassPrefabs.Length)];
                    if (template is null)
                    {
                        // An empty prefab entry uses up its draw, so it thins the grass out.
                        continue;
                    }

                    SceneObject grass = SceneObject.Instantiate(template, Transform);
                    grass.Transform.Position = new Vector3(x, y, z);
                }
            }
        }
    }

    // The scatter is looks only: it draws from its own stream, so the pets' and toys' draws stay as they were.
    private static readonly Random Scatter = new();

    private static float Between(float min, float max) => min + (float)Scatter.NextDouble() * (max - min);
}
