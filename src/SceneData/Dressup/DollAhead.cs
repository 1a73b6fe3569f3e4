using Engine.Hosting;
using Engine.Logging;
using Engine.Skeletal;
using SceneData.Art;

namespace SceneData.Dressup;

/// <summary>
/// The doll's skeletons built on a worker ahead of need. Each form paints some forty pictures; the
/// house character first needs them in the frame that restores the house after Play (or when the
/// dress-up scene opens), long after the game has started, so the picture does not stop while they
/// are painted. The art depends on nothing but its inputs, so it is the same whichever thread paints it.
/// </summary>
public static class DollAhead
{
    private static readonly Dictionary<string, Task<SkeletonData>> Building = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    static DollAhead() => StaticState.Register(static () =>
    {
        lock (Gate)
        {
            Building.Clear();
        }
    });

    /// <summary>Starts painting the skeleton of <paramref name="model"/> unless it is on its way already.</summary>
    public static void Start(string model)
    {
        // The dress table the slots come from is built on first use and not for two threads: it is read here.
        _ = DollSkeleton.SlotOrder;
        lock (Gate)
        {
            if (!Building.ContainsKey(model))
            {
                Building[model] = AheadWork.Run(() => DollSkeleton.Build(model));
            }
        }
    }

    /// <summary>The skeleton of <paramref name="model"/>: the one started ahead (waited for if still being painted), else one built now.</summary>
    public static SkeletonData Take(string model)
    {
        Task<SkeletonData>? building;
        lock (Gate)
        {
            Building.Remove(model, out building);
        }

        if (building is not null)
        {
            // Needed before the host's first picture let the work ahead start: it starts now.
            AheadWork.Release();
            try
            {
                return building.GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                Log.Warning($"The doll '{model}' painted ahead failed ({e.Message}); painting it now");
            }
        }

        return DollSkeleton.Build(model);
    }
}
