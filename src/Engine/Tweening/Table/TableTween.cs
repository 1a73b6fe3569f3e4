/*
 * Turns loosely typed option tables into fluent tweens. ScaleTo, MoveTo and ValueTo each pass
 * through Usable, which checks the object and wraps the table in Args, then build a tween with
 * Tween.To and hand it to Finish for the shared options. An unusable vector returns null and
 * starts nothing, while an unusable number, ease or loop type is logged and replaced. Stop and
 * Count find the tweens again by Tag and target, so a tween given another id or target is lost to
 * them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;

namespace Engine.Tweening.Table;

/// <summary>
/// Tweens described by a table of names and values ("scale", "position", "time", "delay",
/// "easetype", "looptype", "oncomplete", ...). Completion by method name goes through the
/// engine's messages, so it reaches only declared message handlers. Runs on the fluent tweens.
/// </summary>
public static class TableTween
{
    /// <summary>The ease of a table without "easetype".</summary>
    public const Ease DefaultEase = Ease.OutExpo;

    /// <summary>
    /// Seconds a tween lasts when "time" is absent or not a number.
    /// </summary>
    public const float DefaultTime = 1f;

    /// <summary>
    /// Marks tweens made here. It is compared by reference, so no id chosen elsewhere can match it
    /// by accident.
    /// </summary>
    private static readonly object Tag = new();

    /// <summary>
    /// Serves only the warning about unknown names. A newly supported key must be added here too,
    /// or it works but is reported as ignored.
    /// </summary>
    private static readonly HashSet<string> KnownKeys = new(StringComparer.OrdinalIgnoreCase)
    {
        "scale", "position", "islocal", "time", "delay", "easetype", "looptype", "oncomplete", "oncompletetarget",
        "oncompleteparams", "onstart", "onstarttarget", "onstartparams", "from", "to", "onupdate", "onupdatetarget", "ignoretimescale",
    };

    /// <summary>A table from alternating names and values: Hash("scale", v, "time", 1f).</summary>
    public static Dictionary<string, object?> Hash(params object?[] namesAndValues)
    {
        // Names match in any case, and a repeated name keeps its last value.
        var table = new Dictionary<string, object?>(StringComparer.OrdinalIgnoreCase);
        if (namesAndValues.Length % 2 != 0)
        {
            Log.Error("Tween table needs name and value pairs; the last name has no value");
        }

        // The bound i + 1 drops a last name without a value: five arguments give the pairs at 0
        // and 2.
        for (int i = 0; i + 1 < namesAndValues.Length; i += 2)
        {
            if (namesAndValues[i] is string name)
            {
                table[name] = namesAndValues[i + 1];
            }
            else
            {
                Log.Error($"Tween table name at {i} is not a text");
            }
        }

        return table;
    }

    /// <summary>Scales the object's local scale to "scale" (a vector, a number or a transform to copy).</summary>
    public static Tween? ScaleTo(SceneObject target, IDictionary<string, object?> args)
    {
        // Usable has to come first, because the object's transform is read only after the object
        // is known to exist.
        if (!Usable(target, args, out Args a) || !a.TryVector("scale", target.Transform.LocalScale, out Vector3 scale, transformScale: true))
        {
            return null;
        }

        Transform t = target.Transform;
        return Finish(Tween.To(() => t.LocalScale, v => t.LocalScale = v, scale, a.Time), target, a);
    }

    /// <summary>Moves the object to "position" (a vector or a transform), in world space unless "islocal".</summary>
    public static Tween? MoveTo(SceneObject target, IDictionary<string, object?> args)
    {
        if (!Usable(target, args, out Args a))
        {
            return null;
        }

        Transform t = target.Transform;
        bool local = a.Bool("islocal");
        if (!a.TryVector("position", local ? t.LocalPosition : t.Position, out Vector3 position, transformScale: false))
        {
            return null;
        }

        // Getter, setter and end value must share one space, or the object would jump when the
        // tween starts.
        Tweener<Vector3> tweener = local
            ? Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, position, a.Time)
            : Tween.To(() => t.Position, v => t.Position = v, position, a.Time);
        return Finish(tweener, target, a);
    }

    /// <summary>Runs a number from "from" to "to", handing each value to "onupdate" (a method name or an action).</summary>
    public static Tween? ValueTo(SceneObject target, IDictionary<string, object?> args)
    {
        if (!Usable(target, args, out Args a))
        {
            return null;
        }

        float from = a.Float("from", 0f);
        float to = a.Float("to", 0f);
        // Holds the running number, since no object property backs it. The getter reads it, so the
        // tween starts at "from", and the setter keeps it current.
        float value = from;
        object? update = a.Get("onupdate");
        SceneObject updateTarget = a.Get("onupdatetarget") as SceneObject ?? target;
        Tweener<float> tweener = Tween.To(() => value, v =>
        {
            value = v;
            // An action gets the number directly; a method name is sent as a message, and only
            // while the receiver still exists.
            switch (update)
            {
                case Action<float> action:
                    action(v);
                    break;
                case string method when updateTarget:
                    updateTarget.SendMessage(method, v);
                    break;
            }
        }, to, a.Time);
        return Finish(tweener, target, a);
    }

    /// <summary>Stops every table tween on the object, without completing them.</summary>
    public static int Stop(SceneObject target)
    {
        int stopped = 0;
        // Works on a copy, so killing tweens cannot disturb the loop.
        foreach (Tween t in TweenSystem.Current.Active.ToArray())
        {
            // Tweens that have already ended are skipped, so the result counts only those stopped
            // here.
            if (ReferenceEquals(t.Id, Tag) && ReferenceEquals(t.Target, target) && t.IsActive)
            {
                t.Kill();
                stopped++;
            }
        }

        return stopped;
    }

    /// <summary>How many table tweens run on the object.</summary>
    public static int Count(SceneObject target) =>
        TweenSystem.Current.Active.Count(t => ReferenceEquals(t.Id, Tag) && ReferenceEquals(t.Target, target) && t.IsActive);

    /// <summary>
    /// Sets the wrapped table even when it returns false, and treats a null table as empty. Only a
    /// missing object fails the check; unknown keys just cause a warning.
    /// </summary>
    private static bool Usable(SceneObject? target, IDictionary<string, object?>? args, out Args a)
    {
        a = new Args(args ?? new Dictionary<string, object?>());
        if (!target)
        {
            Log.Warning("Tween table ignored: the object is missing");
            return false;
        }

        foreach (string key in a.Keys)
        {
            if (!KnownKeys.Contains(key))
            {
                Log.Warning($"Tween table key '{key}' is not known and is ignored", target);
            }
        }

        return true;
    }

    private static Tween Finish<T>(Tweener<T> tweener, SceneObject target, Args a)
    {
        // The id and target set here are what Stop and Count search for.
        tweener.SetId(Tag).SetTarget(target).SetDelay(a.Float("delay", 0f)).SetEase(a.Ease()).SetUpdate(a.Bool("ignoretimescale"));
        // None has no case, so the tweener keeps its own loop setting; -1 repeats without end.
        switch (a.LoopType())
        {
            case TableLoopType.Loop:
                tweener.SetLoops(-1, LoopType.Restart);
                break;
            case TableLoopType.PingPong:
                tweener.SetLoops(-1, LoopType.Yoyo);
                break;
        }

        // Both callbacks are resolved now, so a wrong type is reported when the tween is made and
        // not when it would fire.
        Action? start = a.Callback("onstart", "onstarttarget", "onstartparams", target);
        Action? complete = a.Callback("oncomplete", "oncompletetarget", "oncompleteparams", target);
        tweener.OnStart(start).OnComplete(complete);
        return tweener;
    }

    /// <summary>
    /// Reads typed values from a private copy of the table, so later changes by the caller have no
    /// effect and names match in any case. Two names that differ only in case make the copy throw.
    /// </summary>
    private sealed class Args(IDictionary<string, object?> table)
    {
        private readonly Dictionary<string, object?> values = new(table, StringComparer.OrdinalIgnoreCase);

        public IEnumerable<string> Keys => values.Keys;

        /// <summary>
        /// A negative time counts as 0.
        /// </summary>
        public float Time => Math.Max(0f, Float("time", DefaultTime));

        /// <summary>
        /// A missing key and a stored null look the same, so both mean the option is absent.
        /// </summary>
        public object? Get(string key) => values.GetValueOrDefault(key);

        /// <summary>
        /// Only a real true counts; the text "true" or the number 1 reads as false.
        /// </summary>
        public bool Bool(string key) => Get(key) is true;

        /// <summary>
        /// Accepts float, double and int. Other types, long and numeric text included, give a
        /// warning and the fallback.
        /// </summary>
        public float Float(string key, float fallback)
        {
            switch (Get(key))
            {
                case null:
                    return fallback;
                case float f:
                    return f;
                case double d:
                    return (float)d;
                case int i:
                    return i;
                default:
                    Log.Warning($"Tween table '{key}' is not a number; {fallback} is used");
                    return fallback;
            }
        }

        /// <summary>
        /// Needs the current value only to fill in what the table leaves out, as with the Z of a
        /// two-part vector.
        /// </summary>
        public bool TryVector(string key, Vector3 current, out Vector3 value, bool transformScale)
        {
            value = current;
            switch (Get(key))
            {
                case Vector3 v:
                    value = v;
                    return true;
                case Vector2 v2:
                    // With (3, 4) on an object whose Z is 5, the end value is (3, 4, 5).
                    value = new Vector3(v2, current.Z);
                    return true;
                case float or double or int:
                    // One number fills all three axes, so 2 becomes (2, 2, 2).
                    value = new Vector3(Float(key, 1f));
                    return true;
                case Transform t:
                    // Copied once here, so the tween does not follow the other transform if it
                    // moves later.
                    value = transformScale ? t.LocalScale : t.Position;
                    return true;
                // An absent key ends up here as well, since its null matches no case above.
                default:
                    Log.Warning($"Tween table needs '{key}' as a vector; the tween is not started");
                    return false;
            }
        }

        public Ease Ease()
        {
            switch (Get("easetype"))
            {
                case null:
                    return DefaultEase;
                case Ease e:
                    return e;
                case string s:
                    // The prefix is optional: "easeOutQuad" and "outquad" both give OutQuad.
                    string name = s.StartsWith("ease", StringComparison.OrdinalIgnoreCase) ? s[4..] : s;
                    // The enum is qualified because inside Args the plain name Ease means this
                    // method. The text "unset" is refused and falls through to the warning.
                    if (Enum.TryParse(name, ignoreCase: true, out Ease parsed) && parsed != Tweening.Ease.Unset)
                    {
                        return parsed;
                    }

                    break;
            }

            Log.Warning($"Tween table ease '{Get("easetype")}' is not known; {DefaultEase} is used");
            return DefaultEase;
        }

        public TableLoopType LoopType()
        {
            switch (Get("looptype"))
            {
                case null:
                    return TableLoopType.None;
                case TableLoopType t:
                    return t;
                // Matches the member names in any case, so "pingpong" works.
                case string s when Enum.TryParse(s, ignoreCase: true, out TableLoopType parsed):
                    return parsed;
                default:
                    Log.Warning($"Tween table loop type '{Get("looptype")}' is not known; no loop is used");
                    return TableLoopType.None;
            }
        }

        /// <summary>
        /// Returns null when nothing is to be called. An action is used as it is, without the
        /// argument or receiver; a method name becomes a message carrying both.
        /// </summary>
        public Action? Callback(string key, string targetKey, string paramsKey, SceneObject owner)
        {
            object? argument = Get(paramsKey);
            switch (Get(key))
            {
                case null:
                    return null;
                case Action action:
                    return action;
                case string method when method.Length > 0:
                    // A component stands for its object; anything else, or no entry, leaves the
                    // tweened object as receiver.
                    SceneObject receiver = Get(targetKey) switch { SceneObject o => o, Component c => c.SceneObject, _ => owner };
                    return () =>
                    {
                        // Checked when the callback fires, because the receiver may have been
                        // destroyed since the tween was made.
                        if (receiver)
                        {
                            receiver.SendMessage(method, argument, requireReceiver: true);
                        }
                    };
                default:
                    Log.Warning($"Tween table '{key}' is neither a method name nor an action");
                    return null;
            }
        }
    }
}
