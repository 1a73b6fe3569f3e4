using System.Collections;
using Engine.Core;
using Engine.Hosting;
using Engine.Resources;
using Engine.Routines;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using PetHouse.Framework;

namespace PetHouse.CommonUI.Screens;

/// <summary>
/// A transition screen between two scenes: <see cref="Load"/> puts the loading scene on top of the
/// current one, whose controller fades in, unloads the old scene, frees memory, waits, loads the
/// target, fades out and removes itself. Subclasses may add an ad and script garbage collection.
/// </summary>
public class LoadingSceneScript : Behaviour
{
    public const float FadeSeconds = 0.2f;

    static LoadingSceneScript() => StaticState.Register(static () =>
    {
        TargetSceneName = string.Empty;
        CurrentSceneName = string.Empty;
        LoadingSceneName = string.Empty;
        LoadingWait = 0f;
        IsLoading = false;
        IsAdPlaying = false;
    });

    public static string TargetSceneName { get; set; } = string.Empty;

    public static string CurrentSceneName { get; set; } = string.Empty;

    public static string LoadingSceneName { get; set; } = string.Empty;

    public static float LoadingWait { get; set; }

    public static bool IsLoading { get; set; }

    /// <summary>Set by a subclass while its ad is on screen; the sequence waits for it.</summary>
    public static bool IsAdPlaying { get; set; }

    public Slider? ProgressBar;

    /// <summary>Goes to <paramref name="sceneName"/> through the loading scene; ignored while a transition runs.</summary>
    public static void Load(string sceneName, string loadingSceneName, float loadingWait)
    {
        if (IsLoading)
        {
            return;
        }

        IsLoading = true;
        LoadingWait = loadingWait;
        TargetSceneName = sceneName;
        LoadingSceneName = loadingSceneName;
        CurrentSceneName = SceneManager.ActiveScene.Name;
        if (SceneManager.LoadSceneAsync(loadingSceneName, LoadSceneMode.Additive) is null)
        {
            // No loading scene to run the transition: nothing is pending any more.
            IsLoading = false;
        }
    }

    public void ProgressTo(float p)
    {
        Slider? bar = ProgressBar;
        if (bar != null)
        {
            Tween.To(() => bar.Value, v => bar.Value = v, p, 0.3f).SetTarget(bar);
        }
    }

    public virtual void DoGarbageCollection()
    {
        PackedResources.UnloadUnused();
        FullCollection.Start();
        DoLumoGarbageCollection();
    }

    public virtual void DoLumoGarbageCollection()
    {
    }

    public virtual void OnGetFreeRewardVideoClose(string getFreeLockKey, int rewarded)
    {
    }

    public virtual void PlayAds()
    {
    }

    public virtual bool CheckShouldShowAds() => false;

    protected override void Start() => StartRoutine(Run());

    protected override void OnDestroy() => QVUtils.OnGetFreeRewardVideoClose -= OnGetFreeRewardVideoClose;

    private IEnumerator Run()
    {
        SceneObject.KeepAcrossLoads(SceneObject);
        QVUtils.OnGetFreeRewardVideoClose += OnGetFreeRewardVideoClose;
        CanvasGroup? group = GetComponentInChildren<CanvasGroup>();
        if (group != null)
        {
            group.Alpha = 0f;
            yield return group.TweenFade(1f, FadeSeconds).SetTarget(group).WaitForCompletion();
        }

        if (CheckShouldShowAds())
        {
            PlayAds();
        }

        if (CurrentSceneName.Length > 0)
        {
            SceneManager.UnloadSceneAsync(CurrentSceneName);
        }

        DoGarbageCollection();
        yield return new WaitForSeconds(LoadingWait);
        yield return new WaitUntil(static () => !IsAdPlaying);

        SceneLoadOperation? load = SceneManager.LoadSceneAsync(TargetSceneName, LoadSceneMode.Single);
        if (load != null)
        {
            yield return load;
        }

        if (group != null)
        {
            yield return group.TweenFade(0f, FadeSeconds).SetTarget(group).WaitForCompletion();
        }

        AsyncOperation? unload = SceneManager.UnloadSceneAsync(LoadingSceneName);
        if (unload != null)
        {
            yield return unload;
        }

        // The transition is over, so the next one may start.
        IsLoading = false;
        Destroy(SceneObject);
    }
}
