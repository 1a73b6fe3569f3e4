/*
 * Runs a scene's launch sequence from Update, which waits for the animator to leave animName and
 * then calls ShowLoader once. That starts the LoadMap routine, which publishes the load's progress
 * in progressValue while Update eases the bar towards it. The loaded scene is held back until the
 * bar reports done through OnProgressBarDone, so the bar, not the load, decides when scenes
 * switch.
 */
using System.Collections;
using Engine.Animation;
using Engine.Core;
using Engine.Logging;
using Engine.Scenes;
using Engine.Timing;

namespace PetHouse.Game.Infrastructure;

/// <summary>
/// The launch controller of a scene with a logo animation: once the logo has left its first state
/// it shows a progress bar and loads the house in the background, switching when the bar is full.
/// </summary>
public sealed class Loader : Behaviour
{
    /// <summary>Build index of the house scene.</summary>
    public const int GameSceneIndex = 1;

    /// <summary>Progress at which a background load waits for its activation.</summary>
    private const float ReadyProgress = 0.9f;

    public SceneObject? progressBarHolder;
    public ProgressBar? progressBar;
    public SceneLoadOperation? asyncOperation;
    public int sceneToLoad = GameSceneIndex;
    /// <summary>
    /// Target for the bar, from 0 to 1; the bar's own value trails behind it.
    /// </summary>
    public float progressValue;
    /// <summary>
    /// Seconds since loading was last seen unfinished; it sets how strongly Update pulls the bar.
    /// </summary>
    public float timer;
    public Animator? animator;
    public string animName = "owl_full_4";

    public void ShowLoader()
    {
        if (progressBarHolder != null)
        {
            progressBarHolder.SetActive(true);
        }

        if (progressBar != null)
        {
            progressBar.Value = progressValue;
            progressBar.OnChange(OnProgressBarChange);
            progressBar.OnDone(OnProgressBarDone);
        }

        StartRoutine(LoadMap());
    }

    public IEnumerator LoadMap()
    {
        yield return null;
        asyncOperation = SceneManager.LoadSceneAsync(sceneToLoad);
        if (asyncOperation is null)
        {
            Log.Error("Loader: scene " + sceneToLoad + " cannot be loaded");
            yield break;
        }

        // Keeps the load waiting at ReadyProgress, so the loop below goes on until the bar's done
        // handler allows activation.
        asyncOperation.AllowSceneActivation = false;
        while (!asyncOperation.IsDone)
        {
            float progress = asyncOperation.Progress;
            // Rescales 0 to 0.9 onto 0 to 1, so a progress of 0.45 shows as 0.5.
            progressValue = Math.Clamp(progress / ReadyProgress, 0f, 1f);
            if (progress < ReadyProgress)
            {
                timer = 0f;
            }
            else
            {
                progressValue = 1f;
            }

            yield return null;
        }
    }

    public void OnProgressBarChange(float percentage)
    {
    }

    public void OnProgressBarDone()
    {
        if (asyncOperation is not null)
        {
            asyncOperation.AllowSceneActivation = true;
        }
    }

    protected override void Awake()
    {
        if (progressBar != null)
        {
            progressBar.Initialize();
            progressBar.Value = progressValue;
        }

        if (progressBarHolder != null)
        {
            progressBarHolder.SetActive(false);
        }
    }

    protected override void Update()
    {
        // ShowLoader activates the holder, which makes this test fail from then on and keeps a
        // second load from starting.
        if (animator != null && progressBarHolder != null && !progressBarHolder.ActiveSelf && animator.GetCurrentStateName(0) != animName)
        {
            ShowLoader();
        }

        if (asyncOperation is not null && progressBar != null)
        {
            timer += Time.DeltaTime;
            float t = Math.Clamp(timer, 0f, 1f);
            // With the bar at 0.5, a target of 1 and t at 0.25 the bar moves to 0.625. One second
            // after loading is ready t reaches 1 and the bar lands exactly on 1.
            progressBar.Value = progressBar.Value * (1f - t) + progressValue * t;
        }
    }
}
