using System.Collections.Concurrent;
using System.Globalization;
using System.Text.RegularExpressions;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Config;
using SceneData.Content;
using R = SceneData.Audio.Recipes;

namespace SceneData.Audio;

/// <summary>
/// The sound of every clip the game can play, made in code: the clip's recipe drawn for the
/// clip's own length, seeded by its name, so the same name always gives the same samples.
/// A name the game does not ship has no sound (null), never a stand-in.
/// </summary>
public static partial class SoundBank
{
    private static readonly Lazy<IReadOnlyDictionary<string, float>> ClipLengths = new(BuildClipLengths);
    private static readonly Lazy<HashSet<string>> LoopedTableClips = new(() => PackedContent.LoopedTableClips().ToHashSet(StringComparer.Ordinal));
    private static readonly ConcurrentDictionary<string, byte[]> WavCache = new(StringComparer.Ordinal);

    /// <summary>Every clip name the packed resources and the sound sets hold, with its length in seconds (the longest, for a name registered twice).</summary>
    public static IReadOnlyDictionary<string, float> Clips => ClipLengths.Value;

    /// <summary>The loudness every effect and voice is brought to (RMS of its loudest moment); music sits below it.</summary>
    public const float EffectLoudness = 0.25f;
    public const float MusicLoudness = 0.14f;

    public static bool Has(string name) => Clips.ContainsKey(name) && RecipeOf(name) is not null;

    /// <summary>The clip's samples at <see cref="Synth.SampleRate"/>, -1 to 1; null for a name the game does not ship.</summary>
    public static float[]? Samples(string name)
    {
        if (!Clips.TryGetValue(name, out float seconds) || RecipeOf(name) is not { } recipe)
        {
            return null;
        }

        var synth = new Synth(seconds, Seed(name), IsLooped(name));
        recipe.Draw(synth);
        synth.SoftEnds();
        synth.Level(recipe.Music ? MusicLoudness : EffectLoudness);
        return synth.Samples;
    }

    /// <summary>The clip as a 16-bit mono WAV file, made once and kept.</summary>
    public static byte[]? Wav(string name)
    {
        if (WavCache.TryGetValue(name, out byte[]? cached))
        {
            return cached;
        }

        float[]? samples = Samples(name);
        return samples is null ? null : WavCache.GetOrAdd(name, _ => WavFile.Encode(samples, Synth.SampleRate));
    }

    /// <summary>What a clip sounds like, by its name: the fixed names first, then the clip families of the sound table.</summary>
    public static Recipe? RecipeOf(string name) => name switch
    {
        PetHouse.Game.Infrastructure.ApplicationScene.TitleSound => new("Jingle", 2.5f, R.Jingle),
        Launch.LaunchTuning.IntroSound => new("Hoot", 0.6f, R.Hoot),
        PackedContent.HouseMusicSound => Tune(0),
        "BasketballMusic1" => Tune(2),
        "BasketballMusic2" => Tune(-3),
        PackedContent.JumperMusicSound => Tune(4),
        "FootballMusic" => Tune(1),
        "FootballNormal" => Tune(6),
        "FootballIntense" => Tune(9),
        "BasketballOther1" => Tune(5, PackedContent.SpecialTrackSeconds),
        "BasketballOther2" => Tune(7, PackedContent.SpecialTrackSeconds),
        "popup" => new("PopUp", 0.15f, R.PopUp),
        "close" => new("PopDown", 0.15f, R.PopDown),
        "button" => new("Click", 0.08f, R.Click),
        "button1" => new("SoftClick", 0.06f, R.SoftClick),
        "camera" => new("Shutter", 0.15f, R.Shutter),
        "wrong" => new("Buzz", 0.4f, R.Buzz),
        "award" => new("Chime", 0.8f, R.Chime),
        "notifi" => new("Ding", 0.3f, R.Ding),
        "bling1" => new("Sparkle", 0.7f, R.Sparkle),
        "bling2" => new("Chime", 0.6f, R.Chime),
        House.Toys.HouseRides.CarHonkSound => new("Honk", 0.4f, R.Honk),
        House.Toys.HouseRides.CarEngineSound => new("Hum", 2f, s => R.Hum(s, 100f), Loop: true),
        _ => NoteRecipe(name) ?? EffectRecipe(name) ?? FamilyRecipe(WithoutLanguageFolder(name)),
    };

