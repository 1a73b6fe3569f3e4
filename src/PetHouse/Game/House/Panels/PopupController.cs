/*
 * Runs one popup window from the moment it is enabled until it is hidden or destroyed. OnEnable
 * shuts rival windows and marks the house as blocked, Update grows the window and polls for a
 * finished video, and ButtonPress either acts at once or asks for a video through ShowAd. The
 * video's result arrives through shared state: ShowAd keeps the requested key in adKey, and
 * PollVideo compares the root object's currentGetFreeKey with it before it pays coins or shortens
 * hatching. Close and DestroyWindow unblock the house again.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Routines;
using Engine.Timing;
using Engine.UI;
using PetHouse.Game.House.Breeding;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Eggs;
using PetHouse.Game.House.Ports;
using PetHouse.Game.House.Timers;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Services;
using Quoxabee;
using QuoxabeeRoot = Quoxabee.Quoxabee;
using Timer = PetHouse.Game.House.Timers.Timer;

namespace PetHouse.Game.House.Panels;

/// <summary>
/// The component on every popup window. It shuts the other windows and blocks the house while
/// open, grows in, and runs the rewarded-video exchange of the coins and hatch-sooner windows.
/// </summary>
public class PopupController : Behaviour
{
    public const string CoinsKey = "movie_theater";
    public const string HatchKey = "purchase_time_limit";
    public const int SingleCoinReward = 30;
    public const int DoubleCoinReward = 60;
    public const double BaseSkipMinutes = 20;

    public Popups popupType;
    public bool clickAnywhere;
    public bool animateIn = true;
    public float smoothTime = 0.2f;
    public float endScale = 1f;
    public float scale;
    public float velocity;
    /// <summary>
    /// In a WatchAdGetCoins window Update replaces this with 30 or 60, so the 50 lasts only until
    /// that first happens.
    /// </summary>
    public int watchAdCoinReward = 50;
    public int bonusCoinsReward = 10;
    public AdState adState = AdState.None;
    public AnimalBabyBehaviour? abb;
    public Machine? machine;
    public IHousePostcardGame? postcardGame;
    public SpeedUpTimer? speedUp;
    public SceneObject? discount;
    public Text? score;
    public Text? highscore;
    public Text? coinsCollected;
    /// <summary>
    /// When set, closing or destroying this window leaves World.popupActive as it was, so the house
    /// stays blocked.
    /// </summary>
    public bool multiPopUp;

    /// <summary>The key of the video this window asked for.</summary>
    public string adKey = string.Empty;

    protected override void OnEnable()
    {
        adState = AdState.None;
        if (World.instance is { } world)
        {
            world.DeactivateNoDecorateGroup();
            if (popupType != Popups.Shop)
            {
                world.ShopClose();
            }

            if (popupType != Popups.Games)
            {
                world.uiGamesList?.SetActive(false);
            }

            // The comparison with this keeps a window from closing itself while it is being
            // enabled.
            if (popupType != Popups.WatchAdGetCoins && world.watchAdGetCoinsPopup != null && world.watchAdGetCoinsPopup != this)
            {
                world.watchAdGetCoinsPopup.Close();
            }

            if (popupType != Popups.AdSkipEggHatching && world.watchAdToSpeedupPopup != null && world.watchAdToSpeedupPopup != this)
            {
                world.watchAdToSpeedupPopup.Close();
            }

            // Set after the other windows are closed, because their Close clears this flag. Set
            // earlier, it could be lost and leave the house unblocked behind the new window.
            world.popupActive = true;
        }

        if (popupType == Popups.WatchAdGetCoins)
        {
            SetDoubleBadge(false);
        }
        else if (popupType == Popups.BonusCoins)
        {
            if (FirstGrandchild()?.SceneObject.GetComponent<Text>() is { } label)
            {
                label.Value = bonusCoinsReward.ToString(CultureInfo.InvariantCulture);
            }
        }

        if (animateIn)
        {
            // Size and speed both restart, so a window that was hidden and is shown again grows
            // from nothing without speed left from its last opening.
            scale = 0f;
            velocity = 0f;
            Transform.LocalScale = Vector3.Zero;
        }

        bool hide = popupType is Popups.ChristmasTree or Popups.AdventCalendar;
        // This comes after the rival windows have closed, since Close asks for the top banner and
        // would otherwise replace this request. The tree and calendar windows hide the banner
        // instead of moving it to the bottom.
        BannerLogic.ShowBanner(Common.AdsPosition.Bottom, true, hide);
        if (GlobalMessage.IsActive())
        {
            GlobalMessage.Hide();
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (animateIn)
        {
            scale = MathX.SmoothDamp(scale, endScale, ref velocity, smoothTime, dt);
            Transform.LocalScale = new Vector3(scale, scale, scale);
        }

        if (clickAnywhere && PrimaryPressed())
        {
            // Close may already have hidden or destroyed the window, so the rest of the frame's
            // work is skipped.
            Close();
            return;
        }

        if (popupType == Popups.WatchAdGetCoins)
        {
            CoinsBar? bar = SceneCoinsBar();
            // Read again in each frame, so the amount and the badge follow the counter if its
            // double reward starts or ends while the window is open. A missing counter gives the
            // single reward.
            SetWatchAdsCoinNum(bar is not null && bar.IsDoubleReward() ? DoubleCoinReward : SingleCoinReward);
            PollVideo();
        }
        else if (popupType == Popups.AdSkipEggHatching)
        {
            PollVideo();
        }
    }

    private static bool PrimaryPressed() =>
        Input.GetMouseButtonDown(0) || (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began);

    // Buttons --------------------------------------------------------------------------------

    [MessageHandler]
    public void ButtonPress()
    {
        SoundController.Play(Sounds.ButtonClick);
        switch (popupType)
        {
            case Popups.AdToSkipMatching:
                if (machine != null && machine.timer != null)
                {
                    machine.timer.targetTime = machine.timer.targetTime.AddMinutes(-15);
                }

                DestroyWindow();
                break;
            case Popups.AdSkipEggHatching:
                // With CHANNEL_TEST set, the skip is granted directly and no video is requested.
                if (Common.CHANNEL_TEST)
                {
                    SkipHatching(BaseSkipMinutes);
                }
                else
                {
                    ShowAd(HatchKey);
                }

                break;
            case Popups.BonusCoins:
            case Popups.PrivacyPolicy:
                Close();
                break;
            case Popups.WatchAdGetCoins:
                if (Common.CHANNEL_TEST)
                {
                    RewardCoins(false);
                }
                else
                {
                    ShowAd(CoinsKey);
                }

                break;
            default:
                DestroyWindow();
                break;
        }
    }

    // A window the main button removes must not leave the house blocked behind it.
    private void DestroyWindow()
    {
        BannerLogic.ShowBanner(Common.AdsPosition.Top, false, false);
        // A window with multiPopUp leaves the flag alone, just as in Close.
        if (World.instance is { } world && !multiPopUp)
        {
            world.popupActive = false;
        }

        Destroy(SceneObject);
    }

    [MessageHandler]
    public void Close()
    {
        BannerLogic.ShowBanner(Common.AdsPosition.Top, false, false);
        SoundController.Play(Sounds.ButtonClick);
        World? world = World.instance;
        if (world != null)
        {
            world.ActivateNoDecorateGroup();
            if (!multiPopUp)
            {
                world.popupActive = false;
            }
        }

        switch (popupType)
        {
            case Popups.BonusCoins:
                if (world != null && World.coinsBar != null)
                {
                    // The bonus is paid on closing, which is why ButtonPress only has to call
                    // Close for this kind of window.
                    World.coinsBar.AddCoins(bonusCoinsReward, HouseWorldPoint(world));
                    if (SavedData.GetInt(SaveKeys.FirstBonusCoins, 0) == 0)
                    {
                        SavedData.SetInt(SaveKeys.FirstBonusCoins, 1);
                    }
                }

                break;
            // Inside a postcard game the game itself handles the closing, and the return keeps the
            // hide-or-destroy step below from running. Without a postcard game this kind falls
            // through to that step and is destroyed.
            case Popups.WatchAdGetCoins when postcardGame is not null:
                postcardGame.CloseWatchAddPopUp();
                return;
            case Popups.PrivacyPolicy:
                SceneObject.SetActive(false);
                break;
            case Popups.Shop:
                world?.ShopClose();
                break;
            case Popups.Games:
                world?.GamesClose();
                break;
            case Popups.ChristmasTree:
                HouseNeighbours.tree?.HideTreePopup();
                HouseNeighbours.tree?.HideCalendarPopup();
                break;
            case Popups.AdventCalendar:
                HouseNeighbours.calendar?.HideCalendarPopup();
                break;
        }

        // These windows are only switched off, so the same object can be enabled again later. The
        // other kinds are destroyed.
        if (popupType is Popups.PrivacyPolicy or Popups.Shop or Popups.Games or Popups.ChristmasTree or Popups.AdventCalendar
            || postcardGame is not null)
        {
            SceneObject.SetActive(false);
        }
        else
        {
            Destroy(SceneObject);
        }
    }

    // Rewarded videos ------------------------------------------------------------------------

    [MessageHandler]
    public void ShowAd(string adLocation)
    {
        QuoxabeeRoot? root = QuoxabeeRoot.instance;
        if (adLocation == HatchKey)
        {
            if (root != null)
            {
                root.getFreeType = GetFreeType.SkipHatching;
            }

            // Tracked before it is known whether a video is ready, so presses that find none are
            // counted too.
            KestruneHelper.Track("petEgg", EggId(), 2);
        }
        else if (root != null)
        {
            root.getFreeType = GetFreeType.GetCoin;
        }

        if (Common.IsGetFreeRewardVideoReady())
        {
            // PollVideo acts only in the Show state and recognises success by this key, so both
            // have to be set for the reward to be paid.
            adKey = adLocation;
            Common.PlayGetFreeRewardVideo(adLocation, true);
            adState = AdState.Show;
            return;
        }

        // No video is ready: a message is shown and the window goes away, through the dress-up
        // scene when there is one. The ad state is left unchanged, so PollVideo has nothing to
        // wait for.
        GlobalMessage.Show();
        if (HouseNeighbours.dressUp is { } dressUp)
        {
            dressUp.HideWatchAdGetCoinsPopup();
        }
        else
        {
            Close();
        }
    }

    private void PollVideo()
    {
        if (adState != AdState.Show || QuoxabeeRoot.instance is not { } root)
        {
            return;
        }

        string? outcome = root.currentGetFreeKey;
        if (outcome == adKey)
        {
            // Clearing the shared key and leaving the Show state together make one finished video
            // pay once. Otherwise the next frame would find the same match and pay again.
            root.currentGetFreeKey = string.Empty;
            adState = AdState.Complete;
            if (adKey == CoinsKey)
            {
                StartRoutine(RewardAfterDelay());
            }
            else if (adKey == HatchKey)
            {
                KestruneHelper.Track("petEgg", EggId(), 3);
                SkipHatching(BaseSkipMinutes);
            }
        }
        else if (outcome == QuoxabeeRoot.GET_FREE_FAILED)
        {
            // A failed video pays nothing and leaves the window open, so the button can request
            // another one.
            adState = AdState.Complete;
            root.currentGetFreeKey = string.Empty;
        }
    }

    /// <summary>
    /// Waits half a second before paying. The amount is read only when the wait ends, so it is the
    /// one Update set last.
    /// </summary>
    private IEnumerator RewardAfterDelay()
    {
        yield return new WaitForSeconds(0.5f);
        RewardCoins(false);
    }

    /// <summary>Pays this window's coins on the counter of the scene it is in; the window stays open.</summary>
    public void RewardCoins(bool unused)
    {
        _ = unused;
        CoinsBar? bar = SceneCoinsBar();
        if (bar == null)
        {
            return;
        }

        // In the house the window's place is converted to a world point for the coins. In a
        // postcard game, in the dress-up scene or without a world, the window's own position is
        // used.
        Vector3 p = postcardGame is null && HouseNeighbours.dressUp is null && World.instance is { } world
            ? HouseWorldPoint(world)
            : Transform.Position;
        bar.AddCoin(watchAdCoinReward, p);
        bar.AddDoubleRewardTimes();
    }

    public void SetWatchAdsCoinNum(int coinNumber)
    {
        watchAdCoinReward = coinNumber;
        // Any amount other than 30 shows the badge, so 60 turns it on and 30 turns it off.
        SetDoubleBadge(coinNumber != SingleCoinReward);
    }

    private void SetDoubleBadge(bool show)
    {
        // The badge is found by position, as children 3 and 4 of the window, so reordering the
        // children would toggle the wrong objects. Windows with fewer children are left alone.
        for (int i = 3; i <= 4 && i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.SetActive(show);
        }
    }

    private CoinsBar? SceneCoinsBar()
    {
        // A postcard game comes first, then the dress-up scene, then the house. The result can be
        // null, and callers have to check for it.
        if (postcardGame is not null)
        {
            return postcardGame.CoinsBar;
        }

        return HouseNeighbours.dressUp is { } dressUp ? dressUp.CoinsBar : World.coinsBar;
    }

    // Hatching sooner ------------------------------------------------------------------------

    public virtual void SetAnimalBaby(AnimalBabyBehaviour egg)
    {
        abb = egg;
        if (egg.timer is null)
        {
            return;
        }

        speedUp?.Init(egg.timer, egg.doubleSkipTime);
        // Uses the same 67-minute limit at which SkipHatching changes to 30 %, so the two values
        // should be changed together.
        discount?.SetActive(RemainingMinutes(egg.timer) >= 67);
    }

    /// <summary>The minutes left on the egg's clock, after the skips it already has.</summary>
    public static double RemainingMinutes(Timer timer) => (timer.targetTime - Clock.Now.AddMinutes(timer.skipMinutes)).TotalMinutes;

    /// <summary>
    /// Moves the egg's clock forward: 20 minutes, half of what is left when a double-skip credit
    /// is there and at least 40 minutes are left, 30 % of it from 67 minutes up. Closes the window.
    /// </summary>
    public void SkipHatching(double baseMinutes)
    {
        if (abb != null && abb.timer is { } timer)
        {
            // With 50 minutes left, a credit gives a skip of 25 and no credit gives 20. With 100
            // left the later check decides and the skip is 30.
            double r = RemainingMinutes(timer);
            double skip = baseMinutes;
            if (abb.doubleSkipTime >= 1 && r >= 40)
            {
                skip = r * 0.5;
                abb.SubDoubleSkipTime();
            }

            if (r >= 67)
            {
                skip = r * 0.3;
            }

            // Skips add up on the timer, and the total is saved under the egg's id. For example,
            // 20 saved minutes and a new skip of 25 are stored as 45.
            timer.skipMinutes += skip;
            SavedData.SetDouble(SaveKeys.EggSkipMinutes + EggId().ToString(CultureInfo.InvariantCulture), timer.skipMinutes);
        }

        // Reached without an egg or timer as well, so the window closes in every case.
        Close();
    }

    private int EggId() => abb != null && abb.animalData is { } data ? data.id : 0;

    // Helpers --------------------------------------------------------------------------------

    public void ResetScale()
    {
        scale = 0f;
        Transform.LocalScale = Vector3.Zero;
    }

    public virtual void InitPopupData(RewardData data)
    {
        // The three labels are optional, and a window fills only those it has.
        if (score != null)
        {
            score.Value = data.score.ToString(CultureInfo.InvariantCulture);
        }

        if (highscore != null)
        {
            highscore.Value = data.highscore.ToString(CultureInfo.InvariantCulture);
        }

        if (coinsCollected != null)
        {
            coinsCollected.Value = data.coinsCollected.ToString(CultureInfo.InvariantCulture);
        }
    }

    private Transform? FirstGrandchild() =>
        Transform.ChildCount > 0 && Transform.GetChild(0).ChildCount > 0 ? Transform.GetChild(0).GetChild(0) : null;

    private Vector3 HouseWorldPoint(World world)
    {
        Vector3 position = Transform.Position;
        return world.gameCamera != null ? world.gameCamera.ScreenToWorldPoint(position) : position;
    }
}
