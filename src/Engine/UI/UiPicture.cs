using Engine.Cameras;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Adds the graphics of the canvases a camera draws (or the overlay canvases and the immediate-mode
/// pass) to a picture. The UI hands its items to the frame picture, which knows nothing of it.
/// </summary>
internal static class UiPicture
{
    static UiPicture() => FramePicture.AddSource(new Source());

    /// <summary>Makes the UI part of every frame picture and starts the picture; UI components call it when created.</summary>
    public static void EnsureRunning() => FramePicture.EnsureRunning();

    private sealed class Source : IPictureSource
    {
        public void Prepare() => UiLayout.UpdateCanvases();

        public void CollectForCamera(Camera camera, DrawList list) => UiPicture.CollectForCamera(camera, list);

        public void CollectOverlay(DrawList overlay)
        {
            UiPicture.CollectOverlay(overlay);
            ImmediateGui.RunPass(overlay);
        }

        public Sprite? SpriteOf(EngineObject? source) => source is Image image ? image.ActiveSprite : null;
    }

    private struct DrawVisitor : IUiVisitor
    {
        public DrawList List;

        public void Visit(Graphic graphic, in UiDrawContext context)
        {
            try
            {
                graphic.Populate(List, context);
            }
            catch (Exception e)
            {
                Log.Exception(e, graphic);
            }
        }
    }

    public static void CollectForCamera(Camera camera, DrawList list)
    {
        IReadOnlyList<Canvas> canvases = EngineRuntime.Current.Tracked<Canvas>();
        var visitor = new DrawVisitor { List = list };
        int depth = 0;
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            if (!c.IsActiveAndEnabled || c.RectTransform is null || !c.IsRootCanvas || c.DrawsAsOverlay)
            {
                continue;
            }

            bool drawn = c.RenderMode == RenderMode.ScreenSpaceCamera
                ? ReferenceEquals(c.WorldCamera, camera)
                : camera.SeesLayer(c.SceneObject.Layer) && (c.WorldCamera is null || ReferenceEquals(c.WorldCamera, camera));
            if (drawn)
            {
                UiWalker.WalkWithCamera(c, camera, ref visitor, ref depth);
            }
        }
    }

    public static void CollectOverlay(DrawList list)
    {
        IReadOnlyList<Canvas> canvases = EngineRuntime.Current.Tracked<Canvas>();
        var visitor = new DrawVisitor { List = list };
        int depth = 0;
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            if (c.IsActiveAndEnabled && c.RectTransform is not null && c.IsRootCanvas && c.DrawsAsOverlay)
            {
                UiWalker.Walk(c, ref visitor, ref depth);
            }
        }
    }
}
