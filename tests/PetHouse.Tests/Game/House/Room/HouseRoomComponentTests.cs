/*
 * Tests the components that place things in the house room: parallax layers, shadows, objects at
 * the camera edge, the foreground geometry, grass and camera scrolling. Each test starts a
 * TestHouse, adds the component with known positions, steps frames and compares the resulting
 * transforms with values worked out by hand. Some components read their surroundings at creation
 * or at start, so their fields and the camera are set before that step. Foreground also publishes
 * the room's measurements in static World fields, which are checked along with the objects.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Room;
using Xunit;

namespace PetHouse.Tests.Game.House.Room;

public sealed class HouseRoomComponentTests
{
    /// <summary>Moves its target along x in the per-frame step, before any late step.</summary>
    private sealed class Mover : Behaviour
    {
        public SceneObject? target;
        public float dx;

        protected internal override void Update()
        {
            if (target is not null)
            {
                target.Transform.Position += new Vector3(dx, 0f, 0f);
            }
        }
    }

    /// <summary>
    /// The first two rows fit a shift of dx * 100 / (1 - rate): 0.5 * 100 / 100 = 0.5 takes x from
    /// 10 to 10.5, and 0.5 * 100 / 1 = 50 takes it to 60. At a rate of 1 the divisor would be zero,
    /// and x is expected to become 0 even when the target has not moved.
    /// </summary>
    [Theory]
    [InlineData(-99f, 0.5f, 10.5f)]
    [InlineData(0f, 0.5f, 60f)]
    [InlineData(1f, 0.5f, 0f)]
    [InlineData(1f, 0f, 0f)]
    public void ParallaxFollowsItsTargetInTheSameFrameAtItsRate(float rate, float dx, float expectedX)
    {
        using var house = TestHouse.Furnished(inGame: true);
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(1f, 0f, 0f);

        // Made from a template so that its creation step already sees the target.
        SceneObject template = TestHouse.Template("Layer", o =>
        {
            Parallax p = o.AddComponent<Parallax>();
            p.target = target;
            p.rate = rate;
        });
        template.Transform.Position = new Vector3(10f, 2f, 3f);
        SceneObject layer = SceneObject.Instantiate(template);
        // The target's x is stored at creation, so the first frame does not count its starting
        // position as a move.
        Assert.Equal(1f, layer.GetComponent<Parallax>()!.m_targetLastX);

        // The mover is created after the layer, so its per-frame step runs later: only a late step sees its move.
        Mover mover = target.AddComponent<Mover>();
        mover.target = target;
        mover.dx = dx;

        house.Step();
        Assert.Equal(new Vector3(expectedX, 2f, 3f), layer.Transform.Position);
        Assert.Equal(1f + dx, layer.GetComponent<Parallax>()!.m_targetLastX, 4);
    }

    [Fact]
    public void AShadowLiesOnTheFloorUnderItsTargetAndIsShownOnlyWhileTheTargetIs()
    {
        using var house = TestHouse.Furnished(inGame: true);
        World world = house.World;
        var pet = new SceneObject("Pet", world.gameParent);
        pet.Transform.Position = new Vector3(2f, 5f, 1.5f);
        // Made as a child of the pet because the shadow takes its parent as its target when it is
        // created.
        var shadowObject = new SceneObject("Shadow", pet);
        SpriteRenderer sprite = shadowObject.AddComponent<SpriteRenderer>();
        Shadow shadow = shadowObject.AddComponent<Shadow>();
        shadow.offset = 0.1f;
        Assert.Same(pet, shadow.target);
        Assert.True(shadow.spriteExists);

        house.Step();
        // The shadow leaves the pet for shadowParent, so hiding or destroying the pet does not do
        // the same to the shadow's object.
        Assert.Same(world.shadowParent!.Transform, shadowObject.Transform.Parent);
        // The height comes from the pet's depth and not from its own y of 5: 1.5 / 2.7475 + 0.1 is
        // about 0.646. The z is 0.01 greater than the pet's.
        Assert.Equal(new Vector3(2f, 1.5f / 2.7475f + 0.1f, 1.51f), shadowObject.Transform.Position);
        Assert.True(sprite.Enabled);

        pet.SetActive(false);
        house.Step();
        Assert.False(sprite.Enabled);

        pet.SetActive(true);
        // A depth of 2.7475 divides to exactly 1, so the shadow's y is 1 + 0.1 = 1.1.
        pet.Transform.Position = new Vector3(-3f, 0f, 2.7475f);
        house.Step();
        Assert.True(sprite.Enabled);
        Assert.Equal(-3f, shadowObject.Transform.Position.X);
        Assert.Equal(1.1f, shadowObject.Transform.Position.Y, 4);

        // Destroy is deferred, so two steps are run before looking. A shadow with a sprite is
        // hidden and kept; one without a sprite removes itself, as the next test shows.
        EngineObject.Destroy(pet);
        house.Step(2);
        Assert.False(sprite.Enabled);
        Assert.True(shadowObject != null);
    }

    [Fact]
    public void AShadowWithoutASpriteRemovesItselfWhenItsTargetIsGone()
    {
        using var house = TestHouse.Furnished(inGame: true);
        var pet = new SceneObject("Pet");
        var shadowObject = new SceneObject("Shadow", pet);
        shadowObject.AddComponent<Shadow>();
        house.Step();
        Assert.True(shadowObject != null);

        EngineObject.Destroy(pet);
        house.Step(2);
        Assert.True(shadowObject == null);
    }

    /// <summary>
    /// Half the view is 5 * 2 = 10 wide, from the camera size and the aspect, so with the camera at
    /// x = 3 the edges are at -7 and 13.
    /// </summary>
    [Theory]
    [InlineData(Direction.Left, -7f)]
    [InlineData(Direction.Right, 13f)]
    public void AnObjectIsPutAtTheCameraEdgeAtStart(Direction side, float expectedX)
    {
        using var house = TestHouse.Furnished(inGame: true);
        Camera cam = house.World.gameCamera!;
        cam.Aspect = 2f;
        house.Step();
        cam.Transform.Position = cam.Transform.Position with { X = 3f };

        var edge = new SceneObject("Edge");
        edge.Transform.Position = new Vector3(0f, 1f, 4f);
        // The side is set before the next step, when the component reads it and places the object;
        // y and z are kept.
        edge.AddComponent<PositionAtCameraEdge>().side = side;
        house.Step();
        Assert.Equal(new Vector3(expectedX, 1f, 4f), edge.Transform.Position);

        // Only at start: a later camera move leaves it.
        cam.Transform.Position = cam.Transform.Position with { X = 0f };
        house.Step();
        Assert.Equal(expectedX, edge.Transform.Position.X);
    }

    [Fact]
    public void TheForegroundSizesFloorWallsAndCollidersFromTheViewAndPublishesTheRoom()
    {
        using var house = TestHouse.Furnished(inGame: true);
        // Each plane gets a material of its own, so tiling one plane's texture does not show up on
        // another.
        SceneObject Plane(string name)
        {
            var o = new SceneObject(name);
            o.AddComponent<MeshRenderer>().SharedMaterial = new Material("Unlit/Texture", name);
            return o;
        }

        SceneObject Box(string name)
        {
            var o = new SceneObject(name);
            o.AddComponent<BoxCollider>();
            return o;
        }

        Foreground fg = new SceneObject("Foreground").AddComponent<Foreground>();
        fg.floor = Plane("floor");
        fg.backWall = Plane("backWall");
        fg.leftFloorSide = Plane("leftFloorSide");
        fg.bottomCollider = Box("bottom");
        fg.backCollider = Box("back");
        fg.leftCollider = Box("left");
        fg.rightCollider = Box("right");
        house.Step();

        // Camera at z = -10 looking along z, size 5: the view's bottom edge is at z = -10, so D' = 1.5.
        Assert.Equal(new Vector3(4.5f, 1f, -1.5f), fg.floor.Transform.LocalScale);
        // The floor runs from the back wall at z = 5 to z = -10, so its middle is at -2.5 and its
        // length is 15. A scale of 1.5 for that length means 10 units per unit of scale.
        Assert.Equal(new Vector3(0f, 0f, -2.5f), fg.floor.Transform.LocalPosition);
        Assert.Equal(new Vector3(30f, 0f, -2.5f), fg.leftFloorSide.Transform.LocalPosition);
        Assert.Equal(new Vector3(4.5f, 1f, 0.5f), fg.backWall.Transform.LocalScale);
        Assert.Equal(new Vector3(0f, 2.5f, 5f), fg.backWall.Transform.LocalPosition);
        Assert.Equal(new Vector2(6f, 1f), fg.floor.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTextureScale);
        Assert.Equal(new Vector2(6f, 1f), fg.backWall.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTextureScale);
        Assert.Equal(Vector2.One, fg.leftFloorSide.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTextureScale);

        // The side walls lean by 10 degrees. Over the depth of 5 this gives s = -0.882, so the
        // bottom collider is 30 + 1.763 + 40 = 71.763 wide and the side colliders are centred at
        // -25.882 and 25.882.
        float s = MathF.Tan(-10f * MathF.PI / 180f) * 5f;
        BoxCollider bottom = fg.bottomCollider.GetComponent<BoxCollider>()!;
        Assert.Equal(30f - 2f * s + 40f, bottom.Size.X, 4);
        Assert.Equal(new Vector3(0f, -10f, 0f), bottom.Center);
        Assert.Equal(new Vector3(0f, 10f, 15f), fg.backCollider.GetComponent<BoxCollider>()!.Center);
        Assert.Equal(s - 25f, fg.leftCollider.GetComponent<BoxCollider>()!.Center.X, 4);
        Assert.Equal(25f - s, fg.rightCollider.GetComponent<BoxCollider>()!.Center.X, 4);

        Assert.Equal(5f, World.sceneDepth);
        Assert.Equal(15f, World.sceneLength);
        // The tangent is published with a negative sign, while the angle below is positive.
        Assert.Equal(MathF.Tan(-10f * MathF.PI / 180f), World.sideWallAngleTan, 5);
        Assert.Equal(10f * MathF.PI / 180f, World.sideWallAngleRads, 5);
    }

    [Fact]
    public void GrassFillsEverySliceOfItsRectangleWithTheSameCount()
    {
        using var house = TestHouse.Furnished(inGame: true);
        var spawnerObject = new SceneObject("Grass");
        spawnerObject.Transform.Position = new Vector3(0f, 0f, 4f);
        GrassSpawner spawner = spawnerObject.AddComponent<GrassSpawner>();
        spawner.startPos = new Vector2(-9.5f, -1f);
        spawner.endPos = new Vector2(9.5f, 2f);
        spawner.grassPrefabs = [TestHouse.Template("Tuft A"), TestHouse.Template("Tuft B")];
        house.Step();

        // The rectangle is 19 wide and 3 high, which makes 57 unit slices with 4 tufts in each: 57
        // * 4 = 228.
        Assert.Equal(228, spawnerObject.Transform.ChildCount);
        var perSlice = new int[3, 19];
        foreach (Transform grass in spawnerObject.Transform.Children)
        {
            Vector3 p = grass.Position;
            Assert.Equal(4f, p.Z);
            // Min puts a tuft lying exactly on the far edge into the last slice: x = 9.5 would
            // otherwise give index 19, outside the array.
            int u = Math.Min(18, (int)MathF.Floor(p.X + 9.5f));
            int v = Math.Min(2, (int)MathF.Floor(p.Y + 1f));
            perSlice[v, u]++;
        }

        Assert.All(perSlice.Cast<int>(), n => Assert.Equal(4, n));
    }

    /// <summary>
    /// The camera starts at x = 4, and a drag of 100 either way goes far beyond the room, so the
    /// results show the limits of 6 and 2.
    /// </summary>
    [Theory]
    [InlineData(100f, 6f)]
    [InlineData(-100f, 2f)]
    public void APetDraggedAtTheScreenEdgeScrollsTheCameraOnlyAsFarAsTheWalls(float dx, float expectedX)
    {
        using var house = TestHouse.InRoom();
        World world = house.World;
        world.CameraX = 4f;

        world.MoveCameraBy(dx);
        Assert.Equal(expectedX, world.CameraX, 4);
    }
}
