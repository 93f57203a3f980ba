using DuskHouse.Engine;

namespace DuskHouse.App;

/// <summary>
/// Reads the project's settings files once on a worker and drops what it read, while the window comes up: the
/// content reader's first use (its types loaded, its tables built) then happens beside the driver's start-up
/// instead of in front of the host's. The host reads the files again itself and reports any fault in them.
/// </summary>
static class ContentWarmup
{
    public static void Start(string contentDirectory) => _ = Task.Run(() =>
    {
        var folder = Path.Combine(contentDirectory, "Project");
        if (!Directory.Exists(folder))
            return;
        foreach (var file in Directory.GetFiles(folder, "*.yaml"))
        {
            try
            {
                _ = SceneBuilder.ReadFile(file, file);
            }
            catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
            {
                // the host's own read of the file says what is wrong with it
            }
        }
    });
}
