/*
 * Shrinks the flush button on a tap, springs it back and starts the toilet's flush; the tap's
 * tween calls ScaleBack when it completes.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using PetHouse.Game.Infrastructure.Touches;

namespace PetHouse.Game.Toys.Stations;

/// <summary>The toilet's flush button: a tap pulses it and flushes.</summary>
public class ToiletButton : Behaviour, IClickReceiver
{
    public ToyToilet? toilet;
    public Vector2 clickScale = new(0.8f, 0.8f);
    public Vector3 originalScale = Vector3.One;

    /// <summary>
    /// Kept from the start, so that ScaleBack returns to the true size even when a tap comes in the
    /// middle of a pulse.
    /// </summary>
    protected override void Start() => originalScale = Transform.LocalScale;

    public void OnClick()
    {
        Vector3 s = Transform.LocalScale;
        Transform.TweenLocalScale(new Vector3(clickScale.X, clickScale.Y, s.Z), 0.2f).SetEase(Ease.OutElastic).OnComplete(ScaleBack);
        toilet?.FlushToilet();
    }

    public void ScaleBack() =>
        Transform.TweenLocalScale(new Vector3(originalScale.X, originalScale.Y, Transform.LocalScale.Z), 0.5f).SetEase(Ease.OutElastic);
}
