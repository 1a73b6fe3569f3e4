using System.Globalization;
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Device;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Randomness;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using ModuleListener = Vorlix.MODULE.EventTriggerListener;

namespace PavexaMain;

/// <summary>Small operations the framework calls on scene objects, textures, rectangles, strings, folders and collections.</summary>
public static class Extensions
{
    public const string CommonButtonTweenId = "common_button_rotate";

    // Scene objects and hierarchy ------------------------------------------------------------

    /// <summary>Root/Panel/Button: the names from the root down, without a leading "/".</summary>
    public static string GetHierarchyPath(this SceneObject obj) => GetHierarchyPath(obj.Transform)[1..];

    /// <summary>/Root/Panel/Button: the placement node's path, with a leading "/".</summary>
    public static string GetHierarchyPath(this Transform node)
    {
        var names = new List<string>();
        for (Transform? t = node; t is not null; t = t.Parent)
        {
            names.Add(t.SceneObject.Name);
        }

        names.Reverse();
        return "/" + string.Join("/", names);
    }

    /// <summary>A root object of the active scene, then direct children by name; null at the first step that finds nothing.</summary>
    public static SceneObject? FindByHierarchyPath(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        string[] parts = path.Split('/');
        SceneObject? current = SceneManager.ActiveScene.GetRootObjects().FirstOrDefault(o => o.Name == parts[0]);
        for (int i = 1; i < parts.Length && current is not null; i++)
        {
            current = current.Transform.Children.Select(c => c.SceneObject).FirstOrDefault(o => o.Name == parts[i]);
        }

        return current;
    }

    public static T GetOrAddComponent<T>(this Component component) where T : Component, new() =>
        component.SceneObject.GetComponent<T>() ?? component.SceneObject.AddComponent<T>();

    /// <summary>
    /// Press-and-release feedback: optionally shrinks on press; on release scales back to 1 and then
    /// calls <paramref name="onClick"/>, 0.2 s after the release. Replaces earlier press and release subscribers.
    /// </summary>
    public static void OnUpClick(this SceneObject go, Action<SceneObject, PointerEventData>? onClick, bool doScale)
    {
        ModuleListener listener = ModuleListener.Get(go);
        listener.SetCommonClick(
            (pressed, _) =>
            {
                if (doScale)
                {
                    pressed.Transform.TweenLocalScale(0.8f, 0.1f).SetEase(Ease.InBack).SetId(CommonButtonTweenId);
                }
            },
            (released, data) => released.Transform.TweenLocalScale(1f, 0.1f)
                .SetEase(Ease.OutBack)
                .SetDelay(0.1f)
                .SetId(CommonButtonTweenId)
                .OnComplete(() => onClick?.Invoke(released, data)));
    }

    // Textures, skins and rectangles ---------------------------------------------------------

    /// <summary>Copies a rectangle of an atlas into a new texture; past the atlas edge the last column or row repeats.</summary>
    public static Texture2D? CreateTextureFromAtlas(Texture2D mainTexture, Rect rect, int fullWidth, int fullHeight)
    {
        Color32[] source = mainTexture.GetPixels32();
        int x0 = Math.Clamp((int)rect.X, 0, fullWidth);
        int y0 = Math.Clamp((int)rect.Y, 0, fullHeight);
        int w = (int)rect.Width;
        int h = (int)rect.Height;
        int lastX = Math.Min(x0 + w, fullWidth - 1);
        int lastY = Math.Min(y0 + h, fullHeight - 1);
        w = Math.Clamp(w, 0, fullWidth);
        h = Math.Clamp(h, 0, fullHeight);
        if (w == 0 || h == 0)
        {
            return null;
        }

        var pixels = new Color32[w * h];
        for (int i = 0; i < h; i++)
        {
            int sy = Math.Min(y0 + i, lastY);
            for (int j = 0; j < w; j++)
            {
                int sx = Math.Min(x0 + j, lastX);
                int index = sy * fullWidth + sx;
                pixels[i * w + j] = index >= 0 && index < source.Length ? source[index] : default;
            }
        }

        var texture = new Texture2D(w, h, mainTexture.Name);
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>The largest rectangle with the texture's aspect inside the box, scaled and centred.</summary>
    public static Rect BestFit(Texture tex, float width, float height, float scale, bool isRotate)
    {
        float ratio = isRotate ? (float)tex.Height / tex.Width : (float)tex.Width / tex.Height;
        float w;
        float h;
        if (width <= 0f || (height > 0f && width / height >= ratio))
        {
            h = height * scale;
            w = h * ratio;
        }
        else
        {
            w = width * scale;
            h = w / ratio;
        }

        return new Rect((width - w) * 0.5f, (height - h) * 0.5f, w, h);
    }

    /// <summary>Sets the skin, resets the slots, applies the current animation and rebuilds the mesh at once.</summary>
    public static void ChangeSkin(this SkeletonGraphic skeletonGraphic, string skinName)
    {
        if (skeletonGraphic.Skeleton is not { } skeleton)
        {
            return;
        }

        skeleton.SetSkin(skinName);
        skeleton.SetSlotsToSetupPose();
        skeletonGraphic.UpdateMesh();
    }

    public static Texture2D?[] ToTextureArray(this IList<object?> list)
    {
        var result = new Texture2D?[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            result[i] = list[i] as Texture2D;
        }

        return result;
    }

    /// <summary>From the larger minimum corner to the smaller maximum corner; disjoint rectangles give a negative size.</summary>
    public static Rect IntersectionWith(this Rect rect, Rect other)
    {
        float xMin = MathF.Max(rect.XMin, other.XMin);
        float yMin = MathF.Max(rect.YMin, other.YMin);
        float xMax = MathF.Min(rect.XMax, other.XMax);
        float yMax = MathF.Min(rect.YMax, other.YMax);
        return new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
    }

    public static int CountCornersVisibleFrom(this RectTransform rectTransform, Camera camera)
    {
        var screen = new Rect(0f, 0f, Screen.Width, Screen.Height);
        int visible = 0;
        // An overlay canvas lays its rectangles out in screen pixels already; seen through a
        // camera they would land far off screen and never count as visible.
        Canvas? canvas = rectTransform.SceneObject.GetComponentInParent<Canvas>()?.RootCanvas;
        bool overlay = canvas is not null
            && (canvas.RenderMode == RenderMode.ScreenSpaceOverlay || (canvas.RenderMode == RenderMode.ScreenSpaceCamera && canvas.WorldCamera is null));
        foreach (Vector3 corner in rectTransform.GetWorldCorners())
        {
            Vector3 p = overlay ? corner : camera.WorldToScreenPoint(corner);
            if (p.X >= screen.XMin && p.X < screen.XMax && p.Y >= screen.YMin && p.Y < screen.YMax)
            {
                visible++;
            }
        }

        return visible;
    }

    public static bool IsFullyVisibleFrom(this RectTransform rectTransform, Camera camera) => rectTransform.CountCornersVisibleFrom(camera) == 4;

    public static bool IsVisibleFrom(this RectTransform rectTransform, Camera camera) => rectTransform.CountCornersVisibleFrom(camera) > 0;

    // Strings and dates ----------------------------------------------------------------------

    /// <summary>Each part as a number: invariant text first, then the current culture; a part neither reads is 0, with a warning.</summary>
    public static float[] ToFloatArray(this string str, char delimiter) =>
        str.Split(delimiter).Select(ParseFloat).ToArray();

    public static float[] ToFloatArray(this string str, string delimiter) => str.ToFloatArray(delimiter[0]);

    public static int[] ToIntArray(this string str, char delimiter)
    {
        string[] parts = str.Split(delimiter);
        var result = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            Log.Info("===>" + parts[i] + "    with " + delimiter);
            result[i] = ParseInt(parts[i]);
        }

        return result;
    }

