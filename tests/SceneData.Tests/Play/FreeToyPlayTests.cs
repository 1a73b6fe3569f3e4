/*
 * Plays with the house's toys by finger: the two instruments, the clothes rack, the ball, the owl
 * and the box. The tests start a house from seeds, often with one grown cat near the toy, swipe
 * the toy into view, then drag, tap or throw while stepping the game. The instrument tests share
 * one path that seats the cat and returns the toy once a double plays in its place. Where sounds
 * are compared from a mark, it is taken before the action, so earlier noises do not count. Motion
 * is judged with tolerances and time limits, since it comes from physics.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Imaging;
using Engine.Rendering;
using PetHouse.Game.House;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Toys;
using PetHouse.Game.Toys.Items;
using PetHouse.Game.Toys.Music;
using Quoxabee;
using SceneData.House.Toys;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>The music corner, the clothes rack and the loose props as a child finds them in the shipped house.</summary>
public sealed class FreeToyPlayTests
{
    // A small hat picture as the pet-hat game leaves it for a pet of that kind.
    private static Action HatOn(AnimalTypes kind) => () =>
    {
        // The array length must match the 16 by 12 handed to the encoder. The picture is written
        // only when the returned action runs, as one of the house's seeds, so the pet finds it
        // when it loads.
        var pixels = new Color32[16 * 12];
        Array.Fill(pixels, new Color32(200, 60, 120, 255));
        File.WriteAllBytes(HatFile(kind), ImageCodec.EncodePng(pixels, 16, 12));
    };

    /// <summary>
    /// The enum name is part of the file name, so the cat's hat is Hatcat.png; the rack test uses
    /// the same path to check the deletion.
    /// </summary>
    private static string HatFile(AnimalTypes kind) => Path.Combine(Application.PersistentDataPath, "Hat" + kind + ".png");

    private static Play HouseWithACatAt(float x, params Action[] seeds) => Play.House(() =>
    {
        // GrownPet returns an action, hence the second pair of parentheses. The pet is seeded
        // before the extra seeds, which run in the order given.
        Play.GrownPet(AnimalTypes.cat, x)();
        foreach (Action seed in seeds)
        {
            seed();
        }
    });

    private static ToyXylophone Instrument(string name) => Play.Object(name).GetComponent<ToyXylophone>()!;

    // The cat carried onto the instrument: it hops on, and its playing double takes its place.
    private static ToyXylophone PlayedBy(Play play, AnimalBehaviour cat, string name)
    {
        ToyXylophone toy = Instrument(name);
        play.SwipeToMiddle(toy.SceneObject);
        play.DragPet(cat, toy.SceneObject);
        Assert.True(play.Game.StepUntil(() => toy.state == ToyState.Equipped, 3f), $"the cat never sat at the {name}");
        Assert.Equal(EquipType.Force, toy.equipType);
        Assert.True(toy.fakeAnimal!.SceneObject.ActiveSelf, "no double plays");
        Assert.False(cat.SceneObject.ActiveSelf, "the real cat still shows beside its double");
        // With this object off, the instrument cannot accept another pet during the ride; the end
        // of the ride has to turn it on again.
        Assert.False(toy.collideable!.SceneObject.ActiveSelf, "the instrument still takes dropped pets");
        return toy;
    }

    private static int Count(List<string> sounds, string clip) => sounds.Count(s => s == clip);

    public static TheoryData<string, string> Instruments => new()
    {
        { HouseMusic.XylophoneName, HouseMusic.XylophoneNoteSound },
        { HouseMusic.DrumsName, HouseMusic.DrumNoteSound },
    };

    [Theory]
    [MemberData(nameof(Instruments))]
    public void AKeySoundsOnceForTheFingerOnItAndAFingerSlidingAcrossPlaysTheNextKey(string name, string family)
    {
        using Play play = HouseWithACatAt(HouseMusic.XylophonePosition.X - 3f);
        AnimalBehaviour cat = Play.OnlyPet();
        ToyXylophone toy = PlayedBy(play, cat, name);
        InstrumentNote first = toy.notes[0], second = toy.notes[1];
        // Clip numbers start at 1 while the notes are indexed from 0, so notes[0] sounds clip 1
        // and notes[1] clip 2.
        string firstClip = HouseMusic.NoteName(family, 1), secondClip = HouseMusic.NoteName(family, 2);

        // A finger held on a key sounds it once and the double strikes.
        int mark = Play.SoundMark();
        Finger finger = play.Press(first.SceneObject);
        play.Game.Step();
        Assert.True(toy.fakeAnimal!.isInteracting, "the double never struck");
        finger.Hold(1f);
        // Filtering by the family prefix drops unrelated house sounds. Comparing the whole
        // remaining list proves two things: the held key sounded once, and no other key sounded.
        Assert.Equal([firstClip], Play.SoundsSince(mark).Where(s => s.StartsWith(family, StringComparison.Ordinal)));

        // Sliding on to the next key sounds it and lets the first go.
        mark = Play.SoundMark();
        finger.MoveTo(Play.PointOn(second.SceneObject));
        play.Game.Step(2);
        Assert.Equal(1, Count(Play.SoundsSince(mark), secondClip));
        // The touch is null on a free key, so the slide has to clear it on the first key and set
        // it on the second.
        Assert.Null(first.touch);
        Assert.NotNull(second.touch);

        // Off the instrument the key is let go; back on, it sounds again.
        finger.MoveTo(Play.ScreenOf(toy.Transform.Position + new Vector3(0f, 3.5f, 0f)));
        play.Game.Step(2);
        Assert.Null(second.touch);
        // A new mark is taken after the finger has left, so the count of one below covers only the
        // return to the key.
        mark = Play.SoundMark();
        finger.MoveTo(Play.PointOn(second.SceneObject));
        play.Game.Step(2);
        Assert.Equal(1, Count(Play.SoundsSince(mark), secondClip));
        finger.Lift();
        play.Game.Step(2);
        Assert.All(toy.notes, n => Assert.Null(n.touch));

        // Left alone the ride ends: the double goes, the cat hops down and the instrument takes pets again.
        Assert.True(play.Game.StepUntil(() => cat.state == AnimalState.Walking, toy.timeInToy + 3f), "the ride never ended");
        Assert.True(cat.SceneObject.ActiveSelf);
        Assert.False(toy.fakeAnimal.SceneObject.ActiveSelf);
        Assert.True(toy.collideable!.SceneObject.ActiveSelf);
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    [Fact]
    public void ASwipeThatStartsOnTheDoubleEndsTheRide()
    {
        using Play play = HouseWithACatAt(HouseMusic.XylophonePosition.X - 3f);
        AnimalBehaviour cat = Play.OnlyPet();
        ToyXylophone toy = PlayedBy(play, cat, HouseMusic.XylophoneName);
        play.Tap(toy.notes[2].SceneObject);
        play.Game.StepSeconds(1f);
        // A tap on a key is no reason to leave: the ride still runs a second later, so what ends
        // it below is the swipe.
        Assert.Equal(ToyState.Equipped, toy.state);

        Vector2 on = Play.PointOn(toy.fakeAnimal!.SceneObject);
        play.Swipe(on, on + new Vector2(0f, 150f));
        // The state is read right after the swipe, with no further wait, so the swipe itself must
        // have begun the removal.
        Assert.Equal(ToyState.Removing, toy.state);
        Assert.True(play.Game.StepUntil(() => cat.state == AnimalState.Walking, 2f), "the swipe did not end the ride");
        Assert.True(cat.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheDoubleWearsThePetsOwnHatAndABarePetsDoubleWearsNone(bool hatted)
    {
        using Play play = HouseWithACatAt(HouseMusic.XylophonePosition.X - 3f, hatted ? HatOn(AnimalTypes.cat) : () => { });
        AnimalBehaviour cat = Play.OnlyPet();
        Material? hat = cat.hatMaterial;
        Assert.Equal(hatted, hat is not null);
        ToyXylophone toy = PlayedBy(play, cat, HouseMusic.XylophoneName);
        Assert.Equal(hatted, toy.hat!.ActiveSelf);
        if (hatted)
        {
            // Same compares references: the double must carry the cat's own material, not a
            // similar one. Inactive children are searched too.
            Assert.Same(hat, toy.hat.GetComponentInChildren<MeshRenderer>(true)!.SharedMaterial);
            Assert.True(Play.IsDrawn(toy.hat.Name) || Play.DrawnItems(toy.hat).Count > 0, "the hat is not drawn");
        }
    }

    [Fact]
    public void TheRackTakesAHatOffForGoodAndDropsOneCoin()
    {
        using Play play = HouseWithACatAt(HouseItems.ClothesRackPosition.X + 2.5f, HatOn(AnimalTypes.cat), () =>
        {
            SavedData.SetInt("ClothesRackOwned", 1);
            SavedData.SetInt("Coins", 0);
        });
        AnimalBehaviour cat = Play.OnlyPet();
        ToyClothesRack rack = Play.Object(HouseItems.ClothesRackName).GetComponent<ToyClothesRack>()!;
        play.SwipeToMiddle(rack.SceneObject);
        Assert.Empty(SceneObject.FindObjectsOfType<CoinReward>());

        int mark = Play.SoundMark();
        play.DragPet(cat, rack.SceneObject);
        Assert.Contains(nameof(Sounds.HatTakeOff), Play.SoundsSince(mark));
        Assert.Null(cat.hatMaterial);
        // Both the material and the file have to go; a file left behind could bring the hat back
        // at the next start.
        Assert.False(File.Exists(HatFile(AnimalTypes.cat)), "the hat picture is still saved");
        Assert.NotEqual(AnimalState.InToy, cat.state);
        Assert.True(rack.hat!.SceneObject.ActiveInHierarchy, "no hat flies to the rack");

        Assert.True(play.Game.StepUntil(() => rack.localState == ToyClothesRack.LocalState.empty, 3f), "the hat never left the rack");
        Assert.Contains(nameof(Sounds.AnimalEggAppear), Play.SoundsSince(mark));
        Assert.False(rack.hat.SceneObject.ActiveSelf);
        CoinReward coin = Assert.Single(SceneObject.FindObjectsOfType<CoinReward>());
        // Smaller Z lies nearer the viewer, so the coin must be more than one unit in front: with
        // the rack at Z 2 it has to be below 1.
        Assert.True(coin.Transform.Position.Z < rack.Transform.Position.Z - 1f, "the coin did not fall in front of the rack");

        play.Game.StepSeconds(1.5f);
        play.SwipeToShow(coin.SceneObject);
        play.Tap(coin.SceneObject);
        Assert.True(play.SavesWithin("Coins", "1"), "the rack's coin did not count one");

        // Bare now, the cat dropped on the rack again is ignored; after a restart it is still bare.
        play.SwipeToMiddle(rack.SceneObject);
        play.DragPet(cat, rack.SceneObject);
        Assert.Equal(ToyClothesRack.LocalState.empty, rack.localState);
        play.Game.StepSeconds(2f);
        Assert.Empty(SceneObject.FindObjectsOfType<CoinReward>());
        play.RestartHouse();
        // The pet is looked up again because the earlier reference belongs to the house before the
        // restart.
        Assert.Null(Play.OnlyPet().hatMaterial);
    }

    [Fact]
    public void AThrownBallFliesNoFasterThanTwelveAndANearbyPetChasesIt()
    {
        using Play play = HouseWithACatAt(HouseItems.BallPosition.X - 2f);
        AnimalBehaviour cat = Play.OnlyPet();
        ToyBall ball = Play.Object(HouseItems.BallName).GetComponent<ToyBall>()!;
        Assert.Same(ball, World.instance!.ball);
        play.SwipeToMiddle(ball.SceneObject);
        play.Game.StepSeconds(2f);

        // A hard flick upwards: the finger races across a third of the screen in two frames.
        Finger finger = play.Press(ball.SceneObject);
        finger.MoveBy(new Vector2(0f, 60f), 4).Hold(0.3f);
        Assert.True(ball.dragging);
        Assert.True(ball.Transform.Position.Y > 0.8f, "the held ball does not follow the finger up");
        finger.MoveBy(new Vector2(-30f, Screen.Height * 0.35f), 2);
        finger.Lift();
        play.Game.Step();
        Assert.False(ball.dragging);
        float fastest = 0f;
        bool rising = true, chased = false;
        for (int frame = 0; frame < 240; frame++)
        {
            // The throw is its way up: coming down from higher than it was let go, gravity may take it past the cap.
            rising &= ball.rb!.Velocity.Y >= 0f;
            // The flag is cleared on the first frame with downward speed and stays cleared, so a
            // later bounce is not counted: vertical speeds of 9, 4, -1 and 5 leave only the first
            // two in the maximum.
            if (rising)
            {
                fastest = MathF.Max(fastest, ball.rb.Velocity.Length());
            }

            // Interest may last only a few frames, so it is collected over the whole flight
            // instead of being read at the end.
            chased |= cat.interestedInBall;
            play.Game.Step();
        }

        // Without a lower bound, a ball that was hardly thrown would pass the speed limit
        // unnoticed. The upper check allows 0.01 for rounding.
        Assert.True(fastest > 6f, $"the flick threw the ball at only {fastest}");
        Assert.True(fastest <= ball.maxThrowVelocity + 0.01f, $"the ball flew at {fastest}");
        // The extra three seconds are spent only if no chase was seen during the flight, because
        // the right side of || is skipped otherwise.
        Assert.True(chased || play.Game.StepUntil(() => cat.interestedInBall, 3f), "the cat never chased the ball");
        Assert.Equal(HouseItems.BallPosition.Z, ball.Transform.Position.Z, 0.05f);
        Assert.True(play.Game.StepUntil(() => ball.interestTimer <= 0f, ToyBall.InterestSeconds + 1f));
    }

    public static TheoryData<string> Thrown => new() { HouseItems.OwlName, HouseItems.BoxName };

    [Theory]
    [MemberData(nameof(Thrown))]
    public void TheOwlAndTheBoxAreDraggedThrownAndLandAtTheirDepth(string name)
    {
        using Play play = Play.House();
        SceneObject prop = Play.Object(name);
        play.SwipeToMiddle(prop);
        play.Game.StepSeconds(1f);
        Vector3 before = prop.Transform.Position;
        Finger finger = play.Press(prop);
        finger.MoveBy(new Vector2(-120f, 120f)).Hold(0.3f);
        Assert.True(prop.Transform.Position.Y > before.Y + 0.8f, $"the {name} does not follow the finger");
        finger.MoveBy(new Vector2(-100f, 0f), 3);
        finger.Lift();
        play.Game.StepSeconds(2.5f);
        Assert.True(prop.Transform.Position.X < before.X - 1f, $"the {name} was not thrown to the left");
        Assert.True(prop.Transform.Position.Y < before.Y + 0.3f, $"the {name} did not fall back down");
        Assert.Equal(before.Z, prop.Transform.Position.Z, 0.05f);
    }

    /// <summary>
    /// The rows are chosen pairs, not each prop at each edge: between them they cover both
    /// directions and the case without scrolling.
    /// </summary>
    public static TheoryData<string, bool, bool> EdgeDrags => new()
    {
        // The prop, the edge it is held at (right or left), and whether the house scrolls that way.
        { HouseItems.BallName, false, true },
        { HouseItems.BoxName, true, true },
        { HouseItems.OwlName, false, false },
    };

    [Theory]
    [MemberData(nameof(EdgeDrags))]
    public void ThePropHeldAtAScreenEdgeScrollsTheHouseForTheBallAndTheBoxButNotTheOwl(string name, bool right, bool scrolls)
    {
        using Play play = Play.House();
        SceneObject prop = Play.Object(name);
        play.SwipeToMiddle(prop);
        play.Game.StepSeconds(0.5f);
        float before = Engine.Cameras.Camera.Main!.Transform.Position.X;
        Finger finger = play.Press(prop);
        // The finger stops 30 pixels inside the chosen edge and 60 pixels higher than where it
        // pressed, then stays for a second so the scrolling adds up.
        finger.MoveTo(new Vector2(right ? Screen.Width - 30f : 30f, finger.At.Y + 60f)).Hold(1f);
        finger.Lift();
        float moved = Engine.Cameras.Camera.Main.Transform.Position.X - before;
        if (scrolls)
        {
            // The sign matters as well as the distance: at the right edge a move of +3 passes and
            // -3 fails, and at the left edge the reverse.
            Assert.True(right ? moved > 2f : moved < -2f, $"the {name} at the edge moved the view by {moved}");
        }
        else
        {
            Assert.Equal(0f, moved, 0.01f);
        }
    }

    [Fact]
    public void TheBoxDroppedOnAWalkingPetIsWornOnItsHeadAndHopsDownAfterFiveSeconds()
    {
        using Play play = HouseWithACatAt(HouseItems.BoxPosition.X + 2.5f);
        AnimalBehaviour cat = Play.OnlyPet();
        ToyBox box = Play.Object(HouseItems.BoxName).GetComponent<ToyBox>()!;
        play.SwipeToMiddle(box.SceneObject);
        // The cat keeps moving, so a drop can miss; up to six tries are made, and the loop ends as
        // soon as the box is on it.
        for (int attempt = 0; attempt < 6 && !box.onAnimal; attempt++)
        {
            Assert.True(play.Game.StepUntil(() => cat.state == AnimalState.Walking, 10f), "the cat never walked");
            // The box may land on the cat while the test waits for it to walk; picking it up again
            // would undo that.
            if (box.onAnimal)
            {
                break;
            }

            play.SwipeToShow(box.SceneObject);
            // Held still over the walking cat's path, then let go so that it falls on the cat's back.
            Finger finger = play.Press(box.SceneObject);
            finger.MoveTo(Play.ScreenOf(cat.Transform.Position + new Vector3(0f, 2.2f, 0f))).Hold(0.3f);
            // The box is aimed ahead of the cat by half a second of its speed: at 2 units per
            // second it is held 1 unit in front, to allow for the hold and the fall.
            finger.MoveTo(Play.ScreenOf(cat.Transform.Position + (cat.rb!.Velocity * 0.5f) + new Vector3(0f, 2.2f, 0f)), 2).Hold(0.25f);
            finger.Lift();
            play.Game.StepUntil(() => box.onAnimal, 1.5f);
        }

        Assert.True(box.onAnimal, "the box fell on the cat and stayed on the floor");
        play.SwipeToShow(cat.SceneObject);
        Assert.Same(cat, box.animal);
        Assert.True(play.Game.StepUntil(() => box.snap, 1f), "the box never reached the cat's head");
        Assert.Equal(cat.Transform.Position.X, box.Transform.Position.X, 0.2f);
        Assert.True(box.Transform.Position.Y > cat.Transform.Position.Y + 1.5f, "the box is not on the cat's head");
        Assert.Equal(180f, box.Transform.EulerAngles.Z, 1f);
        // Having just taken a box bars the cat from another; this bar outlasts the wearing and is
        // lifted when the child picks the cat up.
        Assert.False(cat.CanUseObject(box.SceneObject), "the cat may take a box again at once");

        // A touch on the worn box makes the cat run faster.
        float walk = cat.runForce;
        play.Tap(Play.PointOn(box.SceneObject));
        play.Game.Step();
        // The threshold comes from moveForce, not from the force before the touch, which appears
        // only in the message; with a moveForce of 10 the run force must reach 15, less the 0.01
        // allowance.
        Assert.True(cat.runForce >= 1.5f * cat.moveForce - 0.01f, $"the touch left the cat at {cat.runForce} (it walked at {walk})");

        Assert.Contains(nameof(Sounds.ToyBoxDrop), play.SoundsOf(() => play.Game.StepUntil(() => !box.onAnimal, ToyBox.WearSeconds + 1f), 0.1f));
        // The wait inside the sound capture does not fail by itself, so this line is what proves
        // the box came off in time.
        Assert.False(box.onAnimal);
        Assert.Equal(0f, box.Transform.EulerAngles.Z, 1f);
        play.Game.StepSeconds(1f);
        Assert.True(box.Transform.Position.Y < 1f, "the box did not come down to the floor");

        // Still barred from boxes, the cat picked up by the child may take one again.
        Assert.False(cat.CanUseObject(box.SceneObject));
        Assert.True(play.Game.StepUntil(() => cat.state == AnimalState.Walking, 15f), "the cat never walked again");
        play.SwipeToShow(cat.SceneObject);
        Finger held = play.PickUp(cat);
        // Checked while the cat is still held, so it is the pick-up and not the release that
        // clears the bar.
        Assert.True(cat.CanUseObject(box.SceneObject), "picking the cat up left it barred from boxes");
        held.Lift();
    }
}
