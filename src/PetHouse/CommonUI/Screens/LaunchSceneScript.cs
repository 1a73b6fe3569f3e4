using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace PetHouse.CommonUI.Screens;

/// <summary>
/// The launch screen: the Chinese or English layout, the optional health notice and publishing
/// lines, and a progress bar with the loading figure riding its edge. Start-up decides the progress.
/// </summary>
public sealed class LaunchSceneScript : Behaviour
{
    public const float ProgressSeconds = 0.3f;

    public SceneObject? Panel_EN;
    public SceneObject? Panel_CN;
    public Slider? ProgressBar_CN;
    public Slider? ProgressBar_EN;
    public Graphic? Loading_CN;
    public Graphic? Loading_EN;
    public Text? LoadingText_CN;
    public Text? LoadingText_EN;
    public Text? HealthText;
    public Text? CopyRightText;

    public Slider? ProgressBar;
    public Graphic? Loading;
    public Text? LoadingText;
    public Vector2 sourcePos;
    public float progressBarWidth;
    public string loadingStr = string.Empty;
    public int loadingStrLength;
    public int updateCount;

    private bool setUp;

    /// <summary>Tweens the bar to <paramref name="p"/> in 0.3 s, the loading figure moving with it; returns at once.</summary>
    public void ProgressTo(float p)
    {
        SetUp();
        Slider? bar = ProgressBar;
        if (bar == null)
        {
            return;
        }

        Tween.To(() => bar.Value, v => bar.Value = v, p, ProgressSeconds)
            .SetTarget(bar)
            .OnUpdate(() =>
            {
                if (Loading != null && Loading.RectTransform is { } figure)
                {
                    figure.AnchoredPosition = new Vector2(sourcePos.X + bar.Value * progressBarWidth, sourcePos.Y);
                }
            });
    }

    /// <summary>Cycles the dots of the loading text every 0.5 s while the screen is enabled.</summary>
    public IEnumerator UpdateText()
    {
        while (this != null && IsActiveAndEnabled)
        {
            if (LoadingText != null)
            {
                int length = Math.Clamp(loadingStrLength + updateCount % 4 - 3, 0, loadingStr.Length);
                LoadingText.Value = loadingStr[..length];
            }

            updateCount++;
            yield return new Engine.Routines.WaitForSeconds(0.5f);
        }
    }

    // Done at creation so that start-up can move the bar in its own creation step.
    protected override void Awake() => SetUp();

    protected override void OnDestroy()
    {
        if (ProgressBar != null)
        {
            Tween.Kill(ProgressBar);
        }
    }

    private void SetUp()
    {
        if (setUp)
        {
            return;
        }

        setUp = true;
        CommonUISettings settings = CommonUISettings.Current;
        if (HealthText != null)
        {
            HealthText.SceneObject.SetActive(settings.showHealthNotice);
        }

        bool chinese = FrameworkText.isChinese;
        ProgressBar = chinese ? ProgressBar_CN : ProgressBar_EN;
        Loading = chinese ? Loading_CN : Loading_EN;
        LoadingText = chinese ? LoadingText_CN : LoadingText_EN;
        if (Panel_CN != null)
        {
            Panel_CN.SetActive(chinese);
        }

        if (Panel_EN != null)
        {
            Panel_EN.SetActive(!chinese);
        }

        loadingStr = FrameworkText.Get("LOADING");
        if (LoadingText != null)
        {
            LoadingText.Font = FrameworkText.Font(true);
        }

        loadingStrLength = loadingStr.Length;

        if (CopyRightText != null)
        {
            CopyRightText.Value = chinese && settings.showVorlixGameCode ? settings.GetCopyRightString() : string.Empty;
        }

        if (Loading != null && Loading.RectTransform is { } figure)
        {
            sourcePos = figure.AnchoredPosition;
        }

        if (ProgressBar != null && ProgressBar.Transform is RectTransform barRect)
        {
            progressBarWidth = barRect.Rect.Width;
        }
    }
}
