using System.Runtime;

namespace DuskHouse.App;

/// <summary>
/// Gives back what loading left behind. Once a new scene's first frame is drawn (its batches built, its textures
/// uploaded), the old scene, the parsed files and the float samples the sounds were made from are garbage; play
/// allocates nothing, so without a collection here they would sit in the process for the whole level. One full,
/// compacting collection on that frame, which already counts as loading, returns the memory to the system.
/// </summary>
static class LoadGarbage
{
    public static void Collect()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
