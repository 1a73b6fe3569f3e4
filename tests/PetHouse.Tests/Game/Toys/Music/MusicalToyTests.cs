/*
 * Plays a three-key xylophone with one or more fingers and checks the sounds, the key each finger
 * holds, the double that strikes in the pet's place, and how a ride starts and ends. Build loads
 * the house, wires the toy and drops a cat on it, so most tests begin with the toy equipped and
 * the pet hidden. Down, Move and Lift then change finger records that the toy keeps, and stepping
 * the house makes it react. Sounds are counted from the audio log by clip name.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Cameras;
using Engine.Core;
using Engine.Input;
using Engine.Physics2D;
using Engine.Skeletal;
using PetHouse.Game.House.Room;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Touches;
using PetHouse.Game.Toys;
using PetHouse.Game.Toys.Music;
using PetHouse.Tests.Game.House;
using Xunit;

namespace PetHouse.Tests.Game.Toys.Music;

/// <summary>
/// The musical toys with several fingers at once. The game reports one finger at a time, so these
/// hand the instrument its finger records directly, as the touch router would.
/// </summary>
public sealed class MusicalToyTests : IDisposable
{
    /// <summary>
    /// The keys' centres, left to right; a key's index here is also its index in toy.notes and in
    /// its clip name.
    /// </summary>
    private static readonly float[] KeyX = [-1f, 0f, 1f];
    private readonly TestHouse house = TestHouse.PetsOnly();
    private Camera camera = null!;
    private ToyXylophone toy = null!;
    private AnimalBehaviour pet = null!;

    public void Dispose() => house.Dispose();

    // A camera over the origin, a sound controller, three keys in a row, a double behind them with
    // strike animations named after their side, and a cat dropped onto the seat.
    private void Build()
    {
        house.Load(h => h.AddPet(AnimalTypes.cat, new Vector3(4f, 0f, 0.5f)));
        var camObject = new SceneObject("cam") { Tag = Camera.MainCameraTag };
        camObject.Transform.Position = new Vector3(0f, 1f, -10f);
        camera = camObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 3f;
        // The controller has to exist before any key is struck, since the tests count what is
        // played.
        Sounds();

        var go = new SceneObject("xylophone");
        toy = go.AddComponent<ToyXylophone>();
        toy.toy_type = ToyType.Xylophone;
        toy.gameCamera = camera;
        var seat = new SceneObject("seat", go);
        seat.Transform.Position = new Vector3(0f, 0f, 0.3f);
        toy.toySnapPosition = seat.Transform;
        toy.notes = KeyX.Select((x, i) => Key(go, i, x)).ToArray();
        toy.collideable = new SceneObject("drop", go).AddComponent<Collideable>();
        // The drop area points back to the toy, so that a pet dropped on it is given to this
        // instrument.
        toy.collideable.toy = toy;
        toy.fakeAnimal = Double(go);
        // Lets the toy and its children start before the pet is dropped on.
        house.Step();

        pet = house.Pets[0];
        pet.SetState(AnimalState.GetBackUp);
        // Goes through the world's own drop handling, and fails the set-up here if the toy refuses
        // the pet.
        Assert.True(World.TryEquipItemNew(toy.collideable, pet));
        // Being accepted is not yet being seated, so this waits until the toy reports Equipped.
        Assert.True(house.StepUntil(() => toy.state == ToyState.Equipped));
    }

    private static void Sounds()
    {
        // The template is created outside the scene and does not play on awake, so it adds no
        // sound of its own.
        SceneObject template = SceneObject.CreateDetached("sound");
        template.AddComponent<AudioSource>().PlayOnAwake = false;
        template.AddComponent<SoundSource>();
        SoundController controller = new SceneObject("sounds").AddComponent<SoundController>();
        controller.source = controller.SceneObject.AddComponent<AudioSource>();
        controller.prefabSound = template;
    }

    private static InstrumentNote Key(SceneObject owner, int index, float x)
    {
        var key = new SceneObject("key" + index, owner);
        key.Transform.Position = new Vector3(x, 0.5f, 0f);
        BoxCollider2D area = key.AddComponent<BoxCollider2D>();
        // Keys are 0.8 wide and 1 apart, which leaves a gap of 0.2: the left one spans -1.4 to
        // -0.6 and the centre one -0.4 to 0.4.
        area.Size = new Vector2(0.8f, 0.6f);
        InstrumentNote note = key.AddComponent<InstrumentNote>();
        note.myCollider = area;
        // The clip lasts 0.3 s and carries the key's own name, by which Heard finds it in the log.
        note.clipNote = new AudioClip(ClipOf(index), 0.3f);
        return note;
    }

    private static string ClipOf(int key) => "note" + key;

    private static FakeAnimal Double(SceneObject owner)
    {
        var go = new SceneObject("double", owner);
        BoxCollider2D area = go.AddComponent<BoxCollider2D>();
        area.Size = new Vector2(1f, 1f);
        // Places the double's touch area at heights 1.5 to 2.5, clear of the keys, which end at
        // 0.8.
        area.Offset = new Vector2(0f, 2f);
        SkeletonAnimation skeleton = new SceneObject("skeleton", go).AddComponent<SkeletonAnimation>();
        // Builds a skeleton with one bone and named animations only: a strike lasts 0.5 s and the
        // idle loop 1 s.
        skeleton.SkeletonDataAsset = SkeletonDataAsset.FromData(new SkeletonBuilder("double").Bone("root")
            .Animation("idle", 1f).Animation("left", 0.5f).Animation("centre", 0.5f).Animation("right", 0.5f).Build());
        skeleton.AnimationName = "idle";
        FakeAnimal fake = go.AddComponent<FakeAnimal>();
        fake.myCollider = area;
        fake.skeloObj = skeleton;
        // Ordered left, centre, right like the keys, and named so that a test can read the side
        // from the current track.
        fake.animsRef = [new AnimationReferenceAsset("left"), new AnimationReferenceAsset("centre"), new AnimationReferenceAsset("right")];
        fake.idleAnimsRef = [new AnimationReferenceAsset("idle")];
        return fake;
    }

    private Vector2 Screen(float x, float y)
    {
        // Touches carry screen positions, so world points go through the toy's camera first.
        Vector3 s = camera.WorldToScreenPoint(new Vector3(x, y, 0f));
        return new Vector2(s.X, s.Y);
    }

    // A finger going down at a world point, handed to the instrument as the router would.
    private QuoxaTouch Down(int finger, float x, float y = 0.5f)
    {
        var record = new QuoxaTouch(new Touch(finger, Screen(x, y), Vector2.Zero, 0f, TouchPhase.Began), camera);
        toy.OnTouch(record);
        return record;
    }

    private void Move(QuoxaTouch record, float x, float y = 0.5f)
    {
        // Updates the record the toy already holds; the toy is not called, so the move counts from
        // the next step.
        record.touch = record.touch with { Position = Screen(x, y), Phase = TouchPhase.Moved };
        record.updatePos();
    }

    private static void Lift(QuoxaTouch record) => record.touch = record.touch with { Phase = TouchPhase.Ended };

    private int Heard(int key) => AudioLog.All.Count(s => s.Clip == ClipOf(key));

    [Fact]
    public void TwoFingersSoundTwoKeysOnceAndAFingerSlidingOnSoundsTheNextKeyAndLetsTheFirstGo()
    {
        Build();
        // A pet dropped on by hand is hidden as soon as it is seated, and the double shows
        // instead.
        Assert.False(pet.SceneObject.ActiveSelf);
        Assert.True(toy.fakeAnimal!.SceneObject.ActiveSelf);

        QuoxaTouch one = Down(0, KeyX[0]);
        QuoxaTouch two = Down(1, KeyX[2]);
        // A second is over three times the clip's length, so a held key that sounded again would
        // be counted twice.
        house.StepSeconds(1f);
        Assert.Equal((1, 0, 1), (Heard(0), Heard(1), Heard(2)));
        Assert.Same(one, toy.notes[0].touch);
        Assert.Same(two, toy.notes[2].touch);

        Move(one, KeyX[1]);
        house.Step(2);
        Assert.Equal((1, 1, 1), (Heard(0), Heard(1), Heard(2)));
        // The finger holds one key at a time: taking the next one clears the record on the first.
        Assert.Null(toy.notes[0].touch);
        Assert.Same(one, toy.notes[1].touch);

        // Off the instrument the key is let go, and the same key sounds again on the way back.
        Move(one, KeyX[1], 3f);
        // Height 3 is above both the keys and the double's area, yet still in the camera's view,
        // which spans -2 to 4.
        house.Step(2);
        Assert.Null(toy.notes[1].touch);
        Move(one, KeyX[1]);
        house.Step(2);
        Assert.Equal(2, Heard(1));

        Lift(one);
        Lift(two);
        house.Step(2);
        Assert.All(toy.notes, n => Assert.Null(n.touch));
        // A lifted finger must also leave the toy's list, not only its key.
        Assert.Empty(toy.touchList!);
    }

    [Fact]
    public void ASecondFingerOnAHeldKeyStrikesButDoesNotSoundItAgain()
    {
        Build();
        QuoxaTouch one = Down(0, KeyX[1]);
        // Long enough for the first 0.5 s strike to end, so that a strike seen below can only come
        // from the second finger.
        house.StepSeconds(1f);
        Assert.False(toy.fakeAnimal!.isInteracting);

        Down(1, KeyX[1]);
        house.Step();
        Assert.True(toy.fakeAnimal.isInteracting);
        Assert.Equal(1, Heard(1));
        // The first finger keeps the key; the second neither takes it over nor makes a sound.
        Assert.Same(one, toy.notes[1].touch);
    }

    public static TheoryData<float, string> Strikes => new()
    {
        { KeyX[0], "left" },
        { KeyX[1], "centre" },
        { KeyX[2], "right" },
    };

    [Theory]
    [MemberData(nameof(Strikes))]
    public void TheDoubleStrikesTowardsTheFingersSideAndFinishesOneStrikeBeforeTheNext(float x, string strike)
    {
        Build();
        Down(0, x);
        house.Step();
        Assert.Equal(strike, toy.fakeAnimal!.trackEntry.ToString());

        // A strike on the far side while this one plays does not change it; once it ends the idle loop returns.
        Down(1, -x == 0f ? KeyX[0] : -x);
        // The second finger went to the opposite key. For the centre key the mirror of 0 is 0
        // again, so the left key was used instead.
        house.Step();
        Assert.Equal(strike, toy.fakeAnimal.trackEntry.ToString());
        // Covers the 0.5 s strike with a little to spare; the second finger's strike was not
        // queued behind it.
        house.StepSeconds(0.6f);
        Assert.False(toy.fakeAnimal.isInteracting);
    }

    [Fact]
    public void NoPetIsDroppedOnWhileTheDoublePlaysAndTheRideEndsAfterFiveQuietSeconds()
    {
        Build();
        Assert.False(toy.collideable!.SceneObject.ActiveSelf);
        AnimalBehaviour other = house.AddPet(AnimalTypes.puppy, new Vector3(-3f, 0f, 0.5f));
        other.SetState(AnimalState.GetBackUp);
        // The refusal shows in the rider, who is still the cat from Build.
        toy.EquipToy(other, false);
        Assert.Same(pet, toy.animal);

        Down(0, KeyX[0]);
        // The finger stays down without moving, and four seconds is still within the quiet limit.
        house.StepSeconds(4f);
        Assert.Equal(ToyState.Equipped, toy.state);
        // Ninety more steps add 1.5 s, so the ride has to end by about 5.5 s after the touch. A
        // finger that merely rests does not prolong it.
        Assert.True(house.StepUntil(() => toy.state != ToyState.Equipped, 90));
        Assert.True(pet.SceneObject.ActiveSelf);
        Assert.False(toy.fakeAnimal!.SceneObject.ActiveSelf);
        Assert.True(toy.collideable.SceneObject.ActiveSelf);
    }

    [Fact]
    public void APetThatWalkedInShowsItselfUntilTheFirstTouchBringsTheDouble()
    {
        Build();
        AnimalBehaviour walker = house.AddPet(AnimalTypes.puppy, new Vector3(-3f, 0f, 0.5f));
        // The cat's ride ends by itself without a touch; 600 steps are about ten seconds, well
        // over the five it needs.
        Assert.True(house.StepUntil(() => toy.state == ToyState.Empty, 600));
        walker.SetState(AnimalState.Walking);
        Assert.True(walker.CanUseObject(toy.SceneObject));
        toy.jump = false;
        // Passing true here, where the dropped pet above passed false, makes it an Auto ride.
        toy.EquipToy(walker, true);
        Assert.True(house.StepUntil(() => toy.state == ToyState.Equipped));
        Assert.Equal(EquipType.Auto, toy.equipType);
        Assert.True(walker.SceneObject.ActiveSelf);
        Assert.False(toy.fakeAnimal!.SceneObject.ActiveSelf);

        Down(0, KeyX[2]);
        house.Step();
        // The first touch turns the ride into a Force one, swaps the pet for the double and sounds
        // the key, all within one step.
        Assert.Equal(EquipType.Force, toy.equipType);
        Assert.False(walker.SceneObject.ActiveSelf);
        Assert.True(toy.fakeAnimal.SceneObject.ActiveSelf);
        Assert.Equal(1, Heard(2));
    }
}
