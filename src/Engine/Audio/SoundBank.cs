using System.Collections.Concurrent;

namespace DuskHouse.Engine;

/// <summary>
/// The game's sounds, synthesized in code the first time each one is asked for. Content names a clip by its
/// path ("Sounds/Doors/Open"); <see cref="Register"/> makes the resource store answer those paths from here.
/// A clip is the same, sample for sample, on every run.
/// </summary>
public static class SoundBank
{
    delegate float[] Recipe(ref SynthRandom rng);

    readonly record struct Entry(Recipe Make, int Channels);

    static readonly Dictionary<string, Entry> recipes = Build();
    static readonly ConcurrentDictionary<string, Lazy<AudioClip>> made = new(StringComparer.Ordinal);

    /// <summary>Every clip name, in a stable order (for tools and the listening scene).</summary>
    public static IReadOnlyList<string> Names { get; } = [.. recipes.Keys];

    public static bool Contains(string name) => recipes.ContainsKey(name);

    /// <summary>Lets content load bank clips by path; other paths fall through to resource files.</summary>
    public static void Register(EngineHost host) => host.Resources.RegisterProvider<AudioClip>(Load);

    /// <summary>
    /// When false, the slow clips (music, drone) are handed out while still being made on a worker and play once
    /// ready, fading in; when true (the default, and any run that must repeat exactly) asking for one waits.
    /// </summary>
    public static bool WaitForSlowClips { get; set; } = true;

    // long enough to synthesize that a screen must not wait for them
    static readonly HashSet<string> slow = new(StringComparer.Ordinal) { "Sounds/Music/Menu", "Sounds/Ambience/Drone" };

    /// <summary>The clip of that name, made once and shared; null for a name the bank does not have.</summary>
    public static AudioClip? Load(string name)
    {
        if (!recipes.ContainsKey(name))
            return null;
        var clip = Shared(name);
        if (WaitForSlowClips)
            clip.WaitUntilReady();
        return clip;
    }

    static AudioClip Shared(string name) =>
        made.GetOrAdd(name, static n => new Lazy<AudioClip>(() => slow.Contains(n) ? StartMaking(n) : Synthesize(n)!)).Value;

    static AudioClip StartMaking(string name)
    {
        var entry = recipes[name];
        var clip = AudioClip.Pending(name, entry.Channels, Synth.Rate);
        _ = Task.Run(() =>
        {
            var rng = SynthRandom.For(name);
            clip.Fill(entry.Make(ref rng));
        });
        return clip;
    }

    /// <summary>Makes the clip afresh, bypassing the shared copy; null for an unknown name.</summary>
    public static AudioClip? Synthesize(string name)
    {
        if (!recipes.TryGetValue(name, out var entry))
            return null;
        var rng = SynthRandom.For(name);
        var samples = entry.Make(ref rng);
        return new AudioClip(name, samples, entry.Channels, Synth.Rate);
    }

    /// <summary>
    /// Makes every clip on worker threads, the slow ones first, so no scene waits for the sounds it plays.
    /// Clips are immutable, and a clip asked for while it is still being made is waited for, not made twice.
    /// </summary>
    public static Task WarmUpInBackground() => Task.Run(static () =>
    {
        foreach (var name in slow)
            _ = Shared(name);
        foreach (var name in Names)
            _ = Shared(name);
    });

