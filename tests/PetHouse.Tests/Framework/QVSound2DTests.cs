/*
 * Tests the static QVSound2D calls and the player behind them, which BridgeGame's application
 * provides. Effects use two pool sources, with extra ones added when both are busy, and each play
 * gets a new id by which it is looked up, paused or stopped. Clips come from LoadClip with known
 * lengths, and StepSeconds moves time past their ends. AudioLog and AudioListener show what would
 * have been heard.
 */
using Engine.Audio;
using PetHouse.Framework;
using Xunit;

namespace PetHouse.Tests.Framework;

public sealed class QVSound2DTests : IDisposable
{
    private readonly BridgeGame bridge;

    public QVSound2DTests()
    {
        bridge = new BridgeGame();
        FrameworkResources.Loader = LoadClip;
    }

    public void Dispose() => bridge.Dispose();

    /// <summary>
    /// The player puts "Audio/" before the name, so tests pass just "pop". The lengths matter to
    /// the timing: pop ends after half a second, while loop and theme outlast the short waits. Null
    /// stands for a missing clip.
    /// </summary>
    private static Engine.Core.EngineObject? LoadClip(string path, Type type) => path switch
    {
        "Audio/pop" => new AudioClip("pop", 0.5f),
        "Audio/loop" => new AudioClip("loop", 2f),
        "Audio/theme" => new AudioClip("theme", 30f),
        _ => null,
    };

    private static QVSound2D Player => QVSound2D.Instance!;

    [Fact]
    public void OverlappingEffectsGetCountingIdsTwoPoolSourcesAndAnExtraThatTheRecyclingPassRemoves()
    {
        bridge.Step();
        int[] ids = { QVSound2D.PlayEffect("pop", false, 1f, 0f), QVSound2D.PlayEffect("pop", false, 1f, 0f), QVSound2D.PlayEffect("pop", false, 1f, 0f) };

        // Ids count up from 1025, and -1 is kept for plays that did not start.
        Assert.Equal(new[] { 1025, 1026, 1027 }, ids);
        Assert.Equal(new[] { true, true, false }, Player.Effects.Select(e => e.IsInPool));
        // The source is fetched now because its id can no longer be looked up once the extra has
        // been recycled.
        AudioSource extra = QVSound2D.FindEffect(1027)!.Source;

        bridge.StepSeconds(1.5f); // the clips ended; a recycling pass ran after that
        // The variable still holds a reference, so this relies on the engine's own == operator,
        // which treats a destroyed object as null. Assert.Null would look at the reference and
        // fail.
        Assert.True(extra == null);
        Assert.Equal(new[] { 1025, 1026 }, Player.Effects.Select(e => e.KeyEffectId));
        Assert.All(ids, id => Assert.False(QVSound2D.IsPlaying(id)));
    }

    [Fact]
    public void AStoppedPoolSourceIsReusedUnderANewIdOnlyAfterTheMinimumPlayTime()
    {
        int first = QVSound2D.PlayEffect("loop", true, 1f, 0f);
        AudioSource source = QVSound2D.FindEffect(first)!.Source;
        QVSound2D.StopEffect(first);
        Assert.False(QVSound2D.IsPlaying(first));

        // The first source is stopped but has only just started, so it may not be reused yet and
        // the second one is taken.
        int tooSoon = QVSound2D.PlayEffect("pop", false, 1f, 0f);
        Assert.NotSame(source, QVSound2D.FindEffect(tooSoon)!.Source);

        bridge.StepSeconds(0.25f);
        QVSound2D.StopEffect(tooSoon);
        bridge.StepSeconds(0.25f);
        // Half a second has now passed since the first source started, which is enough. It returns
        // under id 1027, and the old id finds nothing because its entry was renumbered.
        int reused = QVSound2D.PlayEffect("pop", false, 0.5f, 0f);
        Assert.Equal(1027, reused);
        Assert.Same(source, QVSound2D.FindEffect(reused)!.Source);
        Assert.True(QVSound2D.IsPlaying(reused));
        Assert.Null(QVSound2D.FindEffect(first));
    }

    [Fact]
    public void AStoppedExtraSourceIsDestroyedAtOnce()
    {
        QVSound2D.PlayEffect("loop", true, 1f, 0f);
        QVSound2D.PlayEffect("loop", true, 1f, 0f);
        int extra = QVSound2D.PlayEffect("loop", true, 1f, 0f);
        AudioSource source = QVSound2D.FindEffect(extra)!.Source;
        QVSound2D.StopEffect(extra);
        // One frame is enough: an extra source goes as soon as it is stopped and does not wait for
        // the recycling pass, while the two pool sources stay.
        bridge.Step();

        Assert.True(source == null);
        Assert.Null(QVSound2D.FindEffect(extra));
        Assert.Equal(2, Player.Effects.Count);
    }

