/*
 * Turns a fixed array of rows into an endless climb. Hop calls GenerateRow, which frees the ring
 * row left behind, fills it with platforms reachable from the row below, moves pathX for the next
 * call and may add an obstacle. Update calls RepositionUpdate, whose Shift lowers camera, pet,
 * pending hop, platforms and listed extras together, so gridIndex, animalY and world heights must
 * stay in step.
 */
using System.Numerics;
using Engine.Core;
using Engine.Randomness;
using Quoxabee;

namespace PetHouse.Game.Minigames.Jumper;

// The platform ring: rows laid out just ahead of the pet with one guaranteed path, the ring rows the
// pet has left behind reused, and the world shifted down so coordinates stay small.
public sealed partial class JumperControllerV2
{
    /// <summary>Lays out the next row in the ring row the pet left furthest behind.</summary>
    public void GenerateRow()
    {
        int g = gridIndex, t = gridTotalIndex, w = gridWidth, h = gridHeight, l = platforms.Count;
        int r = g % h;
        // C# gives a remainder the sign of the dividend, so a negative index is wrapped by hand:
        // with 5 rows, -1 becomes ring row 4.
        if (r < 0)
        {
            r += h;
        }

        int p = r == 0 ? h - 1 : r - 1;
        int narrow = t < 50 ? 1 : 0;
        bool gift = checkpointIndex > 0 && t == checkpointIndex;
        bool hard = t - 7 > difficultyIncreaseThreshold;
        Transform?[] row = gridPlatforms[r];
        Transform?[] below = gridPlatforms[p];
        for (int i = narrow; i <= w - 1 - narrow; i++)
        {
            if (t >= h && row[i] is { } old)
            {
                // The ring row above is the oldest one that stays, so obstacles below it go. The
                // last ring row has no r + 1 and skips this.
                if (r < h - 1 && Array.Find(gridPlatforms[r + 1], s => s is not null) is { } floor)
                {
                    CheckForObstacleDestroy(floor);
                }

                Release(old);
            }

            row[i] = null;
            if (checkpointIndex >= 1 && t > checkpointIndex)
            {
                break;
            }

            // Hops are diagonal, so a platform needs a neighbour column filled in the row below.
            // Row 1 has nothing under it; from the starting column 3 only 2 and 4 can be reached.
            bool reachable = (i < w - 1 && below[i + 1] is not null) || (i > 0 && below[i - 1] is not null) || (t == 1 && i is 2 or 4);
            if (!reachable || l == 0)
            {
                continue;
            }

            bool onPath = i == pathX;
            int k;
            if (gift)
            {
                k = 0;
            }
            else if (!onPath)
            {
                k = Rng.Range(1, l);
            }
            else if (hard)
            {
                k = Rng.Range(0, 3) == 0 ? Rng.Range(1, l - 1) : 0;
            }
            else
            {
                k = Rng.Range(0, 4) == 0 ? Rng.Range(0, l - 1) : 0;
            }

            // Caps the type at what has been unlocked: with introducedPlatforms at 1, a drawn 3
            // becomes 1.
            k = Math.Clamp(Math.Min(introducedPlatforms, k), 0, l - 1);
            if (!onPath && (gift || Rng.Range(0, 4) == 0))
            {
                continue;
            }

            // The height uses g, not ring row r. Hop derives its target from animalY by the same
            // formula, so both must drop together; at spacing 6, row 7 stands at 42.
            SceneObject placed = SceneObject.Instantiate(platforms[k], new Vector3(GridX(i), platformSpacing * g, 0f), Quaternion.Identity);
            placed.SetActive(true);
            row[i] = placed.Transform;
            JumperPlatformV2? platform = placed.GetComponent<JumperPlatformV2>();
            if (platform is null)
            {
                continue;
            }

            platform.isCorrectPath = onPath;
            var extras = new Vector3(GridX(i), (platformSpacing * g) + 0.5f, 0.01f);
            if (onPath && gift && giftBox is not null)
            {
                platform.gift = Place(giftBox, extras);
            }
            else if (k != 3 && coin is not null && Rng.Value < coinChance)
            {
                platform.coin = Place(coin, extras);
            }
        }

        int narrowRight = w - 1 - narrow;
        // The path moves one column per row, as the pet does, and turns inward at an edge: with
        // columns 1 to 5 allowed, 5 leads to 4.
        if (pathX > narrow && pathX < narrowRight)
        {
            pathX += Rng.Range(0, 2) == 0 ? 1 : -1;
        }
        else if (pathX == narrow)
        {
            pathX = narrow + 1;
        }
        else
        {
            pathX -= 1;
        }

        gridIndex += 1;
        gridTotalIndex += 1;
        // Types unlock one at a time, at a Score of 20, 40 and 60. Only the saved value changes,
        // so this run keeps its cap until Start reads the store again.
        if (introducedPlatforms == 0 && t == 26)
        {
            SavedData.SetInt(SaveKeys.JumperPlatforms, 1);
        }
        else if (introducedPlatforms == 1 && t == 46)
        {
            SavedData.SetInt(SaveKeys.JumperPlatforms, 2);
        }
        else if (introducedPlatforms == 2 && t == 66)
        {
            SavedData.SetInt(SaveKeys.JumperPlatforms, 3);
        }

        if (jumperLevel >= 9 && obstacles.Count > 0)
        {
            SpawnObstacle(t, g);
        }
    }

