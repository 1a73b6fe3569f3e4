using System.Buffers.Binary;
using Engine.Audio;
using Engine.Resources;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Config;
using SceneData.Audio;
using Xunit;

namespace SceneData.Tests.Audio;

/// <summary>Every sound the shipped game can play has a sound of its own, audible, as long as the game thinks it lasts.</summary>
public sealed class SoundBankTests
{
    [Fact]
    public void EveryClipTheShippedHouseCanPlaySoundsForItsWholeLength()
    {
        using Tests.Play.Play play = Tests.Play.Play.House();

        // Gathered from where the game takes its clips, not from the sound bank's own list.
        var clips = new List<AudioClip>(PackedResources.LoadAll<AudioClip>(string.Empty));
        clips.AddRange(SoundController.instance!.sounds.SelectMany(set => set.clips));
        MusicController music = MusicController.instance!;
        clips.AddRange(music.tracks.Concat(music.basketball).Concat(music.basketballOther).Concat(music.football).Append(music.jumper).OfType<AudioClip>());
        Assert.Equal(Enum.GetValues<Sounds>().Length, SoundController.instance.sounds.Length);
        var tableNames = SoundTemplate.Dic().Values
            .SelectMany(row => row.Name.Split([':', '\uFF1A'], StringSplitOptions.RemoveEmptyEntries))
            .ToHashSet(StringComparer.Ordinal);
        Assert.Superset(tableNames, clips.Select(c => c.Name).ToHashSet(StringComparer.Ordinal));

        var problems = new List<string>();
        foreach (AudioClip clip in clips.DistinctBy(c => (c.Name, c.Length)))
        {
            float[]? samples = SoundBank.Samples(clip.Name);
            if (samples is null)
            {
                problems.Add($"{clip.Name}: no sound");
                continue;
            }

            float seconds = samples.Length / (float)Synth.SampleRate;
            float peak = samples.Max(MathF.Abs);
            double rms = Math.Sqrt(samples.Average(s => (double)s * s));
            if (seconds + (1f / Synth.SampleRate) < clip.Length)
            {
                problems.Add($"{clip.Name}: {seconds:0.###} s of sound for a {clip.Length} s clip");
            }

            if (peak < 0.5f || rms < 0.01)
            {
                problems.Add($"{clip.Name}: too quiet (peak {peak:0.###}, rms {rms:0.####})");
            }
        }

        Assert.Empty(problems);
    }

    [Fact]
    public void ASoundIsTheSameOnEveryRunAndTheKindsSoundDifferent()
    {
        string[] kinds = ["EggCrack", "EggHatch", "WaterSplash", "ToiletFlush", "AnimalDropOnBed", "ButtonClick", "Pop", "HouseMusic"];
        Dictionary<string, byte[]> first = kinds.ToDictionary(k => k, k => (byte[])SoundBank.Wav(k)!.Clone());
        foreach (string kind in kinds)
        {
            Assert.Equal(first[kind], WavFile.Encode(SoundBank.Samples(kind)!, Synth.SampleRate));
        }

        Assert.Equal(kinds.Length, first.Values.Select(Convert.ToBase64String).Distinct().Count());
    }

    [Theory]
    [InlineData("EggCrack", 0.6f)]
    [InlineData("HouseMusic", 60f)]
    [InlineData("BasketballOther1", 20f)]
    public void TheWavFileIsPlain16BitMonoPcmOfTheClipsLength(string name, float seconds)
    {
        byte[] wav = SoundBank.Wav(name)!;
        ReadOnlySpan<byte> span = wav;
        Assert.True(span[..4].SequenceEqual("RIFF"u8) && span[8..12].SequenceEqual("WAVE"u8) && span[36..40].SequenceEqual("data"u8));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(span[4..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[20..])); // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[22..])); // mono
        Assert.Equal(Synth.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(span[24..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(span[34..]));
        int data = BinaryPrimitives.ReadInt32LittleEndian(span[40..]);
        Assert.Equal(wav.Length - 44, data);
        Assert.Equal(seconds, data / 2f / Synth.SampleRate, 2);
    }

    [Theory]
    [InlineData("NoSuchClip")]
    [InlineData("../Audio/EggCrack")]
    [InlineData("7")] // a Sounds number is not a clip name
    [InlineData("")]
    public void ANameTheGameDoesNotShipHasNoSound(string name)
    {
        Assert.False(SoundBank.Has(name));
        Assert.Null(SoundBank.Samples(name));
        Assert.Null(SoundBank.Wav(name));
    }
}
