/*
 * Tests when an AudioSource counts as playing, how distance and direction shape what is heard, and
 * what reaches AudioLog. Sources mostly come from the Source helper, and the tests advance time
 * with game.Step, so a clip's end is a frame count: the 1 s honk lasts 8 frames at normal pitch.
 * The log, the listener's volume and the mixer are reached through static members, and the newest
 * log entry shows the effect of the last play.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    // A coarse binary fraction: sums are exact and a clip runs out in a few frames.
    private const float Frame = 0.125f;

    private readonly EngineHarness game = EngineHarness.Start();
    private readonly AudioClip honk = new("honk", 1f);

    public AudioTests() => game.BuildScene("S", _ => { });

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Puts the source on an object of its own; the object's name is what the log reports as the
    /// sound's source.
    /// </summary>
    private AudioSource Source(string name = "car", bool playOnAwake = false)
    {
        var o = new SceneObject(name);
        var s = o.AddComponent<AudioSource>();
        s.PlayOnAwake = playOnAwake;
        return s;
    }

    [Theory]
    [InlineData(1f, 8)]
    [InlineData(2f, 4)]
    [InlineData(0.5f, 16)]
    public void ASourceStopsPlayingWhenItsClipsLengthHasPassed(float pitch, int frames)
    {
        // The frame count is 1 / (pitch * 0.125): pitch 2 gives 4 frames, pitch 0.5 gives 16.
        // Checking one frame earlier as well pins the end to the exact frame.
        AudioSource s = Source();
        s.Clip = honk;
        s.Pitch = pitch;
        s.Play();
        game.Step(frames - 1, Frame);
        Assert.True(s.IsPlaying);
        game.Step(1, Frame);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void LoopingPlaysOnPauseHoldsTheRestAndStopEndsIt()
    {
        AudioSource s = Source();
        s.Clip = honk;
        s.Play();
        game.Step(4, Frame);
        s.Pause();
        Assert.False(s.IsPlaying);
        // 20 frames are 2.5 s, far more than the clip had left, so only a held position can still
        // be 0.5 s afterwards.
        game.Step(20, Frame);
        s.UnPause();
        Assert.Equal(0.5f, s.PlaybackTime, 4);
        // Half of the clip remains, 4 frames: it still plays after 3 and ends on the fourth.
        game.Step(3, Frame);
        Assert.True(s.IsPlaying);
        game.Step(1, Frame);
        Assert.False(s.IsPlaying);

        s.Loop = true;
        s.Play();
        // 40 frames are 5 s, five lengths of the clip.
        game.Step(40, Frame);
        Assert.True(s.IsPlaying);
        s.Stop();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void DelayedPlaysAreRecordedWhenTheyStartAndOneShotsCountAsPlaying()
    {
        AudioSource s = Source();
        s.Clip = honk;
        s.PlayDelayed(0.5f);
        // The delay of 0.5 s is 4 frames, so after 3 nothing may be logged yet. The check needs a
        // log that is empty when the test starts.
        game.Step(3, Frame);
        Assert.Empty(AudioLog.All);
        game.Step(1, Frame);
        Assert.Equal("honk", Assert.Single(AudioLog.All).Clip);

        AudioSource shared = Source("decoration");
        // The source has no Clip of its own; the one-shot alone keeps it playing, for 0.25 s or 2
        // frames.
        shared.PlayOneShot(new AudioClip("bling1", 0.25f), 0.5f);
        Assert.True(shared.IsPlaying);
        game.Step(2, Frame);
        Assert.False(shared.IsPlaying);
        PlayedSound last = AudioLog.All[^1];
        Assert.Equal(("bling1", "decoration", true, 0.5f), (last.Clip, last.Source, last.OneShot, last.Volume));
    }

    [Fact]
    public void SeveralSourcesOnOneObjectPlayApart()
    {
        var o = new SceneObject("pet");
        AudioSource first = o.AddComponent<AudioSource>();
        AudioSource second = o.AddComponent<AudioSource>();
        first.Clip = honk;
        second.Clip = new AudioClip("long", 3f);
        first.Play();
        second.Play();
        // 1.25 s is past the end of honk (1 s) but not of the other clip (3 s). The comparison
        // below also relies on GetComponents keeping the order of adding.
        game.Step(10, Frame);
        List<AudioSource> sources = o.GetComponents<AudioSource>();
        Assert.Equal(new[] { false, true }, sources.Select(s => s.IsPlaying));
    }

    /// <summary>
    /// The factor is (max - distance) / (max - min), held between 0 and 1: at 6 it is (10 - 6) /
    /// (10 - 2) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(6f, 0.5f)]
    [InlineData(10f, 0f)]
    [InlineData(25f, 0f)]
    public void LinearRollOffBetweenTheMinimumAndMaximumDistance(float distance, float expected)
    {
        new SceneObject("ear").AddComponent<AudioListener>();
        AudioSource s = Source();
        s.SpatialBlend = 1f;
        s.MinDistance = 2f;
        s.MaxDistance = 10f;
        s.Transform.Position = new Vector3(distance, 0f, 0f);
        Assert.Equal(expected, s.DistanceFactor, 4);
    }

    /// <summary>
    /// The pan is x / sqrt(x² + z²) * blend: for (4, 4) at blend 0.5 it is 0.7071 * 0.5 = 0.3536.
    /// On the listener itself the direction has no length, and the pan must come out as 0.
    /// </summary>
    [Theory]
    // Beside the listener, ahead of it to a side, straight ahead, half spatial, not spatial, on the listener.
    [InlineData(5f, 0f, 1f, 1f)]
    [InlineData(-4f, 4f, 1f, -0.7071f)]
    [InlineData(0f, 4f, 1f, 0f)]
    [InlineData(4f, 4f, 0.5f, 0.3536f)]
    [InlineData(4f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 0f)]
    public void ASpatialSourceIsHeardFromItsSideOfTheListener(float x, float z, float blend, float pan)
    {
        // The listener looks along +z with its right towards +x, from away from the origin.
        SceneObject ear = new("ear");
        ear.AddComponent<AudioListener>();
        // Away from the origin, a pan worked out from the source's world position instead of its
        // offset would miss the expected values.
        ear.Transform.Position = new Vector3(10f, 2f, -10f);
        AudioSource s = Source();
        s.SpatialBlend = blend;
        s.Transform.Position = ear.Transform.Position + new Vector3(x, 0f, z);
        Assert.Equal(pan, s.StereoPan, 3);
    }

    [Fact]
    public void TheMixerAndTheListenerScaleWhatIsRecorded()
    {
        AudioMixer mixer = AudioMixer.CreateDefault();
        Assert.True(mixer.GetFloat("MusicVolume", out float music) && music == 0f);
        AudioSource s = Source("music");
        s.OutputAudioMixerGroup = mixer.FindGroup("Music");
        s.Clip = honk;

        // Decibels become a factor of 10^(dB / 20), so -20 dB records a volume of 0.1.
        Assert.True(mixer.SetFloat("MusicVolume", -20f));
        s.Play();
        Assert.Equal(0.1f, AudioLog.All[^1].Volume, 4);

        mixer.SetFloat("MusicVolume", AudioMixer.SilentDecibels);
        s.Play();
        Assert.Equal(0f, AudioLog.All[^1].Volume);

        // Back to full music volume, so that the muting below can come only from the listener.
        mixer.SetFloat("MusicVolume", 0f);
        AudioListener.Volume = 0f;
        s.Play();
        Assert.True(AudioLog.All[^1].Muted);

        Assert.False(mixer.SetFloat("VoiceVolume", 0f));
        Assert.True(game.LogContains("no exposed parameter 'VoiceVolume'"));
    }
}