    [Fact]
    public void APausedEffectIsNeitherReusedNorDestroyedUntilResumed()
    {
        QVSound2D.PlayEffect("loop", true, 1f, 0f);
        QVSound2D.PlayEffect("loop", true, 1f, 0f);
        // With both pool sources looping, this third effect is an extra, the kind that is normally
        // destroyed. The wait is far longer than its clip, so only the pause keeps it alive.
        int paused = QVSound2D.PlayEffect("pop", false, 1f, 0f);
        QVSound2D.PauseEffect(paused);
        bridge.StepSeconds(2.5f);

        int next = QVSound2D.PlayEffect("pop", false, 1f, 0f);
        Assert.NotNull(QVSound2D.FindEffect(paused));
        Assert.NotSame(QVSound2D.FindEffect(paused)!.Source, QVSound2D.FindEffect(next)!.Source);

        QVSound2D.ResumeEffect(paused);
        Assert.True(QVSound2D.IsPlaying(paused));
        Assert.False(QVSound2D.FindEffect(paused)!.IsPause);
    }

    [Fact]
    public void MutedEffectsPlayNothingWhileAnEarlierEffectKeepsPlayingAndTheSwitchPersists()
    {
        int before = QVSound2D.PlayEffect("loop", true, 1f, 0f);
        QVSound2D.MuteSoundEffect = true;

        // Muting blocks new effects, which return -1, but does not stop one that is already
        // playing.
        Assert.Equal(-1, QVSound2D.PlayEffect("pop", false, 1f, 0f));
        Assert.True(QVSound2D.IsPlaying(before));

        bridge.Game.Restart();
        Assert.True(QVSound2D.MuteSoundEffect);
    }

    [Fact]
    public void GlobalMuteSilencesTheListenerAtOnceAndSurvivesAnAdAndARestart()
    {
        var heard = new List<bool>();
        QVSound2D.OnMuteCallback += heard.Add;
        QVSound2D.Mute = true;
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Equal(new[] { true }, heard);

        // The callback arrives while the sound is muted, and the volume must still be 0 once it
        // has been handled.
        bridge.Layer.InjectCallback("0#$#s#$#120");
        bridge.Step();
        Assert.Equal(0f, AudioListener.Volume);

        bridge.Game.Restart();
        // The restart puts the volume back to 1. The saved mute takes effect only when a
        // QVApplication is in the scene.
        Assert.Equal(1f, AudioListener.Volume);
        bridge.Game.BuildScene("Launch", _ => new Engine.Core.SceneObject("app").AddComponent<QVApplication>());
        Assert.Equal(0f, AudioListener.Volume);
    }

    [Fact]
    public void TheSameMusicIsNotRestartedButStartsAgainAfterStop()
    {
        QVSound2D.PlayBackgroundMusic("theme", 0.8f, 0f);
        QVSound2D.PlayBackgroundMusic("theme", 0.8f, 0f);
        Assert.Single(AudioLog.All, s => s.Clip == "theme");
        Assert.True(Player.BackgroundSource!.Loop);

        // Stopping clears the way for the same track: a repeated request is ignored only while
        // that music is current.
        QVSound2D.StopBackgroundMusic();
        QVSound2D.PlayBackgroundMusic("theme", 0.8f, 0f);
        Assert.Equal(2, AudioLog.All.Count(s => s.Clip == "theme"));
    }

    [Fact]
    public void MissingClipsAreLoggedAndKeepTheCurrentMusic()
    {
        QVSound2D.PlayBackgroundMusic("theme", 1f, 0f);
        QVSound2D.PlayBackgroundMusic("nothing", 1f, 0f);

        // A failed load must not replace the remembered name, or the music that is still playing
        // would be misreported.
        Assert.Equal("theme", QVSound2D.LastPlayingBgMusicName);
        Assert.Equal(-1, QVSound2D.PlayEffect("nothing", false, 1f, 0f));
        Assert.True(bridge.Game.LogContains("QVSound2D: not found audio clip nothing", Engine.Logging.LogLevel.Warning));
    }

    [Fact]
    public void MutedMusicAlsoSilencesOneShots()
    {
        QVSound2D.MuteBackground = true;
        QVSound2D.PlayEffectOneShot("pop", 1f);

        PlayedSound shot = Assert.Single(AudioLog.All, s => s.Clip == "pop");
        Assert.True(shot.OneShot);
        // The one-shot is still started and logged, only muted, whereas a muted PlayEffect starts
        // nothing.
        Assert.True(shot.Muted);
    }

    [Fact]
    public void WithoutAPlayerEverythingDoesNothing()
    {
        // This second game has no application and so no player. The calls must cope with that, and
        // the music name is remembered all the same.
        using var bare = new BridgeGame(withApplication: false);
        FrameworkResources.Loader = LoadClip;

        Assert.Equal(-1, QVSound2D.PlayEffect("pop", false, 1f, 0f));
        Assert.False(QVSound2D.IsPlaying(1025));
        Assert.Null(QVSound2D.FindEffect(1025));
        QVSound2D.StopEffect(-1);
        QVSound2D.StopAllEffect();
        QVSound2D.PlayBackgroundMusic("theme", 1f, 0f);
        Assert.Equal("theme", QVSound2D.LastPlayingBgMusicName);
    }
}
