namespace Game;

/// <summary>Makes the SDK object each ad source talks to. The desktop makes test-mode networks; tests swap in their own.</summary>
public static class AdNetworks
{
    [ThreadStatic] static Func<string, IAdNetwork>? s_Factory;

    /// <summary>Replaces how networks are made on this thread (null puts the desktop's back).</summary>
    public static Func<string, IAdNetwork>? Factory
    {
        get => s_Factory;
        set => s_Factory = value;
    }

    public static IAdNetwork Create(string name) => s_Factory?.Invoke(name) ?? new TestAdNetwork(name);
}
