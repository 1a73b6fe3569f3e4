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

            if (peak < 0.25f || rms < 0.01)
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

    /// <summary>Each clip, as the game is given it (its sound set or packed clip), lasts as long as its moment needs.</summary>
    [Theory]
    [InlineData("ButtonClick", 0.05f, 0.1f)] // a click
    [InlineData("ClickAndScroll", 0.04f, 0.1f)]
    [InlineData("Pop", 0.08f, 0.15f)]
    [InlineData("CoinPickUp", 0.25f, 0.35f)] // a coin's ding
    [InlineData("EggCrack", 0.2f, 0.35f)]
    [InlineData("AnimalJump", 0.25f, 0.45f)] // a hop
    [InlineData("CarHonk", 0.35f, 0.45f)] // a honk
    [InlineData("WaterSplash", 0.5f, 0.7f)] // a splash
    [InlineData("BasketBallWin", 1.3f, 1.7f)] // a win
    [InlineData("FootballGoal", 1.3f, 1.7f)]
    [InlineData("ToiletFlush", 1.2f, 2f)]
    [InlineData("FootballCrowdLoop", 2f, 2f)] // loops keep their loop
    [InlineData("HouseMusic", 60f, 60f)]
    public void AClipLastsAsLongAsItsKindOfSound(string name, float shortest, float longest)
    {
        using Tests.Play.Play play = Tests.Play.Play.House();
        var given = new List<AudioClip>();
        if (PackedResources.Load<AudioClip>(SceneData.Content.PackedContent.AudioFolder + name) is { } packed)
        {
            given.Add(packed);
        }

        given.AddRange(SoundController.instance!.sounds.Where(set => set.name == name).SelectMany(set => set.clips));
        Assert.NotEmpty(given);
        Assert.All(given, clip => Assert.InRange(clip.Length, shortest, longest));
        Assert.Equal(given.Max(c => c.Length), SoundBank.Samples(name)!.Length / (float)Synth.SampleRate, 2);
    }

    /// <summary>Sounds that mean different things are drawn from different recipes, not one sound reused.</summary>
    [Theory]
    [InlineData("CarHonk", "SqueakyToy")]
    [InlineData("PickUpPaperTrash", "TreadmillShake")]
    [InlineData("CoinPickUp", "ButtonClick")]
    [InlineData("WaterSplash", "FootballCrowdCheer")]
    [InlineData("JumperWin", "EarnCoin")]
    [InlineData("AnimalJump", "FootballKick")]
    [InlineData("BasketBallNet", "BasketballHitRim")]
    [InlineData("NotEnough", "Buy")]
    public void SoundsOfDifferentMeaningAreDifferentKinds(string one, string other)
    {
        Assert.NotEqual(SoundBank.RecipeOf(one)!.Kind, SoundBank.RecipeOf(other)!.Kind);
    }

    /// <summary>The table's clips whose moment a scene names sound like that moment; its voice rows speak.</summary>
    [Theory]
    [InlineData("Common_005", "Whoosh")] // the dress-up menu slides in
    [InlineData("Common_019", "Pop")] // a pick in the menu
    [InlineData("Common_011", "Sparkle")] // an item unlocked
    [InlineData("P001_001", "Babble")] // the doll speaks
    [InlineData("P001_008", "Fanfare")] // the outfit is done
    [InlineData("P006_003", "Babble")] // voice rows, whatever the clip's family
    [InlineData("P009_002", "Babble")]
    [InlineData("Lumi_001", "Babble")]
    [InlineData("Wumbi_004", "Babble")]
    public void ATableClipSoundsLikeItsMoment(string clip, string kind)
    {
        Assert.Equal(kind, SoundBank.RecipeOf(clip)!.Kind);
    }

    [Fact]
    public void EffectsShareOneLoudnessBandAndMusicSitsUnderIt()
    {
        var problems = new List<string>();
        float loudestMusic = 0f, quietestEffect = float.MaxValue;
        foreach (string name in SoundBank.Clips.Keys)
        {
            var synth = new Synth(SoundBank.Samples(name)!.Length / (float)Synth.SampleRate, 1u);
            SoundBank.Samples(name)!.CopyTo(synth.Samples, 0);
            float loudness = synth.Loudness();
            if (SoundBank.RecipeOf(name)!.Music)
            {
                loudestMusic = Math.Max(loudestMusic, loudness);
                continue;
            }

            quietestEffect = Math.Min(quietestEffect, loudness);
            if (loudness is < 0.18f or > 0.3f)
            {
                problems.Add($"{name} ({SoundBank.RecipeOf(name)!.Kind}): loudness {loudness:0.###}");
            }
        }

        Assert.Empty(problems);
        Assert.True(loudestMusic < quietestEffect, $"music at {loudestMusic:0.###} is not under the quietest effect at {quietestEffect:0.###}");
    }

    [Theory]
    [InlineData("EggCrack", 0.25f)]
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

    /// <summary>
    /// A looped clip comes round without a join a person hears: around its end running into its
    /// start it is as loud as it is elsewhere (no fade to silence), and the step from its last
    /// sample to its first is no bigger than the steps inside it (no click).
    /// </summary>
    [Fact]
    public void ALoopedClipsEndRunsOnIntoItsStart()
    {
        string[] looped = SoundBank.Clips.Keys.Where(SoundBank.IsLooped).ToArray();
        Assert.Contains("FootballCrowdLoop", looped);
        Assert.Contains("HouseMusic", looped);
        Assert.Contains("BGM_001", looped);
        Assert.DoesNotContain("ToiletFlush", looped);

        var problems = new List<string>();
        int half = (int)(0.1f * Synth.SampleRate);
        foreach (string name in looped)
        {
            float[] x = SoundBank.Samples(name)!;
            float At(int i) => x[((i % x.Length) + x.Length) % x.Length];
            double Rms(int from) => Math.Sqrt(Enumerable.Range(from, 2 * half).Average(i => (double)At(i) * At(i)));

            // The same window laid all round the loop: the join should sound like a typical stretch.
            double[] elsewhere = Enumerable.Range(1, 40).Select(k => Rms((k * x.Length / 41) - half)).Order().ToArray();
            double typical = elsewhere[elsewhere.Length / 2];
            double join = Rms(-half);
            if (join < 0.6 * typical)
            {
                problems.Add($"{name}: {join:0.###} around the join, {typical:0.###} elsewhere");
            }

            float largestStep = Enumerable.Range(1, x.Length - 1).Max(i => MathF.Abs(x[i] - x[i - 1]));
            float joinStep = MathF.Abs(x[0] - x[^1]);
            if (joinStep > largestStep)
            {
                problems.Add($"{name}: a step of {joinStep:0.###} at the join, at most {largestStep:0.###} inside");
            }
        }

        Assert.Empty(problems);
    }

    /// <summary>A sound played once still starts and ends softly.</summary>
    [Theory]
    [InlineData("ToiletFlush")]
    [InlineData("MachineWorking")]
    [InlineData("Plane")]
    public void AClipPlayedOnceFadesAtItsEnds(string name)
    {
        float[] x = SoundBank.Samples(name)!;
        Assert.False(SoundBank.IsLooped(name));
        Assert.True(MathF.Abs(x[0]) < 1e-3f && MathF.Abs(x[^1]) < 1e-3f, $"{x[0]} ... {x[^1]}");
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
