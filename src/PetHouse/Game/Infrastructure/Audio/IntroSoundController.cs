using Engine.Audio;
using Engine.Core;

namespace PetHouse.Game.Infrastructure.Audio;

/// <summary>Plays an intro clip when scene data asks for it.</summary>
public class IntroSoundController : Behaviour
{
    public AudioSource? audioPlayer;
    public AudioClip? intro;

    [MessageHandler]
    public void PlayIntroSound()
    {
        if (!IsAlive(audioPlayer))
        {
            return;
        }

        audioPlayer.Clip = intro;
        audioPlayer.Play();
    }
}
