/*
 * Checks how sound effects and music behave over stepped frames of a headless engine. Tests build
 * a scene whose callback makes a sound or music controller through a factory helper, run at least
 * one frame so the components are up, then play sounds and look at the scene objects, the AudioLog
 * or the harness log. Sound effects are tested both as sources handed to the caller and as ones
 * nobody keeps, whose objects are reused. The music tests follow clip, track and volume through
 * switches, and a second controller arriving with a later scene. Each test owns one harness,
 * disposed at its end.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Testing;
using PetHouse.Game.Infrastructure.Audio;
using Xunit;

namespace PetHouse.Tests.Game.Infrastructure.Audio;

public sealed class SoundControllerTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Builds a controller whose sound table lines up with the Sounds enum: entry i is named after
    /// enum value i and holds the single clip "clip" + i. With one clip per sound the choice is
    /// fixed, so a logged "clip38" can only mean Sounds.Buy. The clip length is shared by the whole
    /// table and sets how long any sound lasts.
    /// </summary>
    private static SoundController Controller(float clipLength)
    {
        SceneObject template = SceneObject.CreateDetached("sound");
        template.AddComponent<AudioSource>().PlayOnAwake = false;
        template.AddComponent<SoundSource>();
        SoundController controller = new SceneObject("sounds").AddComponent<SoundController>();
        controller.source = controller.SceneObject.AddComponent<AudioSource>();
        controller.prefabSound = template;
        controller.sounds = new Sound[97];
        for (int i = 0; i < controller.sounds.Length; i++)
        {
            controller.sounds[i] = new Sound { name = ((Sounds)i).ToString(), clips = [new AudioClip("clip" + i, clipLength)] };
        }

        return controller;
    }

    [Fact]
    public void ADelayedSpatialSoundLivesThroughItsDelayAndIsGoneTheFrameAfterItEnds()
    {
        SoundController? controller = null;
        game.BuildScene("S", _ => controller = Controller(0.5f));
        game.Step(1, TestFrame.Time);

        // Half a second of delay plus a clip of 0.5 s puts the end at about 1 s, and the steps
        // below stop just short of that and then pass it. The x position comes from the call,
        // while y 2.2 and z -6 come from the controller.
        AudioSource source = controller!.PlaySound(Sounds.Pop, 1f, true, 3f, 0.5f)!;
        Assert.Equal(new Vector3(3f, 2.2f, -6f), source.Transform.Position);
        Assert.InRange(source.Pitch, 0.95f, 1.05f);
        game.StepSeconds(0.5f, TestFrame.Time);
        // The local is never reassigned, so it can only turn null through the engine's own
        // equality operator, which reports a destroyed object as null. Assert.Null would compare
        // the plain reference and miss that.
        Assert.True(source != null);
        game.StepSeconds(0.5f - TestFrame.Time, TestFrame.Time);
        Assert.True(source != null);
        game.Step(3, TestFrame.Time);
        Assert.True(source == null);
    }

    [Fact]
    public void ASoundNobodyKeepsLendsItsEndedObjectToTheNextOneWhichPlaysWhereAndWhenItIsAsked()
    {
        SoundController? controller = null;
        game.BuildScene("S", _ => controller = Controller(0.25f));
        game.Step(1, TestFrame.Time);

        controller!.PlaySoundAt(Sounds.Pop, 3f, 0f);
        game.Step(1, TestFrame.Time);
        // The search skips inactive objects unless told otherwise, so it finds just the sounds in
        // use. An ended sound's object is switched off rather than destroyed, which is why the
        // same search comes back empty after 0.5 s with a clip of 0.25 s.
        SoundSource first = Assert.Single(SceneObject.FindObjectsOfType<SoundSource>());
        game.StepSeconds(0.5f, TestFrame.Time);
        Assert.Empty(SceneObject.FindObjectsOfType<SoundSource>());

        // Drops the entry of the first sound, so that the log can show exactly when the second one
        // starts.
        AudioLog.Clear();
        controller.PlaySoundAt(Sounds.Buy, -4f, 0.5f);
        SoundSource second = Assert.Single(SceneObject.FindObjectsOfType<SoundSource>());
        Assert.Same(first, second);
        Assert.Equal(new Vector3(-4f, 2.2f, -6f), second.Transform.Position);
        // Half of the 0.5 s delay: the object is already taken and placed, but nothing has played
        // yet. The next step covers the other half plus one frame.
        game.StepSeconds(0.25f, TestFrame.Time);
        Assert.Empty(AudioLog.All);
        game.StepSeconds(0.25f + TestFrame.Time, TestFrame.Time);
        Assert.Equal("clip38", Assert.Single(AudioLog.All).Clip);

        // A source handed out is never lent again: a kept one reads as gone once it has ended.
        AudioSource kept = controller.PlaySound(Sounds.Pop, 1f, true, 0f, 0f)!;
        game.StepSeconds(1f, TestFrame.Time);
        Assert.True(kept == null);
        // Inactive objects count here, so the total covers idle and playing ones. It matches the
        // starting number even though a handed-out source has been destroyed.
        Assert.Equal(SoundController.SoundObjectsAtStart, SceneObject.FindObjectsOfType<SoundSource>(includeInactive: true).Count);
    }

    [Fact]
    public void ALoopNobodyKeepsGoesBackWhenStoppedAndTheNextSoundOnItsObjectPlaysOnceAtItsOwnVolume()
    {
        SoundController? controller = null;
        game.BuildScene("S", _ => controller = Controller(0.25f));
        game.Step(1, TestFrame.Time);
        // Taken after the first frame, so the objects made at startup are in the baseline that the
        // end of the test compares with.
        int made = SceneObject.FindObjectsOfType<SoundSource>(includeInactive: true).Count;

        controller!.PlayLoopSoundAt(Sounds.BathLoop, 2f, 0.3f);
        CustomAudioSource entry = Assert.Single(controller.loopingSounds);
        Assert.Equal("BathLoop", entry.identifier);
        // The loop entry holds only the AudioSource; the reusable SoundSource sits on the same
        // scene object and is reached through it.
        SoundSource loop = entry.src!.SceneObject.GetComponent<SoundSource>()!;
        Assert.True(loop.source!.IsPlaying && loop.source.Loop);
        Assert.Equal(0.3f, loop.source.Volume);
        Assert.Equal(2f, loop.Transform.Position.X);
        // One second is four times the clip length of 0.25 s, long enough for a one-shot to have
        // been taken back.
        game.StepSeconds(1f, TestFrame.Time);
        Assert.True(loop.source.IsPlaying); // a loop is not taken back when its clip length has passed

        controller.StopLoopSound(Sounds.BathLoop);
        // No frame is stepped after the stop: the entry leaves the list and the object is switched
        // off within the call itself.
        Assert.Empty(controller.loopingSounds);
        Assert.Empty(SceneObject.FindObjectsOfType<SoundSource>());

        controller.PlaySoundAt(Sounds.Pop, 1f, 0f);
        SoundSource next = Assert.Single(SceneObject.FindObjectsOfType<SoundSource>());
        Assert.Same(loop, next);
        // The object last played a loop at volume 0.3. Both settings have to be set anew on reuse,
        // or this pop would repeat forever and sound too quiet.
        Assert.False(next.source!.Loop);
        Assert.Equal(1f, next.source.Volume);
        game.StepSeconds(0.5f, TestFrame.Time);
        Assert.Empty(SceneObject.FindObjectsOfType<SoundSource>());

        // Steady play makes no sound objects: the ones made at the start carry every sound.
        for (int i = 0; i < 40; i++)
        {
            controller.PlaySoundAt(Sounds.Pop, i, 0f);
            controller.PlayLoopSoundAt(Sounds.BathWashing, i, 1f);
            game.Step(8, TestFrame.Time);
            controller.StopLoopSound(Sounds.BathWashing);
        }

        game.StepSeconds(0.5f, TestFrame.Time);
        // Inactive objects are included, so an object created during any of the 40 rounds would
        // raise this number even after it went idle.
        Assert.Equal(made, SceneObject.FindObjectsOfType<SoundSource>(includeInactive: true).Count);
    }

    [Fact]
    public void StoppingALoopStopsOnlyTheFirstOfItsKind()
    {
        SoundController? controller = null;
        game.BuildScene("S", _ => controller = Controller(0.5f));
        game.Step(1, TestFrame.Time);

        // Two loops under one identifier, both handed to the caller. The list is searched by
        // identifier, so a stop has to pick one of them, and it picks the older.
        AudioSource first = controller!.PlayLoopSound(Sounds.DrawLoop, false, 0f, 0.7f)!;
        AudioSource second = controller.PlayLoopSound(Sounds.DrawLoop, false, 0f, 0.7f)!;
        game.StepSeconds(2f, TestFrame.Time);
        controller.StopLoopSound(Sounds.DrawLoop);
        game.Step(1, TestFrame.Time);

        Assert.True(first == null);
        Assert.True(second.IsPlaying && second.Loop);
        Assert.Equal("DrawLoop", Assert.Single(controller.loopingSounds).identifier);
        // No loop of this kind is running, so the call must leave the remaining entry alone.
        controller.StopLoopSound(Sounds.EraseLoop);
        Assert.Single(controller.loopingSounds);
    }

    /// <summary>
    /// Each row holds a call, the clip expected from it or null, and the warning expected when the
    /// clip is null. The calls are delegates because the rows are made before the test body has
    /// built the scene with its controller.
    /// </summary>
    public static TheoryData<Action, string?, string> PlayedByTheOneCall => new()
    {
        { () => SoundController.Play(Sounds.Buy), "clip38", "" },
        { () => SoundController.Play("NotEnough"), "clip47", "" },
        { () => SoundController.Play("NoSuchSound"), null, "no sound named NoSuchSound" },
    };

    [Theory]
    [MemberData(nameof(PlayedByTheOneCall))]
    public void TheOneCallPlaysTheSoundFlatOnTheSharedSourceAndAnUnknownNameOnlyWarns(Action play, string? clip, string warning)
    {
        SoundController? controller = null;
        game.BuildScene("S", _ => controller = Controller(0.5f));
        game.Step(1, TestFrame.Time);
        AudioLog.Clear();

        play();

        PlayedSound[] played = AudioLog.All.ToArray();
        if (clip is null)
        {
            Assert.Empty(played);
            Assert.True(game.LogContains(warning, Engine.Logging.LogLevel.Warning));
            return;
        }

        PlayedSound sound = Assert.Single(played);
        // A flat sound goes out as a one-shot at full volume, and its random pitch is set on the
        // controller's own source, so that is where the range is checked.
        Assert.Equal((clip, true, 1f), (sound.Clip, sound.OneShot, sound.Volume));
        Assert.InRange(controller!.source!.Pitch, SoundController.MinPitch, SoundController.MaxPitch);
    }

    /// <summary>
    /// Both overloads, by enum value and by name, must fall back to a log line with the same
    /// wording when no controller exists.
    /// </summary>
    [Fact]
    public void WithoutAControllerASoundIsOnlyLoggedByItsName()
    {
        game.BuildScene("S", _ => { });
        game.Step(1, TestFrame.Time);
        AudioLog.Clear();

        SoundController.Play(Sounds.ButtonClick);
        SoundController.Play("Buy");

        Assert.Empty(AudioLog.All);
        Assert.True(game.LogContains("House sound 'ButtonClick' (no sound controller)"));
        Assert.True(game.LogContains("House sound 'Buy' (no sound controller)"));
    }

    /// <summary>
    /// Gives each clip a distinct name so the tests can tell what is playing. The one-off pieces
    /// last 1 s against 30 s for the playlists, so they can end within a short test, and two
    /// basketball clips are the fewest that can show a wrap.
    /// </summary>
    private static MusicController Music(string name)
    {
        MusicController music = new SceneObject(name).AddComponent<MusicController>();
        music.sourceMusic = music.SceneObject.AddComponent<AudioSource>();
        music.tracks = [new AudioClip("house", 60f)];
        music.basketball = [new AudioClip("b0", 30f), new AudioClip("b1", 30f)];
        music.basketballOther = [new AudioClip("other0", 1f), new AudioClip("other1", 1f)];
        music.football = [new AudioClip("f0", 30f), new AudioClip("f1", 30f)];
        music.jumper = new AudioClip("jumper", 30f);
        return music;
    }

    [Fact]
    public void ASwitchChangesTheClipAtOnceAndDipsTheVolume()
    {
        MusicController? music = null;
        game.BuildScene("S", _ => music = Music("music"));
        game.StepSeconds(1f, TestFrame.Time);
        Assert.Equal("house", music!.sourceMusic!.Clip!.Name);
        Assert.InRange(music.fade, 0.6f, 0.62f);

        music.PlayJumperSoundtrack();
        // Half a second into the jumper switch the volume has fallen from about 0.61 to about 0.1,
        // so the football switch arrives in the middle of a dip. The clip changes at once, but the
        // track stays None until the dip reaches 0.
        game.StepSeconds(0.5f, TestFrame.Time);
        music.PlayFootballSoundtrackLayer(1);
        Assert.Equal("f1", music.sourceMusic.Clip!.Name);
        Assert.Equal(Track.None, music.track);
        Assert.InRange(music.sourceMusic.Volume, 0.05f, 0.15f);

        // The dip goes on to 0 from where it was, then the volume climbs back.
        game.StepSeconds(0.125f, TestFrame.Time);
        Assert.Equal(Track.Football, music.track);
        Assert.InRange(music.sourceMusic.Volume, -0.02f, 0.02f);
        game.StepSeconds(0.75f, TestFrame.Time);
        Assert.InRange(music.sourceMusic.Volume, 0.6f, 0.62f);
    }

    [Fact]
    public void AOneOffBasketballPieceHandsBackToThePlaylistWhichWraps()
    {
        MusicController? music = null;
        game.BuildScene("S", _ => music = Music("music"));
        game.Step(1, TestFrame.Time);
        music!.PlayBasketballSoundtrack();
        music.PlayBasketballOther(0);
        Assert.Equal("other0", music.sourceMusic!.Clip!.Name);
        Assert.False(music.sourceMusic.Loop);

        // The one-off lasts 1 s and does not loop, so after 1.25 s the playlist has moved on to
        // b1, looping again. The next call passes the end of the two clips and returns to b0.
        game.StepSeconds(1.25f, TestFrame.Time);
        Assert.Equal("b1", music.sourceMusic.Clip!.Name);
        Assert.True(music.sourceMusic.Loop);
        music.PlayBasketballSoundtrack();
        Assert.Equal("b0", music.sourceMusic.Clip!.Name);
    }

    [Fact]
    public void ALaterSceneCopyRestartsTheHouseMusicOnTheFirstAndRemovesItself()
    {
        MusicController? first = null;
        game.BuildScene("House", _ => first = Music("music"));
        game.Step(1, TestFrame.Time);
        // Moves the first controller off the house music, so that its return to that clip can only
        // be the work of the second scene's copy.
        first!.PlayJumperSoundtrack();

        MusicController? copy = null;
        game.BuildScene("Jumper", _ => copy = Music("music 2"));
        game.Step(1, TestFrame.Time);

        Assert.Same(first, MusicController.instance);
        Assert.Equal("house", first.sourceMusic!.Clip!.Name);
        Assert.True(copy == null);
    }
}
