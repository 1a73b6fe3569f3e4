/*
 * Fits one panel class to many templates by looking its buttons up at run time. FindButtons, run
 * by Awake or Show, whichever comes first, matches the container's children by name, fills the
 * button fields and sets texts and icons. Show stores the links and callbacks and starts the
 * opening routine, while CreationRoutine attaches the taps through Bind. The tap actions read the
 * link and callback fields when pressed, so values stored after the wiring still count.
 */
using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
using Engine.Resources;
using Engine.Tweening;
using Engine.UI;
using PetHouse.Content.Remote;
using PetHouse.Framework;

namespace PetHouse.CommonUI.Dialogs;

/// <summary>
/// The stock settings page: whatever buttons its template holds (recognised by object name), each
/// with its framework text. Music switches the sound; every link, mail, rating and award page
/// leaves the app only through the parental gate, and only https and store links are opened.
/// </summary>
public sealed class GameSettingPanelScript : BasePanel
{
    public const string MusicOnSprite = "imgs/music_on";
    public const string MusicOffSprite = "imgs/music_off";
    public const string TikTokSprite = "imgs/tik_tok";
    public const string FacebookSprite = "imgs/facebook";
    public const string LogoSprite = "imgs/logo";
    public const string StoreSprite = "imgs/store";

    /// <summary>
    /// About 45 of 255 on each channel, a dark grey.
    /// </summary>
    public static readonly Color LabelColour = new(0.176f, 0.176f, 0.176f);

    /// <summary>
    /// FindButtons assigns these by child name. One that stays null, because the template has no
    /// such child or the child has no Image, is skipped by Bind.
    /// </summary>
    public Image? homeBtn;
    public Image? musicBtn;
    public Image? musicIcon;
    public Image? followBtn;
    public Image? followIcon;
    public Image? contactBtn;
    public Image? storeBtn;
    public Image? rateUsBtn;
    public Image? forparentsBtn;
    public Image? usertermsBtn;
    public Image? privacyBtn;
    public Image? showBtn;
    /// <summary>
    /// Loaded when the template has a "music" child; RefreshMusicIcon picks between the two.
    /// </summary>
    public Sprite? mMusicOn;
    public Sprite? mMusicOff;

    /// <summary>
    /// Show turns a null argument into an empty string, which OpenLink then refuses like any other
    /// link it does not accept.
    /// </summary>
    public string mAppId = string.Empty;
    public string mFollowUrl = string.Empty;
    public string mContactUrl = string.Empty;
    public string mRateUsUrl = string.Empty;
    public string mForParentsUrl = string.Empty;
    public string mUserTermsUrl = string.Empty;
    public string mPrivacyUrl = string.Empty;
    public Action? mOnClickStore;
    public Action? mOnClickHome;
    public Canvas? mRenderCanvas;

    /// <summary>Raised with the tapped button's object name before the button acts.</summary>
    public Action<string>? OnClickedBtn;

    /// <summary>
    /// Set at the start of the scan, so the later of Awake and Show does not add a second audio
    /// source or redo the texts.
    /// </summary>
    private bool found;

    public void Show(Canvas? renderCanvas, string? appId, string? privacyUrl, string? userTermsUrl, string? forparentsUrl, string? rateUrl, string? followUrl,
        string? contactUrl, Action? onClickStore, Action? onClickHome)
    {
        // Has to come before the store label below, which needs storeBtn; it returns at once if
        // Awake has already scanned.
        FindButtons();
        mRenderCanvas = renderCanvas;
        mOrigin = null;
        mAppId = appId ?? string.Empty;
        mPrivacyUrl = privacyUrl ?? string.Empty;
        mUserTermsUrl = userTermsUrl ?? string.Empty;
        mForParentsUrl = forparentsUrl ?? string.Empty;
        mRateUsUrl = rateUrl ?? string.Empty;
        mFollowUrl = followUrl ?? string.Empty;
        mContactUrl = contactUrl ?? string.Empty;
        mOnClickStore = onClickStore;
        mOnClickHome = onClickHome;
        // Child 1 of a button is its label, as in FindButtons. The store label is the one given a
        // fixed size here.
        if (storeBtn != null && storeBtn.Transform.ChildCount > 1 && storeBtn.Transform.GetChild(1).SceneObject.GetComponent<Text>() is { } label)
        {
            label.Value = FrameworkText.Get("STORE_NAME");
            label.FontSize = 50;
        }

        StartRoutine(Open(null));
    }

    protected override void Awake() => FindButtons();

