/*
 * Sounds one key and remembers the finger that holds it. The toy calls SetTouch when a finger
 * enters the key and ClearTouch when it moves on; Update frees the key when the finger lifts.
 * Until it is freed, the key ignores further touches.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics2D;
using PetHouse.Game.House;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Motion;
using PetHouse.Game.Infrastructure.Touches;

namespace PetHouse.Game.Toys.Music;

/// <summary>One key of a musical toy: it sounds once for the finger that reaches it and stays quiet while that finger holds it.</summary>
public class InstrumentNote : Behaviour
{
    public AudioClip? clipNote;
    public LerpScale? lerpScale;
    public Collider2D? myCollider;
    public QuoxaTouch? touch;

    public void SetTouch(QuoxaTouch newTouch)
    {
        if (touch is not null)
        {
            return;
        }

        touch = newTouch;
        Play();
    }

    public void Play()
    {
        // The puff is made as the key's child, so its offset is measured from the key. A missing
        // prefab leaves it out, and the sound and scaling still follow.
        if (World.instance?.prefabPoof is { } poof)
        {
            SceneObject puff = SceneObject.Instantiate(poof, Transform);
            puff.Transform.LocalPosition = new Vector3(0f, 0f, -0.5f);
        }

        SoundController.instance?.PlaySoundCustomPitch(clipNote, 1f, 0f, Transform.Position.X);
        lerpScale?.StartLerp();
    }

    public void ClearTouch() => touch = null;

    protected override void Update()
    {
        if (touch is { HasEnded: true })
        {
            touch = null;
        }
    }
}
