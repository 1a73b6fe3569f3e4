using Engine.Core;
using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>
/// The renderers a camera's culling mask may show: active and enabled, on a layer of the mask, in
/// the order the runtime tracks them (which the picture's ties are broken by). Kept from frame to
/// frame until a renderer comes or goes, is shown or hidden, or an object changes layer, so a
/// frame walks the room's few hundred shown renderers rather than every one it holds.
/// </summary>
internal sealed class ShownRenderers
{
    private readonly Dictionary<int, Kept> byMask = new();

    /// <summary>
    /// A list holding every renderer that is active and enabled now on a layer of
    /// <paramref name="cullingMask"/> (the caller still checks each: the list may hold more).
    /// </summary>
    public IReadOnlyList<Renderer> For(int cullingMask)
    {
        EngineRuntime runtime = EngineRuntime.Current;
        IReadOnlyList<Renderer> all = runtime.Tracked<Renderer>();
        if (!byMask.TryGetValue(cullingMask, out Kept? kept))
        {
            kept = new Kept();
            byMask[cullingMask] = kept;
        }

        long renderers = runtime.Tracker.Changes<Renderer>();
        long layers = SceneChanges.Layers;
        long shown = Renderer.ShownChanges;
        if (kept.Renderers != renderers || kept.Layers != layers || kept.Shown != shown)
        {
            // Room for every renderer made, shown or not: one switched on later (a pet's hat, a
            // piece of trash put down) then costs the frame nothing. The room grows only as renderers are made.
            kept.Items.Clear();
            kept.Items.EnsureCapacity(all.Count);
            for (int i = 0; i < all.Count; i++)
            {
                Renderer r = all[i];
                if (r.ActiveAndEnabledCached && (cullingMask & (1 << r.SceneObject.Layer)) != 0)
                {
                    kept.Items.Add(r);
                }
            }

            kept.Renderers = renderers;
            kept.Layers = layers;
            kept.Shown = shown;
        }

        return kept.Items;
    }

    private sealed class Kept
    {
        public List<Renderer> Items { get; } = new();

        public long Renderers { get; set; } = -1;

        public long Layers { get; set; } = -1;

        public long Shown { get; set; } = -1;
    }
}