    private static SceneObject Place(SceneObject template, Vector3 at)
    {
        SceneObject placed = SceneObject.Instantiate(template, at, Quaternion.Identity);
        placed.SetActive(true);
        return placed;
    }

    // A released platform takes its coin or gift box along, so a long run keeps no leftovers.
    private static void Release(Transform old)
    {
        // A platform destroyed earlier can still sit in its slot.
        if (!IsAlive(old))
        {
            return;
        }

        if (old.GetComponent<JumperPlatformV2>() is { } platform)
        {
            Destroy(platform.coin);
            Destroy(platform.gift);
        }

        Destroy(old.SceneObject);
    }

    private void SpawnObstacle(int t, int g)
    {
        int d = levelDistances.Length == 0 ? 0 : LevelDistance(jumperLevel);
        if (d - (t + 1) < 1)
        {
            return;
        }

        float v = Rng.Value;
        // One draw decides both presence and side: with a chance of 0.1, up to 0.9 gives nothing,
        // up to 0.95 the right side, above that the left.
        float c = 1f - obstacleSpawnChance;
        if (v <= c)
        {
            return;
        }

        SceneObject? template = ObstacleTemplate();
        if (template is null)
        {
            return;
        }

        float petX = animal?.Position.X ?? 0f;
        float y = (platformSpacing * (g + 1)) - (platformSpacing * 0.5f);
        bool left = v > c + ((1f - c) * 0.5f);
        SceneObject placed = SceneObject.Instantiate(template, new Vector3(left ? leftObstacleSpawn : rightObstacleSpawn, y, 0f), Quaternion.Identity);
        JumperObstacle? obstacle = placed.GetComponent<JumperObstacle>();
        if (obstacle is not null)
        {
            if (left)
            {
                // A pet far from the spawn side gets a fast obstacle, one close to it a slow one;
                // in between the template's speed stays.
                obstacle.moveSpeed = petX > 5f ? JumperMoveSpeeds.Fast : petX < -5f ? JumperMoveSpeeds.Slow : obstacle.moveSpeed;
            }
            else
            {
                obstacle.moveSpeed = petX < -5f ? JumperMoveSpeeds.Fast : petX > 5f ? JumperMoveSpeeds.Slow : obstacle.moveSpeed;
            }

            spawnedObstacles.Add(obstacle);
        }

        placed.SetActive(true);
        // Obstacles are not in the ring, so Shift moves them only through this list.
        transformsToReposition.Add(placed.Transform);
    }

    /// <summary>The obstacle of the current score band.</summary>
    public SceneObject? ObstacleTemplate()
    {
        int s = gridTotalIndex - 7;
        int index = s <= 89 ? 0 : s <= 169 ? 1 : 2;
        return obstacles.Count == 0 ? null : obstacles[Math.Min(index, obstacles.Count - 1)];
    }

    /// <summary>Removes the obstacles below <paramref name="floor"/>.</summary>
    public void CheckForObstacleDestroy(Transform floor)
    {
        spawnedObstacles.RemoveAll(obstacle =>
        {
            if (!IsAlive(obstacle))
            {
                return true;
            }

            if (obstacle.Transform.Position.Y >= floor.Position.Y)
            {
                return false;
            }

            transformsToReposition.Remove(obstacle.Transform);
            Destroy(obstacle.SceneObject);
            return true;
        });
    }

    /// <summary>The world-shift check: once the camera has climbed a ring's height, everything moves down by it.</summary>
    public void RepositionUpdate()
    {
        // jumperY runs ahead of the pet by jumperCamOffset: with 4 and a distance of 30, the shift
        // is due once the pet reaches 26.
        if (jumperY >= repositionDistance)
        {
            Shift();
        }
    }

    // Moves the world down one ring's height; the pet's row and the next row's slot drop with it.
    private void Shift()
    {
        jumperY -= repositionDistance;
        var down = new Vector3(0f, repositionDistance, 0f);
        if (gameCamera is not null)
        {
            gameCamera.Transform.Position -= down;
        }

        if (animal is not null)
        {
            animal.Position -= down;
        }

        // A hop in progress is recomputed from these two points, so they must drop with the pet.
        jumpStart -= down;
        jumpEnd -= down;
        foreach (Transform?[] row in gridPlatforms)
        {
            foreach (Transform? slot in row)
            {
                if (slot is not null && IsAlive(slot))
                {
                    slot.Position -= down;
                }
            }
        }

        transformsToReposition.RemoveAll(t => !IsAlive(t));
        foreach (Transform moved in transformsToReposition)
        {
            moved.Position -= down;
        }

        // Subtracting a whole ring leaves each index on the same ring row (7 and 2 are both row 2
        // of 5), so no slot has to move. gridTotalIndex is left alone and keeps the true count.
        animalY -= gridHeight;
        gridIndex -= gridHeight;
        chunkIndex += 1;
    }
}