    /// <summary>Whether the game plays the clip over and over (music, a running motor, the bath's bubbles).</summary>
    public static bool IsLooped(string name) => RecipeOf(name) is { Loop: true } || LoopedTableClips.Value.Contains(name);

    /// <summary>The natural length of the clip's sound; null for a name the game does not ship.</summary>
    public static float? NaturalSeconds(string name) => RecipeOf(name)?.Seconds;

    private static Recipe Tune(int key, float seconds = PackedContent.MusicSeconds) => new("Tune", seconds, s => R.Tune(s, key), Music: true, Loop: true);

    // The daily bonus's voices sit in a folder per language ("English/Wumbi_001").
    private static string WithoutLanguageFolder(string name) =>
        name.StartsWith("English/", StringComparison.Ordinal) || name.StartsWith("Chinese/", StringComparison.Ordinal)
            ? name[(name.IndexOf('/', StringComparison.Ordinal) + 1)..]
            : name;

    private static Recipe? EffectRecipe(string name)
    {
        if (!Enum.TryParse(name, out Sounds sound) || sound.ToString() != name)
        {
            return null;
        }

        const float Loop = PackedContent.LoopSeconds;
        return sound switch
        {
            Sounds.AnimalConversation => new("Chirp", 1.2f, s => R.Chirp(s, 700f)),
            Sounds.AnimalInLove => new("Love", 0.8f, R.Love),
            Sounds.AnimalHappy or Sounds.AnimalYaaYY => new("Whee", 0.7f, R.Whee),
            Sounds.AnimalPickup => new("Chirp", 0.4f, s => R.Chirp(s, 950f)),
            Sounds.AnimalDrop or Sounds.BoxDrop or Sounds.ToyBoxDrop or Sounds.FootballCatch => new("Thump", 0.25f, R.Thump),
            Sounds.AnimalJump or Sounds.TrampolineHit or Sounds.SkateboardJump or Sounds.JumpPlatform or Sounds.AnimalEggJump => new("Boing", 0.35f, R.Boing),
            Sounds.AnimalBirthday or Sounds.BasketBallWin or Sounds.JumperWin or Sounds.FootballGoal => new("Fanfare", 1.5f, R.Fanfare),
            Sounds.EggCrack => new("Crack", 0.25f, R.Crack),
            Sounds.EggHatch => new("Hatch", 0.8f, R.Hatch),
            Sounds.PickUpWetTrash or Sounds.AnimalPoop or Sounds.ToiletPoop1 or Sounds.ToiletPoop2 => new("Plop", 0.25f, R.Plop),
            Sounds.PickUpPaperTrash => new("Crumple", 0.35f, R.Crumple),
            Sounds.TreadmillShake => new("Rattle", 0.4f, R.Rattle),
            Sounds.PouringPetFood => new("Pour", 1f, R.Pour),
            Sounds.AnimalChewing => new("Munch", 0.9f, R.Munch),
            Sounds.BowlKick or Sounds.BasketballHitRim => new("Ring", 0.5f, R.Ring),
            Sounds.BabyEating => new("Sip", 0.6f, R.Sip),
            Sounds.SlideDown or Sounds.JumperFallDown => new("Slide", 0.7f, s => R.Slide(s, up: false)),
            Sounds.RollDown or Sounds.SkateboardRide or Sounds.ToySlideRoll => new("Rumble", 1f, R.Rumble),
            Sounds.CannonShoot => new("Boom", 0.5f, R.Boom),
            Sounds.AnimalThrown or Sounds.FootballBallTaken => new("Whoosh", 0.4f, R.Whoosh),
            Sounds.TreadmillTurnOn => new("Motor", 0.8f, s => R.Motor(s, up: true)),
            Sounds.TreadmillBreakdown => new("Motor", 0.8f, s => R.Motor(s, up: false)),
            Sounds.TreadmillPreLoop => new("Hum", Loop, s => R.Hum(s, 90f)),
            Sounds.TreadmillRun => new("Hum", Loop, s => R.Hum(s, 120f), Loop: true),
            Sounds.MachineWorking => new("Hum", Loop, s => R.Hum(s, 150f)),
            Sounds.RockingHorseBack or Sounds.RockingHorseForth or Sounds.SeesawSwings or Sounds.ToySwingLeft or Sounds.ToySwingRight => new("Creak", 0.5f, R.Creak),
            Sounds.BallHit or Sounds.FootballKick => new("Bounce", 0.15f, R.Bounce),
            Sounds.Plane => new("Drone", Loop, R.Drone),
            Sounds.SqueakyToy => new("Squeak", 0.3f, R.Squeak),
            Sounds.AnimalInBallPit or Sounds.BallPitWalk => new("Rustle", 0.5f, R.Rustle),
            Sounds.ButtonClick or Sounds.MachineClick => new("Click", 0.08f, R.Click),
            Sounds.ButtonExit => new("Back", 0.22f, R.Back),
            Sounds.ClickAndScroll => new("SoftClick", 0.06f, R.SoftClick),
            Sounds.Buy or Sounds.MachineApprove or Sounds.EarnCoin => new("Chime", 0.6f, R.Chime),
            Sounds.PickAnObject or Sounds.ToyBoxPickup => new("PopUp", 0.15f, R.PopUp),
            Sounds.CoinPickUp or Sounds.AnimalNote => new("Ding", 0.3f, R.Ding),
            Sounds.BoxOpen or Sounds.GiftAppear or Sounds.AnimalEggAppear => new("Sparkle", 0.7f, R.Sparkle),
            Sounds.MachineNegative or Sounds.NotEnough => new("Buzz", 0.4f, R.Buzz),
            Sounds.AnimalOuch => new("Ouch", 0.4f, R.Ouch),
            Sounds.AnimalDropOnBed => new("Snore", 1.2f, R.Snore),
            Sounds.Pop or Sounds.HatTakeOff => new("Pop", 0.12f, R.Pop),
            Sounds.WoodBoardhit or Sounds.FootballObstacleHit or Sounds.ToiletDoorLocked => new("Knock", 0.1f, R.Knock),
            Sounds.BasketBallNet => new("Swish", 0.3f, R.Swish),
            Sounds.DecorateRemoveItem => new("PopDown", 0.15f, R.PopDown),
            Sounds.DrawLoop => new("Scribble", Loop, s => R.Scribble(s, 2500f), Loop: true),
            Sounds.EraseLoop => new("Scribble", Loop, s => R.Scribble(s, 1200f), Loop: true),
            Sounds.PaintBucket or Sounds.BathEquip or Sounds.BathLeave or Sounds.WaterSplash => new("Splash", 0.6f, R.Splash),
            Sounds.GroundBreak => new("Crash", 0.7f, R.Crash),
            Sounds.BathLoop or Sounds.BathWashing => new("Bubbles", Loop, R.Bubbles, Loop: true),
            Sounds.FootballCrowdLoop => new("Murmur", Loop, R.Murmur, Loop: true),
            Sounds.FootballCrowdCheer => new("Cheer", 1.5f, R.Cheer),
            Sounds.ToiletDoorOpen => new("Door", 0.5f, s => R.Door(s, closing: false)),
            Sounds.ToiletDoorClose => new("Door", 0.5f, s => R.Door(s, closing: true)),
            Sounds.ToiletDoorLock => new("Latch", 0.15f, R.Latch),
            Sounds.ToiletPee => new("Trickle", 1.2f, R.Trickle),
            Sounds.ToiletFlush or Sounds.ToiletFlushClosed => new("Flush", 1.6f, R.Flush),
            _ => null,
        };
    }

