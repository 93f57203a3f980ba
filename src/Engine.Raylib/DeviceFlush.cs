namespace DuskHouse.Engine.Raylib;

/// <summary>
/// Hands the draws issued so far to the driver without waiting for them. A software rasterizer starts shading
/// only when asked, so flushing once the level's big batches are in lets its threads shade them while the main
/// thread is still submitting the rest of the frame. Uses the GL entry point raylib already loaded; where the
/// native library does not export it, flushing does nothing and the frame is drawn as before.
/// </summary>
static unsafe class DeviceFlush
{
    static readonly delegate* unmanaged<void> flush = (delegate* unmanaged<void>)GlEntryPoint.Find("glad_glFlush");

    public static void Now()
    {
        if (flush != null)
            flush();
    }
}
