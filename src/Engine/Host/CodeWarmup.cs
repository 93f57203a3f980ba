using System.Reflection;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;

namespace DuskHouse.Engine;

/// <summary>
/// Compiles a level's code while its loading screen covers the view. Without it the first alert, the first
/// noise, death or respawn compiles dozens of methods in the frame it happens: a stall of 3 to 8 ms. It only
/// compiles: no method runs and no class constructor is triggered, so the game plays exactly as it would
/// without it. Each assembly is prepared once per process; later loads cost nothing.
/// </summary>
public static class CodeWarmup
{
    const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static
        | BindingFlags.Public | BindingFlags.NonPublic;

    static readonly HashSet<Assembly> prepared = new();
    static readonly Lock gate = new();

    /// <summary>
    /// Compiles every method of the engine and of <paramref name="game"/> that is not compiled yet, with the
    /// collections their fields keep of their own value types (a dictionary keyed by an enum of the game's is
    /// code no precompiled library holds), unless that was done before in this process. A published build's
    /// own methods are precompiled already: only the collections are compiled there. Returns how many methods
    /// it went through: 0 once both assemblies were prepared.
    /// </summary>
    public static int PrepareLevelCode(Assembly game)
    {
        var ours = new[] { typeof(CodeWarmup).Assembly, game };
        var collections = new HashSet<Type>();
        int methods = 0;
        bool first = false;
        foreach (var assembly in ours)
            methods += Prepare(assembly, ours, collections, ref first);
        foreach (var type in collections)
            methods += PrepareMethods(type, type.GetGenericArguments());
        if (first)
            WarmVectorTrigonometry();
        // the count only: a run's output stays the same from one run to the next
        if (methods > 0)
            EngineLog.Info($"compiled {methods} methods ahead of play");
        return methods;
    }

    static int Prepare(Assembly assembly, Assembly[] ours, HashSet<Type> collections, ref bool first)
    {
        lock (gate)
        {
            if (!prepared.Add(assembly))
                return 0;
        }
        first = true;
        // preparing precompiled code again only wakes more of it for recompiling in the background, which
        // stalls play more than it saves
        bool compile = !IsPrecompiled(assembly);
        int count = 0;
        foreach (var type in assembly.GetTypes())
        {
            // open generic code has no single compiled form; a delegate's methods are the runtime's
            if (type.ContainsGenericParameters || typeof(Delegate).IsAssignableFrom(type))
                continue;
            foreach (var field in type.GetFields(Declared))
                if (KeepsOwnValues(field.FieldType, ours))
                    collections.Add(field.FieldType);
            if (compile)
                count += PrepareMethods(type, null);
        }
        return count;
    }

    /// <summary>
    /// The runtime's vector sine and cosine (behind a rotation made from Euler angles) are generic code that
    /// no precompiled image holds; a few pure calls compile both of their paths, small angles and large.
    /// </summary>
    static void WarmVectorTrigonometry()
    {
        float sum = 0f;
        foreach (float angle in (ReadOnlySpan<float>)[0.5f, 40000f])
        {
            var q = System.Numerics.Quaternion.CreateFromYawPitchRoll(angle, angle, angle);
            sum += q.X;
        }
        trigonometrySink = sum;
    }

    // where the warm-up's results go, so the calls are not left out as unused
    static float trigonometrySink;

    static int PrepareMethods(Type type, Type[]? typeArguments)
    {
        RuntimeTypeHandle[]? instantiation = null;
        if (typeArguments != null)
        {
            instantiation = new RuntimeTypeHandle[typeArguments.Length];
            for (int i = 0; i < typeArguments.Length; i++)
                instantiation[i] = typeArguments[i].TypeHandle;
        }
        int count = 0;
        foreach (var method in type.GetMethods(Declared))
            if (Compilable(method))
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
                count++;
            }
        // type initializers are left alone: they run when the game first touches the type, as before
        foreach (var constructor in type.GetConstructors(Declared))
            if (!constructor.IsStatic && Compilable(constructor))
            {
                RuntimeHelpers.PrepareMethod(constructor.MethodHandle, instantiation);
                count++;
            }
        return count;
    }

    /// <summary>
    /// A collection of the runtime's library closed over one of our own value types (a list of the physics'
    /// pending events, a dictionary keyed by the enemy's states): its code exists nowhere until compiled.
    /// </summary>
    static bool KeepsOwnValues(Type type, Assembly[] ours)
    {
        if (!type.IsConstructedGenericType || type.ContainsGenericParameters || typeof(Delegate).IsAssignableFrom(type)
            || type.GetGenericTypeDefinition().Assembly != typeof(object).Assembly)
            return false;
        foreach (var argument in type.GetGenericArguments())
            if (argument.IsValueType && Array.IndexOf(ours, argument.Assembly) >= 0)
                return true;
        return false;
    }

    /// <summary>Whether the assembly's file holds ahead-of-time compiled code (a ReadyToRun image).</summary>
    static bool IsPrecompiled(Assembly assembly)
    {
        if (string.IsNullOrEmpty(assembly.Location))
            return false;
        try
        {
            using var file = File.OpenRead(assembly.Location);
            using var pe = new PEReader(file);
            return pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException)
        {
            return false;
        }
    }

    static bool Compilable(MethodBase method) =>
        !method.IsAbstract && !method.ContainsGenericParameters
        && (method.Attributes & MethodAttributes.PinvokeImpl) == 0
        && (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0;
}
