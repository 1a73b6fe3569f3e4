using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Physics2D;
using Engine.Rendering;
using PetHouse.Game.House;
using PetHouse.Game.House.Room;
using PetHouse.Game.Infrastructure.Touches;
using PetHouse.Game.Toys;
using PetHouse.Game.Toys.Items;
using SceneData.Art;

namespace SceneData.House.Toys;

/// <summary>
/// The things a pet wears or a child throws about: the clothes rack against the back wall with
/// its hat, and the loose ball, owl and toy box on the floor.
/// </summary>
public static class HouseItems
{
    public const string ClothesRackName = "ClothesRack";
    public const string BallName = "ToyBall";
    public const string OwlName = "ToyOwl";
    public const string BoxName = "ToyBox";
    public const string HatName = "Hat";
    public const string BoxCornerName = "ToyBoxCorner";

    public static readonly Vector3 OwlPosition = new(12f, 0.5f, 1.5f);
    // Between the bed and the breeding machine's left pod (the machine stands at the room's middle), so
    // neither the rack nor the gift that brings it stands behind the pod.
    public static readonly Vector3 ClothesRackPosition = new(-3.5f, 0.3f, 4.5f);
    public static readonly Vector3 BallPosition = new(3f, 0.5f, 1.5f);
    public static readonly Vector3 BoxPosition = new(-33f, 0.5f, 1.5f);

    public const float BallRadius = 0.3f;
    public const float OwlRadius = 0.35f;
    public static readonly Vector3 BoxSize = new(0.8f, 0.7f, 0.8f);

    /// <summary>Where the worn box sits over its pet's feet.</summary>
    public static readonly Vector3 BoxOnHead = new(0f, 1.9f, 0f);

    private static readonly Vector2 RackSize = new(1.4f, 2.4f);
    private static readonly Vector2 HatSize = new(0.9f, 0.7f);

    public static void Build(World world, SceneObject parent)
    {
        world.ClothesRack = BuildRack(parent, world);

        // The box lies in the far left corner: the room reaches past the corner like past a station, its
        // margin ending at the floor's end.
        var corner = new SceneObject(BoxCornerName, parent);
        corner.Transform.Position = new Vector3(BoxPosition.X + 1f, 0f, BoxPosition.Z);
        world.stations.Add(corner);

        BuildBall(parent);
        BuildOwl(parent);
        BuildBox(parent);
    }

    private static SceneObject BuildRack(SceneObject parent, World world)
    {
        var go = new SceneObject(ClothesRackName, parent) { Layer = SceneNames.ItemsLayerIndex, Tag = SceneNames.ToyTag };
        go.Transform.Position = ClothesRackPosition;
        go.AddComponent<ScaleByZ>();
        Picture(go, "Art", ToyArt.ClothesRack((int)(RackSize.X * 100f), (int)(RackSize.Y * 100f)), new Vector3(0f, RackSize.Y / 2f, 0f), 0, SceneNames.ObjectsSorting);
        ToyClothesRack rack = go.AddComponent<ToyClothesRack>();
        rack.toy_type = ToyType.ClothesRack;
        var seat = new SceneObject("Seat", go);
        seat.Transform.LocalPosition = new Vector3(0.45f, RackSize.Y - 0.75f, -0.05f);
        rack.toySnapPosition = seat.Transform;
        // The hat's picture is the rack's own child beside the seat: it flies in world space and then
        // wiggles about the seat's local place, and showing it shows it.
        rack.hat = HatPicture(go, HatName, seat.Transform.LocalPosition, 1);
        rack.hat.SceneObject.SetActive(false);
        rack.poofFx = world.prefabPoof;
        HouseStations.TouchArea(go, rack, RackSize);
        rack.hoverFeedback = HouseStations.Hover(go, HouseStations.Box(go, RackSize));
        return go;
    }

    // A hat picture on a quad: the pet's hat picture is a material put on its renderer.
    internal static SceneObject HatQuad(SceneObject owner, Vector3 at, int order)
    {
        var hat = new SceneObject(HatName, owner) { Layer = owner.Layer };
        hat.Transform.LocalPosition = at;
        HatPicture(hat, "Picture", Vector3.Zero, order);
        return hat;
    }

