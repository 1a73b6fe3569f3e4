using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Rendering;
using SceneData.Art;
using PetHouse.Game.House.Room;
using PetHouse.Game.Infrastructure.Touches;

namespace SceneData.House;

/// <summary>
/// The two pan arrows at the sides of the house view: held, each moves the camera its way until the
/// room's edge. They ride on the camera, so they stay at the sides wherever the view is, above the
/// pets' heads and the house character, and keep to the view's sides at every aspect the page allows.
/// </summary>
public static class HousePanArrows
{
    public const string LeftName = "PanLeft";
    public const string RightName = "PanRight";

    /// <summary>World units a second an arrow moves the view.</summary>
    public const float Speed = 6f;

    private const float Size = 0.9f;

    public static void Build(SceneObject camera)
    {
        Arrow(camera, LeftName, Direction.Left, -Speed);
        Arrow(camera, RightName, Direction.Right, Speed);
    }

    private static void Arrow(SceneObject camera, string name, Direction side, float speed)
    {
        var go = new SceneObject(name, camera);
        go.Transform.LocalPosition = new Vector3(0f, 1.1f, 10f);
        StayAtViewSide place = go.AddComponent<StayAtViewSide>();
        place.side = side;
        place.inset = Size;
        SpriteRenderer art = go.AddComponent<SpriteRenderer>();
        int pixels = (int)(Size * Sprite.DefaultPixelsPerUnit);
        art.Sprite = Icons.Button(side == Direction.Left ? Icon.Back : Icon.Forward, HouseTuning.PanArrow, pixels, pixels);
        // In front of everything in the room (frames, hint bubbles, the front tufts): it is a control.
        art.SortingLayerName = SceneNames.ForegroundSorting;
        art.SortingOrder = 10;
        CircleCollider2D area = go.AddComponent<CircleCollider2D>();
        area.Radius = HouseTuning.FingerSize / 2f;
        NavBtn arrow = go.AddComponent<NavBtn>();
        arrow.speed = speed;
        Touchable touchable = go.AddComponent<Touchable>();
        touchable.type = TouchableTypes.Navigation;
        touchable.navigation = arrow;
        touchable.myCollider = area;
    }
}
