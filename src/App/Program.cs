using DuskHouse.App;
using DuskHouse.Engine;

var options = AppOptions.Parse(args, out var error);
if (error != null)
{
    Console.Error.WriteLine($"error: {error}");
    return 64;
}
if (options.Help)
{
    Console.Out.WriteLine(AppOptions.Usage);
    return 0;
}

UserFolders.Override = options.DataDir;
EngineLog.OpenFile(UserFolders.Data);
try
{
    return new GameRunner(options).Run();
}
catch (ContentException e)
{
    Console.Error.WriteLine($"error: {e.Message}");
    return 2;
}
finally
{
    EngineLog.Close();
}
