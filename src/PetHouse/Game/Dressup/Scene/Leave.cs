/*
 * Shows the leave question as a popup that grows in and shrinks away. showDialog creates it from
 * the template, starts the growth and returns it, or null when the template or its Leave component
 * is missing. Awake wires both buttons; the caller sets OnClickYes on the returned dialog
 * afterwards, and the button reads it only when tapped. Either answer ends in hide, which destroys
 * the object.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using PetHouse.Framework;
using PetHouse.Game.Infrastructure;
using PetHouse.Game.Infrastructure.Audio;

namespace PetHouse.Game.Dressup.Scene;

/// <summary>The dress-up scene's question before leaving: "yes" leaves without saving, "no" stays.</summary>
public sealed class Leave : Behaviour
{
    public const string Template = "Prefabs/leave";
    public const string PopupParent = "PopupUI";
    public const float TweenSeconds = 0.6f;

    public SceneObject? mask;
    public SceneObject? mContent;
    public Action? OnClickYes;

    public static Leave? showDialog()
    {
        SceneObject? parent = SceneObject.Find(PopupParent);
        SceneObject? dialog = DQCommon.InstantiateDump(Template, parent, true);
        Leave? leave = dialog?.GetComponent<Leave>();
        leave?.show();
        return leave;
    }

    protected override void Awake()
    {
        mask = QVUtils.FindGameObjectByNameInAllChildren(SceneObject, "mask");
        mContent = QVUtils.FindGameObjectByNameInAllChildren(SceneObject, "content");
        GameUtils.AddClickEvent(QVUtils.FindGameObjectByNameInAllChildren(SceneObject, "yes"), (_, _) =>
        {
            DQCommon.PlaySoundEffect("Common:button");
            hide();
            // Runs while the dialog is still shrinking, so the handler must not count on it being
            // gone.
            OnClickYes?.Invoke();
        });
        GameUtils.AddClickEvent(QVUtils.FindGameObjectByNameInAllChildren(SceneObject, "no"), (_, _) =>
        {
            DQCommon.PlaySoundEffect("Common:button");
            hide();
        });
    }

    public void show()
    {
        if (mContent is null)
        {
            return;
        }

        // show and hide drive the same scale, so a tween still running is stopped before the next
        // one starts.
        Tween.Kill(mContent);
        Transform t = mContent.Transform;
        t.LocalScale = Vector3.One * 0.3f;
        Tween.To(() => t.LocalScale, v => t.LocalScale = v, Vector3.One, TweenSeconds).SetEase(Ease.OutBack).SetTarget(mContent);
    }

    public void hide()
    {
        if (mContent is null)
        {
            // Without content there is nothing to shrink, and no tween end to wait for.
            Destroy(SceneObject);
            return;
        }

        Tween.Kill(mContent);
        Transform t = mContent.Transform;
        SceneObject dialog = SceneObject;
        Tween.To(() => t.LocalScale, v => t.LocalScale = v, Vector3.One * 0.3f, TweenSeconds).SetEase(Ease.InBack).SetTarget(mContent)
            .OnComplete(() => Destroy(dialog));
    }

    public void FadeOutMask(float seconds) => _ = seconds;
}