    public static int[] ToIntArray(this string str, string delimiter) => str.ToIntArray(delimiter[0]);

    /// <summary>yyyyMMddHHmmss with the year unpadded.</summary>
    public static string GetVorlixDateString(this DateTime time) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1:00}{2:00}{3:00}{4:00}{5:00}", time.Year, time.Month, time.Day, time.Hour, time.Minute, time.Second);

    // Files ----------------------------------------------------------------------------------

    /// <summary>Depth first; read-only files go too.</summary>
    public static void DeleteDirectory(string dir)
    {
        foreach (string file in Directory.GetFiles(dir))
        {
            File.SetAttributes(file, FileAttributes.Normal);
            File.Delete(file);
        }

        foreach (string sub in Directory.GetDirectories(dir))
        {
            DeleteDirectory(sub);
        }

        Directory.Delete(dir, false);
    }

    /// <summary>Moves every file of the tree, then deletes the source; folders without files are not recreated.</summary>
    public static void MoveDirectory(string source, string target)
    {
        char[] trim = { '\\', '/', ' ', '\t', '\r', '\n' };
        string listed = source.TrimEnd(trim);
        string s = listed.Replace('\\', '/');
        string t = target.TrimEnd(trim).Replace('\\', '/');
        foreach (IGrouping<string?, string> folder in Directory.GetFiles(listed, "*", SearchOption.AllDirectories).GroupBy(Path.GetDirectoryName))
        {
            string destination = (folder.Key ?? string.Empty).Replace('\\', '/').Replace(s, t, StringComparison.Ordinal);
            Directory.CreateDirectory(destination);
            foreach (string file in folder)
            {
                string to = Path.Combine(destination, Path.GetFileName(file));
                if (File.Exists(to))
                {
                    File.Delete(to);
                }

                File.Move(file, to);
            }
        }

        // The trimmed path: a trailing blank would name another folder here.
        Directory.Delete(listed, true);
    }

    // Collections ----------------------------------------------------------------------------

    public static bool IsEmpty<T>(this ICollection<T>? collection) => collection is null || collection.Count == 0;

    public static bool IsNotEmpty<T>(this ICollection<T>? collection) => collection is not null && collection.Count > 0;

    /// <summary>A uniformly drawn element; the default value for an empty list, drawing nothing.</summary>
    public static T? GetRandom<T>(this IList<T> list) => list.Count == 0 ? default : list[Rng.Range(0, list.Count)];

    public static T[] SubArray<T>(this T[] array, int offset, int length)
    {
        var result = new T[length];
        Array.Copy(array, offset, result, 0, length);
        return result;
    }

    public static IEnumerable<TSource> DistinctBy<TSource, TKey>(IEnumerable<TSource> source, Func<TSource, TKey> keySelector)
    {
        var seen = new HashSet<TKey>();
        foreach (TSource element in source)
        {
            if (seen.Add(keySelector(element)))
            {
                yield return element;
            }
        }
    }

    private static float ParseFloat(string part)
    {
        if (float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out float value)
            || float.TryParse(part, NumberStyles.Float, CultureInfo.CurrentCulture, out value))
        {
            return value;
        }

        Log.Warning($"'{part}' is not a number; 0 is used");
        return 0f;
    }

    private static int ParseInt(string part)
    {
        if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)
            || int.TryParse(part, NumberStyles.Integer, CultureInfo.CurrentCulture, out value))
        {
            return value;
        }

        Log.Warning($"'{part}' is not a whole number; 0 is used");
        return 0;
    }
}
