/*
 * Gives scene code static helpers that wire pointer input, run tweens, swap sprites, start voice
 * lines and convert points or text. The scale animations share one path: take the saved resting
 * scale through LocalScaleSnapshot, kill the earlier tween of the same id, then build a sequence
 * from ScaleTo legs, with RotateZBy supplying turns elsewhere. State outlives a call in two
 * places: s_playingVoice here, and the transform snapshots kept through DataManagerShortcuts. The
 * first snapshot of an object decides what later animations return to, so it has to be taken while
 * the object is at rest.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Skeletal;
using Engine.Timing;
using Engine.Tweening;
using Engine.UI;
using PetHouse.Framework;
using PetHouse.Game.Infrastructure.Audio;

namespace PetHouse.Game.Infrastructure;

/// <summary>
/// Small operations the game's scenes share: UI pointer wiring, delayed calls, shared tween
/// animations relative to an object's resting state, drawing-order copies, run-time sprites,
/// throttled voice lines and float comparisons. Every operation on a missing object does nothing.
/// </summary>
public class GameUtils : Behaviour
{
    /// <summary>
    /// Joined to the object's hash code by TweenId, so a bounce and a breath on one object have
    /// different ids and killing one leaves the other running.
    /// </summary>
    private const string BounceId = "playBounceAction";
    private const string BreathId = "playBreathAction";
    /// <summary>
    /// One key for every voice line, so the minimum interval in playVoice is measured across all
    /// lines and not per sound.
    /// </summary>
    private const string VoiceThrottleKey = "play_voice";

    /// <summary>
    /// Marks "no position": Location2World returns it when the transform or its object is missing,
    /// so a caller should compare against it before placing anything there.
    /// </summary>
    public static readonly Vector3 s_errVector3 = new(-9999f, -9999f, -9999f);

    /// <summary>
    /// Keeps its key after the line has ended; playVoice asks the audio side whether that key still
    /// sounds instead of relying on this being cleared.
    /// </summary>
    private static string s_playingVoice = string.Empty;

    /// <summary>
    /// Static fields outlive a scene, so the reset is registered once, when the class is first
    /// used.
    /// </summary>
    static GameUtils() => StaticState.Register(static () => s_playingVoice = string.Empty);

    public static Vector3 ErrVector3 => s_errVector3;

    /// <summary>The key of the last voice line started.</summary>
    public static string PlayingVoice => s_playingVoice;

    // Pointer wiring ----------------------------------------------------------------------------

    /// <summary>Runs the callback on a click that did not end a drag; every call adds one more subscription.</summary>
    public static void AddClickEvent(SceneObject? go, Action<SceneObject, PointerEventData>? callback)
    {
        if (go == null)
        {
            return;
        }

        // The handler is attached even when callback is null, in which case a click simply does
        // nothing.
        EventTriggerListener.Get(go!).OnClick += (obj, data) =>
        {
            // A pointer released after a drag can still arrive as a click; without this test,
            // dragging an object would also trigger its click action.
            if (data is PointerEventData pointer && pointer.Dragging)
            {
                return;
            }

            // Data of another type turns into null here, so a callback must be ready for a null
            // second argument.
            callback?.Invoke(obj, (data as PointerEventData)!);
        };
    }

    /// <summary>
    /// Wires up to five pointer phases on one listener. A null callback adds no subscription, and
    /// calling again for the same object adds further handlers next to the earlier ones. Nothing is
    /// filtered, so a touch that turns into a drag reports down and up as well as the drag phases.
    /// </summary>
    public static void AddTouchEvent(
        SceneObject? go,
        Action<SceneObject, PointerEventData>? touchDown,
        Action<SceneObject, PointerEventData>? dragBegin,
        Action<SceneObject, PointerEventData>? dragMove,
        Action<SceneObject, PointerEventData>? dragEnd,
        Action<SceneObject, PointerEventData>? touchUp)
    {
        if (go == null)
        {
            return;
        }

        EventTriggerListener listener = EventTriggerListener.Get(go!);
        Subscribe(touchDown, h => listener.OnDown += h);
        Subscribe(dragBegin, h => listener.OnBeginDragging += h);
        Subscribe(dragMove, h => listener.OnDragging += h);
        Subscribe(dragEnd, h => listener.OnEndDragging += h);
        Subscribe(touchUp, h => listener.OnUp += h);
    }

    /// <summary>
    /// The add lambda passed by the caller names the listener member that receives the handler;
    /// this method only wraps the typed callback into the listener's delegate shape. Data that is
    /// not pointer data reaches the callback as null.
    /// </summary>
    private static void Subscribe(Action<SceneObject, PointerEventData>? callback, Action<VoidDelegate1> add)
    {
        if (callback is not null)
        {
            add((obj, data) => callback(obj, (data as PointerEventData)!));
        }
    }

    // Timing ------------------------------------------------------------------------------------

    public static Sequence DelayToInvokeDo(Action? action, float delaySeconds) =>
        Tween.NewSequence().AppendInterval(delaySeconds).AppendCallback(() => action?.Invoke());

    // Drawing order -----------------------------------------------------------------------------

    /// <summary>Copies the reference's sorting layer and order (plus the offset) to the object, canvas or renderer on either side.</summary>
    public static void setUGUISortLayerNameAndOrder(SceneObject? go, SceneObject? reference, int addSortOrder)
    {
        if (go == null || reference == null)
        {
            return;
        }

        SortSide? target = SortSideOf(go!);
        SortSide? source = SortSideOf(reference!);
        // Both sides must have something sortable; otherwise the target keeps its layer and order
        // untouched.
        if (target is null || source is null)
        {
            return;
        }

        // The offset is added to the source's order, not the target's own: a source at 5 with an
        // offset of 1 gives 6 however often this is called.
        target.Value.Set(source.Value.LayerName, source.Value.Order + addSortOrder);
    }

    /// <summary>
    /// Lets renderers and canvases be read and written alike. Exactly one of the two members must
    /// be set, as SortSideOf does; the canvas branch is taken whenever Renderer is null and would
    /// throw if Canvas were null too.
    /// </summary>
    private readonly record struct SortSide(Renderer? Renderer, Canvas? Canvas)
    {
        public string LayerName => Renderer?.SortingLayerName ?? Canvas!.SortingLayerName;

        public int Order => Renderer?.SortingOrder ?? Canvas!.SortingOrder;

        public void Set(string layer, int order)
        {
            if (Renderer is not null)
            {
                Renderer.SortingLayerName = layer;
                Renderer.SortingOrder = order;
            }
            else
            {
                Canvas!.SortingLayerName = layer;
                Canvas.SortingOrder = order;
            }
        }
    }

    /// <summary>
    /// Picks the component that decides the drawing order: a skeleton first, then a canvas, then
    /// any other renderer. An object carrying both a skeleton and a canvas is therefore sorted by
    /// its skeleton. Null means the object has none of them.
    /// </summary>
    private static SortSide? SortSideOf(SceneObject go)
    {
        if (go.GetComponent<SkeletonAnimation>() is { } skeleton)
        {
            return new SortSide(skeleton, null);
        }

        if (go.GetComponent<Canvas>() is { } canvas)
        {
            return new SortSide(null, canvas);
        }

        return go.GetComponent<Renderer>() is { } renderer ? new SortSide(renderer, null) : null;
    }

    // Objects -----------------------------------------------------------------------------------

    public static SceneObject? cloneToNode(SceneObject? source, SceneObject? parent)
    {
        if (!IsAlive(source) || !IsAlive(parent))
        {
            return null;
        }

        SceneObject clone = SceneObject.Instantiate(source);
        // Scale is set before the reparenting so that keepWorld can adjust it to the new parent;
        // set afterwards, it would be multiplied by the parent's scale.
        clone.Transform.LocalScale = source.Transform.LocalScale;
        clone.Transform.SetParent(parent.Transform, keepWorld: true);
        // Puts the copy exactly over the source in world space, wherever the new parent stands.
        clone.Transform.Position = source.Transform.Position;
        return clone;
    }

    /// <summary>
    /// Records the object's current pose as its resting state. Bounce and breath animations scale
    /// around the saved local scale and playTipAction reads the saved rotation, so call this while
    /// no animation is moving the object.
    /// </summary>
    public static void saveCurrentPropertys(SceneObject? go)
    {
        if (go == null)
        {
            return;
        }

        DataManagerShortcuts.SaveCurrentLocalScale(go!);
        DataManagerShortcuts.SaveCurrentLocalPosition(go!);
        DataManagerShortcuts.SaveCurrentLocalRotation(go!);
        DataManagerShortcuts.SaveCurrentPosition(go!);
        DataManagerShortcuts.SaveCurrentRotation(go!);
    }

    /// <summary>
    /// Resets relative to the parent: the object ends at its parent's origin with unit scale and no
    /// rotation of its own. Saved snapshots are not touched.
    /// </summary>
    public static void ResetTransform(SceneObject? go)
    {
        if (!IsAlive(go))
        {
            return;
        }

        go.Transform.LocalScale = Vector3.One;
        go.Transform.LocalRotation = Quaternion.Identity;
        go.Transform.LocalPosition = Vector3.Zero;
    }

    // Animations --------------------------------------------------------------------------------

    /// <summary>A short bounce relative to the first snapshot of the node's scale; its full duration in seconds.</summary>
    public static float playBounceAction(SceneObject? node, float timeScale, bool playSound)
    {
        _ = playSound;
        if (!IsAlive(node))
        {
            return 0f;
        }

        // Targets are computed from the snapshot and not from the current scale, so a bounce
        // restarted halfway still ends at the resting size.
        Vector3 s = LocalScaleSnapshot(node);
        string id = TweenId(node, BounceId);
        // Stops an earlier bounce of this node first; two running at once would both write the
        // scale every frame.
        Tween.Kill(id);
        node.SetActive(true);
        // The legs last 0.25, 0.1, 0.12 and 0.1, together 0.57 times timeScale: a timeScale of 2
        // returns 1.14 seconds. Z keeps its resting value throughout.
        Sequence sequence = Tween.NewSequence().SetId(id).SetTarget(node)
            .Append(ScaleTo(node, new Vector3(1.05f * s.X, 1.05f * s.Y, s.Z), 0.25f * timeScale))
            .Append(ScaleTo(node, new Vector3(0.95f * s.X, 0.95f * s.Y, s.Z), 0.1f * timeScale))
            .Append(ScaleTo(node, new Vector3(1.05f * s.X, 1.05f * s.Y, s.Z), 0.12f * timeScale))
            .Append(ScaleTo(node, s, 0.1f * timeScale));
        return sequence.Duration;
    }

    /// <summary>
    /// Breathes 3 percent above and below the resting scale, endlessly, in cycles of four
    /// half-second legs, 2 seconds in all. Each cycle ends at the resting size, so the restart
    /// shows no jump. Z is driven to 1, whatever the snapshot holds.
    /// </summary>
    public static void playBreathAction(SceneObject? go)
    {
        if (go == null)
        {
            return;
        }

        Vector3 s = LocalScaleSnapshot(go!);
        string id = TweenId(go!, BreathId);
        Tween.Kill(id);
        Tween.NewSequence().SetId(id).SetTarget(go)
            .Append(ScaleTo(go!, new Vector3(1.03f * s.X, 1.03f * s.Y, 1f), 0.5f, Ease.Linear))
            .Append(ScaleTo(go!, new Vector3(s.X, s.Y, 1f), 0.5f, Ease.Linear))
            .Append(ScaleTo(go!, new Vector3(0.97f * s.X, 0.97f * s.Y, 1f), 0.5f, Ease.Linear))
            .Append(ScaleTo(go!, new Vector3(s.X, s.Y, 1f), 0.5f, Ease.Linear))
            .SetLoops(-1);
    }

    public static void playBreathAction2(SceneObject? go) => playBreathAction(go);

    /// <summary>
    /// A stronger form of the breath: 10 percent either way in the same 2-second cycle. Its id is
    /// the object itself rather than a TweenId string, so it is stopped by killing the object, as
    /// playClockSwingAction and playScaleRotateInAction do before they start.
    /// </summary>
    public static void playBreathTipAction(SceneObject? go, bool repeat)
    {
        _ = repeat;
        if (go == null)
        {
            return;
        }

        Tween.Kill(go!);
        Vector3 s = LocalScaleSnapshot(go!);
        Tween.NewSequence().SetId(go)
            .Append(ScaleTo(go!, new Vector3(1.1f * s.X, 1.1f * s.Y, 1f), 0.5f, Ease.Linear))
            .Append(ScaleTo(go!, new Vector3(s.X, s.Y, 1f), 0.5f, Ease.Linear))
            .Append(ScaleTo(go!, new Vector3(0.9f * s.X, 0.9f * s.Y, 1f), 0.5f, Ease.Linear))
            .Append(ScaleTo(go!, new Vector3(s.X, s.Y, 1f), 0.5f, Ease.Linear))
            .SetLoops(-1);
    }

    public static void playTipAction(SceneObject? go, bool repeat)
    {
        if (go == null)
        {
            return;
        }

        // Saves only the first time, so a later call made while the object is tilted does not take
        // the tilt for its resting rotation.
        if (!DataManagerShortcuts.ContainsSavedRotation(go!))
        {
            DataManagerShortcuts.SaveCurrentRotation(go!);
        }

        float q = DataManagerShortcuts.GetSavedRotation(go!).Z;
        Tween.Kill(go!);
        // A sequence's ease does not reach its tweens: each rotation is linear itself.
        Sequence inner = Tween.NewSequence()
            .Append(RotateZBy(go!, q - 16f, 0.11f).SetEase(Ease.Linear))
            .Append(RotateZBy(go!, q + 16f, 0.11f).SetEase(Ease.Linear))
            .SetLoops(4).SetEase(Ease.Linear);
        // The inner pair lasts 0.22 seconds and runs four times, 0.88; with the two outer legs of
        // 0.11 one pass takes 1.1 seconds. With a saved z of 0 the legs are +8, four times -16 and
        // +16, then -8, which add up to 0.
        Sequence outer = Tween.NewSequence().SetTarget(go)
            .Append(RotateZBy(go!, q + 8f, 0.11f).SetEase(Ease.Linear))
            .Append(inner)
            .Append(RotateZBy(go!, q - 8f, 0.11f).SetEase(Ease.Linear))
            .SetEase(Ease.Linear);
        if (repeat)
        {
            // Yoyo plays each second pass backwards, so a repeated wiggle reverses instead of
            // starting over.
            outer.SetLoops(-1, LoopType.Yoyo);
        }
    }

    public static void playScaleRotateInAction(SceneObject? node, float delay, ED_Void? endFunc)
    {
        if (!IsAlive(node))
        {
            return;
        }

        Tween.Kill(node);
        // The node is shrunk at once, before the delay, so it cannot be seen at full size while
        // waiting.
        node.Transform.LocalScale = Vector3.Zero;
        // Pops to 1.6 in 0.4 seconds and settles at 1 in another 0.2, so endFunc runs delay + 0.6
        // seconds after the call. The turns of 720 and 360 degrees are whole ones, which leaves
        // the node at the rotation it started with. The final scale is 1, not the saved snapshot.
        Tween.NewSequence().SetId(node)
            .AppendInterval(delay)
            .AppendCallback(() => node.SetActive(true))
            .Append(ScaleTo(node, Vector3.One * 1.6f, 0.4f))
            .Join(RotateZBy(node, 720f, 0.4f))
            .Append(ScaleTo(node, Vector3.One, 0.2f))
            .Join(RotateZBy(node, 360f, 0.2f))
            .AppendCallback(() => endFunc?.Invoke());
    }

    public static void playClockSwingAction(SceneObject? node, float duration, int repeatTimes)
    {
        if (node == null)
        {
            return;
        }

        Tween.Kill(node!);
        // Each leg adds to the rotation left by the one before: +10, -10, then 0. A loop therefore
        // ends where it began and its last quarter holds still. The three shares 0.25, 0.5 and
        // 0.25 make one loop last exactly duration seconds.
        Tween.NewSequence().SetId(node)
            .Append(RotateZBy(node!, 10f, 0.25f * duration))
            .Append(RotateZBy(node!, -10f, 0.5f * duration))
            .Append(RotateZBy(node!, 0f, 0.25f * duration))
            .SetLoops(repeatTimes);
    }

    /// <summary>Moves the bar's value after a wait; a second call does not stop a first one still running.</summary>
    public static void moveScroll(Scrollbar? bar, float fValue, float time, float delayTime, ED_Void? callback)
    {
        if (!IsAlive(bar))
        {
            return;
        }

        Tween.Kill(bar);
        // The callback comes delayTime + time seconds after the call, so a wait of 0.5 and a move
        // of 1 give 1.5.
        Tween.NewSequence()
            .AppendInterval(delayTime)
            .Append(Tween.To(() => bar.Value, v => bar.Value = v, fValue, time))
            .AppendCallback(() => callback?.Invoke());
    }

    public static void MoveIn(SceneObject? go, Vector3 position) => MoveTo(go, position, Ease.OutBack);

    public static void MoveOut(SceneObject? go, Vector3 position) => MoveTo(go, position, Ease.InBack);

    /// <summary>
    /// Moves in world space over one second. OutBack overshoots the goal and settles, which suits
    /// an arrival; InBack first pulls away from it, which suits a departure.
    /// </summary>
    private static void MoveTo(SceneObject? go, Vector3 position, Ease ease)
    {
        if (!IsAlive(go))
        {
            return;
        }

        Transform t = go.Transform;
        Tween.To(() => t.Position, v => t.Position = v, position, 1f).SetEase(ease).SetTarget(go);
    }

    /// <summary>Plays the animation once on track 0 and calls back after its duration; the duration, 0 without a skeleton.</summary>
    public static float playSkeletonAnimation(SceneObject? go, string aniName, ED_Void? callback)
    {
        SkeletonAnimation? skeleton = !IsAlive(go) ? null : go.GetComponent<SkeletonAnimation>();
        TrackEntry? entry = skeleton?.AnimationState?.SetAnimation(0, aniName, false);
        // No living object, skeleton, animation state or track entry: the callback is not run, so
        // a caller waiting for it must check for the 0.
        if (entry is not { } played)
        {
            return 0f;
        }

        float duration = played.Animation.Duration;
        // The callback is timed by the animation's length and not tied to the track, so it still
        // runs if another animation replaces this one meanwhile.
        DelayToInvokeDo(() => callback?.Invoke(), duration);
        return duration;
    }

    // Sprites -----------------------------------------------------------------------------------

    public static void setDynamicSprite(SceneObject? go, string path, string spritename)
    {
        Image? image = !IsAlive(go) ? null : go.GetComponent<Image>();
        // A sprite that already carries the wanted name is kept, which saves loading the texture
        // again when callers set the same picture repeatedly.
        if (image is null || (image.Sprite is { } current && current.Name == spritename))
        {
            return;
        }

        if (!path.EndsWith('/'))
        {
            path += "/";
        }

        Texture2D? texture = PackedResources.Load<Texture2D>(path + spritename);
        // A missing texture is logged with its full path and the image keeps its earlier sprite.
        if (texture is null)
        {
            Log.Error(path + spritename);
            return;
        }

        image.Sprite = Sprite.FromTexture(texture, spritename);
        // The name is what the check at the top compares on the next call.
        image.Sprite.Name = spritename;
        // Runs after the sprite is assigned because the size is taken from it; an earlier size of
        // the image is overwritten.
        image.SetNativeSize();
    }

    public static void changeDynamicSprite(SceneObject? go, string path, string spritename) => setDynamicSprite(go, path, spritename);

    /// <summary>
    /// Reads a picture from the file system, not from packed resources. Null covers a missing file,
    /// an unreadable one, and bytes LoadImage does not accept; only the unreadable case is logged.
    /// </summary>
    public static Texture2D? GetTexture(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            var texture = new Texture2D(2, 2);
            return texture.LoadImage(File.ReadAllBytes(path)) ? texture : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("GetTexture: cannot read " + path + ": " + e.Message);
            return null;
        }
    }

    public static Sprite? GetSprite(string path) => GetTexture(path) is { } texture ? Sprite.FromTexture(texture) : null;

    /// <summary>
    /// The file name is fixed, so each call aims at the same path and the caller should finish with
    /// the file before saving another. The name is appended to the folder as it is, with no
    /// separator added; a null folder leaves a path relative to the working directory.
    /// </summary>
    public static string saveTexture2dToDisk(Texture2D texture)
    {
        string path = (QVUtils.GetTemporaryFolderPath() ?? string.Empty) + "p003_temp.png";
        QVUtils.SaveTextureToDisk(texture, path);
        return path;
    }

    // Voice lines -------------------------------------------------------------------------------

    /// <summary>Starts a voice line unless the previous one still plays or the click throttle refuses.</summary>
    public static bool playVoice(string soundKey, float delay, float minInterval)
    {
        // A key shorter than three characters, such as the initial empty one, counts as no
        // previous line, so the audio side is not asked about it.
        bool previousDone = s_playingVoice.Length < 3 || !DQCommon.IsPlaySoundEffect(s_playingVoice);
        // An interval below 0.01 turns the throttle off. Otherwise CanClick is asked even while
        // the previous line still plays, because both conditions are worked out before the test.
        bool throttle = minInterval < 0.01f || QVUtils.CanClick(VoiceThrottleKey, minInterval);
        if (!previousDone || !throttle)
        {
            return false;
        }

        s_playingVoice = soundKey;
        DQCommon.PlaySoundEffect(soundKey, delay, false, 1f, false, null);
        return true;
    }

    // Queries -----------------------------------------------------------------------------------

    public static bool IsChinese() => LocalizeUtil.IsChinese();

    /// <summary>
    /// Equal means at most half a fixed time step apart: with a step of 0.02 the tolerance is 0.01,
    /// so 1 and 1.005 match while 1 and 1.02 do not.
    /// </summary>
    public static bool floatEquals(float a, float b) => MathF.Abs(a - b) <= 0.5f * Time.FixedDeltaTime;

    /// <summary>
    /// Tells whether num lies beyond reference on the side away from zero: 6 passes 5, and -6
    /// passes -5, but 4 does not pass 5. A reference within floatEquals' tolerance of 0 sets no
    /// limit, so any num is accepted.
    /// </summary>
    public static bool CompareAbs(float num, float reference)
    {
        if (reference > 0f && num > reference)
        {
            return true;
        }

        if (reference < 0f && num < reference)
        {
            return true;
        }

        return floatEquals(reference, 0f);
    }

    // Conversions -------------------------------------------------------------------------------

    public static Vector3 World2Location(SceneObject? go, Vector3 worldPoint, bool self) => World2Location(go?.Transform, worldPoint, self);

    /// <summary>
    /// Self converts into the transform's own space, otherwise into its parent's, the space
    /// LocalPosition is measured in. A root object's parent space is the world, so the point comes
    /// back unchanged, as it does for a null transform.
    /// </summary>
    public static Vector3 World2Location(Transform? t, Vector3 worldPoint, bool self)
    {
        Transform? space = t is null ? null : self ? t : t.Parent;
        return space is null ? worldPoint : space.InverseTransformPoint(worldPoint);
    }

    public static Vector3 Location2World(SceneObject? go) => Location2World(go?.Transform);

    /// <summary>
    /// Computes the object's world position by sending its local position through the parent; a
    /// root has none, so its position is used directly.
    /// </summary>
    public static Vector3 Location2World(Transform? t)
    {
        if (t is null || t.SceneObject == null)
        {
            return s_errVector3;
        }

        return t.Parent is { } parent ? parent.TransformPoint(t.LocalPosition) : t.Position;
    }

    public static Vector3 Location2World(SceneObject? go, Vector3 localPoint, bool self) => Location2World(go?.Transform, localPoint, self);

    /// <summary>
    /// The reverse of World2Location: with the same transform and self flag, one undoes the other,
    /// apart from rounding.
    /// </summary>
    public static Vector3 Location2World(Transform? t, Vector3 localPoint, bool self)
    {
        Transform? space = t is null ? null : self ? t : t.Parent;
        return space is null ? localPoint : space.TransformPoint(localPoint);
    }

    public static Vector3 String2Vector3(string text)
    {
        float[] v = ParseFloats(text, 3);
        return new Vector3(v[0], v[1], v[2]);
    }

    public static Vector2 String2Vector2(string text)
    {
        float[] v = ParseFloats(text, 2);
        return new Vector2(v[0], v[1]);
    }

    // Bad parts read as 0 with a warning rather than stopping the caller.
    private static float[] ParseFloats(string text, int count)
    {
        // Braces are dropped, so "{1,2,3}" and "1,2,3" read alike. Null is treated as empty text,
        // which gives all zeros and one warning per expected part.
        string[] parts = (text ?? string.Empty).Replace("{", string.Empty, StringComparison.Ordinal).Replace("}", string.Empty, StringComparison.Ordinal).Split(',');
        var values = new float[count];
        for (int i = 0; i < count; i++)
        {
            // Missing parts become empty text and fail the parse below: "1,2" read as three
            // numbers gives 1, 2, 0. Parts beyond count are ignored.
            string part = i < parts.Length ? parts[i].Trim() : string.Empty;
            if (!float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out values[i])
                && !float.TryParse(part, NumberStyles.Float, CultureInfo.CurrentCulture, out values[i]))
            {
                Log.Warning("GameUtils: '" + text + "' has no number at part " + i);
                values[i] = 0f;
            }
        }

        return values;
    }

    /// <summary>
    /// Replaces one component, counted from 0 for X to 3 for W; any other index returns the vector
    /// unchanged. The vector is passed by value, so the caller must use the result.
    /// </summary>
    public static Vector4 OnlySetVectorOne(int index, float value, Vector4 v) => index switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        2 => v with { Z = value },
        3 => v with { W = value },
        _ => v,
    };

    public static Vector4 OnlySetVectorXY(float x, float y, Vector4 v) => v with { X = x, Y = y };

    /// <summary>One integer per character; a character that is not a digit is skipped with a warning.</summary>
    public static List<int> getIntList(string text)
    {
        var list = new List<int>();
        foreach (char c in text ?? string.Empty)
        {
            if (char.IsAsciiDigit(c))
            {
                list.Add(c - '0');
            }
            else
            {
                Log.Warning("getIntList: '" + c + "' is not a digit");
            }
        }

        return list;
    }

    /// <summary>
    /// Collects each run of ASCII digits as text, leading zeros kept: "a12b007" fills the list with
    /// "12" and "007". The caller's list is emptied first, so earlier contents are lost even when
    /// the text has no digits. Signs and decimal points only separate runs, so "1.5" gives "1" and
    /// "5".
    /// </summary>
    public static void GetStringNumber(string text, List<string> list)
    {
        list.Clear();
        int i = 0;
        text ??= string.Empty;
        while (i < text.Length)
        {
            if (!char.IsAsciiDigit(text[i]))
            {
                i++;
                continue;
            }

            int start = i;
            while (i < text.Length && char.IsAsciiDigit(text[i]))
            {
                i++;
            }

            list.Add(text[start..i]);
        }
    }

    public static string GetStringLastNumber(string text)
    {
        var runs = new List<string>();
        GetStringNumber(text, runs);
        return runs.Count == 0 ? string.Empty : runs[^1];
    }

    /// <summary>
    /// Returns a shuffled copy and leaves the caller's list as it was. Each draw removes the chosen
    /// item from the remaining ones, so every item appears exactly once and equal items keep their
    /// count.
    /// </summary>
    public static List<T> GetRandomList<T>(List<T> list)
    {
        var random = new Random(Clock.Now.Millisecond);
        var remaining = new List<T>(list);
        var result = new List<T>(list.Count);
        while (remaining.Count > 0)
        {
            int index = random.Next(remaining.Count);
            result.Add(remaining[index]);
            remaining.RemoveAt(index);
        }

        return result;
    }

    /// <summary>Switches the 3D box collider of every descendant of <paramref name="parent"/>, depth first, not its own.</summary>
    public static void setAllBoxcollidderEnable(SceneObject? parent, bool enable)
    {
        if (!IsAlive(parent))
        {
            return;
        }

        // The sequence begins with the parent itself, which Skip(1) leaves out.
        foreach (SceneObject child in parent.SelfAndDescendants().Skip(1))
        {
            SetBoxcolliderEnable(child, enable);
        }
    }

    public static void SetBoxcolliderEnable(SceneObject? go, bool enable)
    {
        if (IsAlive(go) && go.GetComponent<BoxCollider>() is { } box)
        {
            box.Enabled = enable;
        }
    }

    public static void playChildParticleSystem(SceneObject? parent)
    {
        if (!IsAlive(parent))
        {
            return;
        }

        foreach (SceneObject child in parent.SelfAndDescendants().Skip(1))
        {
            // The walk already reaches every descendant, so each system starts alone; starting
            // children too would play nested systems again.
            child.GetComponent<ParticleSystem>()?.Play(withChildren: false);
        }
    }

    // Helpers -----------------------------------------------------------------------------------

    private static string TweenId(SceneObject go, string name) => go.GetHashCode().ToString(CultureInfo.InvariantCulture) + name;

    /// <summary>
    /// Saves the scale on first use and returns that same value from then on. Reading the live
    /// scale instead would make sizes creep: a bounce restarted at 1.05 would aim for 1.05 * 1.05 =
    /// 1.1025. A scale changed on purpose later is not picked up here.
    /// </summary>
    private static Vector3 LocalScaleSnapshot(SceneObject go)
    {
        if (!DataManagerShortcuts.ContainsSavedLocalScale(go))
        {
            DataManagerShortcuts.SaveCurrentLocalScale(go);
        }

        return DataManagerShortcuts.GetSavedLocalScale(go);
    }

    private static Tweener<Vector3> ScaleTo(SceneObject go, Vector3 scale, float duration, Ease? ease = null)
    {
        Transform t = go.Transform;
        Tweener<Vector3> tween = Tween.To(() => t.LocalScale, v => t.LocalScale = v, scale, duration);
        // Without an ease the tween keeps the library's default curve.
        return ease is { } e ? tween.SetEase(e) : tween;
    }

    // A rotation about z added on top of whatever the local rotation is when the leg starts.
    private static Tweener<float> RotateZBy(SceneObject go, float degrees, float duration)
    {
        Transform t = go.Transform;
        float applied = 0f;
        // The tween runs a plain number from 0 to degrees, and each step turns the object only by
        // what is new since the last: values 3 then 10 turn it by 3 and then 7. Because angles are
        // never read back, turns beyond 360 degrees work, and applied must restart at 0 with the
        // leg.
        return Tween.To(() => 0f, v =>
        {
            t.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (v - applied) * MathF.PI / 180f);
            applied = v;
        }, degrees, duration).OnStart(() => applied = 0f);
    }
}
