namespace Engine.Resources;

/// <summary>
/// The full garbage collection the game asks for after freeing assets, run by the collector's
/// background thread: a blocking one stops every thread, the engine's with it, for tens of
/// milliseconds on a heap of scenes and pictures, and the game asks for one every two seconds and
/// on scene changes.
/// </summary>
public static class FullCollection
{
    public static void Start() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false, compacting: false);
}
