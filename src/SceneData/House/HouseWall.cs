using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Rendering;
using PetHouse.Game.House;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Room;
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

    public static void Build(World world, Camera camera)
    {
        world.trophies = BuildShelf();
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
