using System.Runtime;

namespace DuskHouse.App;

/// <summary>
/// Compiles on a spare core, ahead of the main thread, the methods the last start-up needed, in the order it
/// needed them: the runtime's multi-core JIT, with its profile kept in the per-user cache folder. It only ever
/// compiles code, so it changes nothing the game does; a missing or stale profile just compiles less ahead.
/// </summary>
static class StartupJit
{
    const string ProfileName = "startup.jitprofile";

    public static void Begin(string cacheFolder)
    {
        try
        {
            Directory.CreateDirectory(cacheFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // nowhere to keep the profile: start-up compiles on the main thread as it always could
            return;
        }
        ProfileOptimization.SetProfileRoot(cacheFolder);
        ProfileOptimization.StartProfile(ProfileName);
    }
}
