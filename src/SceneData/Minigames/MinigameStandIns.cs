using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Storage;
using Engine.UI;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Panels;
using PetHouse.Game.Infrastructure.Audio;
using SceneData.Art;
using SceneData.Content;
using SceneData.House;

namespace SceneData.Minigames;

/// <summary>What a mini-game scene needs of the persistent objects and the house's UI pieces, also when it is started on its own.</summary>
public static class MinigameStandIns
{
    public const string CoinsBarName = "CoinsBar";

    /// <summary>The framework and publisher roots (the persistent ones already there destroy these copies), the banner and the effects player.</summary>
    public static void Build(string mixerName)
    {
        if (PetHouse.Framework.QVApplication.AppInstance == null)
        {
            new SceneObject(PetHouse.Framework.QVApplication.ObjectName).AddComponent<PetHouse.Framework.QVApplication>();
        }

        var root = new SceneObject("Quoxabee");
        new SceneObject(Quoxabee.Quoxabee.AD_OVERLAY_NAME, root).SetActive(false);
        root.AddComponent<Quoxabee.Quoxabee>();
        new SceneObject("Banner").AddComponent<BannerLogic>();

        var mixer = new AudioMixer(mixerName);
        mixer.AddGroup(HouseUi.EffectsGroup, "SFXVolume");
        mixer.SetFloat("SFXVolume", Preferences.GetInt("SFX", 1) == 1 ? 0f : AudioMixer.SilentDecibels);
        var effects = new SceneObject("SoundController");
        SoundController sounds = effects.AddComponent<SoundController>();
        sounds.source = effects.AddComponent<AudioSource>();
        sounds.source.OutputAudioMixerGroup = mixer.FindGroup(HouseUi.EffectsGroup);
        sounds.sounds = PackedContent.EffectSets();
        sounds.prefabSound = HouseTemplates.Load(HouseTemplates.SoundObject);
    }

    /// <summary>The coin counter at the top left: the drawn coin and the total.</summary>
    public static CoinsBar CoinCounter(SceneObject canvas)
    {
        RectTransform barRect = Ui.Rect(CoinsBarName, canvas, new Vector2(0f, 1f), new Vector2(130f, -50f), new Vector2(220f, 70f));
        Ui.Drawn(barRect, Icons.Plate(Palette.Gold, 220, 70)).RaycastTarget = false;
        Ui.Drawn(Ui.Rect("Icon", barRect.SceneObject, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(48f, 48f)), Props.Coin(48)).RaycastTarget = false;
        CoinsBar coins = barRect.SceneObject.AddComponent<CoinsBar>();
        coins.text = Ui.Label(Ui.Rect("Text", barRect.SceneObject, new Vector2(0.5f), new Vector2(30f, 0f), new Vector2(120f, 60f)), "0", 34, Palette.Ink);
        return coins;
    }
}
