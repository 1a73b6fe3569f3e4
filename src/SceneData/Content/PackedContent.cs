using Engine.Audio;
using Engine.Rendering;
using Engine.Resources;
using PetHouse.CommonUI.Dialogs;
using PetHouse.Framework;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Infrastructure;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Config;

namespace SceneData.Content;

/// <summary>
/// The packed resources the game loads by path: the text table, the settings record, the two
/// framework fonts, the parental gate's layouts and the sounds, each sound a silent clip of its real length.
/// </summary>
public static class PackedContent
{
    public const string AudioFolder = QVSound2D.audioClipPathPrefix;
    public const string PanelPopupSound = "popup";
    public const string PanelCloseSound = "close";
    public const string HouseMusicSound = "HouseMusic";

    /// <summary>
    /// The game's one mixer, shared by every scene as one asset: the music that plays on across scenes
    /// stays on the mixer whose levels the switches of the scene now open set.
    /// </summary>
    public const string MixerPath = "Mixers/Game";

    /// <summary>The music controller's basketball playlist, which also follows a special track in the house.</summary>
    public static readonly string[] BasketballMusicSounds = ["BasketballMusic1", "BasketballMusic2"];

    /// <summary>The jumper's soundtrack.</summary>
    public const string JumperMusicSound = "JumperMusic";

    /// <summary>The music controller's football layer, and the football scene's own normal and intense layers over it.</summary>
    public static readonly string[] FootballMusicSounds = ["FootballMusic", "FootballNormal", "FootballIntense"];

    /// <summary>The packed music of a game's track, in the music player's order; none where the game keeps the house music.</summary>
    public static string[] MusicOf(Track track) => track switch
    {
        Track.Basketball => BasketballMusicSounds,
        Track.Jumper => [JumperMusicSound],
        Track.Football => FootballMusicSounds,
        _ => [],
    };

    /// <summary>The two one-off tracks: the speaker's 10th and 100th taps.</summary>
    public static readonly string[] SpecialTrackSounds = ["BasketballOther1", "BasketballOther2"];
    public const float SpecialTrackSeconds = 20f;

    // Chosen lengths of the silent clips: music tracks, voice lines, loops and plain effects.
    public const float MusicSeconds = 60f;
    public const float VoiceSeconds = 1.5f;
    public const float LoopSeconds = 2f;
    /// <summary>The length of a clip whose sound has no length of its own.</summary>
    public const float EffectSecondsDefault = 0.6f;

    /// <summary>The game's mixer (see <see cref="MixerPath"/>).</summary>
    public static AudioMixer Mixer() =>
        PackedResources.Load<AudioMixer>(MixerPath) ?? throw new InvalidOperationException("the game's mixer is not registered");

    private static readonly char[] SoundTableSeparators = [':', '\uFF1A'];

    /// <summary>Every packed sound by name, with its length in seconds.</summary>
    public static readonly (string Name, float Seconds)[] Sounds =
    [
        Natural(ApplicationScene.TitleSound),
        Natural(Launch.LaunchTuning.IntroSound),
        Natural(PanelPopupSound),
        Natural(PanelCloseSound),
        Natural("ButtonClick"),
        Natural("ButtonExit"),
        Natural("Buy"),
        Natural("NotEnough"),
        Natural("GiftAppear"),
        Natural("BoxOpen"),
        Natural(House.Toys.HouseRides.CarHonkSound),
        Natural(House.Toys.HouseRides.CarEngineSound),
        .. House.Toys.HouseMusic.NoteSounds,
        (HouseMusicSound, MusicSeconds),
        .. MinigameCatalogue.All.SelectMany(game => MusicOf(game.Music)).Distinct().Select(name => (name, MusicSeconds)),
        (SpecialTrackSounds[0], SpecialTrackSeconds),
        (SpecialTrackSounds[1], SpecialTrackSeconds),
    ];

    /// <summary>
    /// The stock dialogs' clips, loaded by bare name; short enough that one has ended before the
    /// dialog's next one asks its single source (the gate's pop-out, then its reward sound).
    /// </summary>
    public static readonly (string Name, float Seconds)[] DialogSounds =
    [
        ("popup", 0.15f),
        ("close", 0.15f),
        ("button", 0.1f),
        ("wrong", 0.4f),
        ("award", 0.8f),
    ];

    /// <summary>The pets' own sounds, indexed by <see cref="PetSound"/>.</summary>
    public static readonly (PetSound Sound, float Seconds)[] PetSounds =
    [
        (PetSound.AnimalOuch, 0.5f),
        (PetSound.AnimalPickup, 0.4f),
        (PetSound.AnimalDrop, 0.3f),
        (PetSound.AnimalChewing, 0.9f),
        (PetSound.AnimalConversation, 1.2f),
    ];

