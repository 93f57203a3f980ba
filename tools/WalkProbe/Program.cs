// Replays an input script headless, as the game's --headless --fixed-dt 0.02 run does, and prints where the
// player stands when the script ends: "x z yaw" (metres, degrees). The House's recording tool plans each next
// walk from there, so the small drift of open-loop walking never adds up.
using System.Globalization;
using DuskHouse.Engine;
using Game;
using Game.Gameplay;

if (args.Length < 3)
{
    Console.Error.WriteLine("usage: WalkProbe SCRIPT SEED SECONDS");
    return 64;
}
var script = InputScript.Load(args[0]);
int seed = int.Parse(args[1], CultureInfo.InvariantCulture);
float seconds = float.Parse(args[2], CultureInfo.InvariantCulture);
var data = Path.Combine(Path.GetTempPath(), "dusk-walkprobe-" + Environment.ProcessId);
using var host = new EngineHost(new EngineOptions { Seed = seed, Headless = true, SteppedLoads = true });
host.UsePreferences(new PreferenceStore(PreferenceStore.DefaultPath(data)));
GameContent.Register(host);
host.Scenes.LoadSceneNow(ProjectSettings.Load(host.Content).FirstScene);
float elapsed = 0f;
while (elapsed < seconds)
{
    elapsed += 0.02f;
    script.Apply(host.Input, elapsed, 0.02f);
    host.Frame(0.02f);
}
var player = World.FindObjectOfType<Player>();
if (player == null)
{
    Console.Error.WriteLine("no player");
    return 1;
}
Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{player.Position.X:F3} {player.Position.Z:F3} {player.Transform.EulerAngles.Y:F2}"));
try { Directory.Delete(data, true); } catch (IOException) { }
return 0;
