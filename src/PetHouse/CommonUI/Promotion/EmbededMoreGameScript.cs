using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Cameras;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Resources;
using Engine.Timing;
using Engine.UI;
using PavexaMain;
using PetHouse.Framework;

namespace PetHouse.CommonUI.Promotion;

/// <summary>
/// The more-games icon on a more-games button: shows a promoted app's icon (changing every 600
/// frames), may draw an ad corner mark, reports its showing and taps to the native layer, and on
/// a tap opens the native more-games dialog behind the parental gate.
/// </summary>
public sealed class EmbededMoreGameScript : Behaviour
{
    public const int ClickWindowFrames = 60;
    public const int IconChangeFrames = 600;
    public const string CornerMarkName = "AdCornerMark";
    public const string ClickSound = "button";
    public const string AdMark = "ad";
    public const int AdMarkRoundAngle = 15;

    public bool isDragged;

    /// <summary>Left out of the visibility search (set in the scene).</summary>
    public bool isEmbedded;

    public MoreGameType MoreGameType = MoreGameType.moregame_butt_game_own;
    public bool IsShowAdCornerMark;
    public float CornerSizeScale = 0.3f;
    public bool isClickable = true;
    public string mCurrentUrl = string.Empty;

    private WebImage? _rawImage;
    private RoundedCorners? _RoundScript;
    private AudioSource? mAudioSource;
    private RawImage? mMarker;

    /// <summary>The icon view; its downloads enter the service's image cache.</summary>
    public WebImage? mRawImage
    {
        get
        {
            if (_rawImage == null)
            {
                _rawImage = GetComponent<WebImage>();
                if (_rawImage != null)
                {
                    _RoundScript = _rawImage.GetComponent<RoundedCorners>() ?? _rawImage.SceneObject.AddComponent<RoundedCorners>();
                    if (_rawImage.cacheImageAction is null && PromoteManager.Instance is { } service)
                    {
                        _rawImage.cacheImageAction = service.OnTextureFetched;
                    }
                }
            }

            return _rawImage;
        }
    }

    /// <summary>Every active icon not embedded elsewhere that lies wholly on the camera's screen.</summary>
    public static List<EmbededMoreGameScript> GetAllVisibleScripts(Camera? camera = null)
    {
        camera ??= Camera.Main;
        return EngineRuntime.Current.Tracked<EmbededMoreGameScript>()
            .Where(s => s.IsActiveAndEnabled && !s.isEmbedded && IsFullyOnScreen(s, camera))
            .ToList();
    }

    /// <summary>Every active big more-games button wholly on the camera's screen.</summary>
    public static List<MoreGameBigButton> GetAllVisibleBigMoreGame(Camera? camera = null)
    {
        camera ??= Camera.Main;
        return EngineRuntime.Current.Tracked<MoreGameBigButton>()
            .Where(b => b.IsActiveAndEnabled && IsFullyOnScreen(b, camera))
            .ToList();
    }

    private static bool IsFullyOnScreen(Component c, Camera? camera) =>
        camera != null && c.Transform is RectTransform rect && rect.IsFullyVisibleFrom(camera);

    protected override void Start() => StartRoutine(StartUp());

    private IEnumerator StartUp()
    {
        if (GetComponent<WebImage>() == null)
        {
            RawImage? plain = GetComponent<RawImage>();
            if (plain != null)
            {
                Destroy(plain);
            }

            yield return null;
            SceneObject.AddComponent<WebImage>();
            if (GetComponent<WebImage>() == null)
            {
                yield return null;
            }
        }

        SetGameIcon();
        QVUtils.ReportMoreGameShow(MoreGameType.ToString());
        EventTriggerListener listener = EventTriggerListener.Get(SceneObject);
        listener.OnUp -= OnPointerUp;
        listener.OnUp += OnPointerUp;
        listener.OnBeginDragging -= OnBeginDrag;
        listener.OnBeginDragging += OnBeginDrag;
        if (IsShowAdCornerMark)
        {
            SetCornerMark(AdMark, AdMarkRoundAngle);
        }
    }

    protected override void Update()
    {
        int frame = Time.FrameCount;
        if (frame % ClickWindowFrames == 0)
        {
            isClickable = true;
        }

        if (frame % IconChangeFrames == 0 && mRawImage != null && PromoteManager.Instance != null)
        {
            SetGameIcon();
        }
    }

