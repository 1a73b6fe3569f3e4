/*
 * Holds the UI root canvas and its camera as shared static state and builds simple UI objects.
 * SetUI fills that state: it takes or makes a root, adds whichever of canvas, camera and scaler is
 * missing, and keeps the root across scene loads. UICamera and GetUIRootSrc read the state, so
 * they return null until SetUI has run. AddButton and AddSprite do not depend on it.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
using Engine.UI;
using PetHouse.Framework;

/// <summary>The UI root canvas and its camera, and a few builders of UI objects.</summary>
#pragma warning disable CA1050 // the UI support library's types live in the global namespace
public static class UGUITools
#pragma warning restore CA1050
{
    /// <summary>Layer the UI camera sees when no layer is named "UI".</summary>
    public const int DefaultUILayer = 5;

    /// <summary>
    /// The registered callback clears both references together, so canvas and camera are forgotten
    /// as a pair.
    /// </summary>
    static UGUITools() => Engine.Hosting.StaticState.Register(static () =>
    {
        uiRoot = null;
        uiCamera = null;
    });

#pragma warning disable CA2211, IDE1006 // the support library's public statics
    public static Canvas? uiRoot;
    public static Camera? uiCamera;
#pragma warning restore CA2211, IDE1006

    /// <summary>
    /// A null root is replaced by an instance of the template or, failing that, by a bare object.
    /// An existing canvas still gets its render mode and pixel setting overwritten, while an
    /// existing camera or scaler keeps its own settings.
    /// </summary>
    public static void SetUI(SceneObject? root)
    {
        if (root == null)
        {
            Log.Warning("警告！ UI Root没找到！！！ 将会自动创建");
            SceneObject? template = FrameworkResources.Load<SceneObject>(GameConfigPath.UIROOT);
            if (template != null)
            {
                root = SceneObject.Instantiate(template);
            }
            else
            {
                // Without the template a bare canvas still gives dialogs somewhere to live.
                Log.Error("UI root template \"" + GameConfigPath.UIROOT + "\" is missing; a plain root is made");
                root = new SceneObject("UI Root", null, new RectTransform());
            }
        }

        Canvas canvas = root.GetComponent<Canvas>() ?? root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.PixelPerfect = false;
        uiRoot = canvas;

        // Inactive children are searched too, so a disabled camera is reused instead of gaining a
        // second one beside it.
        uiCamera = root.GetComponentInChildren<Camera>(includeInactive: true);
        if (uiCamera == null)
        {
            var cameraObject = new SceneObject("UI Camra", root);
            cameraObject.Transform.LocalRotation = Quaternion.Identity;
            cameraObject.Transform.LocalScale = Vector3.One;
            cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -100f);
            Camera camera = cameraObject.AddComponent<Camera>();
            int uiLayer = Layers.NameToLayer("UI");
            // The mask holds one bit per layer: layer 5 gives 1 << 5 = 32. The sign test matters
            // because C# would turn a shift by -1 into a shift by 31.
            camera.CullingMask = 1 << (uiLayer >= 0 ? uiLayer : DefaultUILayer);
            camera.Depth = GameConfigPath.UICAMERADEPTH;
            // Clearing depth alone leaves the picture of earlier cameras in place, with the UI
            // drawn over it.
            camera.ClearFlags = CameraClearFlags.Depth;
            camera.Orthographic = true;
            camera.OrthographicSize = 5f;
            camera.NearClipPlane = 0.1f;
            camera.FarClipPlane = 500f;
            uiCamera = camera;
        }

        // A camera already assigned to the canvas wins, so it can differ from uiCamera.
        canvas.WorldCamera ??= uiCamera;
        if (root.GetComponent<CanvasScaler>() is null)
        {
            CanvasScaler scaler = root.AddComponent<CanvasScaler>();
            scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
            scaler.ScaleFactor = 1f;
            scaler.ReferencePixelsPerUnit = 100f;
            scaler.ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
            // 0.5 weighs width and height equally when the canvas is scaled.
            scaler.MatchWidthOrHeight = 0.5f;
        }

        SceneObject.KeepAcrossLoads(root);
    }

    public static SceneObject AddButton(SceneObject parent, Sprite sprite, Action? onClickMethod)
    {
        var go = new SceneObject(sprite.Name, parent, new RectTransform());
        // The object stays inactive while it is assembled, so image and button become active
        // together with the sprite and size already set.
        go.SetActive(false);
        Image image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.SetNativeSize();
        Button button = go.AddComponent<Button>();
        go.SetActive(true);
        // A null action is allowed and gives a button without a listener.
        if (onClickMethod is not null)
        {
            button.OnClick.AddListener(onClickMethod);
        }

        return go;
    }

    /// <summary>
    /// Works on the given object itself, where AddButton makes a child, and renames it after the
    /// sprite.
    /// </summary>
    public static Image AddSprite(SceneObject go, Sprite sprite, int depth)
    {
        _ = depth;
        Image image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.SetNativeSize();
        go.Name = sprite.Name;
        return image;
    }

    public static Camera? UICamera() => uiCamera;

    /// <summary>
    /// Looks on the root object itself, not among its children.
    /// </summary>
    public static T? GetUIRootSrc<T>() where T : class => uiRoot == null ? null : uiRoot.GetComponent<T>();

    public static T? FindInParents<T>(SceneObject go) where T : class
    {
        _ = go;
        return null;
    }

    public static void Broadcast(string functionName, object? paramValue)
    {
        _ = functionName;
        _ = paramValue;
    }
}
