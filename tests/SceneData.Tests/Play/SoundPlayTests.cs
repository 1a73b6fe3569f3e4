using System.Numerics;
using Engine.Audio;
using Engine.Core;
using PetHouse.Game.House;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Eggs;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Toys.Items;
using Quoxabee;
using SceneData.Content;
using SceneData.House;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>What the child hears: every moment of the house that has a sound plays its clip.</summary>
public sealed class SoundPlayTests
{
    [Fact]
    public void AnEggIsHeardFromItsAppearanceUntilItGrowsUp()
    {
        using Play play = Play.Launch();

        // Play on an empty house: the free egg appears.
        int mark = Play.SoundMark();
        play.Tap(HouseScene.PlayButtonName);
        Assert.True(play.Game.StepUntil(() => World.inGame && World.instance!.babyAnimals.Count == 1, 5f));
        play.WaitForFade();
        Assert.Contains("AnimalEggAppear", Play.SoundsSince(mark));

        // The free egg is ready at once; every tap cracks, the last one opens it.
        AnimalBabyBehaviour egg = World.instance!.babyAnimals[0];
        Assert.True(play.Game.StepUntil(() => egg.state == AnimalBabyState.CanGrow, 2f));
        for (int tap = 1; tap <= egg.tapToHatchCount; tap++)
        {
            List<string> heard = play.SoundsOf(() => play.Tap(egg.SceneObject), AnimalBabyBehaviour.TapCooldown + 0.1f);
            Assert.Contains("EggCrack", heard);
            Assert.Equal(tap == egg.tapToHatchCount, heard.Contains("EggHatch"));
        }

        Assert.Equal(PetHouse.Game.House.Pets.AnimalLifeTypes.Newborn, egg.type);

        // The hungry newborn drinks from the bottle held over it.
        Assert.True(play.Game.StepUntil(() => egg.status == AnimalBabyStatus.Hungry, egg.affectionTime + 2f));
        ItemMilkBottle bottle = Play.Object(HouseUi.MilkBottleName).GetComponent<ItemMilkBottle>()!;
        Assert.True(play.Game.StepUntil(() => bottle.image!.Enabled, HouseTuning.MilkBottleFirstDelay + 1f));
        play.Game.StepSeconds(0.5f);
        Vector2 newborn = Play.PointOn(egg.SceneObject);
        mark = Play.SoundMark();
        Finger finger = play.Press(bottle.SceneObject);
        finger.MoveTo(newborn).Hold(ItemMilkBottle.HoldToFeed + 0.2f);
        finger.Lift();
        Assert.Equal(AnimalBabyStatus.Eat, egg.status);
        Assert.Contains("BabyEating", Play.SoundsSince(mark));

        // The first newborn of a new game grows after one meal; a tap brings the grown pet.
        Assert.True(play.Game.StepUntil(() => egg.state == AnimalBabyState.CanGrow, 15f));
        List<string> grown = play.SoundsOf(() => play.Tap(egg.SceneObject));
        Assert.Single(World.instance.animals);
        Assert.Contains("AnimalBirthday", grown);
    }

    [Fact]
    public void EveryArrivingCoinChimes()
    {
        // Two coins lying on the floor, left and right of where the free egg appears.
        using Play play = Play.House(() =>
        {
            SavedData.SetInt("GlobalCoinId", 2);
            for (int id = 0; id < 2; id++)
            {
                SavedData.SetInt("RewardCoin" + id, 0);
                SavedData.SetDouble("RewardCoin" + id + "x", id == 0 ? -2.5 : 2.5);
                SavedData.SetDouble("RewardCoin" + id + "z", 1.0);
            }
        });

        for (int id = 0; id < 2; id++)
        {
            SceneObject coin = CoinSpawner.instance!.spawnedCoins[id]!.SceneObject;
            int coins = SavedData.GetInt("Coins", 0);
            List<string> heard = play.SoundsOf(() => play.Tap(coin), CoinsBar.FlightTime + 0.2f);
            Assert.Equal(coins + 1, SavedData.GetInt("Coins", 0));
            Assert.Equal(["CoinPickUp", "EarnCoin"], heard);
        }
    }