    protected override IEnumerator CreationRoutine()
    {
        Bind(homeBtn, false, () => mOnClickHome?.Invoke());
        Bind(musicBtn, false, ToggleMusic);
        Bind(followBtn, false, () => OpenLink(mFollowUrl, false));
        // The contact value goes to the mail action as it is, without the link check the web pages
        // pass through.
        Bind(contactBtn, false, () => QVUtils.CallLeavingAction(QVUtils.ACTION_VOID_SENDMAIL, mContactUrl));
        // In Chinese the store entry is a plain logo, set up in FindButtons, so it gets no tap
        // action.
        if (!FrameworkText.isChinese)
        {
            Bind(storeBtn, true, () => mOnClickStore?.Invoke());
        }

        Bind(rateUsBtn, false, () => QVUtils.PromptForRating(string.Empty, string.Empty, mRateUsUrl, false));
        Bind(forparentsBtn, false, () => OpenLink(mForParentsUrl, true));
        Bind(usertermsBtn, false, () => OpenLink(mUserTermsUrl, true));
        Bind(privacyBtn, false, () => OpenLink(mPrivacyUrl, true));
        // Like the store button this one closes the panel first, so the award page does not open
        // over a settings page that stays up.
        Bind(showBtn, true, () => QVUtils.ShowAwardDialog(mAppId, CommonUISettings.Current.awardPageUrl));

        // Wired without Bind: it has its own sound and does not raise OnClickedBtn.
        if (closeBtn != null)
        {
            PavexaMain.Extensions.OnUpClick(closeBtn.SceneObject, (_, _) =>
            {
                PlaySound("close");
                Close();
            }, doScale: true);
        }

        // The base routine runs after the wiring, so the buttons already have their actions when
        // it starts.
        yield return base.CreationRoutine();
    }

