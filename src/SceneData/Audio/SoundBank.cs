using System.Collections.Concurrent;
using System.Globalization;
using System.Text.RegularExpressions;
using PetHouse.Game.Infrastructure.Audio;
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
    private static readonly ConcurrentDictionary<string, byte[]> WavCache = new(StringComparer.Ordinal);

    /// <summary>Every clip name the packed resources and the sound sets hold, with its length in seconds (the longest, for a name registered twice).</summary>
    public static IReadOnlyDictionary<string, float> Clips => ClipLengths.Value;

    public static bool Has(string name) => Clips.ContainsKey(name) && RecipeOf(name) is not null;

    /// <summary>The clip's samples at <see cref="Synth.SampleRate"/>, -1 to 1; null for a name the game does not ship.</summary>
    public static float[]? Samples(string name)
    {
        if (!Clips.TryGetValue(name, out float seconds) || RecipeOf(name) is not { } recipe)
        {
            return null;
        }

        var synth = new Synth(seconds, Seed(name));
        recipe(synth);
        synth.SoftEnds();
        synth.Normalise();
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
    public static Action<Synth>? RecipeOf(string name) => name switch
    {
        PetHouse.Game.Infrastructure.ApplicationScene.TitleSound => R.Jingle,
        PackedContent.HouseMusicSound => s => R.Tune(s, 0),
        "BasketballMusic1" => s => R.Tune(s, 2),
        "BasketballMusic2" => s => R.Tune(s, -3),
        PackedContent.JumperMusicSound => s => R.Tune(s, 4),
        "FootballMusic" => s => R.Tune(s, 1),
        "FootballNormal" => s => R.Tune(s, 6),
        "FootballIntense" => s => R.Tune(s, 9),
        "BasketballOther1" => s => R.Tune(s, 5),
        "BasketballOther2" => s => R.Tune(s, 7),
        "popup" => R.PopUp,
        "close" => R.PopDown,
        "button" => R.Click,
        "button1" => R.SoftClick,
        "camera" => R.Shutter,
        "wrong" => R.Buzz,
        "award" => R.Chime,
        "notifi" => R.Ding,
        "bling1" => R.Sparkle,
        "bling2" => R.Chime,
        House.HouseRides.CarHonkSound => R.Squeak,
        House.HouseRides.CarEngineSound => s => R.Hum(s, 100f),
        _ => NoteRecipe(name) ?? EffectRecipe(name) ?? FamilyRecipe(WithoutLanguageFolder(name)),
    };

    // The daily bonus's voices sit in a folder per language ("English/Wumbi_001").
    private static string WithoutLanguageFolder(string name) =>
        name.StartsWith("English/", StringComparison.Ordinal) || name.StartsWith("Chinese/", StringComparison.Ordinal)
            ? name[(name.IndexOf('/', StringComparison.Ordinal) + 1)..]
            : name;

    private static Action<Synth>? EffectRecipe(string name)
    {
        if (!Enum.TryParse(name, out Sounds sound) || sound.ToString() != name)
        {
            return null;
        }

        return sound switch
        {
            Sounds.AnimalConversation => s => R.Chirp(s, 700f),
            Sounds.AnimalInLove => R.Love,
            Sounds.AnimalHappy or Sounds.AnimalYaaYY => R.Whee,
            Sounds.AnimalPickup => s => R.Chirp(s, 950f),
            Sounds.AnimalDrop or Sounds.BoxDrop or Sounds.ToyBoxDrop or Sounds.FootballCatch => R.Thump,
            Sounds.AnimalJump or Sounds.TrampolineHit or Sounds.SkateboardJump or Sounds.JumpPlatform or Sounds.AnimalEggJump => R.Boing,
            Sounds.AnimalBirthday or Sounds.BasketBallWin or Sounds.JumperWin or Sounds.FootballGoal => R.Fanfare,
            Sounds.EggCrack => R.Crack,
            Sounds.EggHatch => R.Hatch,
            Sounds.PickUpWetTrash or Sounds.AnimalPoop or Sounds.ToiletPoop1 or Sounds.ToiletPoop2 => R.Plop,
            Sounds.PickUpPaperTrash or Sounds.TreadmillShake => R.Rattle,
            Sounds.PouringPetFood => R.Pour,
            Sounds.AnimalChewing => R.Munch,
            Sounds.BowlKick or Sounds.BasketballHitRim => R.Ring,
            Sounds.BabyEating => R.Sip,
            Sounds.SlideDown or Sounds.JumperFallDown => s => R.Slide(s, up: false),
            Sounds.RollDown or Sounds.SkateboardRide or Sounds.ToySlideRoll => R.Rumble,
            Sounds.CannonShoot => R.Boom,
            Sounds.AnimalThrown or Sounds.FootballBallTaken => R.Whoosh,
            Sounds.TreadmillTurnOn => s => R.Motor(s, up: true),
            Sounds.TreadmillBreakdown => s => R.Motor(s, up: false),
            Sounds.TreadmillPreLoop => s => R.Hum(s, 90f),
            Sounds.TreadmillRun => s => R.Hum(s, 120f),
            Sounds.MachineWorking => s => R.Hum(s, 150f),
            Sounds.RockingHorseBack or Sounds.RockingHorseForth or Sounds.SeesawSwings or Sounds.ToySwingLeft or Sounds.ToySwingRight => R.Creak,
            Sounds.BallHit or Sounds.FootballKick => R.Bounce,
            Sounds.Plane => R.Drone,
            Sounds.SqueakyToy => R.Squeak,
            Sounds.AnimalInBallPit or Sounds.BallPitWalk => R.Rustle,
            Sounds.ButtonClick or Sounds.MachineClick => R.Click,
            Sounds.ButtonExit => R.Back,
            Sounds.ClickAndScroll => R.SoftClick,
            Sounds.Buy or Sounds.MachineApprove or Sounds.EarnCoin => R.Chime,
            Sounds.PickAnObject or Sounds.ToyBoxPickup => R.PopUp,
            Sounds.CoinPickUp or Sounds.AnimalNote => R.Ding,
            Sounds.BoxOpen or Sounds.GiftAppear or Sounds.AnimalEggAppear => R.Sparkle,
            Sounds.MachineNegative or Sounds.NotEnough => R.Buzz,
            Sounds.AnimalOuch => R.Ouch,
            Sounds.AnimalDropOnBed => R.Snore,
            Sounds.Pop or Sounds.HatTakeOff => R.Pop,
            Sounds.WoodBoardhit or Sounds.FootballObstacleHit or Sounds.ToiletDoorLocked => R.Knock,
            Sounds.BasketBallNet => R.Swish,
            Sounds.DecorateRemoveItem => R.PopDown,
            Sounds.DrawLoop => s => R.Scribble(s, 2500f),
            Sounds.EraseLoop => s => R.Scribble(s, 1200f),
            Sounds.PaintBucket or Sounds.BathEquip or Sounds.BathLeave or Sounds.WaterSplash => R.Splash,
            Sounds.GroundBreak => R.Crash,
            Sounds.BathLoop or Sounds.BathWashing => R.Bubbles,
            Sounds.FootballCrowdLoop => R.Murmur,
            Sounds.FootballCrowdCheer => R.Cheer,
            Sounds.ToiletDoorOpen => s => R.Door(s, closing: false),
            Sounds.ToiletDoorClose => s => R.Door(s, closing: true),
            Sounds.ToiletDoorLock => R.Latch,
            Sounds.ToiletPee => R.Trickle,
            Sounds.ToiletFlush or Sounds.ToiletFlushClosed => R.Flush,
            _ => null,
        };
    }

    // The sound table's clip families: scene effects, the common effects, music, and the voices.
    private static readonly Action<Synth>[] EffectFamily =
        [R.Click, R.PopUp, R.PopDown, R.Ding, R.Sparkle, R.Boing, R.Whoosh, R.Chime, R.Pop, R.Knock, R.Squeak, R.Splash];

    private static Action<Synth>? FamilyRecipe(string name)
    {
        Match match = ClipFamily().Match(name);
        if (!match.Success)
        {
            return null;
        }

        string family = match.Groups["family"].Value;
        int number = int.Parse(match.Groups["number"].Value, CultureInfo.InvariantCulture);
        return family switch
        {
            "Common" => EffectFamily[number % EffectFamily.Length],
            "BGM" => s => R.Tune(s, number * 2),
            "animal" => s => R.Chirp(s, 500f + (number * 90f)),
            "Wumbi" => s => R.Babble(s, 320f),
            _ when family.StartsWith("P00", StringComparison.Ordinal) => EffectFamily[(int)(Seed(name) % (uint)EffectFamily.Length)],
            _ => s => R.Babble(s, 220f + (Seed(family) % 260u)),
        };
    }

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
