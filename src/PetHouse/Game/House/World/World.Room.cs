using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Ports;
using PetHouse.Game.House.Room;
using PetHouse.Game.House.Shop;
using SavedData = Quoxabee.SavedData;
using SaveKeys = Quoxabee.SaveKeys;

namespace PetHouse.Game.House;

public partial class World
{
    public const float WallHeight = 2.1f;
    public const float WallDepth = 5f;

    public SceneObject? leftWall;
    public SceneObject? rightWall;
    public SceneObject? ClothesRack;
    public List<Decoration> decorations = [];
    public List<Decoratable> decoratables = [];

    /// <summary>What always stands on the floor (the care stations; scene data): the room reaches past each of them.</summary>
    public List<SceneObject> stations = [];

    /// <summary>The back of the floor band things stand on; <see cref="FrontZ"/> is its front.</summary>
    public const float BackZ = 3f;

    public static float GetYFromZ(float z) => z / 2.7475f;

    /// <summary>The depth of the floor at height <paramref name="y"/> (the inverse of <see cref="GetYFromZ"/>).</summary>
    public static float GetZFromY(float y) => y * 2.7475f;

    /// <summary>A depth moved into the floor band, so what is put there has floor under it.</summary>
    public static float OnFloorDepth(float z) => float.IsNaN(z) ? FrontZ : Math.Clamp(z, FrontZ, BackZ);

    /// <summary>A point of a hop from start to end at t in [0, 1].</summary>
    public static Vector3 Parabola(Vector3 start, Vector3 end, float height, float t)
    {
        Vector3 p = Vector3.Lerp(start, end, t);
        p.Y = start.Y + (end.Y - start.Y) * t + 4f * height * t - 4f * height * t * t;
        return p;
    }

    /// <summary>How far the contents reach to the left and right of x = 0, before the margin.</summary>
    public (float left, float right) GetRoomWidth()
    {
        (float min, float max) items = ItemsDisplay.instance?.GetMinMax() ?? (0f, 0f);
        (float min, float max) trophy = trophies?.GetMinMax() ?? (0f, 0f);
        (float min, float max) pictures = GetPaintingsMinMax();
        (float min, float max) gifts = GetGiftsMinMax();
        (float min, float max) rack = GetClothingRackMinMax();
        (float min, float max) standing = GetStationsMinMax();
        float football = footballTrophies is not null && footballTrophies.IsActive()
            ? footballTrophies.Transform.Position.X + 2.5f
            : 0f;
        float min = Min(items.min, trophy.min, pictures.min, gifts.min, rack.min, standing.min, football, -4f);
        float max = Max(items.max, trophy.max, pictures.max, gifts.max, rack.max, standing.max, football, 4f);
        return (MathF.Abs(min), MathF.Abs(max));
    }

    // As the queries over floats answer (Min: NaN if any is; Max: NaN only if all are), in plain
    // loops: the queries' code for floats was compiled in the frame that first showed the house.
    private static float Min(params ReadOnlySpan<float> values)
    {
        float min = values[0];
        foreach (float v in values)
        {
            if (float.IsNaN(v))
            {
                return v;
            }

            min = v < min ? v : min;
        }

        return min;
    }

    private static float Max(params ReadOnlySpan<float> values)
    {
        float max = values[0];
        foreach (float v in values)
        {
            max = v > max || float.IsNaN(max) ? v : max;
        }

        return max;
    }

    public (float min, float max) GetPaintingsMinMax()
    {
        float min = 0f;
        float max = 0f;
        foreach (IHousePainting painting in paintings)
        {
            if (painting is Component c && c == null || painting.willDestroy)
            {
                continue;
            }

            float x = painting.Transform.Position.X;
            min = MathF.Min(min, x);
            max = MathF.Max(max, x);
        }

        return (min, max);
    }

    public (float min, float max) GetGiftsMinMax()
    {
        float min = 0f;
        float max = 0f;
        foreach (GiftData gift in listGifts.list)
        {
            min = MathF.Min(min, gift.x);
            max = MathF.Max(max, gift.x);
        }

        return (min, max);
    }

