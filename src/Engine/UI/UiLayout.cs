using Engine.Hosting;

namespace Engine.UI;

/// <summary>Lays out every root canvas for the current screen and cameras before the UI is drawn or hit-tested.</summary>
internal static class UiLayout
{
    public static void UpdateCanvases()
    {
        IReadOnlyList<Canvas> canvases = EngineRuntime.Current.Tracked<Canvas>();
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            if (c.IsActiveAndEnabled && c.IsRootCanvas)
            {
                c.UpdateRootLayout();
            }
        }
    }
}