    private static MeshRenderer HatPicture(SceneObject owner, string name, Vector3 at, int order)
    {
        var quad = new SceneObject(name, owner) { Layer = owner.Layer };
        quad.Transform.LocalPosition = at;
        float hx = HatSize.X / 2f, hy = HatSize.Y / 2f;
        var mesh = new Mesh("hat")
        {
            Vertices = [new Vector3(-hx, -hy, 0f), new Vector3(-hx, hy, 0f), new Vector3(hx, hy, 0f), new Vector3(hx, -hy, 0f)],
            Uv = [new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        mesh.RecalculateBounds();
        quad.AddComponent<MeshFilter>().SharedMesh = mesh;
        MeshRenderer renderer = quad.AddComponent<MeshRenderer>();
        renderer.SortingLayerName = SceneNames.PetsSorting;
        renderer.SortingOrder = order;
        return renderer;
    }

    private static void BuildBall(SceneObject parent)
    {
        (SceneObject go, Rigidbody rb, SphereCollider sphere) = Loose(parent, BallName, BallPosition, BallRadius, ToyArt.Ball((int)(BallRadius * 200f)), TouchableTypes.Ball);
        ToyBall ball = go.AddComponent<ToyBall>();
        ball.rb = rb;
        ball.myCollider = sphere;
        ball.sphereCollider = sphere;
        ball.pMat = sphere.SharedMaterial;
        go.GetComponent<Touchable>()!.ball = ball;
    }

    private static void BuildOwl(SceneObject parent)
    {
        (SceneObject go, Rigidbody rb, SphereCollider sphere) = Loose(parent, OwlName, OwlPosition, OwlRadius, Props.Owl((int)(OwlRadius * 220f), Palette.Lilac), TouchableTypes.Owl);
        sphere.SharedMaterial!.Bounciness = 0.2f;
        ToyOwl owl = go.AddComponent<ToyOwl>();
        owl.rb = rb;
        owl.myCollider = sphere;
        owl.pMat = sphere.SharedMaterial;
        go.GetComponent<Touchable>()!.owl = owl;
    }

    private static void BuildBox(SceneObject parent)
    {
        var go = new SceneObject(BoxName, parent) { Layer = SceneNames.ItemsLayerIndex };
        go.Transform.Position = BoxPosition;
        go.AddComponent<ScaleByZ>();
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = BoxSize;
        Picture(go, "Art", ToyArt.ToyBox((int)(BoxSize.X * 100f), (int)(BoxSize.Y * 100f)), Vector3.Zero, 2);
        ToyBox toy = go.AddComponent<ToyBox>();
        toy.rb = rb;
        toy.myCollider = box;
        toy.offset = BoxOnHead;
        Touch(go, new Vector2(BoxSize.X, BoxSize.Y), TouchableTypes.Box).box = toy;
    }

    // A round prop lying on the floor: a bouncy ball body that never turns, its picture, a touch area.
    private static (SceneObject Go, Rigidbody Rb, SphereCollider Sphere) Loose(SceneObject parent, string name, Vector3 at, float radius, Sprite picture, TouchableTypes kind)
    {
        var go = new SceneObject(name, parent) { Layer = SceneNames.ItemsLayerIndex };
        go.Transform.Position = at;
        go.AddComponent<ScaleByZ>();
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.Mass = 0.3f;
        rb.Drag = 0.3f;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        SphereCollider sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.SharedMaterial = new PhysicMaterial(name) { Bounciness = 0.6f, BounceCombine = PhysicMaterialCombine.Maximum, DynamicFriction = 0.3f };
        Picture(go, "Art", picture, Vector3.Zero, 2);
        Touch(go, new Vector2(radius * 2.4f, radius * 2.4f), kind);
        return (go, rb, sphere);
    }

    private static Touchable Touch(SceneObject go, Vector2 size, TouchableTypes kind)
    {
        BoxCollider2D area = go.AddComponent<BoxCollider2D>();
        area.Size = size;
        Touchable touchable = go.AddComponent<Touchable>();
        touchable.type = kind;
        touchable.myCollider = area;
        return touchable;
    }

    internal static SpriteRenderer Picture(SceneObject owner, string name, Sprite sprite, Vector3 at, int order, string sorting = SceneNames.PetsSorting)
    {
        var art = new SceneObject(name, owner) { Layer = owner.Layer };
        art.Transform.LocalPosition = at;
        SpriteRenderer renderer = art.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayerName = sorting;
        renderer.SortingOrder = order;
        return renderer;
    }
}
