/*
 * Makes its choice once, in Start, and leaves it in actualAnim; without a player or any clips it
 * does nothing.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Randomness;

namespace PetHouse.Services.Publisher.Effects;

/// <summary>Plays one clip picked at random from the list, at a random speed.</summary>
public sealed class SM_animRandomizer : Behaviour
{
    public List<AnimationClip> animList = new();
    public AnimationClip? actualAnim;
    public float minSpeed = 0.7f;
    public float maxSpeed = 1.5f;

    protected override void Start()
    {
        LegacyAnimation? player = SceneObject.GetComponent<LegacyAnimation>();
        if (player is null || animList.Count == 0)
        {
            return;
        }

        actualAnim = animList[Rng.Range(0, animList.Count)];
        // Clips are looked up by name, so the chosen one is added only when the player has none
        // under that name. This also guarantees the state whose speed is set below.
        if (player[actualAnim.Name] is null)
        {
            player.AddClip(actualAnim);
        }

        player.Play(actualAnim.Name);
        player[actualAnim.Name]!.Speed = Rng.Range(minSpeed, maxSpeed);
    }
}
