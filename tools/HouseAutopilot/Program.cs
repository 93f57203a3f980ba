// Records examples/menu-house-win-easy.txt: the House won from the start screen on Easy, with the zombie about.
// Unlike tools/record_house_run.py, which plans open-loop walks, this plays the game closed loop: it hosts the game
// headless exactly as `--headless --fixed-dt 0.02` does (input, then one 0.02 s frame, the time summed the same
// way), and on each frame reads the player, the sensor, the items and the enemy, decides the keys and the mouse
// (see Pilot), and writes every change as an input-script line stamped with that frame's exact time. Replayed by the
// App, the file gives the same frames bit for bit.
//
// Re-record (after changing the House, its spawn points, the enemy or the player), trying seeds until one wins:
//     dotnet run --project tools/HouseAutopilot -- [SEED...] [--out FILE] [--quiet]
// then replay the result with the seed it names:
//     dotnet run --project src/App -- --headless --fixed-dt 0.02 --seed N --trace --data-dir /tmp/dusk-ap --input examples/menu-house-win-easy.txt
using System.Globalization;
using HouseAutopilot;

var seeds = new List<int>();
string? output = null;
bool quiet = false;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--out" && i + 1 < args.Length)
        output = args[++i];
    else if (args[i] == "--quiet")
        quiet = true;
    else if (int.TryParse(args[i], NumberStyles.None, CultureInfo.InvariantCulture, out var s))
        seeds.Add(s);
    else
    {
        Console.Error.WriteLine("usage: HouseAutopilot [SEED...] [--out FILE] [--quiet]");
        return 64;
    }
}
if (seeds.Count == 0)
    seeds.AddRange(Enumerable.Range(1, 40));
output ??= Path.Combine(Repository(), "examples", "menu-house-win-easy.txt");

foreach (var seed in seeds)
{
    var run = new Run(seed, quiet);
    if (!run.Play())
    {
        Console.Out.WriteLine($"seed {seed}: {run.Outcome}");
        continue;
    }
    File.WriteAllLines(output, run.Script(Path.GetFileName(output)));
    Console.Out.WriteLine($"seed {seed}: {run.Outcome}; wrote {output}");
    return 0;
}
Console.Error.WriteLine("no seed won");
return 1;

static string Repository()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "DuskHouse.sln")))
            return dir.FullName;
    return Directory.GetCurrentDirectory();
}
