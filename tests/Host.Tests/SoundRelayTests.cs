/*
 * Drives a SoundRelay beside an engine harness, with no browser, and checks the messages it gives
 * out. The relay's three callbacks add to one list, so tests can assert the kind of the messages
 * and their order. Step advances the engine and then the relay, frame by frame, and tests clear
 * the list between phases to see only what the next phase sends. xUnit makes a new instance for
 * each test, so the harness, relay and list are set up anew and taken down by Dispose.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Audio;
using Engine.Core;
using Engine.Testing;
using Xunit;

namespace Host.Tests;

/// <summary>The relay tells the page what the engine plays, at which volume and from which side, and when it ends; never what nobody could hear.</summary>
[Collection(InProcess.Name)]
public sealed class SoundRelayTests : IDisposable
{
    // The page's frame rate: the relay is driven once a page frame.
    private const float Frame = 1f / 60f;

    // The harness's folders are made again after its own clean-up; this one goes when the run ends at the latest.
    private readonly TempFolder data = new("pethouse-test-");
    private readonly EngineHarness game;
    private readonly List<Sent> sent = new();
    private readonly SoundRelay relay;
    private readonly AudioMixer mixer = AudioMixer.CreateDefault();
    private readonly AudioClip crack = new("EggCrack", 0.6f);
    private readonly AudioClip music = new("HouseMusic", 60f);
    private readonly AudioSource source;

    public SoundRelayTests()
    {
        game = EngineHarness.Start(new HarnessOptions { DataRoot = data });
        game.BuildScene("S", _ => { });
        // An event has no key and a release has no JSON, so Describe, Pan, Op and Id work on
        // events and holds only.
        relay = new SoundRelay(
            json => sent.Add(new Sent("event", null, json)),
            (key, json) => sent.Add(new Sent("hold", key, json)),
            key => sent.Add(new Sent("release", key, null)));
        source = new SceneObject("Speaker").AddComponent<AudioSource>();
        // Nothing may sound until a test starts it, or the list would hold messages the test did
        // not cause.
        source.PlayOnAwake = false;
        // Routing through the SFX group is what lets the SwitchOff case silence this source with
        // the mixer's SFXVolume.
        source.OutputAudioMixerGroup = mixer.FindGroup("SFX");
    }

    /// <summary>
    /// The ways to make a sound inaudible, at the source, the listener or the mixer. Silence
    /// handles VolumeZero in its default branch, so a new member needs a case of its own there.
    /// </summary>
    public enum Hush
    {
        SourceMuted,
        ListenerSilent,
        SwitchOff,
        VolumeZero,
    }

    public void Dispose()
    {
        // Taken down in reverse order of use: the relay before the engine it follows, and the
        // folder after the harness that works in it.
        relay.Dispose();
        game.Dispose();
        data.Dispose();
    }

    [Fact]
    public void AHeardOneShotIsSentOnceAndEndsOnItsOwn()
    {
        source.Pitch = 1.04f;
        source.PlayOneShot(crack, 0.5f);
        // Sixty frames are one second. At pitch 1.04 the 0.6 second clip lasts about 0.58 seconds,
        // so it has ended by then: nothing is followed any more, and the single message shows that
        // no stop was sent.
        Step(60);

        Sent play = Assert.Single(sent);
        Assert.Equal("event", play.Kind);
        Assert.Equal(("play", "EggCrack", "/sounds/EggCrack", 0.5f, 1.04f, false), Describe(play));
        Assert.Equal(0, relay.Following);
    }

    [Fact]
    public void ASpatialSoundIsSentWithItsSideAndALoopFollowsItAsTheListenerMoves()
    {
        SceneObject ear = new("Ear");
        ear.AddComponent<AudioListener>();
        ear.Transform.Position = new Vector3(0f, 2f, -10f);
        source.SpatialBlend = 1f;
        source.Transform.Position = new Vector3(4f, 2f, -6f);
        source.PlayOneShot(crack);
        Step();
        // The source is 4 units to the right of the ear and 4 ahead of it, which is 45 degrees: 4
        // / sqrt(4 * 4 + 4 * 4) = 0.707.
        Assert.Equal(0.707f, Pan(Assert.Single(sent)), 3);

        // A loop to the left is heard from the right once the listener has passed it.
        sent.Clear();
        var loop = new SceneObject("Engine").AddComponent<AudioSource>();
        loop.SpatialBlend = 1f;
        loop.Transform.Position = new Vector3(-4f, 2f, -6f);
        loop.Clip = music;
        loop.Loop = true;
        loop.Play();
        Step();
        Assert.Equal(-0.707f, Pan(Assert.Single(sent)), 3);
        sent.Clear();
        // The ear goes from 0 to -8 in steps of 0.2 and passes the loop, at -4, on step 20. At the
        // end the loop is 4 units to the right and 4 ahead, so its side has gone from -0.707 to
        // 0.707.
        for (int i = 1; i <= 40; i++)
        {
            ear.Transform.Position = new Vector3(-0.2f * i, 2f, -10f);
            Step();
        }

        // Gathered in steps like a fade, it ends on the exact side once the listener stops.
        Step();
        // Forty moves must give at least 2 messages, so the page follows along, and at most 20, so
        // small changes are gathered.
        Assert.InRange(sent.Count, 2, 20);
        Assert.Equal(0.707f, Pan(sent[^1]), 3);
    }

    [Theory]
    [InlineData(Hush.SourceMuted)]
    [InlineData(Hush.ListenerSilent)]
    [InlineData(Hush.SwitchOff)]
    [InlineData(Hush.VolumeZero)]
    public void NothingIsSentOfWhatNobodyHears(Hush hush)
    {
        // The hush comes before any sound starts, and the second source copies the group, mute and
        // volume, so the one-shot and the loop are silenced alike.
        Silence(hush, true);
        source.PlayOneShot(crack, 1f);
        var other = new SceneObject("Music").AddComponent<AudioSource>();
        other.OutputAudioMixerGroup = source.OutputAudioMixerGroup;
        other.Mute = source.Mute;
        other.Volume = source.Volume;
        other.Clip = music;
        other.Loop = true;
        other.Play();
        Step(30);

        Assert.Empty(sent);
    }

    [Fact]
    public void ALoopIsHeldForLaterPagesFollowsItsVolumeAndStopsWhenTheEngineStopsIt()
    {
        // As the sound controller starts a loop: play first, the loop flag in the same frame.
        source.Clip = music;
        source.Play();
        source.Loop = true;
        Step();
        // The relay looks at the source once the frame has run, so the loop flag set after Play
        // still counts and the music goes out as a hold.
        Sent first = Assert.Single(sent);
        Assert.Equal("hold", first.Kind);
        Assert.Equal(("play", "HouseMusic", "/sounds/HouseMusic", 1f, 1f, true), Describe(first));
        int id = Id(first);

        // A fade in small steps is sent in fewer, larger ones, ending on the exact volume.
        sent.Clear();
        for (int i = 1; i <= 40; i++)
        {
            source.Volume = 1f - (i * 0.01f);
            Step();
        }

        Step();
        // The volume falls by 0.01 a frame, from 1 to 0.6. Those 40 changes must arrive in 4 to 12
        // messages, and all of them reuse the first key, so they update the held sound and add no
        // second one.
        Assert.InRange(sent.Count, 4, 12);
        Assert.All(sent, s => Assert.Equal(("hold", first.Key), (s.Kind, s.Key)));
        Assert.Equal(0.6f, Describe(sent[^1]).Volume, 3);

        sent.Clear();
        // A loop that does not change costs no messages.
        Step(10);
        Assert.Empty(sent);
        source.Stop();
        Step();
        // The release comes first, so the held message is gone for later pages before the stop
        // goes out to those listening now.
        Assert.Equal([("release", first.Key), ("event", null)], sent.Select(s => (s.Kind, s.Key)));
        Assert.Equal(("stop", id), (Op(sent[1]), Id(sent[1])));
        Assert.Equal(0, relay.Following);
    }

    [Theory]
    [InlineData(Hush.SourceMuted)]
    [InlineData(Hush.ListenerSilent)]
    [InlineData(Hush.SwitchOff)]
    [InlineData(Hush.VolumeZero)]
    public void ALoopFallsSilentWithItsSwitchAndIsHeardAgainWhenItIsOn(Hush hush)
    {
        source.Clip = music;
        source.Loop = true;
        source.Play();
        Step();
        int id = Id(Assert.Single(sent));

        sent.Clear();
        Silence(hush, true);
        Step(5);
        // Five silent frames give one release and one stop; the relay does not repeat them while
        // the hush lasts.
        Assert.Equal(["release", "event"], sent.Select(s => s.Kind));
        Assert.Equal(("stop", id), (Op(sent[1]), Id(sent[1])));

        sent.Clear();
        Silence(hush, false);
        Step();
        Sent again = Assert.Single(sent);
        // The id is the old one: the relay treats the loop as the same sound heard again, not as a
        // new one.
        Assert.Equal(("hold", "play", id), (again.Kind, Op(again), Id(again)));

        // It goes on where the engine is in it, not from its beginning.
        Assert.Equal(source.PlaybackTime, JsonDocument.Parse(again.Json!).RootElement.GetProperty("at").GetSingle(), 3);
        // The loop has run for 1 + 5 + 1 frames, about 0.117 seconds, so it kept running while
        // silent, and a restart from 0 could not pass the check above.
        Assert.True(source.PlaybackTime > 0.1f);
    }

    [Fact]
    public void ANewClipOnTheSourceOrItsRemovalEndsWhatItPlayed()
    {
        source.Clip = music;
        source.Loop = true;
        source.Play();
        Step();
        int musicId = Id(sent[0]);

        sent.Clear();
        source.Clip = new AudioClip("BasketballMusic1", 60f);
        source.Play();
        Step();
        // Releases are filtered out here. What counts is that the old clip stops before the new
        // one starts, and that the new one takes the next id.
        Assert.Equal([("stop", musicId, "event"), ("play", musicId + 1, "hold")], sent.Where(s => s.Kind != "release").Select(s => (Op(s), Id(s), s.Kind)));

        sent.Clear();
        EngineObject.Destroy(source.SceneObject);
        Step(2);
        // Only the last message is checked, since a release for the held loop may come before the
        // stop.
        Assert.Equal(("stop", musicId + 1), (Op(sent[^1]), Id(sent[^1])));
        Assert.Equal(0, relay.Following);
    }

    [Fact]
    public void AClipWithoutASoundIsLoggedOnceAndNotSent()
    {
        var odd = new AudioClip("NoSuchClip", 1f);
        // Played twice, so that a log entry per play would fail the single-entry check.
        source.PlayOneShot(odd);
        source.PlayOneShot(odd);
        Step();

        Assert.Empty(sent);
        Assert.Single(game.LogEntries, e => e.Text.Contains("no sound for clip 'NoSuchClip'", StringComparison.Ordinal));
    }

    /// <summary>
    /// With on true the sound becomes inaudible; with false it returns to the values the tests
    /// start from: not muted, volume 1, and 0 decibels for the group.
    /// </summary>
    private void Silence(Hush hush, bool on)
    {
        switch (hush)
        {
            case Hush.SourceMuted:
                source.Mute = on;
                break;
            case Hush.ListenerSilent:
                AudioListener.Volume = on ? 0f : 1f;
                break;
            case Hush.SwitchOff:
                mixer.SetFloat("SFXVolume", on ? AudioMixer.SilentDecibels : 0f);
                break;
            default:
                source.Volume = on ? 0f : 1f;
                break;
        }
    }

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // The engine goes first, so the relay sees the frame just played. Frames are stepped
            // one at a time because the relay has to run after each.
            game.Step(1, Frame);
            relay.Frame();
        }
    }

    private static (string Op, string Clip, string Url, float Volume, float Pitch, bool Loop) Describe(Sent s)
    {
        // Checks the message's tag as well, so each test that describes a message also proves it
        // to be a sound message.
        JsonElement e = JsonDocument.Parse(s.Json!).RootElement;
        Assert.Equal(PageMessages.ToPage.Sound, e.GetProperty(PageMessages.Tag).GetString());
        return (e.GetProperty("op").GetString()!, e.GetProperty("clip").GetString()!, e.GetProperty("url").GetString()!, e.GetProperty("volume").GetSingle(), e.GetProperty("pitch").GetSingle(), e.GetProperty("loop").GetBoolean());
    }

    private static float Pan(Sent s) => JsonDocument.Parse(s.Json!).RootElement.GetProperty("pan").GetSingle();

    private static string Op(Sent s) => JsonDocument.Parse(s.Json!).RootElement.GetProperty("op").GetString()!;

    private static int Id(Sent s) => JsonDocument.Parse(s.Json!).RootElement.GetProperty("id").GetInt32();

    private sealed record Sent(string Kind, string? Key, string? Json);
}
