using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
using Engine.Resources;
using Engine.Tweening;
using Engine.UI;
using PetHouse.Framework;

namespace PetHouse.CommonUI.Dialogs;

/// <summary>
/// The look of a dialog's watch-a-video button, which follows one flag: whether a rewarded video is
/// ready. The coins dialog applies it on every poll; the daily bonus only when the video icon shows
/// the wrong state (or a refresh is forced), and it keeps the labels' alpha because its labels fade.
/// </summary>
public sealed class WatchVideoButton
{
    public const string ReadySprite = "ClaimCoin/f04";
    public const string NotReadySprite = "ClaimCoin/f03";
    public const string IconResource = "ClaimCoin/ads";
    public const string NotReadySuffix = "_s";
    public const string ChineseSuffix = "_cn";

    public static readonly Color ReadyColor = new(0.67f, 0.396f, 0.09f);
    public static readonly Color ConnectingColor = new(0.286f, 0.286f, 0.286f);

    private string? missingIcon;

    public Image? image;
    public RawImage? videoIcon;
    public Text? btnText;
    public Text? btnText1;
    public Text? btnText2;

    /// <summary>The button's pulse; played while a video is ready, paused (not released) otherwise.</summary>
    public Tween? pulse;

    public WatchVideoButton(Image? image, RawImage? videoIcon, Text? btnText, Text? btnText1, Text? btnText2)
    {
        this.image = image;
        this.videoIcon = videoIcon;
        this.btnText = btnText;
        this.btnText1 = btnText1;
        this.btnText2 = btnText2;
    }

    /// <summary>The readiness every watch-a-video button follows.</summary>
    public static bool IsVideoReady() => QVUtils.IsGetFreeRewardVideoReady(false, string.Empty);

    /// <summary>The resource of the video icon for a state, in the current language.</summary>
    public static string IconName(bool ready) =>
        IconResource + (ready ? string.Empty : NotReadySuffix) + (FrameworkText.isChinese ? ChineseSuffix : string.Empty);

    /// <summary>
    /// The endless pulse of a button: scale 1.2 in 0.3 s, linear, back and forth. It survives pausing,
    /// so the look can pause and replay it as the video comes and goes.
    /// </summary>
    public static Tween Pulse(Transform button) =>
        button.TweenLocalScale(1.2f, 0.3f)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo)
            .SetAutoKill(false)
            .SetTarget(button);

    /// <summary>Starts a new pulse on the button's image and keeps it as <see cref="pulse"/>.</summary>
    public Tween? StartPulse()
    {
        pulse = image != null ? Pulse(image.Transform) : null;
        return pulse;
    }

    /// <summary>Whether the video icon shows another state or language than the current one (no icon yet counts).</summary>
    public bool IconDisagrees(bool ready)
    {
        if (videoIcon == null)
        {
            return false;
        }

        if (videoIcon.Texture is not { } texture)
        {
            return true;
        }

        string name = texture.Name;
        bool showsNotReady = name.Contains(NotReadySuffix, StringComparison.Ordinal);
        bool showsChinese = name.Contains(ChineseSuffix, StringComparison.Ordinal);
        return showsNotReady == ready || showsChinese != FrameworkText.isChinese;
    }

    /// <summary>The coins dialog's form: labels, colours at full alpha and sprite every time; the icon when it disagrees.</summary>
    public void ApplyCoins(bool ready)
    {
        ShowLabels(ready, keepAlpha: false);
        ApplyPulseAndSprite(ready);
        if (IconDisagrees(ready))
        {
            LoadIcon(ready);
        }
    }

    /// <summary>The daily bonus's form: everything, but only when the icon disagrees or <paramref name="force"/> is set.</summary>
    /// <returns>Whether the look was applied.</returns>
    public bool ApplyDailyBonus(bool ready, bool force)
    {
        if (!force && !IconDisagrees(ready))
        {
            return false;
        }

        ShowLabels(ready, keepAlpha: true);
        ApplyPulseAndSprite(ready);
        LoadIcon(ready);
        return true;
    }

    /// <summary>The three labels for a state, in the bold framework font; <paramref name="keepAlpha"/> leaves each label's alpha as it is.</summary>
    public void ShowLabels(bool ready, bool keepAlpha)
    {
        Font? bold = FrameworkText.Font(true);
        if (ready)
        {
            SetText(btnText, string.Empty, bold);
            SetText(btnText1, FrameworkText.Get("GET_FREE1"), bold);
            SetText(btnText2, FrameworkText.Get("GET_FREE2"), bold);
            if (btnText1 != null)
            {
                btnText1.Color = Tint(btnText1, ReadyColor, keepAlpha);
                if (btnText2 != null)
                {
                    btnText2.Color = Tint(btnText2, btnText1.Color, keepAlpha);
                }
            }
        }
        else
        {
            SetText(btnText, FrameworkText.Get("CONNECTING"), bold);
            SetText(btnText1, string.Empty, bold);
            SetText(btnText2, string.Empty, bold);
            if (btnText != null)
            {
                btnText.Color = Tint(btnText, ConnectingColor, keepAlpha);
            }
        }
    }

    private static Color Tint(Text label, Color colour, bool keepAlpha) => colour.WithAlpha(keepAlpha ? label.Color.A : 1f);

    private static void SetText(Text? label, string value, Font? font)
    {
        if (label == null)
        {
            return;
        }

        label.Value = value;
        if (font != null)
        {
            label.Font = font;
        }
    }

    private void ApplyPulseAndSprite(bool ready)
    {
        if (pulse is { IsActive: true } running)
        {
            if (ready)
            {
                running.Play();
            }
            else
            {
                running.Pause();
            }
        }

        if (image != null)
        {
            image.Sprite = PackedResources.Load<Sprite>(ready ? ReadySprite : NotReadySprite);
        }
    }

    private void LoadIcon(bool ready)
    {
        if (videoIcon == null)
        {
            return;
        }

        string name = IconName(ready);
        Texture? texture = PackedResources.Load<Texture>(name);
        if (texture == null)
        {
            // Said once per missing icon: the check runs every frame.
            if (missingIcon != name)
            {
                missingIcon = name;
                Log.Warning("Video icon " + name + " is not packed");
            }

            return;
        }

        videoIcon.Texture = texture;
    }
}