    /// <summary>The x extent of the stations that stand in the room, both ends starting at 0.</summary>
    public (float min, float max) GetStationsMinMax()
    {
        float min = 0f;
        float max = 0f;
        foreach (SceneObject station in stations)
        {
            if (station == null || !station.ActiveInHierarchy)
            {
                continue;
            }

            float x = station.Transform.Position.X;
            min = MathF.Min(min, x);
            max = MathF.Max(max, x);
        }

        return (min, max);
    }

    public (float min, float max) GetClothingRackMinMax()
    {
        TryInitClothesRack();
        return (ClothesRack is { ActiveSelf: true } ? ClothesRack.Transform.Position.X : 0f, 0f);
    }

    /// <summary>
    /// Makes the texts of the places the house saves, on the caller's thread: the start's warm-up
    /// does it on a spare core, since the first restore of the house made those of its whole room
    /// in the frame that showed it.
    /// </summary>
    public static void PrepareCoordinateTexts() => CoordinateTexts.PrefillAll();

    public void ExtendRoom()
    {
        (float a, float b) = GetRoomWidth();
        roomWidthLeft = a + 4f;
        roomWidthRight = b + 4f;
        PlaceLeftWall();
        PlaceRightWall();

        // Depths lie well inside the room's width: one band serves both coordinates.
        float reach = MathF.Max(roomWidthLeft, roomWidthRight);
        CoordinateTexts.Prefill(-reach, reach);
    }

    public void ExtendRoomWidth(float x)
    {
        ExtendRoom();
        if (x - 5f < -roomWidthLeft)
        {
            roomWidthLeft = 5f - x;
            PlaceLeftWall();
        }
        else if (x + 5f > roomWidthRight)
        {
            roomWidthRight = x + 5f;
            PlaceRightWall();
        }
    }

    private void PlaceLeftWall()
    {
        if (leftWall is not null)
        {
            leftWall.Transform.LocalPosition = new Vector3(1f - roomWidthLeft, WallHeight, WallDepth);
        }
    }

    private void PlaceRightWall()
    {
        if (rightWall is not null)
        {
            rightWall.Transform.LocalPosition = new Vector3(roomWidthRight - 1f, WallHeight, WallDepth);
        }
    }

    public void TryInitClothesRack()
    {
        if (ClothesRack is null)
        {
            return;
        }

        ClothesRack.SetActive(false);
        if (SavedData.GetInt(SaveKeys.ClothesRackOwned, 0) == 1)
        {
            ClothesRack.SetActive(true);
            return;
        }

        if (animals.Exists(a => a != null && a.DoesHatExist()))
        {
            InitClothesRackGift();
        }
    }

    public void InitClothesRackGift()
    {
        if (SavedData.GetInt(SaveKeys.ClothesRackUnlocked, 0) != 0 || ClothesRack is null)
        {
            return;
        }

        SavedData.SetInt(SaveKeys.ClothesRackUnlocked, 1);
        CreateGift(GiftboxType.ClothesRack, true, ClothesRack.Transform.Position, true);
    }

    /// <summary>True when the object's x lies within the main camera's view, bounds included.</summary>
    public static bool ObjIsInCameraArea(SceneObject obj)
    {
        Camera? cam = Camera.Main;
        if (cam is null)
        {
            return false;
        }

        float h = cam.OrthographicSize * cam.Aspect;
        float cx = cam.Transform.Position.X;
        float x = obj.Transform.Position.X;
        return x >= cx - h && x <= cx + h;
    }

    /// <summary>The house camera's x (0 without a camera); setting it does not clamp.</summary>
    public float CameraX
    {
        get => gameCamera?.Transform.Position.X ?? 0f;
        set
        {
            if (gameCamera is not null)
            {
                gameCamera.Transform.Position = gameCamera.Transform.Position with { X = value };
            }
        }
    }

    /// <summary>x limited to where the camera may stand inside the room; a room narrower than the view keeps it at the room's centre.</summary>
    public float ClampCameraX(float x)
    {
        float h = HalfViewWidth();
        float low = h - roomWidthLeft;
        float high = roomWidthRight - h;
        if (low > high)
        {
            // Both ends cannot be inside the view at once: centring shows as much of each as can be seen.
            return (roomWidthRight - roomWidthLeft) / 2f;
        }

        return x < low ? low : x > high ? high : x;
    }

    public void SetCameraXClamped(float x) => CameraX = ClampCameraX(x);
}
