using DuskHouse.Engine;

namespace DuskHouse.App;

/// <summary>
/// The game's entry point behind Program: reads and checks the command line, finds the per-user folders, opens
/// the log and runs the game. Every refusal is one "error:" line on standard error and an exit status.
/// </summary>
public static class Launcher
{
    public const int ExitOk = 0;
    public const int ExitNoUserFolder = 1;
    public const int ExitBrokenContent = 2;
    public const int ExitBadCommandLine = 64;

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        StartupStages.Mark("runtime");
        var options = AppOptions.Parse(args, out var error);
        if (error != null)
        {
            errors.WriteLine($"error: {error}");
            return ExitBadCommandLine;
        }
        if (options.Help)
        {
            output.WriteLine(AppOptions.Usage);
            return ExitOk;
        }
        int status = Check(options, ContentRoot.FindDefault(), out var problem);
        if (status != ExitOk)
        {
            errors.WriteLine($"error: {problem}");
            return status;
        }

        UserFolders.Override = options.DataDir;
        StartupJit.Begin(UserFolders.Cache);
        EngineLog.OpenFile(UserFolders.Data);
        StartupStages.Mark("options and log");
        try
        {
            return new GameRunner(options).Run();
        }
        catch (ContentException e)
        {
            errors.WriteLine($"error: {e.Message}");
            return ExitBrokenContent;
        }
        finally
        {
            EngineLog.Close();
        }
    }

    /// <summary>
    /// Checks what the options name: scenes, the language, the data folder and the input script, which it loads
    /// into <see cref="AppOptions.Script"/>. Returns the exit status, <see cref="ExitOk"/> when all is well.
    /// </summary>
    public static int Check(AppOptions options, string contentDirectory, out string? problem)
    {
        var scenes = LaunchChecks.SceneNames(contentDirectory);
        problem = (options.Scene != null ? LaunchChecks.CheckScene("--scene", options.Scene, scenes) : null)
            ?? (options.RenderBenchmark != null ? LaunchChecks.CheckScene("--render-benchmark", options.RenderBenchmark, scenes) : null)
            ?? (options.Language != null ? LaunchChecks.CheckLanguage(options.Language) : null);
        if (problem != null)
            return ExitBadCommandLine;

        if (options.DataDir != null)
        {
            options.DataDir = Path.GetFullPath(options.DataDir);
            problem = LaunchChecks.CheckDataDirectory(options.DataDir);
            if (problem != null)
                return ExitBadCommandLine;
        }
        else
        {
            try
            {
                _ = UserFolders.Config;
                _ = UserFolders.Data;
            }
            catch (UserFolderException e)
            {
                problem = e.Message;
                return ExitNoUserFolder;
            }
        }

        if (options.InputFile != null)
        {
            try
            {
                options.Script = InputScript.Load(options.InputFile);
            }
            catch (ContentException e)
            {
                problem = e.Message;
                return ExitBrokenContent;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"--input: {e.Message}";
                return ExitBadCommandLine;
            }
        }
        return ExitOk;
    }
}
