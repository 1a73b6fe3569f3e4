/*
 * Coordinates press and release through two flags: clicked means still held, animationDone means
 * the shrink has finished. Whichever of release and shrink end comes second starts the spring
 * back, after which a LoopScale on the object resumes.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using PetHouse.Game.Infrastructure.Motion;

namespace PetHouse.Game.House.Widgets;

/// <summary>Shrinks while pressed and springs back on release; a quick tap still plays the whole shrink first.</summary>
public class UIAnimatedButton : Behaviour
{
    public bool clicked { get; set; }
    public float clickScale = 0.6f;
    public float startScale = 1f;
    public bool animationDone;

    public void ClickEvent()
    {
        clicked = true;
        animationDone = false;
        // The loop and running tweens stop first, as they would drive the same scale.
        SceneObject.GetComponent<LoopScale>()?.StopLoop();
        Tween.Kill(Transform);
        Transform.TweenLocalScale(new Vector3(clickScale), 0.2f).SetEase(Ease.OutExpo).OnComplete(MarkAsDone);
    }

    public void MarkAsDone()
    {
        animationDone = true;
        if (!clicked)
        {
            ReleaseEvent();
        }
    }

    public void ReleaseEvent()
    {
        clicked = false;
        // Released after 0.1 of the 0.2 shrink, this returns; MarkAsDone then sees clicked cleared
        // and calls again.
        if (!animationDone)
        {
            return;
        }

        Transform.TweenLocalScale(new Vector3(startScale), 0.5f).SetEase(Ease.OutElastic).OnComplete(CheckForAnimResume);
    }

    public void CheckForAnimResume() => SceneObject.GetComponent<LoopScale>()?.RestartLoop();
}
