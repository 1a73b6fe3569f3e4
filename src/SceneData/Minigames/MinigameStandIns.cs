using Engine.Audio;
using Engine.Core;
using Engine.Storage;
using PetHouse.Game.House.Panels;
using PetHouse.Game.Infrastructure.Audio;
using SceneData.Content;
using SceneData.House;

namespace SceneData.Minigames;

/// <summary>The persistent objects and the effects player a mini-game scene needs, also when it is started on its own.</summary>
public static class MinigameStandIns
{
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
}