    public static void Register()
    {
        PackedResources.Register(MixerPath, static () =>
        {
            var mixer = new AudioMixer("GameMixer");
            mixer.AddGroup(House.HouseUi.MusicGroup, "MusicVolume");
            mixer.AddGroup(House.HouseUi.EffectsGroup, "SFXVolume");
            return mixer;
        });
        PackedResources.Register(I18N.WordsResource, static () => new TextAsset(Words.Text, I18N.WordsResource));
        PackedResources.Register(PetHouse.Services.Publisher.AppConfig.CONFIG_FILE_NAME_ANDROID, static () => new TextAsset(AppConfigPack.Text, PetHouse.Services.Publisher.AppConfig.CONFIG_FILE_NAME_ANDROID));
        PackedResources.Register(new SettingReader().ScriptableObjectAssetNameInResources(), static () => Settings());
        PackedResources.Register(I18N.BoldFontPath, static () => new Font("SourceHanSansSC-Bold", ChineseCapableFamily()));
        PackedResources.Register(I18N.RegularFontPath, static () => new Font("simhei", ChineseCapableFamily()));
        foreach ((string name, float seconds) in Sounds)
        {
            PackedResources.Register(AudioFolder + name, () => new AudioClip(name, seconds));
        }

        foreach ((PetSound sound, float seconds) in PetSounds)
        {
            string name = sound.ToString();
            PackedResources.Register(AudioFolder + name, () => new AudioClip(name, seconds));
        }

        foreach ((string name, float seconds) in DialogSounds)
        {
            PackedResources.Register(name, () => new AudioClip(name, seconds));
        }

        PackedResources.Register(ParentControlManager.LandscapeTemplate, static () => ParentControlLayout.Create(isLandscape: true));
        PackedResources.Register(ParentControlManager.PortraitTemplate, static () => ParentControlLayout.Create(isLandscape: false));
        PackedResources.Register(PetHouse.Services.Publisher.PrivacyPolicyController.POPUP_TEMPLATE, static () => PrivacyPolicyPopupTemplate.Create());
        DynamicContent.Register();
        Dialogs.DialogArt.Register();

        // What a more-games icon shows offline, before any promoted app's icon arrived.
        PackedResources.Register(PetHouse.CommonUI.Promotion.PromoteManager.DefaultIconPath,
            static () => Art.PromoIcons.MoreGames(120).Texture);

        HashSet<string> packed = [.. Sounds.Select(s => s.Name), .. PetSounds.Select(s => s.Sound.ToString())];
        foreach ((string name, float seconds) in SoundTableClips())
        {
            if (packed.Add(name))
            {
                PackedResources.Register(AudioFolder + name, () => new AudioClip(name, seconds));
            }
        }
    }

    /// <summary>The clips of the sound table's looping rows.</summary>
    public static IEnumerable<string> LoopedTableClips() =>
        SoundTemplate.Dic().Values.Where(row => row.IsLoop)
            .SelectMany(row => row.Name.Split(SoundTableSeparators, StringSplitOptions.RemoveEmptyEntries));

    /// <summary>Every clip the sound table names, once each, with the length its row implies.</summary>
    public static IEnumerable<(string Name, float Seconds)> SoundTableClips()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (SoundTemplate row in SoundTemplate.Dic().Values)
        {
            foreach (string name in row.Name.Split(SoundTableSeparators, StringSplitOptions.RemoveEmptyEntries))
            {
                if (seen.Add(name))
                {
                    yield return (name, TableClipSeconds(row, name));
                }
            }
        }
    }

    /// <summary>The sound controller's clip sets, one per <see cref="Sounds"/> value, each one clip named after it.</summary>
    public static Sound[] EffectSets() =>
        Enum.GetValues<Sounds>().OrderBy(v => (int)v)
            .Select(v => new Sound { name = v.ToString(), clips = [new AudioClip(v.ToString(), EffectSeconds(v))] })
            .ToArray();

    /// <summary>An effect's clip lasts as long as its sound does.</summary>
    public static float EffectSeconds(Sounds sound) => NaturalSeconds(sound.ToString());

    // A length the table names holds; otherwise the clip's own sound decides.
    private static float TableClipSeconds(SoundTemplate row, string name) => row.Duration > 0f ? row.Duration : row.Category switch
    {
        "BGM" => MusicSeconds,
        "VO" or "vo" => VoiceSeconds,
        _ => row.IsLoop ? LoopSeconds : NaturalSeconds(name),
    };

    private static float NaturalSeconds(string name) => Audio.SoundBank.NaturalSeconds(name) ?? EffectSecondsDefault;

    private static (string Name, float Seconds) Natural(string name) => (name, NaturalSeconds(name));

    /// <summary>The pet template's clip list, in <see cref="PetSound"/> order.</summary>
    public static AudioClip?[] PetClips() =>
        PetSounds.OrderBy(s => (int)s.Sound).Select(s => PackedResources.Load<AudioClip>(AudioFolder + s.Sound)).ToArray();

    private static SettingAsset Settings() => new("SettingAsset")
    {
        Language = Engine.Device.SystemLanguage.English,
        GameName = "PetHouse",
        isSingleGameApp = true,
        IsNeedHotFix = false,
        IsStaging = false,
    };

    // The installed Chinese-capable family draws both scripts; the engine's default covers Latin only.
    private static string ChineseCapableFamily() => Font.ChineseFallbackFamily ?? Font.DefaultFamily;
}