    /// <summary>Only secure web pages and store pages leave the app; anything else is refused with a line.</summary>
    public static bool IsOpenableLink(string? url) =>
        url is not null && (url.StartsWith("https://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("market://", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The one way to a web page from this panel. An empty string or a plain http link is logged
    /// and dropped; the follow link asks to open outside the app, the parents, terms and privacy
    /// pages inside it.
    /// </summary>
    private static void OpenLink(string url, bool openInApp)
    {
        if (!IsOpenableLink(url))
        {
            Log.Warning("Settings: link \"" + url + "\" is neither https nor a store page; not opened");
            return;
        }

        QVUtils.OpenURL(url, openInApp);
    }

    /// <summary>
    /// Relies on the template's order of children: child 1 of the root is the container and child 2
    /// the mask; in a button, child 0 is the icon and child 1 the label, and the music button keeps
    /// its switching icon as child 2.
    /// </summary>
    private void FindButtons()
    {
        if (found)
        {
            return;
        }

        found = true;
        Transform root = Transform;
        // With fewer than three children, container and maskLayer keep the values they had; if
        // container is null, the scan ends below without touching a button.
        if (root.ChildCount > 2)
        {
            container = root.GetChild(1) as RectTransform;
            maskLayer = root.GetChild(2) as RectTransform;
        }

        // Done before the early return, so a template without a container still gets its audio
        // source.
        if (mAudioSource == null)
        {
            SceneObject.AddComponent<AudioSource>().PlayOnAwake = false;
        }

        if (container == null)
        {
            return;
        }

        Font? bold = FrameworkText.Font(true);
        bool chinese = FrameworkText.isChinese;
        for (int i = 0; i < container.ChildCount; i++)
        {
            Transform child = container.GetChild(i);
            Text? label = child.ChildCount >= 2 ? child.GetChild(1).SceneObject.GetComponent<Text>() : null;
            if (label != null)
            {
                if (bold != null)
                {
                    label.Font = bold;
                }

                label.Color = LabelColour;
            }

            Image? image = child.SceneObject.GetComponent<Image>();
            // Found does two jobs here: it stores the image in the field and hands back the text
            // key. An unknown name gives null, and the child is left alone apart from its label's
            // font and colour.
            string? key = child.Name switch
            {
                "home" => Found(ref homeBtn, image, "HOME_NAME"),
                "music" => Found(ref musicBtn, image, "MUSIC_NAME"),
                "follow" => Found(ref followBtn, image, "FOLLOW_US"),
                "contactus" => Found(ref contactBtn, image, "CONTACT_US"),
                "store" => Found(ref storeBtn, image, "STORE_NAME"),
                "rateus" => Found(ref rateUsBtn, image, "RATE_US"),
                "forparents" => Found(ref forparentsBtn, image, "FOR_PARENTS"),
                "userterms" => Found(ref usertermsBtn, image, "TERMS_USE"),
                "privacy" => Found(ref privacyBtn, image, "PRIVACY_POLICE"),
                "show" => Found(ref showBtn, image, "SHOW_NAME"),
                _ => null,
            };

            // Has no text key and is not put to the review switches, so it leaves the loop before
            // both.
            if (child.Name == "closeBtn")
            {
                closeBtn = image;
                continue;
            }

            if (key is null)
            {
                continue;
            }

            if (label != null)
            {
                label.Value = FrameworkText.Get(key);
            }

            // What the summary server hides while the app is in review does not show.
            if (ReviewSwitches.Current.DisabledThisInReview(child.Name))
            {
                // Hiding does not clear the field; Bind still wires the button, which simply
                // cannot be tapped while inactive.
                child.SceneObject.SetActive(false);
            }

            switch (child.Name)
            {
                case "music":
                    musicIcon = child.ChildCount > 2 ? child.GetChild(2).SceneObject.GetComponent<Image>() : null;
                    mMusicOn = PackedResources.Load<Sprite>(MusicOnSprite);
                    mMusicOff = PackedResources.Load<Sprite>(MusicOffSprite);
                    // The volume may already be zero when the panel opens, so the icon is matched
                    // to it straight away.
                    RefreshMusicIcon();
                    break;
                case "follow" when child.ChildCount > 0 && child.GetChild(0).SceneObject.GetComponent<Image>() is { } icon:
                    followIcon = icon;
                    // If the sprite cannot be loaded, the template's own picture stays.
                    icon.Sprite = PackedResources.Load<Sprite>(chinese ? TikTokSprite : FacebookSprite) ?? icon.Sprite;
                    break;
                // Must stand before the general "store" case, which would otherwise take the
                // Chinese one too. The icon and label are hidden, and the button's own image
                // becomes the logo at its natural size.
                case "store" when chinese:
                    for (int c = 0; c < child.ChildCount; c++)
                    {
                        child.GetChild(c).SceneObject.SetActive(false);
                    }

                    if (image != null && PackedResources.Load<Sprite>(LogoSprite) is { } logo)
                    {
                        image.Sprite = logo;
                        image.SetNativeSize();
                    }

                    break;
                case "store" when child.ChildCount > 0 && child.GetChild(0).SceneObject.GetComponent<Image>() is { } storeIcon:
                    storeIcon.Sprite = PackedResources.Load<Sprite>(StoreSprite) ?? storeIcon.Sprite;
                    break;
            }
        }
    }

    /// <summary>
    /// Takes the field by ref so that one switch arm can both fill it and yield the key. A null
    /// image is stored as null, yet the label still gets its text.
    /// </summary>
    private static string Found(ref Image? field, Image? image, string key)
    {
        field = image;
        return key;
    }

    /// <summary>
    /// Attaches one tap sequence: raise OnClickedBtn, stop the button's running tween, play the
    /// sound, close if asked, then act. Closing comes before the action, so whatever the action
    /// opens starts after Close has been called.
    /// </summary>
    private void Bind(Image? button, bool closes, Action action)
    {
        if (button == null)
        {
            return;
        }

        Image pressed = button;
        PavexaMain.Extensions.OnUpClick(pressed.SceneObject, (_, _) =>
        {
            OnClickedBtn?.Invoke(pressed.SceneObject.Name);
            Tween.Kill(pressed.Transform);
            PlaySound("button");
            if (closes)
            {
                Close();
            }

            action();
        }, doScale: true);
    }

    /// <summary>
    /// Any volume but zero counts as on, and switching back gives full volume: 0.4 goes to 0 and
    /// then to 1, not to 0.4. The Mute flag is changed along with it so the two agree.
    /// </summary>
    private void ToggleMusic()
    {
        if (AudioListener.Volume == 0f)
        {
            AudioListener.Volume = 1f;
            QVSound2D.Mute = false;
        }
        else
        {
            AudioListener.Volume = 0f;
            QVSound2D.Mute = true;
        }

        RefreshMusicIcon();
    }

    private void RefreshMusicIcon()
    {
        if (musicIcon != null)
        {
            // float.Epsilon is the smallest positive float, so this holds just for zero, the same
            // test ToggleMusic makes.
            musicIcon.Sprite = MathF.Abs(AudioListener.Volume) < float.Epsilon ? mMusicOff : mMusicOn;
        }
    }
}
