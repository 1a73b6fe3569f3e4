/*
 * Runs one calendar door from tap to reward, with its opened state kept in SavedData under a key
 * built from the object's name. Start and later enables call ShowState, which loads that state
 * into rewardGiven and sets the visuals to match. OnClick either sends a locked door to the video,
 * whose close callback calls OnClick again once unlocked, or saves the door as open and starts
 * Reward. Reward credits the decoration box, waits for the opening animation, then flies the
 * decorations out. Sibling doors read each other's rewardGiven to detect a finished calendar.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Device;
using Engine.Logging;
using Engine.Tweening;
using Engine.UI;
using PetHouse.Game.House.Ports;
using Quoxabee;

namespace PetHouse.Game.House.Room;

/// <summary>
/// One door of the advent calendar: it opens once, for good, and sends the decorations behind it
/// into the Christmas box. A door with a get-free marker first needs a watched video.
/// </summary>
public class CalendarPanel : Behaviour
{
    public const string OpenKeyPrefix = "Calendar2020_";
    public const string GetFreeKeyPrefix = "Calendar2020_GetFree";
    public const float FlyTime = 1.5f;

    public int day;
    public List<SceneObject> decorationsInside = [];
    public Transform? decorationInsideTransform;
    public IHouseDecorationBox? decorationBox;
    public Transform? rewardMovementTransform;
    public AudioClip? openSound;
    public AudioClip? lockedSound;
    public AudioClip? rewardSound;
    public SkeletonGraphic? skeleton;
    public SceneObject? getfree;
    public bool rewardGiven;

    private bool started;

    /// <summary>
    /// The object's name is part of the save key, so renaming a door loses its saved state; a door
    /// named "5" uses "Calendar2020_5".
    /// </summary>
    public string OpenKey => OpenKeyPrefix + SceneObject.Name;

    public string GetFreeKey => GetFreeKeyPrefix + SceneObject.Name;

    protected override void Start()
    {
        // Collected once and kept, because Reward may move decorations to another parent and
        // ShowState must still find them to hide them.
        decorationsInside = [];
        if (decorationInsideTransform is not null)
        {
            for (int i = 0; i < decorationInsideTransform.ChildCount; i++)
            {
                decorationsInside.Add(decorationInsideTransform.GetChild(i).SceneObject);
            }
        }

        started = true;
        ShowState();
    }

    protected override void OnEnable()
    {
        // An enable before Start is skipped, since the decorations are not collected yet; Start
        // calls ShowState itself.
        if (started)
        {
            ShowState();
        }
    }

    /// <summary>
    /// Drops the video callback, so a disabled door is not opened by a video closing later.
    /// </summary>
    protected override void OnDisable() => Quoxabee.PublisherServices.RemoveGetFreeRewardVideoClose(GetFreeCallBack);

    public bool IsOpenable() => true;

    public void OnClick()
    {
        if (rewardGiven)
        {
            return;
        }

        if (getfree is not null && !Quoxabee.PublisherServices.IsGetFreeUnlocked(GetFreeKey))
        {
            if (Application.InternetReachability != NetworkReachability.NotReachable)
            {
                // Subscribed before the video starts, so its closing reaches this door.
                Quoxabee.PublisherServices.AddGetFreeRewardVideoClose(GetFreeCallBack);
                Common.PlayGetFreeRewardVideo(GetFreeKey, false);
            }
            else
            {
                ShowToast();
                skeleton?.AnimationState?.SetAnimation(0, "locked", false);
                // Queued behind "locked", so the door returns to its looping idle by itself.
                skeleton?.AnimationState?.AddAnimation(0, "ready", true, 0f);
                PlayOnParent(lockedSound);
            }

            return;
        }

        skeleton?.AnimationState?.SetAnimation(0, "click", false);
        PlayOnParent(openSound);
        // Set before AllDoorsOpen, which counts this door too, and before the animation, so a
        // second tap does nothing.
        rewardGiven = true;
        // Saved before the animation and flight, so leaving midway still leaves the door open.
        SavedData.SetInt(OpenKey, 1);
        if (AllDoorsOpen())
        {
            SavedData.SetInt(SaveKeys.ChristmasAllDecorationCollected, 1);
        }

        StartRoutine(Reward());
    }

    public void GetFreeCallBack(string key, int rewarded)
    {
        _ = key;
        _ = rewarded;
        Quoxabee.PublisherServices.RemoveGetFreeRewardVideoClose(GetFreeCallBack);

        // Only the framework's word counts: a closed or cancelled video leaves the door shut.
        if (Quoxabee.PublisherServices.IsGetFreeUnlocked(GetFreeKey))
        {
            getfree?.SetActive(false);
            // Takes the tap again; the key is now unlocked, so it passes the video check and opens
            // the door.
            OnClick();
        }
    }

    private void ShowState()
    {
        if (SavedData.GetInt(OpenKey, 0) != 1)
        {
            rewardGiven = false;
            skeleton?.AnimationState?.SetAnimation(0, "ready", true);
            skeleton?.UpdateMesh();
            return;
        }

        rewardGiven = true;
        if (skeleton is not null)
        {
            // An opened door stops its skeleton instead of replaying the click animation.
            skeleton.Enabled = false;
        }

        getfree?.SetActive(false);
        foreach (SceneObject decoration in decorationsInside)
        {
            decoration.SetActive(false);
        }
    }

    private bool AllDoorsOpen()
    {
        Transform? parent = Transform.Parent;
        if (parent is null)
        {
            return true;
        }

        // Inactive doors are searched too, but only direct children of the same parent count, so
        // nested panels cannot hold back completion.
        foreach (CalendarPanel door in parent.SceneObject.GetComponentsInChildren<CalendarPanel>(true))
        {
            if (door.Transform.Parent == parent && !door.rewardGiven)
            {
                return false;
            }
        }

        return true;
    }

    private IEnumerator Reward()
    {
        var numbers = new List<(SceneObject Decoration, int Number)>();
        foreach (SceneObject decoration in decorationsInside)
        {
            // The object's name is the decoration kind: "3" adds one of kind 3, while "star" is
            // logged and skipped.
            if (!int.TryParse(decoration.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
            {
                Log.Warning($"CalendarPanel: decoration '{decoration.Name}' behind door '{SceneObject.Name}' has no kind number");
                continue;
            }

            // Credited ahead of the wait below, so the box has its decorations even if the
            // animation is cut short.
            decorationBox?.AddAmount(number);
            numbers.Add((decoration, number));
        }

        // Without a skeleton or a current animation the pattern does not match, and the flight
        // starts without waiting.
        while (skeleton?.AnimationState?.GetCurrent(0) is { IsComplete: false })
        {
            yield return null;
        }

        if (skeleton is not null)
        {
            skeleton.Enabled = false;
        }

        foreach ((SceneObject decoration, int number) in numbers)
        {
            if (rewardMovementTransform is not null)
            {
                decoration.Transform.SetParent(rewardMovementTransform, true);
            }

            // A kind without a place in the box stays where it is, though it was already credited.
            if (decorationBox?.PlaceOf(number) is Vector3 place)
            {
                decoration.Transform.TweenPosition(place, FlyTime).SetEase(Ease.OutCubic);
            }

            PlayOnParent(rewardSound);
        }
    }

    private void PlayOnParent(AudioClip? clip)
    {
        if (clip is null)
        {
            return;
        }

        // Plays through the parent's audio source; without a parent or source the door stays
        // silent.
        AudioSource? source = Transform.Parent?.SceneObject.GetComponent<AudioSource>();
        source?.PlayOneShot(clip);
    }

    private static void ShowToast()
    {
        if (GlobalMessage.instance is { } toast)
        {
            toast.SceneObject.SetActive(true);
        }
    }
}
