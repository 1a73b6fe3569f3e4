using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Physics2D;
using Engine.Rendering;
using PetHouse.Game.House;
using PetHouse.Game.House.Room;
using PetHouse.Game.House.Shop;
using PetHouse.Game.Infrastructure.Touches;
using PetHouse.Game.Toys;
using Timer = PetHouse.Game.House.Timers.Timer;

namespace SceneData.House;

/// <summary>The care stations on the house floor: the bed and the toilet with its room-item display.</summary>
public static class HouseStations
{
    public const string BedName = "Bed";
    public const string ToiletName = "Toilet";

    public static void Build(World world, SceneObject parent)
    {
        BedBehaviour bed = BuildBed(parent);
        world.bedBehaviours.Add(bed);
        world.stations.Add(bed.SceneObject);
        world.stations.Add(BuildToilet(parent));
    }

    private static BedBehaviour BuildBed(SceneObject parent)
    {
        var go = new SceneObject(BedName, parent) { Layer = SceneNames.ItemsLayerIndex };
        go.Transform.Position = HouseTuning.BedPosition;
        Art(go, "Bed", HouseTuning.Bed, 1.6f, 0.6f);
        BoxCollider body = go.AddComponent<BoxCollider>();
        body.Size = new Vector3(1.6f, 0.6f, 0.6f);
        BedBehaviour bed = go.AddComponent<BedBehaviour>();
        go.AddComponent<CollisionDetector>().bed = bed;
        go.AddComponent<StationDropTarget>().bed = bed;
        bed.bedType = 1;
        bed.timers = new Timer?[1];
        bed.animalPositions = new Transform?[1];
        var seat = new SceneObject("Seat0", go);
        seat.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        bed.animalPositions[0] = seat.Transform;
        var timer = new SceneObject("Timer0", go);
        timer.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        bed.timers[0] = timer.AddComponent<Timer>();

        BoxCollider2D drop = go.AddComponent<BoxCollider2D>();
        drop.Size = new Vector2(1.6f, 0.8f);
        drop.Enabled = false;
        Touchable touchable = go.AddComponent<Touchable>();
        touchable.type = TouchableTypes.Bed;
        touchable.bed = bed;
        touchable.myCollider = drop;
        return bed;
    }

    private static SceneObject BuildToilet(SceneObject parent)
    {
        var go = new SceneObject(ToiletName, parent) { Layer = SceneNames.ItemsLayerIndex };
        go.Transform.Position = HouseTuning.ToiletPosition;
        Art(go, "Toilet", HouseTuning.Toilet, 1f, 1.4f);
        ToyToilet toilet = go.AddComponent<ToyToilet>();
        var seat = new SceneObject("Seat", go);
        seat.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        toilet.toySnapPosition = seat.Transform;
        var wait = new SceneObject("Wait", go);
        wait.Transform.Position = HouseTuning.ToiletWaitPoint;
        toilet.startPoint = wait.Transform;
        ItemsDisplay display = new SceneObject("ItemsDisplay", parent).AddComponent<ItemsDisplay>();
        display.toiletObject = go;
        return go;
    }

    private static void Art(SceneObject owner, string label, Color colour, float width, float height)
    {
        var art = new SceneObject("Art", owner) { Layer = owner.Layer };
        art.Transform.LocalPosition = new Vector3(0f, height / 2f, 0f);
        SpriteRenderer renderer = art.AddComponent<SpriteRenderer>();
        renderer.Sprite = PlaceholderArt.Create(label, colour, (int)(width * Sprite.DefaultPixelsPerUnit), (int)(height * Sprite.DefaultPixelsPerUnit));
        renderer.SortingLayerName = SceneNames.ObjectsSorting;
    }
}
