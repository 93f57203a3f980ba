namespace DuskHouse.Engine;

/// <summary>
/// The slots systems run in, within every phase of the frame. The host registers the engine's systems at these
/// slots; the game puts its own at <see cref="Game"/> (or beside the engine system it must follow). Systems that
/// share a slot run in the order they were registered.
/// </summary>
public static class SystemOrder
{
    /// <summary>Named axes and buttons, sampled before anything reads them.</summary>
    public const int Input = 100;

    /// <summary>Pointer, focus and navigation of the interface, right after input.</summary>
    public const int Interface = 200;

    /// <summary>The physics step, then its trigger and contact reports.</summary>
    public const int Physics = 300;

    /// <summary>The animation pass and tweens.</summary>
    public const int Animation = 400;

    /// <summary>Navigation agents follow their paths after the animation pass.</summary>
    public const int Navigation = 500;

    /// <summary>The game's own systems: after the engine has moved the world, before it is drawn and heard.</summary>
    public const int Game = 600;

    /// <summary>What the backend draws: cameras, renderers, lights.</summary>
    public const int Rendering = 700;

    /// <summary>The software mixer, once everything that plays sounds has run.</summary>
    public const int Audio = 800;

    /// <summary>The debug views' switches and lines.</summary>
    public const int DebugViews = 900;

    /// <summary>Objects destroyed after a delay.</summary>
    public const int DelayedDestruction = 1000;

    /// <summary>Preferences save last, after everything that may have changed them.</summary>
    public const int Preferences = 1100;
}
