/*
 * Runs the scenes and the packed resources through a GameRun and fails on missing pieces. One test
 * loads each scene, steps it for five seconds and demands an empty problem list; another loads
 * templates, sounds, pet clips, fonts and texts directly. The last builds the pet skeleton and
 * checks that it holds each skin and animation that the egg and pet templates name. Each test
 * creates its own GameRun first and disposes it at the end.
 */
using Engine.Core;
using Engine.Resources;
using Engine.Skeletal;
using PetHouse.Game.House;
using SceneData.Art;
using SceneData.Content;
using SceneData.House;
using SceneData.Launch;
using Xunit;
using Xunit.Abstractions;

namespace SceneData.Tests;

public sealed class SceneCheckTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(LaunchScene.Name, false)]
    [InlineData(HouseScene.Name, false)]
    [InlineData(HouseScene.Name, true)]
    public void SceneRunsWithoutMissingThings(string scene, bool play)
    {
        using var game = new GameRun();
        // Set before the load, so code that reads the flag while the scene starts already sees the
        // wanted mode.
        World.inGame = play;
        game.Harness.LoadScene(scene);
        game.StepSeconds(5f);
        if (play)
        {
            Assert.NotEmpty(World.instance!.babyAnimals);
        }

        // Written out before the assertion because that compares only the texts; the level would
        // otherwise be lost from a failure.
        foreach (var e in game.Problems)
        {
            output.WriteLine(e.Level + ": " + e.Text);
        }

        Assert.Empty(game.Problems.Select(p => p.Text));
    }

    [Fact]
    public void EveryTemplateSoundAndTextLoads()
    {
        using var game = new GameRun();
        Assert.All(HouseTemplates.Paths, path => Assert.NotNull(PackedResources.Load<SceneObject>(path)));
        // The lengths are compared exactly, without tolerance, so a clip has to report the very
        // value listed in Seconds.
        Assert.All(PackedContent.Sounds, s => Assert.Equal(s.Seconds, PackedResources.Load<Engine.Audio.AudioClip>(PackedContent.AudioFolder + s.Name)!.Length));
        Assert.All(PackedContent.PetClips(), Assert.NotNull);
        Assert.NotNull(PackedResources.Load<Engine.Rendering.Font>(PetHouse.Framework.I18N.BoldFontPath));
        Assert.NotNull(PackedResources.Load<Engine.Rendering.Font>(PetHouse.Framework.I18N.RegularFontPath));
        Assert.NotNull(PetHouse.Framework.SettingReader.ScriptableObject);
        foreach (string key in new[] { "LOADING", "PARENT_VERIFY", "NUM_CONTINUE", "NUM_0", "NUM_9", "GET_FREE1", "GET_FREE2", "CONNECTING" })
        {
            Assert.True(PetHouse.Framework.I18N.TryGet(key, out string text) && text.Length > 0, key);
        }

        Assert.Empty(game.Problems.Select(p => p.Text));
    }

    [Fact]
    public void TheSkeletonHasEveryKindAndEveryAnimationTheCodePlays()
    {
        using var game = new GameRun();
        SkeletonData data = PetSkeleton.Build();
        foreach (AnimalTypes kind in KindColours.Kinds)
        {
            Assert.NotNull(data.FindSkin(kind.ToString()));
        }

        // The loop above would also pass on a short or empty list, so the count is pinned; adding
        // a kind means changing it here.
        Assert.Equal(19, KindColours.Kinds.Count);

        // The egg's names as its template sets them, and every reference of the pet's list.
        SceneObject eggTemplate = PackedResources.Load<SceneObject>(HouseTemplates.Egg)!;
        AnimalBabyBehaviour egg = eggTemplate.GetComponent<AnimalBabyBehaviour>()!;
        string[] eggNames = [egg.eggIdle, egg.eggHatch, egg.newbornAwake, egg.newbornEat, egg.newbornSleep, egg.newbornEatEnd, egg.newbornSleepEnd];
        AnimalAnimationsList list = PackedResources.Load<SceneObject>(HouseTemplates.Pet)!.GetComponent<AnimalAnimationsList>()!;
        // Reflection picks up the public fields of the reference type, so a new one is checked
        // without being listed here. An unset field becomes a name such as "(unset walk)", which
        // no animation should match, so the failure below names the field.
        string[] petNames = typeof(AnimalAnimationsList).GetFields()
            .Where(f => f.FieldType == typeof(AnimationReferenceAsset))
            .Select(f => ((AnimationReferenceAsset?)f.GetValue(list))?.animationName ?? "(unset " + f.Name + ")")
            .ToArray();
        Assert.Equal(39, petNames.Length);
        foreach (string name in eggNames.Concat(petNames))
        {
            var animation = data.FindAnimation(name);
            Assert.True(animation is not null, "no animation " + name);
            Assert.True(animation!.Duration > 0f, name);
        }

        // Walks step, meals bite, the hatch cracks.
        Assert.Contains(data.FindAnimation("walk")!.Timelines, t => t is EventTimeline);
        Assert.Contains(data.FindAnimation(egg.eggHatch)!.Timelines, t => t is EventTimeline);
    }
}
