using Engine.Cameras;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Timing;
using Engine.UI;
using PetHouse.Framework;
using PetHouse.Game.House;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Panels;
using PetHouse.Game.House.Ports;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Motion;
using PetHouse.Game.Infrastructure.Touches;
using PetHouse.Game.Minigames.Frame;
using Quoxabee;
using QuoxabeeRoot = Quoxabee.Quoxabee;

namespace PetHouse.Game.Minigames.HatDesigner;

/// <summary>
/// The pet-hat designer: the child buys or unlocks one of the hats, decorates it with stickers,
/// and sends it to a pet of the house, which then wears it.
/// </summary>
public sealed partial class PostcardController : MinigameFrame, IHousePostcardGame, INewTouchGate
{
    public const string GameTitle = "PetHat";

    public static PostcardController? instance;

    public Image? inputBlock;
    public PopupController? watchAdGetCoinsPopup;
    public SceneObject? hatSelectObj;
    public SceneObject? gamePlayObj;
    public Camera? gameCam;
    public Camera? drawCam;
    public RenderTexture? postcardRT;
    public SceneObject? goStickers;
    public SceneObject? goSendTo;
    public SceneObject? btnSend;
    public PostcardSave? save;
    public ScrollRect? scrollRect;
    public Image? imgFade2;
    public SceneObject? homeButton;
    public SceneObject? backButton;
    public bool watchingAd;
    public List<Hats> hatList = [];
    public SpriteRenderer? displayHat;

    /// <summary>The ad-locked hat whose video is pending or was granted.</summary>
    public Hats? activeHat;

    private bool started;

    static PostcardController() => StaticState.Register(static () => instance = null);

    public override string GameName => GameTitle;

    public override string VideoKey => activeHat?.VideoKey ?? Hats.VideoKeyPrefix;

    public override GetFreeType VideoType => MinigameCatalogue.Postcard.Video;

    CoinsBar? IHousePostcardGame.CoinsBar => coinsBar;

    protected override void Awake()
    {
        instance = this;
        fade = 1f;
        activeStickers = [];
        if (IsAlive(inputBlock))
        {
            inputBlock.RaycastTarget = false;
        }

        HouseNeighbours.postcard = this;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }

        if (ReferenceEquals(HouseNeighbours.postcard, this))
        {
            HouseNeighbours.postcard = null;
        }

