/*
 * Tests the item bar's food box and milk bottle: dragging them onto a pet or newborn, feeding, and
 * gliding back to their slot. Each test loads a house with a camera, adds its animals and item,
 * and plays the finger by changing a touch record that the item keeps. The item reads that record
 * as the house steps, so every change of the finger needs a step before its effect can be checked.
 * Feeding depends on the touch collider's tag matching the item's filter and on the animal's
 * state.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Input;
using Engine.Physics2D;
using Engine.UI;
using PetHouse.Game.House;
using PetHouse.Game.House.Eggs;
using PetHouse.Game.House.Panels;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Room;
using PetHouse.Game.Infrastructure.Touches;
using PetHouse.Game.Toys.Items;
using PetHouse.Tests.Game.House;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Game.Toys.Items;

public sealed class ItemBarTests : IDisposable
{
    /// <summary>
    /// Serves both as the item's position and as the screen point where the finger goes down.
    /// </summary>
    private static readonly Vector3 BarSlot = new(960f, 100f, 0f);

    private readonly TestHouse house = TestHouse.PetsOnly();
    private Camera cam = null!;

    public void Dispose() => house.Dispose();

    /// <summary>
    /// Creates the camera and hands it to the world before running the test's own set-up, so items
    /// and touches can use cam. The step afterwards lets the new objects start.
    /// </summary>
    private void LoadHouse(Action<TestHouse> more)
    {
        house.Load(h =>
        {
            var camObject = new SceneObject("Camera");
            camObject.Transform.Position = new Vector3(0f, 0f, -10f);
            cam = camObject.AddComponent<Camera>();
            cam.OrthographicSize = 5f;
            h.World.gameCamera = cam;
            h.World.camMovement = camObject.AddComponent<CameraMovement>();
            more(h);
        });
        house.Step();
    }

    /// <summary>
    /// The item has no parent, so its local position equals its world position and can be compared
    /// with BarSlot directly.
    /// </summary>
    private static T BarItem<T>(string name) where T : ItemBehaviour, new()
    {
        var go = new SceneObject(name);
        go.Transform.Position = BarSlot;
        Image picture = go.AddComponent<Image>();
        T item = go.AddComponent<T>();
        item.img = picture;
        return item;
    }

    /// <summary>
    /// Puts a unit box half a unit above the owner's origin, which is why the drags aim at the
    /// animal's position plus 0.5 in y.
    /// </summary>
    private static void TouchCollider(SceneObject owner, string tag)
    {
        var child = new SceneObject("touch", owner) { Tag = tag };
        child.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        child.AddComponent<BoxCollider2D>().Size = Vector2.One;
    }

    /// <summary>A hungry cat (food 0.1) the food box looks for by its touch tag, 0.2 s after loading, put in <paramref name="state"/>.</summary>
    private (AnimalBehaviour Cat, ItemFoodBox Box) CatWithFoodBox(AnimalState state)
    {
        // The meters are seeded before the house loads, so the cat comes up hungry.
        TestStations.SeedMeters(AnimalTypes.cat, food: 0.1, sleep: 1);
        ItemFoodBox box = null!;
        LoadHouse(h =>
        {
            AnimalBehaviour cat = h.AddPet(AnimalTypes.cat, Vector3.Zero);
            TouchCollider(cat.SceneObject, "PetTouch");
            box = BarItem<ItemFoodBox>("FoodBox");
            box.TagFilter = "PetTouch";
        });
        house.StepSeconds(0.2f);
        AnimalBehaviour pet = house.Pets[0];
        // The state is set after the settling time, so the pet's start-up behaviour cannot replace
        // it before the test begins.
        pet.SetState(state);
        return (pet, box);
    }

    /// <summary>A finger put down on the item and moved to <paramref name="world"/>.</summary>
    private QuoxaTouch DragTo(ITouchReceiver item, Vector3 world)
    {
        // The item receives this very record in OnTouch, so the later changes to it reach the item
        // without another call.
        var finger = new QuoxaTouch(BarSlot.X, BarSlot.Y, cam);
        item.OnTouch(finger);
        Vector3 screen = cam.WorldToScreenPoint(world);
        finger.touch = finger.touch with { Position = new Vector2(screen.X, screen.Y), Phase = TouchPhase.Moved };
        // Called after the position changes, to bring the record's derived position up to date
        // with the new touch.
        finger.updatePos();
        return finger;
    }

    /// <summary>
    /// Only marks the touch as ended; the item notices on the next step.
    /// </summary>
    private static void Lift(QuoxaTouch finger) => finger.touch = finger.touch with { Phase = TouchPhase.Ended };

    /// <summary>
    /// Expects the item to be on its way back already, then checks that 0.3 s is enough to arrive
    /// exactly on the slot and come to rest.
    /// </summary>
    private void AssertGlidesHome(ItemBehaviour item)
    {
        Assert.Equal(ItemState.Returning, item.state);
        house.StepSeconds(0.3f);
        Assert.Equal(ItemState.None, item.state);
        Assert.Equal(BarSlot, item.Transform.LocalPosition);
    }

    [Fact]
    public void TheFoodBoxStopsAHungryPetWhileDraggedFeedsItWhenDroppedAndGlidesBack()
    {
        (AnimalBehaviour pet, ItemFoodBox box) = CatWithFoodBox(AnimalState.Walking);

        // Aims at the centre of the pet's touch box.
        QuoxaTouch finger = DragTo(box, pet.Transform.Position + new Vector3(0f, 0.5f, 0f));
        house.Step();
        Assert.Equal(ItemState.Dragging, box.state);
        Assert.Same(pet, box.animal);
        Assert.Equal(AnimalState.StopForFood, pet.state);

        Lift(finger);
        house.Step();
        // Food started at 0.1, so reaching 0.49 takes a gain of about 0.39, which shows that the
        // drop fed the pet.
        Assert.True(pet.animalAI!.foodMeter >= 0.49f);
        Assert.Null(box.touch);
        AssertGlidesHome(box);
    }

    [Fact]
    public void TheFoodBoxDroppedOnAPetThatCannotEatFeedsNobody()
    {
        (AnimalBehaviour pet, ItemFoodBox box) = CatWithFoodBox(AnimalState.InBed);

        QuoxaTouch finger = DragTo(box, pet.Transform.Position + new Vector3(0f, 0.5f, 0f));
        house.Step();
        Lift(finger);
        house.Step();

        Assert.Equal(AnimalState.InBed, pet.state);
        // The meter is still around its seeded 0.1, and the pet was not pulled out of bed either.
        Assert.InRange(pet.animalAI!.foodMeter, 0.09f, 0.11f);
        AssertGlidesHome(box);
    }

    [Theory]
    [InlineData(AnimalBabyStatus.Hungry, AnimalBabyStatus.Eat, 1)]
    [InlineData(AnimalBabyStatus.Idle, AnimalBabyStatus.Idle, 0)]
    public void TheMilkBottleRestedOnANewbornForHalfASecondFeedsItOnlyWhenHungry(
        AnimalBabyStatus before, AnimalBabyStatus after, int feeds)
    {
        // With the tutorial flag already set, ShowWithDelay shows the bottle at once instead of
        // after about four seconds.
        SavedData.SetInt(SaveKeys.MilkBottleTutorial, 1);
        ItemMilkBottle bottle = null!;
        AnimalBabyBehaviour baby = null!;
        LoadHouse(h =>
        {
            var newborn = new SceneObject("Newborn");
            newborn.Transform.Position = new Vector3(3f, 0f, 0f);
            baby = newborn.AddComponent<AnimalBabyBehaviour>();
            baby.animalData = new AnimalData { type = AnimalTypes.cat, lifeType = AnimalLifeTypes.Newborn, id = 7 };
            baby.type = AnimalLifeTypes.Newborn;
            TouchCollider(newborn, "BabyTouch");
            bottle = BarItem<ItemMilkBottle>("Bottle");
            // The bottle has an image field besides the item's img; both point to the same picture
            // here.
            bottle.image = bottle.img;
            bottle.TagFilter = "BabyTouch";
        });
        bottle.ShowWithDelay();
        baby.status = before;
        int counted = baby.feedToGrowCounter;

        DragTo(bottle, baby.Transform.Position + new Vector3(0f, 0.5f, 0f));
        // The rest time is half a second: at 0.4 s the bottle has found the baby but not fed it,
        // and the next 0.15 s brings the total to 0.55 s.
        house.StepSeconds(0.4f);
        Assert.Equal(ItemState.Dragging, bottle.state);
        Assert.Same(baby, bottle.animalBaby);

        house.StepSeconds(0.15f);
        Assert.Equal(after, baby.status);
        Assert.Equal(counted + feeds, baby.feedToGrowCounter);
        // The finger is never lifted, so the bottle goes home by itself when the rest time is up,
        // whether or not the baby was fed.
        AssertGlidesHome(bottle);
    }

    [Fact]
    public void TheBottleFirstShowsAfterItsDelayWithItsHintOnceAndIgnoresTouchesWhileHidden()
    {
        ItemMilkBottle bottle = null!;
        LoadHouse(h =>
        {
            bottle = BarItem<ItemMilkBottle>("Bottle");
            bottle.image = bottle.img;
        });
        Assert.False(bottle.image!.Enabled);
        // The picture is still disabled, so the touch must not start a drag.
        bottle.OnTouch(new QuoxaTouch(BarSlot.X, BarSlot.Y, cam));
        Assert.Equal(ItemState.None, bottle.state);

        bottle.ShowWithDelay();
        // The checks at 3.9 s and 4.1 s bracket the four-second delay.
        house.StepSeconds(3.9f);
        Assert.False(bottle.image.Enabled);
        house.StepSeconds(0.2f);
        Assert.True(bottle.image.Enabled);
        Assert.Equal(1, SavedData.GetInt(SaveKeys.MilkBottleTutorial, 0));

        bottle.Hide();
        // The first showing stored the tutorial flag, so this one takes effect without a step.
        bottle.ShowWithDelay();
        Assert.True(bottle.image.Enabled);
    }

    [Fact]
    public void TheFoodBoxStaysAwayUntilTheHouseHasAnAdultPet()
    {
        ItemFoodBox box = null!;
        // No pet is added here, so the box switches its own object off. Tests that only need a
        // usable box add a cow for this reason.
        LoadHouse(h => box = BarItem<ItemFoodBox>("FoodBox"));
        Assert.False(box.SceneObject.ActiveSelf);
    }

    [Fact]
    public void CancellingADragSendsTheItemHome()
    {
        ItemFoodBox box = null!;
        LoadHouse(h =>
        {
            h.AddPet(AnimalTypes.cow, new Vector3(4f, 0f, 0f));
            box = BarItem<ItemFoodBox>("FoodBox");
        });
        DragTo(box, new Vector3(-2f, 1f, 0f));
        house.Step();
        // Shows that the drag really moved the box, so that its return below means something.
        Assert.NotEqual(BarSlot, box.Transform.Position);

        box.CancelInteraction();
        AssertGlidesHome(box);
    }

    [Theory]
    [InlineData(true)] // the scene lists the item among the elements its banner moves
    [InlineData(false)] // the banner moves nothing of the bar
    public void UnderATopBannerAnItemComesHomeWhereTheBannerKeepsItsPlaceInTheBar(bool movedByTheBanner)
    {
        ItemFoodBox box = null!;
        LoadHouse(s =>
        {
            s.AddPet(AnimalTypes.cow, new Vector3(4f, 0f, 0f));
            var canvas = new SceneObject("Canvas", null, new RectTransform());
            // The canvas works in units of a 720-high reference, to which the banner's height has
            // to be converted.
            canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280f, 720f);
            var rect = new RectTransform();
            var go = new SceneObject("FoodBox", canvas, rect);
            rect.AnchoredPosition = new Vector2(-180f, 80f);
            box = go.AddComponent<ItemFoodBox>();
            box.img = go.AddComponent<Image>();
            BannerLogic banner = new SceneObject("Banner").AddComponent<BannerLogic>();
            if (movedByTheBanner)
            {
                banner.moveObjs.Add(rect);
            }
        });
        BannerLogic.ShowBanner(Common.AdsPosition.Top, false, false);
        house.Harness.Step(60);
        // Banner height as a share of the screen, in canvas units: a banner a tenth of the screen
        // high gives 72.
        float b = Common.GetAdsRealSize().Y / Engine.Device.Screen.Height * 720f;
        Assert.True(b > 0f);
        // The initial position does not include the banner's shift, so the expected home lies b
        // lower when the banner moves the item and is unchanged when it does not.
        Vector3 home = box.initialPos - (movedByTheBanner ? new Vector3(0f, b, 0f) : Vector3.Zero);

        QuoxaTouch finger = DragTo(box, new Vector3(-2f, 1f, 0f));
        house.Harness.Step();
        Lift(finger);
        house.Harness.Step();
        house.Harness.StepSeconds(ItemBehaviour.ReturnSeconds + 0.2f);

        // The banner's glide may take one more of its steps (6 % of its height) past the mark.
        Assert.Equal(ItemState.None, box.state);
        Assert.Equal(home.X, box.Transform.LocalPosition.X, 0.01f);
        // The lower bound allows one banner step only in the moved case: with b at 72 that is 4.32
        // units, plus 0.01 for rounding.
        Assert.InRange(box.Transform.LocalPosition.Y, home.Y - (movedByTheBanner ? 0.06f * b : 0f) - 0.01f, home.Y + 0.01f);
    }
}