    public void SetGameIcon()
    {
        PromoteManager? service = PromoteManager.Instance;
        if (service is null)
        {
            return;
        }

        DisplayModel m = service.GetRandomIcon(true);
        WebImage? view = mRawImage;
        if (view != null)
        {
            if (m.icon != null)
            {
                view.Texture = m.icon;
            }
            else
            {
                view.url = m.iconUrl;
            }
        }

        if (IsShowAdCornerMark && m.markType == AdMark)
        {
            SetCornerMark(AdMark, AdMarkRoundAngle);
        }

        _RoundScript?.SetRadius(m.roundAngle);

        // The icon changes every few seconds: its log line is built only while the log is on.
        if (string.IsNullOrEmpty(m.link))
        {
            if (PromoteManager.isPromoteLogEnabled)
            {
                PromoteManager.Log("MoreGame Internal open default: " + mCurrentUrl);
            }
        }
        else
        {
            if (PromoteManager.isPromoteLogEnabled)
            {
                PromoteManager.Log("MoreGame Internal open: " + m.link);
            }

            mCurrentUrl = m.link;
        }
    }

    public void SetCornerMark(string markType, int roundAngle)
    {
        WebImage? view = mRawImage;
        if (mMarker == null)
        {
            if (view == null)
            {
                PromoteManager.LogError("No find ad conrner mark resource!");
                return;
            }

            var mark = new SceneObject(CornerMarkName, view.SceneObject, new RectTransform());
            mMarker = mark.AddComponent<RawImage>();
            mMarker.RaycastTarget = false;
            var markRect = (RectTransform)mark.Transform;
            markRect.Pivot = Vector2.Zero;
            markRect.LocalScale = Vector3.One;
            markRect.LocalRotation = Quaternion.Identity;
        }

        if (mMarker.Texture == null || mMarker.Texture.Name != markType)
        {
            Texture2D? texture = PackedResources.Load<Texture2D>(markType + (I18N.isChinese ? "cn" : string.Empty));
            mMarker.Texture = texture;
            if (texture != null)
            {
                mMarker.SetNativeSize();
            }
        }

        if (view?.Transform is not RectTransform iconRect || mMarker.Transform is not RectTransform rect)
        {
            return;
        }

        // Pinned to the icon's lower-left corner, whatever the icon's own pivot.
        Vector2 size = iconRect.Size;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        float width = size.X * CornerSizeScale;
        Texture? markTexture = mMarker.Texture;
        float height = markTexture is { Width: > 0 } ? width * markTexture.Height / markTexture.Width : width;
        rect.SizeDelta = new Vector2(width, height);

        RoundedCorners corners = mMarker.GetComponent<RoundedCorners>() ?? mMarker.SceneObject.AddComponent<RoundedCorners>();
        corners.UseFourRadii = true;
        corners.SetRadii(roundAngle, 0f, 0f, 0f);
    }

    public void OnBeginDrag(SceneObject go, PointerEventData data) => isDragged = true;

    public void OnPointerUp(SceneObject go, PointerEventData data)
    {
        if (isDragged)
        {
            isDragged = false;
            return;
        }

        // Only a tap leads out: a finger the system took back, or one lifted off the button, is none.
        if (!data.EligibleForClick || data.PointerCurrentRaycast is not { } over || !over.SceneObject.Transform.IsChildOf(Transform))
        {
            return;
        }

        if (!isClickable)
        {
            return;
        }

        PlayClickSound();
        isClickable = false;
        OnMoreGameClicked();
    }

    /// <summary>Behind the parental gate: opens the native more-games dialog and reports the tap.</summary>
    public void OnMoreGameClicked() => ParentalGate.Pass("more games", () =>
    {
        // One gate for both: the dialog action is sent here rather than through the facade, which would ask again.
        QVUtils.CallAction_Void(QVUtils._ACTION_VOID_MOREGAME_SHOW_DIALOG, string.Empty + "," + string.Empty);
        if (PromoteManager.Running is { IsEntryDataReady: true })
        {
            QVUtils.ReportMoreGameClick(MoreGameType.ToString());
        }
    });

    public void PlayClickSound()
    {
        AudioClip? clip = PackedResources.Load<AudioClip>(ClickSound);
        if (clip == null)
        {
            return;
        }

        mAudioSource ??= GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        mAudioSource.PlayOneShot(clip);
    }
}