    // The sound table's clip families: scene effects, the common effects, music, and the voices.
    private static readonly Recipe[] EffectFamily =
    [
        new("Click", 0.08f, R.Click), new("PopUp", 0.15f, R.PopUp), new("PopDown", 0.15f, R.PopDown), new("Ding", 0.3f, R.Ding),
        new("Sparkle", 0.7f, R.Sparkle), new("Boing", 0.35f, R.Boing), new("Whoosh", 0.4f, R.Whoosh), new("Chime", 0.6f, R.Chime),
        new("Pop", 0.12f, R.Pop), new("Knock", 0.1f, R.Knock), new("Squeak", 0.3f, R.Squeak), new("Splash", 0.6f, R.Splash),
    ];

    // What the scenes say the table's clips are for: the dress-up menu sliding, a pick, an unlock,
    // the scene opening, the doll's voice, a category's sparkle, the finished outfit.
    private static Recipe? MomentRecipe(string name) => name switch
    {
        "P001_001" => new("Babble", PackedContent.VoiceSeconds, s => R.Babble(s, 340f)),
        "Common_005" => new("Whoosh", 0.4f, R.Whoosh),
        "Common_019" => new("Pop", 0.12f, R.Pop),
        "Common_011" => new("Sparkle", 0.7f, R.Sparkle),
        "Common_028" => new("Chime", 0.8f, R.Chime),
        "P001_007" => new("Sparkle", 0.7f, R.Sparkle),
        "P001_008" => new("Fanfare", 1.5f, R.Fanfare),
        _ => null,
    };