    [Fact]
    public void TheSpeakersTenthAndHundredthTapsPlayTheSpecialTracks()
    {
        using Play play = Play.House();
        string[] special = PackedContent.SpecialTrackSounds;

        // Nine plain taps click; the tenth starts the first special track instead.
        List<string> heard = play.SoundsOf(() => TapSpeaker(play, 9));
        Assert.Equal(9, heard.Count(c => c == "ButtonClick"));
        heard = play.SoundsOf(() => TapSpeaker(play, 1));
        Assert.Equal([special[0]], heard);

        // While it plays a tap only counts; once it ends the playlist goes on.
        heard = play.SoundsOf(() => TapSpeaker(play, 1));
        Assert.Empty(heard);
        heard = play.SoundsOf(() => play.Game.StepSeconds(PackedContent.SpecialTrackSeconds));
        Assert.Equal([PackedContent.BasketballMusicSounds[0]], heard);

        heard = play.SoundsOf(() => TapSpeaker(play, 88));
        Assert.Equal(88, heard.Count(c => c == "ButtonClick"));
        Assert.DoesNotContain(special[1], heard);
        heard = play.SoundsOf(() => TapSpeaker(play, 1));
        Assert.Equal([special[1]], heard);
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSoundSwitchDecidesWhetherEveryEffectIsHeard(bool soundOn)
    {
        // A grown cat, a coin on the floor and a hungry newborn puppy with the bottle out.
        using Play play = Play.House(() =>
        {
            SavedData.SetInt(nameof(AnimalTypes.cat), (int)AnimalLifeTypes.Adult);
            SavedData.SetString("catx", "-3.00");
            SavedData.SetString("catz", "1.50");
            SavedData.SetInt("GlobalCoinId", 1);
            SavedData.SetInt("RewardCoin0", 0);
            SavedData.SetDouble("RewardCoin0x", 0.0);
            SavedData.SetDouble("RewardCoin0z", 1.0);
            SavedData.SetInt(nameof(AnimalTypes.puppy), (int)AnimalLifeTypes.Newborn);
            SavedData.SetInt("puppyNumber", 1);
            SavedData.SetString("puppyx", "3.00");
            SavedData.SetString("puppyz", "0.25");
            SavedData.SetString("babyType1", nameof(AnimalLifeTypes.Newborn));
            SavedData.SetInt("babyState1", (int)AnimalBabyState.CanInteract);
            SavedData.SetInt("babyStatus1", (int)AnimalBabyStatus.Hungry);
            SavedData.SetInt("AnimalId", 2);
            SavedData.SetInt(SaveKeys.MilkBottleTutorial, 1);
        });
        if (!soundOn)
        {
            play.Tap(HouseUi.SoundToggleName);
        }

        // Flat effects (the coin), the pet's own voice (its meal) and a placed one (the newborn drinking).
        int mark = AudioLog.All.Count;
        play.Tap(CoinSpawner.instance!.spawnedCoins[0]!.SceneObject);
        play.Game.StepSeconds(CoinsBar.FlightTime + 0.2f);
        AnimalBehaviour cat = Assert.Single(World.instance!.animals);
        Assert.True(play.Game.StepUntil(() => cat.state == AnimalState.Walking, 10f), "the cat never walked");
        play.Drag(Play.Object(HouseUi.FoodBoxName), Play.PointOn(cat.SceneObject));
        Assert.Equal(AnimalState.Eating, cat.state);
        AnimalBabyBehaviour puppy = Assert.Single(World.instance.babyAnimals);
        Vector2 mouth = Play.PointOn(puppy.SceneObject);
        Finger bottle = play.Press(HouseUi.MilkBottleName);
        bottle.MoveTo(mouth).Hold(ItemMilkBottle.HoldToFeed + 0.2f);
        bottle.Lift();
        Assert.Equal(AnimalBabyStatus.Eat, puppy.status);
        play.Game.StepSeconds(0.5f);

        List<PlayedSound> effects = [.. AudioLog.All.Skip(mark).Where(p => p.Source != "MusicController")];
        Assert.Superset(new HashSet<string> { "CoinPickUp", "EarnCoin", "AnimalChewing", "BabyEating" }, effects.Select(p => p.Clip).ToHashSet());
        Assert.All(effects, p => Assert.True(soundOn == p.Volume > 0f, $"{p.Clip} from {p.Source} at volume {p.Volume}"));
    }

    private static void TapSpeaker(Play play, int times)
    {
        for (int i = 0; i < times; i++)
        {
            play.Tap(HouseUi.SpeakerName);
        }
    }

    /// <summary>Each scene's music is the track its scene names: the house's tune, the games' own, and the football's two layers.</summary>
    [Theory]
    [InlineData("house", new[] { "HouseMusic" })]
    [InlineData("basketball", new[] { "BasketballMusic1" })]
    [InlineData("jumper", new[] { "JumperMusic" })]
    [InlineData("football", new[] { "FootballMusic", "FootballNormal" })]
    public void EachSceneStartsItsOwnMusic(string scene, string[] tracks)
    {
        using Play play = Play.House(() =>
        {
            HouseSeed.GrownPets((AnimalTypes.cow, -4f, 1f), (AnimalTypes.cat, 4f, 1f), (AnimalTypes.horse, 0f, 1f));
            SavedData.SetInt("GamesUnlocked", 1);
        });

        // No interstitial on the way in: under one the game is hushed.
        Platform.Android.AndroidLayer.Current.Settings.InterstitialReady = false;
        int mark = scene == "house" ? 0 : Play.SoundMark();
        Action open = scene switch
        {
            "basketball" => play.OpenBasketball,
            "jumper" => play.OpenJumper,
            "football" => play.OpenFootball,
            _ => () => play.Game.StepSeconds(1f),
        };
        open();
        List<string> heard = Play.SoundsSince(mark);
        foreach (string track in tracks)
        {
            Assert.Contains(track, heard);
        }

        Assert.All(AudioLog.All.Skip(mark).Where(p => tracks.Contains(p.Clip)), p => Assert.True(p.Loop, p.Clip + " does not loop"));
    }

    /// <summary>Trash sounds like what it is when it is picked up: paper crumples, the rest is wet.</summary>
    [Theory]
    [InlineData(0, "PickUpWetTrash")]
    [InlineData(1, "PickUpPaperTrash")]
    [InlineData(2, "PickUpWetTrash")]
    [InlineData(5, "PickUpWetTrash")]
    public void APieceOfTrashSoundsLikeWhatItIsWhenPickedUp(byte type, string sound)
    {
        using Play play = Play.House(() =>
        {
            HouseSeed.GrownPets((AnimalTypes.cat, 6f, 1f));
            var trash = new TrashList { list = [new TrashData(-2f, 1.9f, type, 1)] };
            SavedData.SetJSON("TrashList", Engine.Json.JsonUtility.ToJson(trash));
        });
        play.Game.Step();
        SceneObject piece = World.instance!.listTrash.list.Single().go!;
        List<string> heard = play.SoundsOf(() => play.Tap(piece));
        Assert.Contains(sound, heard);
        Assert.Empty(World.instance.listTrash.list);
    }
}
