using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Resources;
using Engine.Tweening;
using Engine.UI;
using ModuleListener = Vorlix.MODULE.EventTriggerListener;

namespace PetHouse.CommonUI.Dialogs;

/// <summary>
/// Base of the stock dialogs: the pop-in from the object the dialog was opened from, the pop-out
/// back to it, the input mask while either runs, the click sounds and the close button.
/// </summary>
public class BasePanel : Behaviour
{
    public RectTransform? container;
    public RectTransform? maskLayer;
    public RectTransform? maskLoadingLayer;
    public Graphic? closeBtn;
    public Action? OnOpened;
    public Action? OnClosed;
    public Transform? mOrigin;

    /// <summary>The container's scale at the end of the pop-in.</summary>
    protected Vector3 openScale = Vector3.One;

    private bool closing;

    // Stock dialogs on screen now: the house keeps its touches off while one shows.
    private static int shown;

    static BasePanel() => Engine.Hosting.StaticState.Register(static () => shown = 0);

    /// <summary>Whether a stock dialog is on screen (enabled and active).</summary>
    public static bool AnyShown => shown > 0;

    public RectTransform? mRectNode => Transform as RectTransform;

    public AudioSource? mAudioSource => GetComponent<AudioSource>();

    /// <summary>Runs <see cref="Close(Transform?)"/> back to where the dialog was opened from.</summary>
    public void Close() => StartRoutine(Close(mOrigin));

    protected override void Start() => StartRoutine(CreationRoutine());

    protected override void OnEnable() => shown++;

    protected override void OnDisable() => shown--;

    /// <summary>The dialog's set-up when it comes alive; overrides do their own part first, then run this.</summary>
    protected virtual IEnumerator CreationRoutine()
    {
        if (closeBtn != null)
        {
            Graphic button = closeBtn;

            // The framework's own click event, so that whatever a template or caller hung on it gives way.
            UiEvent click = ModuleListener.Get(button.SceneObject).OnEngynClick ??= new UiEvent();
            click.RemoveAllListeners();
            click.AddListener(() =>
            {
                PlaySound("close");
                Tween.Kill(button.Transform);
                Shake.Scale(button.Transform, 0.3f, 1.1f, 2, 0f);
                StartRoutine(Close(mOrigin));
            });
        }

        yield return null;
    }

    /// <summary>Called once the pop-in and the button actions are done.</summary>
    protected virtual void OnOpenReady()
    {
    }

    /// <summary>Runs after the pop-in, before <see cref="OnOpenReady"/>.</summary>
    protected virtual IEnumerator DoBtnActions()
    {
        yield return null;
    }

    protected IEnumerator Open(Transform? target)
    {
        ChangeMask(true, false);
        if (container != null)
        {
            container.LocalScale = Vector3.Zero;
        }

        RectTransform? rect = mRectNode;
        if (target != null && rect != null)
        {
            rect.Position = target.Position;
            rect.TweenAnchoredPosition(new Vector2(0f, 20f), 0.5f).SetTarget(rect);
        }

        OnOpened?.Invoke();
        PlaySound("popup");

        if (container != null)
        {
            yield return container.TweenLocalScale(openScale, 0.5f).SetEase(Ease.OutBack).SetTarget(container).WaitForCompletion();
        }

        yield return DoBtnActions();
        OnOpenReady();
        ChangeMask(false, false);
    }

    private IEnumerator Close(Transform? target)
    {
        // Two close buttons may fire on one tap: the dialog closes (and reports) once.
        if (closing)
        {
            yield break;
        }

        closing = true;
        PlaySound("popup");
        ChangeMask(true, false);
        if (container != null)
        {
            if (target != null)
            {
                container.TweenPosition(target.Position, 0.2f).SetTarget(container);
            }

            yield return container.TweenLocalScale(Vector3.Zero, 0.2f).SetTarget(container).WaitForCompletion();
        }

        OnClosed?.Invoke();
        Destroy(SceneObject);
    }

    protected void ChangeMask(bool isOpen, bool isShowLoading)
    {
        if (maskLayer != null)
        {
            maskLayer.SceneObject.SetActive(isOpen);
        }

        if (maskLoadingLayer != null)
        {
            maskLoadingLayer.SceneObject.SetActive(isShowLoading);
        }
    }

    /// <summary>Plays a packed clip on the panel's own source; a sound still playing blocks the next.</summary>
    protected void PlaySound(string clipName)
    {
        AudioSource? source = mAudioSource;
        if (source == null || source.IsPlaying)
        {
            return;
        }

        if (source.Clip is { } previous)
        {
            PackedResources.Unload(previous);
        }

        source.Clip = PackedResources.Load<AudioClip>(clipName);
        source.Loop = false;
        source.Play();
    }
}
