using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Rendering;
using PetHouse.Game.House;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Room;
using PetHouse.Game.Minigames.Colouring;
using SceneData.Art;

namespace SceneData.House;

/// <summary>
/// What hangs on the back wall and what passes in front of the room: the basketball trophy shelf,
/// and the foreground strip that slides faster than the room when the camera moves.
/// </summary>
public static class HouseWall
{
    public const string ShelfName = "TrophyShelf";
    public const string PlankName = "Shelf";
    public const string TrophyName = "Trophy";
    public const string FrontLayerName = "FrontLayer";
    public const string PaintingName = "Painting";
    public const float PaintingY = 3.8f;
    public const float PaintingScale = 0.3f;

    /// <summary>Where the frames of pictures 0, 1 and 2 hang.</summary>
    // In the wallpaper's gaps between the windows, clear of the calendar.
    public static readonly float[] PaintingX = [1.8f, 8.75f, -8.75f];

    private static readonly Color PaintingFrame = new(0.80f, 0.60f, 0.40f);

    public static void Build(World world, Camera camera)
    {
        world.trophies = BuildShelf();
        BuildPaintings(world);
        BuildFrontLayer(camera);
    }

    // The trophies stand in level order on a plank; the shelf component shows what "trophieLevel" has won.
    private static Trophies BuildShelf()
    {
        var holder = new SceneObject(ShelfName) { Layer = SceneNames.RoomLayerIndex };
        holder.Transform.Position = HouseTuning.TrophyShelfPosition;
        Trophies shelf = holder.AddComponent<Trophies>();

        var plank = new SceneObject(PlankName, holder) { Layer = holder.Layer };
        plank.Transform.LocalPosition = new Vector3(0f, -0.45f, 0f);
        Art(plank, Props.Plank((int)((HouseTuning.TrophyCount + 1) * HouseTuning.TrophySpacing * Sprite.DefaultPixelsPerUnit), 15));
        shelf.shelf = plank;

        shelf.trophies = new SceneObject?[HouseTuning.TrophyCount];
        for (int i = 0; i < HouseTuning.TrophyCount; i++)
        {
            var trophy = new SceneObject(TrophyName + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), holder) { Layer = holder.Layer };
            trophy.Transform.LocalPosition = new Vector3((i - (HouseTuning.TrophyCount - 1) / 2f) * HouseTuning.TrophySpacing, 0f, 0f);
            Art(trophy, Props.Cup(60, 75));
            trophy.SetActive(false);
            shelf.trophies[i] = trophy;
        }

        plank.SetActive(false);
        return shelf;
    }

    // One frame per colouring picture, in picture order (the house finds a new picture's frame by its place in the list).
    private static void BuildPaintings(World world)
    {
        for (int i = 0; i < PaintingX.Length; i++)
        {
            var frame = new SceneObject(PaintingName + i.ToString(System.Globalization.CultureInfo.InvariantCulture)) { Layer = SceneNames.RoomLayerIndex };
            frame.Transform.Position = new Vector3(PaintingX[i], PaintingY, HouseTuning.TrophyShelfPosition.Z);
            Art(frame, Icons.Plate(PaintingFrame, 220, 150));
            var picture = new SceneObject("Picture", frame) { Layer = frame.Layer };
            picture.Transform.LocalPosition = new Vector3(0f, 0f, -0.05f);
            SpriteRenderer rend = picture.AddComponent<SpriteRenderer>();
            rend.SortingLayerName = SceneNames.ObjectsSorting;
            rend.SortingOrder = 1;
            Painting painting = frame.AddComponent<Painting>();
            painting.rend = rend;
            painting.pictureIndex = i;
            painting.scale = PaintingScale;
            world.paintings.Add(painting);
        }
    }

    // A strip of tufts along the bottom of the view, nearer than the room: it slides against the camera.
    private static void BuildFrontLayer(Camera camera)
    {
        var layer = new SceneObject(FrontLayerName);
        layer.SetActive(false);
        layer.Transform.Position = HouseTuning.FrontLayerPosition;
        float step = HouseTuning.FrontLayerTuftSpacing;
        int count = (int)(HouseTuning.FrontLayerWidth / step);
        for (int i = 0; i <= count; i++)
        {
            var tuft = new SceneObject("Tuft" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), layer);
            tuft.Transform.LocalPosition = new Vector3(i * step - HouseTuning.FrontLayerWidth / 2f, i % 2 * 0.15f, 0f);
            SpriteRenderer art = Art(tuft, Props.Tuft(110, 70));
            art.SortingLayerName = SceneNames.ForegroundSorting;
        }

        // Small tufts scattered between the big ones, different on every visit.
        SceneObject sprig = SceneObject.CreateDetached("Sprig");
        Art(sprig, Props.Tuft(55, 35)).SortingLayerName = SceneNames.ForegroundSorting;
        var grass = new SceneObject("Grass", layer);
        GrassSpawner spawner = grass.AddComponent<GrassSpawner>();
        Vector3 at = HouseTuning.FrontLayerPosition;
        spawner.startPos = new Vector2(at.X - HouseTuning.FrontLayerWidth / 2f, at.Y - 0.1f);
        spawner.endPos = new Vector2(at.X + HouseTuning.FrontLayerWidth / 2f, at.Y + 0.2f);
        spawner.grassPrefabs = [sprig];
        spawner.grassCountPerChunk = 1;
        spawner.verticalSliceCount = 1;
        spawner.horizontalSliceCount = count;

        Parallax parallax = layer.AddComponent<Parallax>();
        parallax.target = camera.SceneObject;
        parallax.rate = HouseTuning.ParallaxRate(HouseTuning.FrontLayerFollow);
        layer.SetActive(true);
    }

    private static SpriteRenderer Art(SceneObject owner, Sprite picture)
    {
        SpriteRenderer renderer = owner.AddComponent<SpriteRenderer>();
        renderer.Sprite = picture;
        renderer.SortingLayerName = SceneNames.ObjectsSorting;
        return renderer;
    }
}
