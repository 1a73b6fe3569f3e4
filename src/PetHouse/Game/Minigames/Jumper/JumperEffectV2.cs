/*
 * Keeps its transform in the jumper controller's reposition list while enabled, and on level 0
 * also starts an endless scale tween, which OnDestroy kills.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace PetHouse.Game.Minigames.Jumper;

/// <summary>An effect that moves with the world shift; on the first gift level it pulses.</summary>
public sealed class JumperEffectV2 : Behaviour
{
    protected override void OnEnable()
    {
        if (JumperControllerV2.instance is not { } game)
        {
            return;
        }

        game.transformsToReposition.Add(Transform);
        if (game.jumperLevel == 0)
        {
            // The pulse swings between 0.75 and 0.85, 0.4 seconds each way, so a cycle takes 0.8
            // seconds.
            Transform.LocalScale = new Vector3(0.75f);
            Transform.TweenLocalScale(0.85f, 0.4f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
        }
    }

    protected override void OnDisable() => JumperControllerV2.instance?.transformsToReposition.Remove(Transform);

    protected override void OnDestroy() => Tween.Kill(Transform);
}