        base.OnDestroy();
    }

    protected override void Start()
    {
        ShowBanner(Common.AdsPosition.Top);
        postcardRT?.Clear(true, true, Color.Clear);
        BuildStickerList();
        HatSelectionStart();
        started = true;
    }

    /// <summary>Back to the hat selection: no stickers, the saved coins, the hats' prices.</summary>
    public void HatSelectionStart()
    {
        Clear();
        StartCoins();
        InitHats();
        hatSelectObj?.SetActive(true);
        coinsBar?.SceneObject.SetActive(true);
        gamePlayObj?.SetActive(false);
        displayHat?.SceneObject.SetActive(false);
        backButton?.SetActive(false);
        DisableScroll();
    }

    /// <summary>Shows the prices, pulses the ones the child can pay, and opens the hats whose video was watched in this run.</summary>
    public void InitHats()
    {
        int coins = IsAlive(coinsBar) ? coinsBar.value : 0;
        foreach (Hats hat in hatList)
        {
            if (hat.priceCoins > 0)
            {
                if (hat.price is not null)
                {
                    hat.price.Value = hat.priceCoins.ToString(System.Globalization.CultureInfo.InvariantCulture);
                }

                if (coins >= hat.priceCoins && IsAlive(hat.lerpScale))
                {
                    hat.lerpScale.StartCustomLerp(LerpState.Lerp, 2.5f, 0, 0.1f, 1f);
                }
            }

            if (hat.adLocked && PublisherServices.IsGetFreeUnlocked(hat.VideoKey))
            {
                hat.adLocked = false;
                hat.buyButton?.SetActive(false);
            }
        }
    }

    /// <summary>A hat button: pays (every time) or asks for the video, then the hat goes on display.</summary>
    public void SelectHat(int hatType)
    {
        Hats? hat = hatList.Find(h => (int)h.type == hatType);
        if (hat is null)
        {
            return;
        }

        if (!hat.adLocked)
        {
            int coins = IsAlive(coinsBar) ? coinsBar.value : 0;
            if (coins < hat.priceCoins)
            {
                SoundController.Play(Sounds.NotEnough);
                coinsBar?.CoinsNotEnough();
                OpenWatchAdGetCoinsPopUp();
                return;
            }

            if (hat.priceCoins != 0)
            {
                coinsBar?.RemoveCoins(hat.priceCoins);
                SoundController.Play(Sounds.Buy);
            }

            SoundController.Play(Sounds.ButtonClick);
            DisplayHat(hat);
            return;
        }

        SoundController.Play(Sounds.ButtonClick);
        if (Common.CHANNEL_TEST)
        {
            activeHat = hat;
            DisplayHat(hat);
            QVUtils.SetGetFreeUnlocked(hat.VideoKey, true);
            return;
        }

        if (RequestVideo(hat.VideoKey, VideoType) == VideoRequest.Started)
        {
            activeHat = hat;
            watchingAd = true;
        }
    }

    /// <summary>The granted ad-locked hat goes on display.</summary>
    public void ActivateAdLockedHat()
    {
        if (activeHat is not null)
        {
            DisplayHat(activeHat);
        }
    }

    public void HandleOnAdFinished(bool finished)
    {
        if (finished)
        {
            ActivateAdLockedHat();
        }
    }

    // The hat's outline becomes its collider: a sticker dropped on it stays.
    private void DisplayHat(Hats hat)
    {
        if (IsAlive(displayHat))
        {
            displayHat.Sprite = hat.sprite;
            if (displayHat.GetComponent<PolygonCollider2D>() is { } old)
            {
                Destroy(old);
            }

            PolygonCollider2D outline = displayHat.SceneObject.AddComponent<PolygonCollider2D>();
            if (hat.sprite is not null)
            {
                outline.SetFromSprite(hat.sprite);
            }
        }

        GameplayStart();
    }

    /// <summary>The decorating: the hat, the stickers, send, back and home.</summary>
    public void GameplayStart()
    {
        hatSelectObj?.SetActive(false);
        gamePlayObj?.SetActive(true);
        displayHat?.SceneObject.SetActive(true);
        coinsBar?.SceneObject.SetActive(false);
        backButton?.SetActive(true);
        homeButton?.SetActive(true);
        goStickers?.SetActive(true);
        btnSend?.SetActive(true);
        scrollRect?.SceneObject.SetActive(true);
        goSendTo?.SetActive(false);
        DisableScroll();
    }

    public void OpenWatchAdGetCoinsPopUp()
    {
        SoundController.Play(Sounds.ButtonClick);
        if (!IsAlive(watchAdGetCoinsPopup))
        {
            return;
        }

        watchAdGetCoinsPopup.SceneObject.SetActive(true);
        if (IsAlive(inputBlock))
        {
            inputBlock.RaycastTarget = true;
        }
    }

    public void CloseWatchAddPopUp()
    {
        if (IsAlive(watchAdGetCoinsPopup))
        {
            watchAdGetCoinsPopup.SceneObject.SetActive(false);
            watchAdGetCoinsPopup.ResetScale();
        }

        if (IsAlive(inputBlock))
        {
            inputBlock.RaycastTarget = false;
        }
    }

    /// <summary>The send button: unless a finger still holds a sticker, the recipient chooser opens.</summary>
    public void Send()
    {
        if (!CanSend())
        {
            return;
        }

        SoundController.Play(Sounds.ButtonClick);
        backButton?.SetActive(false);
        homeButton?.SetActive(false);
        goStickers?.SetActive(false);
        btnSend?.SetActive(false);
        scrollRect?.SceneObject.SetActive(false);
        goSendTo?.SetActive(true);
    }

    /// <summary>A recipient: the hat is written for that kind and the scene leaves; the house learns of the pet once the file is written.</summary>
    public void SendTo(string kindName, int id)
    {
        if (IsAlive(save))
        {
            save.animalID = kindName;
            save.recipient = id + 1;
        }

        goSendTo?.SetActive(false);
        Done();
    }

    public void Done()
    {
        SoundController.Play(Sounds.ButtonClick);
        if (IsAlive(save))
        {
            save.shouldRender = true;
        }

        goBack = true;
        backType = LeaveReason.Finished;
    }

    /// <summary>The home button: leave without sending.</summary>
    public void Back()
    {
        SoundController.Play(Sounds.ButtonClick);
        goBack = true;
        backType = LeaveReason.Left;
    }

    /// <summary>The back button: to the hat selection; the hat's price is not given back.</summary>
    public void BackButtonClick()
    {
        SoundController.Play(Sounds.ButtonClick);
        HatSelectionStart();
    }

    /// <summary>Renders the draw camera once.</summary>
    public void DrawHat()
    {
        if (IsAlive(drawCam))
        {
            drawCam.Render();
        }
    }

    protected override void Update()
    {
        if (!started)
        {
            return;
        }

        float dt = Time.DeltaTime;
        if (watchingAd)
        {
            WatchVideo();
        }

        StepStickerList(dt);
        if (goBack)
        {
            FadeOut();
            return;
        }

        if (fade > 0f)
        {
            fade = MathF.Max(0f, fade - 2f * dt);
            PaintFade();
        }

        if (BackKeyPressed())
        {
            goBack = true;
        }
    }

    /// <summary>One frame of leaving; true once the house was asked for.</summary>
    public bool FadeOut()
    {
        bool done = StepLeaving(Time.DeltaTime);
        PaintFade();
        return done;
    }

    private void PaintFade()
    {
        var black = new Color(0f, 0f, 0f, fade);
        if (IsAlive(imgFade))
        {
            imgFade.Color = black;
        }

        if (IsAlive(imgFade2))
        {
            imgFade2.Color = black;
        }
    }

    // A hat's video first, then a sticker's; a failed video clears what was pending.
    private void WatchVideo()
    {
        if (QuoxabeeRoot.instance is not { } root)
        {
            return;
        }

        string? key = root.currentGetFreeKey;
        if (activeHat is not null && key == activeHat.VideoKey)
        {
            ActivateAdLockedHat();
            watchingAd = false;
            root.currentGetFreeKey = string.Empty;
        }
        else if (key == StickerKey(adStickerIndex))
        {
            UnlockSticker(adStickerIndex);
            root.currentGetFreeKey = string.Empty;
            watchingAd = false;
        }
        else if (key == QuoxabeeRoot.GET_FREE_FAILED)
        {
            watchingAd = false;
            root.currentGetFreeKey = string.Empty;
        }
    }
}
