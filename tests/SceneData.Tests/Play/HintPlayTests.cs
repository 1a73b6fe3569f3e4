/*
 * Runs the house frame by frame on seeded eggs and gift boxes, and checks when their tap hints
 * appear and how a gift box is drawn. Each test seeds through the callback given to Play.House,
 * then waits until World.instance has built the objects, because their renderers and transforms
 * are read directly afterwards. From there it advances the game with Step and samples state
 * between frames. Both end by requiring that the game reported no problems.
 */
using Engine.Core;
using PetHouse.Game.House;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Eggs;
using PetHouse.Game.House.Pets;
using SceneData.House;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>The tap hints on eggs and gift boxes, and the gift box's look, as the house shows them.</summary>
public sealed class HintPlayTests
{
    [Fact]
    public void EggHintsPlayOneAtATimeAndOnlyOnScreen()
    {
        using Play play = Play.House(() =>
        {
            Seed.Egg(AnimalTypes.cat, 0, -3f);
            Seed.Egg(AnimalTypes.puppy, 1, 3f);
            // At 14 this egg lies outside the camera's view, so it is the one that must never
            // hint.
            Seed.Egg(AnimalTypes.cow, 2, 14f);
        });
        Assert.True(play.Game.StepUntil(() => World.instance!.babyAnimals.Count == 3, 3f));
        // Keyed by animal type, so the seeded eggs must all differ in type; a duplicate would
        // throw here.
        var hints = World.instance!.babyAnimals.ToDictionary(e => e.animalData!.type, HintOf);
        Assert.False(World.ObjIsInCameraArea(hints[AnimalTypes.cow].SceneObject), "the far egg should be out of view");

        var shown = new Dictionary<AnimalTypes, int>();
        var starts = new List<float>();
        bool showingBefore = false;
        for (float t = 0f; t < 45f; t += GameRun.Frame)
        {
            play.Game.Step();
            var now = hints.Where(h => h.Value.Enabled).Select(h => h.Key).ToList();
            Assert.True(now.Count <= 1, "two egg hints at once: " + string.Join(", ", now));
            foreach (AnimalTypes kind in now)
            {
                shown[kind] = shown.GetValueOrDefault(kind) + 1;
                // An off-screen cow hint is let through here and caught by the check after the
                // loop.
                Assert.True(Play.DrawnItems(hints[kind].SceneObject).Count > 0 || kind == AnimalTypes.cow, "an egg hint is on but not drawn");
            }

            // Only the change from no hint to one counts as a start: frames showing 0, 1, 1, 0, 1
            // hints give two starts. Times run from the start of this loop, not from the opening
            // of the house.
            if (now.Count == 1 && !showingBefore)
            {
                starts.Add(t);
            }

            showingBefore = now.Count == 1;
        }

        Assert.DoesNotContain(AnimalTypes.cow, shown.Keys);
        Assert.True(starts.Count >= 2, "hints started at " + string.Join(", ", starts));

        // The first waits out the quiet start and an interval; the next waits a whole interval again.
        Assert.True(starts[0] >= 5f, "first hint at " + starts[0]);
        // Pairs each start with the next, so 6, 12, 18 gives (6, 12) and (12, 18). The gap
        // includes the time the earlier hint was showing.
        Assert.All(starts.Zip(starts.Skip(1)), p => Assert.True(p.Second - p.First >= 4f, $"hints at {p.First} and {p.Second}"));
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    [Fact]
    public void AGiftBoxShowsItsTypeThrobsWithDepthAndHints()
    {
        using Play play = Play.House(() =>
        {
            Seed.Pet(AnimalTypes.cat, 0, -5f);
            Seed.Gifts((2f, -0.5f, (int)GiftboxType.Coins));
        });
        Assert.True(play.Game.StepUntil(() => World.instance!.listGifts.list.Count == 1 && World.instance.listGifts.list[0].go != null, 3f));
        SceneObject gift = World.instance!.listGifts.list[0].go!;
        Transform looks = gift.Transform.GetChild(0);
        play.Game.StepSeconds(1f);

        // The coins look, and no other.
        string[] drawn = looks.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.Name).ToArray();
        Assert.Equal(["Coins"], drawn);
        Assert.NotEmpty(Play.DrawnItems(looks.GetChild(0).SceneObject));

        // Nearer than the floor's front edge, it is drawn a little larger, and throbs up to 8 % over a second.
        float least = float.MaxValue, most = 0f;
        for (int i = 0; i < 60; i++)
        {
            play.Game.Step();
            float s = looks.LocalScale.X;
            least = MathF.Min(least, s);
            most = MathF.Max(most, s);
        }

        float depth = PetHouse.Game.House.Room.ScaleByZ.ScaleAtZ(-0.5f);
        Assert.Equal(depth, least, 0.01f);
        // For a depth scale of 1.05 the peak would be 1.134, give or take 0.01.
        Assert.Equal(depth * 1.08f, most, 0.01f);

        // Its tap hint comes after the quiet start and an interval.
        SceneObject hint = gift.Transform.Children.Select(c => c.SceneObject).Single(o => o.Name == HouseHints.ObjectName);
        Assert.True(play.Game.StepUntil(() => Play.DrawnItems(hint).Count > 0, 20f), "the gift never hinted");
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    /// <summary>
    /// Single makes the test fail if the egg's skeleton object has no hint child or more than one.
    /// </summary>
    private static Engine.Rendering.SpriteRenderer HintOf(AnimalBabyBehaviour egg) =>
        egg.eggSkelo!.SceneObject.Transform.Children.Select(c => c.SceneObject).Single(o => o.Name == HouseHints.ObjectName)
            .GetComponent<Engine.Rendering.SpriteRenderer>()!;
}