    private static Recipe? FamilyRecipe(string name)
    {
        Match match = ClipFamily().Match(name);
        if (!match.Success)
        {
            return null;
        }

        if (MomentRecipe(name) is { } moment)
        {
            return moment;
        }

        string family = match.Groups["family"].Value;
        int number = int.Parse(match.Groups["number"].Value, CultureInfo.InvariantCulture);
        Recipe Babble(float pitch) => new("Babble", PackedContent.VoiceSeconds, s => R.Babble(s, pitch));
        return family switch
        {
            "BGM" => Tune(number * 2),
            "animal" => new("Chirp", 0.5f, s => R.Chirp(s, 500f + (number * 90f))),
            "Wumbi" => Babble(320f),
            _ when VoiceClips.Value.Contains(name) => Babble(220f + (Seed(family) % 260u)),

            // No scene says what these are for: each keeps one effect, the same on every run.
            _ when family == "Common" || family.StartsWith("P00", StringComparison.Ordinal) => EffectFamily[(int)(Seed(name) % (uint)EffectFamily.Length)],
            _ => Babble(220f + (Seed(family) % 260u)),
        };
    }

    // The clips of the table's voice rows (a character speaking, whatever its family's name).
    private static readonly Lazy<HashSet<string>> VoiceClips = new(() => SoundTemplate.Dic().Values
        .Where(row => row.Category is "VO" or "vo")
        .SelectMany(row => row.Name.Split([':', '\uFF1A'], StringSplitOptions.RemoveEmptyEntries))
        .ToHashSet(StringComparer.Ordinal));

    [GeneratedRegex(@"^(?<family>P00\d|[A-Za-z]+)_(?<number>\d{3})(_\d)?$")]
    private static partial Regex ClipFamily();

    private static IReadOnlyDictionary<string, float> BuildClipLengths()
    {
        var lengths = new Dictionary<string, float>(StringComparer.Ordinal);
        void Add(string name, float seconds) => lengths[name] = Math.Max(seconds, lengths.GetValueOrDefault(name));

        foreach ((string name, float seconds) in PackedContent.Sounds)
        {
            Add(name, seconds);
        }

        foreach ((string name, float seconds) in PackedContent.DialogSounds)
        {
            Add(name, seconds);
        }

        foreach ((string name, float seconds) in Dialogs.DialogArt.BonusSounds)
        {
            Add(name, seconds);
        }

        foreach ((PetHouse.Game.House.Pets.PetSound sound, float seconds) in PackedContent.PetSounds)
        {
            Add(sound.ToString(), seconds);
        }

        foreach ((string name, float seconds) in PackedContent.SoundTableClips())
        {
            Add(name, seconds);
        }

        foreach (Sounds sound in Enum.GetValues<Sounds>())
        {
            Add(sound.ToString(), PackedContent.EffectSeconds(sound));
        }

        return lengths;
    }

    // FNV-1a: a stable hash of the name (string hashes differ from run to run).
    private static uint Seed(string name)
    {
        uint hash = 2166136261u;
        foreach (char c in name)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return hash;
    }
}
