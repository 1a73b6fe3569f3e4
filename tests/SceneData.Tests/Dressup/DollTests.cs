/*
 * Builds dolls from the shipped templates in front of a plain orthographic camera and checks them
 * from two sides: the model's own data (outfit, skin, animation, stored preferences) and the
 * pixels of the drawn frame. Make places a doll at the origin, Outfit lists its category and item
 * pairs, and Shown finds a named picture on screen and reads its colour. Current and Watch follow
 * the animation on track 0. Changes to a doll are followed by at least one game step before the
 * picture is read, since Shown looks at the drawn result.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Rendering;
using Engine.Skeletal;
using Engine.Storage;
using PetHouse.Game.Dressup;
using PetHouse.Game.Dressup.Config;
using PetHouse.Game.Infrastructure.Audio;
using SceneData.Art;
using Xunit;

namespace SceneData.Tests.Dressup;

/// <summary>
/// The shipped doll templates on a camera of their own: what each form wears when it is made, what
/// putting items on and taking them off shows in the frame picture, and what it saves and restores.
/// </summary>
public sealed class DollTests : IDisposable
{
    private readonly GameRun game = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so each one gets its own game and its own
    /// camera.
    /// </summary>
    public DollTests() => AddCamera();

    public void Dispose() => game.Dispose();

    public static TheoryData<string> Forms => [ModelBase.kModelWumbi, ModelBase.kModelWumbiM];

    /// <summary>The skeleton painted ahead on a worker (while the game runs on) is the one painted on the engine thread, picture for picture.</summary>
    [Theory]
    [MemberData(nameof(Forms))]
    public void TheDollPaintedAheadIsTheDollPaintedNow(string form)
    {
        SceneData.Dressup.DollAhead.Start(form);
        game.Step(3);
        SkeletonData ahead = SceneData.Dressup.DollAhead.Take(form);
        SkeletonData now = DollSkeleton.Build(form);
        // Flattens the pages of all atlases in order, so the same index means the same page in
        // both skeletons.
        Texture2D[] Pictures(SkeletonData data) => data.Atlases.SelectMany(a => a.Pages).Select(p => (Texture2D)p.Texture!).ToArray();
        Texture2D[] painted = Pictures(ahead), expected = Pictures(now);
        // Names and sizes are compared first. This also proves that both lists are equally long,
        // which the index loop below relies on.
        Assert.Equal(expected.Select(t => (t.Name, t.Width, t.Height)), painted.Select(t => (t.Name, t.Width, t.Height)));
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(expected[i].Pixels.AsSpan().SequenceEqual(painted[i].Pixels), expected[i].Name + " differs");
        }

        Assert.Equal(now.Slots.Select(s => s.Name), ahead.Slots.Select(s => s.Name));
    }

    [Fact]
    public void AFreshDollOfEitherFormWearsItsOwnLookAndWritesNothing()
    {
        Model human = Make(ModelBase.kModelWumbi);
        game.Step(2);
        Assert.Equal([("p001_hair", 0), ("p001_dress", 0), ("p001_shoes", 1)], Outfit(human));
        Assert.Equal("wumbi", human.getSkeletonAnimation()!.Skeleton!.Skin!.Name);
        Assert.Equal(DollColours.Hair(0), Shown(human, "hair" + "wumbi"));
        Shown(human, "cloth_wumbi_dress1");
        Assert.Equal(DollColours.Cloth("p001_shoes", 1), Shown(human, "cloth001_shoesl"));
        Assert.Equal(DollColours.Cloth("p001_shoes", 1), Shown(human, "cloth001_shoesr"));
        // Both dolls are made at the origin, so the first has to go before the second is read;
        // Shown fails for a picture that something else covers.
        EngineObject.DestroyImmediate(human.SceneObject);

        Model mermaid = Make(ModelBase.kModelWumbiM);
        game.Step(2);
        // The second number is the item's index in its category, not the number in the picture's
        // name: top item 15 is drawn as cloth019 and tail item 20 as cloth002.
        Assert.Equal([("p001_hair", 0), ("p001_top", 15), ("p001_tail", 20)], Outfit(mermaid));
        Assert.Equal(DollColours.Cloth("p001_top", 19), Shown(mermaid, "cloth019_mbody"));
        Assert.Equal(DollColours.Cloth("p001_tail", 2), Shown(mermaid, "cloth002_tail1"));
        // Wearing the starting look must leave no outfit list for either form and no stored form.
        Assert.False(Preferences.HasKey("wirtedress_wumbi") || Preferences.HasKey("wirtedress_wumbi_m") || Preferences.HasKey("NpcState_wumbi"));
        Assert.Empty(game.Problems);
    }

    [Fact]
    public void EachSlotKindPutOnShowsInTheFramePictureAndComesOffAgain()
    {
        Model doll = Make(ModelBase.kModelWumbi);
        game.Step();

        // A skin category: hair item 1 is cloth 9, skin "09"; the same item again switches nothing.
        doll.changeDressUp("p001_hair", 1, false);
        // Texture categories: one slot (mask), several with one showing (dress, with its effect), a pair (wings).
        doll.changeDressUp("p001_mask", 1, false);
        doll.changeDressUp("p001_dress", 7, false);
        doll.changeDressUp("p001_wing", 2, false);
        game.Step(2);
        Assert.Equal("09", doll.getSkeletonAnimation()!.Skeleton!.Skin!.Name);
        Assert.Equal(DollColours.Hair(9), Shown(doll, "hair09"));
        // Item and picture numbers differ here too: mask item 1 is cloth012 and dress item 7 is
        // cloth011.
        Assert.Equal(DollColours.Cloth("p001_mask", 12), Shown(doll, "cloth012_mask"));
        Assert.Equal(DollColours.Cloth("p001_dress", 11), Shown(doll, "cloth011_dress1"));
        Assert.Equal(EffectSkeleton.Colour, Shown(doll, "spark"));
        // For the wings it is enough that both pictures are drawn; Shown would also demand that
        // their middles be uncovered.
        Assert.Contains(Play.Play.DrawnItems(doll.SceneObject), v => v.Item.Texture?.Name == "cloth002_wingl");
        Assert.Contains(Play.Play.DrawnItems(doll.SceneObject), v => v.Item.Texture?.Name == "cloth002_wingr");
        Skin skin = doll.getSkeletonAnimation()!.Skeleton!.Skin!;
        doll.changeDressUp("p001_hair", 1, false);
        // Comparing references, not names, shows that putting on the same hair again did not build
        // or set another skin.
        Assert.Same(skin, doll.getSkeletonAnimation()!.Skeleton!.Skin);

        // Back to the own hair: the new skin gets every other category's cloths and effects again.
        doll.changeDressUp("p001_hair", 0, false);
        game.Step(2);
        Assert.Equal(DollColours.Hair(0), Shown(doll, "hairwumbi"));
        Assert.Equal(DollColours.Cloth("p001_dress", 11), Shown(doll, "cloth011_dress1"));
        Assert.Equal(DollColours.Cloth("p001_mask", 12), Shown(doll, "cloth012_mask"));
        // After two skin changes the dress must still have exactly one effect, so putting the
        // cloths on again may not stack a second.
        Assert.Single(doll.m_effectList["p001_dress"]);

        // A dress without an effect row, then the own dress: the effect goes and stays gone.
        doll.changeDressUp("p001_dress", 1, false);
        game.Step();
        Assert.Empty(doll.m_effectList["p001_dress"]);
        Assert.DoesNotContain(Play.Play.DrawnItems(doll.SceneObject), v => v.Item.Texture?.Name == "spark");
        doll.resetCloth("p001_dress");
        doll.changeDressUp("p001_mask", 0, false);
        game.Step();
        // The result is not used; the call stands for its checks that the picture is drawn once
        // and uncovered.
        Shown(doll, "cloth_wumbi_dress1");
        // With mask item 0 on, cloth000_mask may be drawn. Any other picture named cloth0..._mask,
        // such as the earlier cloth012_mask, would be a leftover.
        Assert.DoesNotContain(Play.Play.DrawnItems(doll.SceneObject), v => v.Item.Texture?.Name?.StartsWith("cloth0", StringComparison.Ordinal) == true
            && v.Item.Texture.Name.EndsWith("_mask", StringComparison.Ordinal) && v.Item.Texture.Name != "cloth000_mask");
        Assert.Empty(game.Problems);
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void ASavedOutfitAndFormComeBackOnANewDollAfterARestart(string model)
    {
        Model doll = Make(model);
        doll.changeDressUp("p001_hair", 3, false);
        doll.changeDressUp("p001_hat", 5, false);
        doll.changeDressUp("p001_neck", 2, true);
        doll.SetNpcState(model == ModelBase.kModelWumbi ? Model.Human : Model.Fish);
        // The list is one string with "#" before each entry, and each entry is itself the key
        // under which that category's item index is stored as text. It covers the hair and hat as
        // well, although only the neck change passed true.
        Assert.Equal(
            string.Concat(doll.getData().Keys.Select(c => "#dress_" + model + "_" + c)),
            Preferences.GetString("wirtedress_" + model));
        Assert.Equal("3", Preferences.GetString("dress_" + model + "_p001_hair"));
        // The form is stored under the same key for both models, unlike the outfit, whose keys
        // contain the model name.
        Assert.Equal(model == ModelBase.kModelWumbi ? "Human" : "Fish", Preferences.GetString("NpcState_wumbi"));
        (string, int)[] saved = Outfit(doll);

        // The preferences are saved before the restart so that the new doll can read them back.
        // The camera is added again because the pixel check after the restart needs one.
        Preferences.Save();
        game.Harness.Restart();
        AddCamera();
        Model again = Make(model);
        game.Step(2);
        Assert.Equal(saved, Outfit(again));
        Assert.Equal("03", again.getSkeletonAnimation()!.Skeleton!.Skin!.Name);
        Assert.Equal(DollColours.Cloth("p001_neck", 3), Shown(again, "cloth003_neck"));
    }

    /// <summary>
    /// Five hat values that give no wearable item, and one category that is refused even with the
    /// plain number 1.
    /// </summary>
    [Theory]
    [InlineData("p001_hat", "two")]
    [InlineData("p001_hat", "")]
    [InlineData("p001_hat", "-2")]
    [InlineData("p001_hat", "40")]
    [InlineData("p001_hat", "3.0")]
    [InlineData("p001_cape", "1")]
    public void ADamagedStoredEntryIsSkippedWithALineAndTheRestIsWorn(string category, string value)
    {
        const string m = ModelBase.kModelWumbiM;
        // The damaged entry stands between two good ones, so loading has to carry on past it to
        // reach the mask.
        Preferences.SetString("wirtedress_" + m, "#dress_" + m + "_p001_top#dress_" + m + "_" + category + "#dress_" + m + "_p001_mask");
        Preferences.SetString("dress_" + m + "_p001_top", "2");
        Preferences.SetString("dress_" + m + "_" + category, value);
        Preferences.SetString("dress_" + m + "_p001_mask", "1");

        Model doll = Make(m);
        game.Step(2);
        Assert.Equal([("p001_top", 2), ("p001_mask", 1)], Outfit(doll));
        Assert.Equal(DollColours.Cloth("p001_top", 2), Shown(doll, "cloth002_mbody"));
        // Exactly one problem is reported and it names the stored key, so a damaged entry can be
        // traced.
        Assert.Contains("dress_" + m + "_" + category, Assert.Single(game.Problems).Text, StringComparison.Ordinal);
        // Loading leaves the damaged value in the preferences as it was.
        Assert.Equal(value, Preferences.GetString("dress_" + m + "_" + category));
    }

    [Fact]
    public void IdleTimeAnimationsWaitTheirIntervalAfterCreationAndAfterEachOther()
    {
        Model doll = Make(ModelBase.kModelWumbiM);
        doll.setAutoAnimationEnable(true, 0f, 13f);
        doll.setAutoAnimationFromConfig();
        doll.setAutoAnimationEnable(true, 0f, 99f);
        // The second enabling call, with 99, must not replace the interval of 13 set by the first.
        Assert.Equal(13, doll.m_minInterval);
        string[] names = ModelConfig.Tem(ModelBase.kModelWumbiM)!.normalAnimationNames.Split('#');

        for (int round = 0; round < 2; round++)
        {
            // For 12 of the 13 seconds only idling may be seen; another animation must then start
            // within 4 more seconds, 16 at the latest. The second round repeats this from the
            // return to idling, which shows that the wait starts afresh.
            Assert.Equal(["aniIdle"], Watch(doll, 12f));
            Assert.True(game.StepUntil(() => Current(doll) != "aniIdle", 4f), "no idle-time animation after the interval");
            Assert.Contains(Current(doll), names);
            Assert.True(game.StepUntil(() => Current(doll) == "aniIdle", 2f), "the doll did not go back to idling");
        }
    }

    [Fact]
    public void TapsPlayTheTapAnimationsInTurnAndOnlyFromIdle()
    {
        Model doll = Make(ModelBase.kModelWumbi);
        doll.setClickAnimationFromConfig();
        doll.setClickAnimationEnable(true, 0f);
        int taps = 0;
        doll.setClickModelCallback(() => taps++);
        // No step has run since tapping was enabled, so this tap plays nothing. It is not counted
        // either, as the total of 11 below shows.
        doll.playClickAnimation();
        Assert.Equal("aniIdle", Current(doll));
        game.Step();

        string[] names = ModelConfig.Tem(ModelBase.kModelWumbi)!.clickAnimationNames.Split('#');
        var played = new List<string>();
        for (int i = 0; i < 11; i++)
        {
            doll.playClickAnimation();
            played.Add(Current(doll));

            // A tap while the tap animation plays changes nothing, the cursor included.
            doll.playClickAnimation();
            // This is long enough for the tap animation to end, so the next round starts from
            // idling again.
            game.StepSeconds(1.5f);
            Assert.Equal("aniIdle", Current(doll));
        }

        // Eleven taps give this list only when there are ten names. The first tap plays names[1],
        // the ninth names[9], the tenth wraps round to names[0] and the eleventh plays names[1]
        // again.
        Assert.Equal([.. names[1..], names[0], names[1]], played);
        // The loop taps 22 times, but the tap made during each animation does not reach the
        // callback.
        Assert.Equal(11, taps);

        // With the model turned to the side, a tap leaves it idling.
        doll.m_eModelDirection = eModelDirection.tSide;
        doll.playClickAnimation();
        Assert.Equal("aniIdle", Current(doll));
    }

    /// <summary>
    /// Collects the names seen on track 0, sampled after each 0.1 s. An animation that starts and
    /// ends between two samples is missed.
    /// </summary>
    private HashSet<string> Watch(Model doll, float seconds)
    {
        var seen = new HashSet<string>();
        for (float t = 0f; t < seconds; t += 0.1f)
        {
            game.StepSeconds(0.1f);
            seen.Add(Current(doll));
        }

        return seen;
    }

    /// <summary>
    /// Expects something to be playing on track 0; with an empty track the read of Value throws.
    /// </summary>
    private static string Current(Model doll) => doll.getSkeletonAnimation()!.AnimationState!.GetCurrent(0)!.Value.Animation.Name;

    /// <summary>
    /// Keeps the order in which getData yields its entries, so the comparisons in the tests check
    /// order as well as content.
    /// </summary>
    private static (string, int)[] Outfit(Model doll) => doll.getData().Select(e => (e.Key, e.Value)).ToArray();

    private static Model Make(string model)
    {
        SceneObject doll = DQCommon.InstantiateDump(DQCommon.NpcTemplateFolder + model)!;
        doll.Transform.Position = Vector3.Zero;
        return doll.GetComponent<Model>()!;
    }

    private static void AddCamera()
    {
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 1f, -10f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        // Half the height of the view: with the camera at y = 1 it shows y from -0.2 to 2.2, which
        // frames a doll standing at the origin.
        camera.OrthographicSize = 1.2f;
        camera.SceneObject.Tag = Camera.MainCameraTag;
    }

    /// <summary>The colour in the middle of the one drawn picture called <paramref name="texture"/>, which is on top there.</summary>
    private static Color32 Shown(Model doll, string texture)
    {
        // Fails when the picture is drawn more than once as well as when it is absent, so the
        // colour belongs to one known item.
        VisibleItem item = Assert.Single(Play.Play.DrawnItems(doll.SceneObject), v => v.Item.Texture?.Name == texture);
        Vector2 middle = item.ScreenRect.Center;
        Assert.True(Play.Play.IsOnTop(middle, doll.SceneObject), texture + " is covered");
        return Play.Play.PixelAt(middle);
    }
}
