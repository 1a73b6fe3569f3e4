/*
 * Opens Gui on the overlay list, calls OnGUI on each active behaviour in turn, and closes Gui
 * again even if something throws.
 */
using Engine.Hosting;
using Engine.Logging;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Runs every active <see cref="GuiBehaviour"/>'s OnGUI into the overlay picture.</summary>
internal static class ImmediateGui
{
    public static void RunPass(DrawList overlay)
    {
        IReadOnlyList<GuiBehaviour> all = EngineRuntime.Current.Tracked<GuiBehaviour>();
        if (all.Count == 0)
        {
            return;
        }

        Gui.Begin(overlay);
        try
        {
            for (int i = 0; i < all.Count; i++)
            {
                GuiBehaviour g = all[i];
                if (!g.IsActiveAndEnabled)
                {
                    continue;
                }

                try
                {
                    g.OnGUI();
                }
                catch (Exception e)
                {
                    // Logging here keeps one failing tool from stopping those after it.
                    Log.Exception(e, g);
                }
                finally
                {
                    // Closes scroll views left open by an exception or a missing EndScrollView, so
                    // their clip and offset do not carry over to the next behaviour.
                    while (Gui.ScrollDepth > 0)
                    {
                        Gui.EndScrollView();
                    }
                }
            }
        }
        finally
        {
            Gui.End();
        }
    }
}