    /// <summary>Writes every clip into <paramref name="folder"/> as WAV files ("Footsteps_Wood1.wav"), for checking by ear or with tools.</summary>
    public static void DumpAll(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var name in Names)
        {
            var file = name.StartsWith("Sounds/", StringComparison.Ordinal) ? name["Sounds/".Length..] : name;
            WriteWav(Load(name)!, Path.Combine(folder, file.Replace('/', '_') + ".wav"));
        }
    }

    /// <summary>Writes a clip as a 16-bit PCM WAV file, for listening and checking outside the game.</summary>
    public static void WriteWav(AudioClip clip, string path)
    {
        using var file = File.Create(path);
        using var w = new BinaryWriter(file);
        var data = clip.Samples;
        int bytes = data.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)clip.Channels);
        w.Write(clip.Frequency); w.Write(clip.Frequency * clip.Channels * 2); w.Write((short)(clip.Channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        for (int i = 0; i < data.Length; i++)
            w.Write(data[i]);
    }

    static Dictionary<string, Entry> Build()
    {
        var r = new Dictionary<string, Entry>(StringComparer.Ordinal);
        void Add(string name, Recipe make, int channels = 1) => r.Add(name, new Entry(make, channels));
        void Variants(string name, int count, Recipe make)
        {
            for (int i = 1; i <= count; i++)
                Add(name + i, make);
        }

        Variants("Sounds/Footsteps/Wood", 4, FootstepSounds.Wood);
        Variants("Sounds/Footsteps/Concrete", 4, FootstepSounds.Concrete);
        Variants("Sounds/Footsteps/Metal", 4, FootstepSounds.Metal);
        Variants("Sounds/Footsteps/Dirt", 4, FootstepSounds.Dirt);
        Variants("Sounds/Footsteps/Carpet", 4, FootstepSounds.Carpet);
        Variants("Sounds/Footsteps/Crack", 3, FootstepSounds.Crack);
        Variants("Sounds/Footsteps/Ladder", 2, FootstepSounds.Ladder);
        Add("Sounds/Footsteps/Land", FootstepSounds.Land);

        Add("Sounds/Doors/Open", ObjectSounds.DoorOpen);
        Add("Sounds/Doors/Close", ObjectSounds.DoorClose);
        Add("Sounds/Doors/Creak", ObjectSounds.DoorCreak);
        Add("Sounds/Doors/Locked", ObjectSounds.DoorLocked);
        Add("Sounds/Items/Drawer", ObjectSounds.Drawer);
        Add("Sounds/Items/KeyPickup", ObjectSounds.KeyPickup);
        Add("Sounds/Items/KeyDrop", ObjectSounds.KeyDrop);
        Add("Sounds/Items/Drop", ObjectSounds.ItemDrop);
        Add("Sounds/Items/Bottle", ObjectSounds.Bottle);
        Add("Sounds/Items/BottleBreak", ObjectSounds.BottleBreak);
        Add("Sounds/Traps/Snap", ObjectSounds.TrapSnap);

        Add("Sounds/Player/BreathCalm", VoiceSounds.BreathCalm);
        Add("Sounds/Player/BreathHeavy", VoiceSounds.BreathHeavy);
        Add("Sounds/Player/Heartbeat", VoiceSounds.Heartbeat);
        Variants("Sounds/Player/Pain", 3, VoiceSounds.Pain);
        Add("Sounds/Player/Death", VoiceSounds.Death);

        Variants("Sounds/Zombie/Growl", 3, VoiceSounds.ZombieGrowl);
        Variants("Sounds/Zombie/Moan", 2, VoiceSounds.ZombieMoan);
        Add("Sounds/Zombie/Scream", VoiceSounds.ZombieScream);
        Variants("Sounds/Butcher/Grunt", 2, VoiceSounds.ButcherGrunt);
        Add("Sounds/Butcher/ChainsawIdle", MachineSounds.ChainsawIdle);
        Add("Sounds/Butcher/ChainsawRev", MachineSounds.ChainsawRev);

        Add("Sounds/Weapons/Shot", MachineSounds.Shot);
        Add("Sounds/Weapons/Empty", MachineSounds.Empty);
        Add("Sounds/Weapons/Reload", MachineSounds.Reload);
        Add("Sounds/Weapons/Draw", MachineSounds.Draw);

        Add("Sounds/Stings/Sting1", MusicSounds.StingStab);
        Add("Sounds/Stings/Sting2", MusicSounds.StingRise);
        Add("Sounds/Stings/Sting3", MusicSounds.StingScrape);
        Add("Sounds/Ambience/Drone", MusicSounds.Drone, 2);
        Add("Sounds/Music/Menu", MusicSounds.Menu, 2);

        Add("Sounds/UI/Click", InterfaceSounds.Click);
        Add("Sounds/UI/Select", InterfaceSounds.Select);
        Add("Sounds/UI/Toggle", InterfaceSounds.Toggle);
        return r;
    }
}
