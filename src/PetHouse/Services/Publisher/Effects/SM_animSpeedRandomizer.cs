/*
 * Works once, in Start, and does nothing when the object has no animation player or the player has
 * no default clip.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Randomness;

namespace PetHouse.Services.Publisher.Effects;

/// <summary>Gives the default clip of the object's animation player a random speed.</summary>
public sealed class SM_animSpeedRandomizer : Behaviour
{
    public float minSpeed = 0.7f;
    public float maxSpeed = 1.5f;

    protected override void Start()
    {
        LegacyAnimation? player = SceneObject.GetComponent<LegacyAnimation>();
        if (player?.Clip is not { } clip)
        {
            return;
        }

        // Speed belongs to the clip's state, so a clip the player does not hold yet is added to
        // get one.
        LegacyClipState state = player[clip.Name] ?? player.AddClip(clip);
        state.Speed = Rng.Range(minSpeed, maxSpeed);
    }
}
