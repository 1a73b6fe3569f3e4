using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Timing;
using Engine.UI;
using Quoxabee;

namespace PetHouse.Game.House.Timers;

/// <summary>
/// Wall-clock countdown over eggs, bed seats and the breeding machine. It compares the local
/// clock with a target, so a countdown keeps running while the game is closed; the start time
/// lives in the save store under the owner's key.
/// </summary>
public class Timer : Behaviour
{
    /// <summary>The text renderer's tag for fixed-width digits.</summary>
    public const string SpacingTag = "<mspace=0.6em>";

    public Text? timerText;
    public SceneObject? box;
    public Transform? progressBar;

    public DateTime targetTime;
    public DateTime startTime;
    public bool started;
    public bool showing;
    public double skipMinutes;
    public bool matchingTimer;
    public BoxCollider2D? myCollider;
    public DateTime skippedTime;

    /// <summary>"Now" as the countdown sees it: the local clock moved on by the skipped minutes.</summary>
    public DateTime SkippedNow => Clock.Now.AddMinutes(skipMinutes);

    protected override void Awake()
    {
        // Lifted out of its holder so the holder's scale and flips do not reach the text. The place is
        // composed from the local values, not read back from the world: an owner that grows in from
        // scale 0 (the egg) would otherwise fold the timer onto its own origin.
        Transform? holder = Transform.Parent;
        Transform? grandparent = holder?.Parent;
        if (holder is null || grandparent is null)
        {
            return;
        }

        Vector3 position = holder.LocalPosition + Vector3.Transform(holder.LocalScale * Transform.LocalPosition, holder.LocalRotation);
        Quaternion rotation = holder.LocalRotation * Transform.LocalRotation;
        Vector3 scale = holder.LocalScale * Transform.LocalScale;
        Transform.SetParent(grandparent, keepWorld: false);
        Transform.LocalPosition = position;
        Transform.LocalRotation = rotation;
        Transform.LocalScale = scale;
    }

    protected override void Start()
    {
        Transform.LocalScale = Vector3.One * 1.1f;
        if (timerText is not null)
        {
            timerText.Transform.LocalScale *= 0.9f;
        }

        myCollider = SceneObject.AddComponent<BoxCollider2D>();
        myCollider.Size = new Vector2(1.25f, 0.8f);
        myCollider.IsTrigger = true;
        myCollider.Enabled = showing;
    }

    protected override void Update()
    {
        if (myCollider is not null)
        {
            myCollider.Enabled = showing;
        }

        UpdateText();
    }

    public virtual void SetTime(DateTime target, bool load, string key)
    {
        targetTime = target;
        started = true;
        showing = true;
        if (load)
        {
            startTime = SavedData.GetDateTime(key, Clock.Now);
        }
        else
        {
            startTime = Clock.Now;
            SavedData.SetDateTime(key, startTime);
        }

        UpdateText();
    }

    public void SetTime(TimeSpan duration, bool load, string key) => SetTime(Clock.Now + duration, load, key);

    /// <summary>True once when the countdown has reached its target; false until the next <see cref="SetTime(DateTime, bool, string)"/>.</summary>
    public bool IsDone()
    {
        if (started && SkippedNow >= targetTime)
        {
            started = false;
            return true;
        }

        return false;
    }

    public virtual void Show()
    {
        showing = true;
        SetParts(true);
    }

    public virtual void Hide()
    {
        showing = false;
        SetParts(false);
    }

    public void SetSkipMinutes(double minutes) => skipMinutes = minutes;

    /// <summary>Shows seconds as two-digit minutes and seconds, without hours.</summary>
    public void SetText(float seconds)
    {
        if (timerText is not null)
        {
            int total = (int)seconds;
            timerText.Value = Two(total / 60) + ":" + Two(total % 60);
        }
    }

    /// <summary>The time left as the timers show it, with hours only when there are some.</summary>
    public static string FormatLeft(double leftSeconds)
    {
        long minutes = (long)(leftSeconds / 60.0);
        long seconds = (long)Math.Ceiling(leftSeconds % 60.0);
        if (seconds == 60)
        {
            seconds = 0;
            minutes += 1;
        }

        long hours = 0;
        if (minutes >= 60)
        {
            hours = minutes / 60;
            minutes %= 60;
        }

        string text = hours > 0 ? Two(hours) + ":" : string.Empty;
        return text + Two(minutes) + ":" + Two(seconds);
    }

    private static string Two(long value) =>
        (value < 10 && value >= 0 ? "0" : string.Empty) + value.ToString(CultureInfo.InvariantCulture);

    private void UpdateText()
    {
        DateTime now = SkippedNow;
        double left = (targetTime - now).TotalSeconds;
        if (timerText is not null)
        {
            timerText.Value = SpacingTag + FormatLeft(left);
        }

        double total = (targetTime - startTime).TotalSeconds;
        if (showing && total > 0 && progressBar is not null)
        {
            float fraction = (float)((now - startTime).TotalSeconds / total);
            progressBar.LocalScale = new Vector3(fraction, 1f, 1f);
        }
    }

    private void SetParts(bool on)
    {
        if (timerText is not null)
        {
            timerText.Enabled = on;
        }

        if (box is not null && box.GetComponent<Renderer>() is { } renderer)
        {
            renderer.Enabled = on;
        }

        // The bar's parent is the whole bar; a bar hung straight on the timer would take the timer
        // (and its text) down with it, so then only the bar itself goes.
        if (progressBar is { } bar)
        {
            SceneObject whole = bar.Parent is { } parent && parent != Transform ? parent.SceneObject : bar.SceneObject;
            if (whole == bar.SceneObject && !warnedBarParent)
            {
                warnedBarParent = true;
                Log.Warning($"Timer '{SceneObject.Name}': its progress bar hangs on the timer itself; only the bar is switched");
            }

            whole.SetActive(on);
        }
    }

    private bool warnedBarParent;

    /// <summary>A tap on the timer: its owner's offer (the machine's skip while it works, the egg's speed-up).</summary>
    public virtual void OnTouch()
    {
        World? world = World.instance;
        if (world is null || !showing)
        {
            return;
        }

        // The machine's countdown may stand apart from the machine; the house knows its machine.
        ITimerOwner? owner = GetComponentInParent<ITimerOwner>() ?? (matchingTimer ? world.machine : null);
        owner?.OnTimerTapped(world);
    }
}
