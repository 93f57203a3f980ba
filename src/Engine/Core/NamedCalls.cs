using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace DuskHouse.Engine;

/// <summary>
/// Calls a method by name on every component of an object (or of the object and its parents), with an optional
/// argument. Methods are looked up once per type and name and kept.
/// </summary>
public static class NamedCalls
{
    static readonly ConcurrentDictionary<(Type, string), Receiver?> cache = new();

    /// <summary>
    /// A method found by name, with a compiled call: invoking it through reflection would allocate on every click
    /// (its parameter list, the argument array) and build an invoker on the first.
    /// </summary>
    sealed class Receiver(MethodInfo method, Action<object, object?> call)
    {
        public readonly MethodInfo Method = method;
        public readonly Action<object, object?> Call = call;
    }

    /// <summary>Calls <paramref name="method"/> on every enabled component of <paramref name="target"/>; returns how many took it.</summary>
    public static int Send(SceneObject target, string method, object? argument = null, bool requireReceiver = false)
    {
        int received = SendTo(target, method, argument);
        if (received == 0 && requireReceiver)
            EngineLog.Error($"{target.Name} has no receiver for '{method}'", target);
        return received;
    }

    /// <summary>Like <see cref="Send"/>, then on each parent up to the root.</summary>
    public static int SendUpwards(SceneObject target, string method, object? argument = null, bool requireReceiver = false)
    {
        int received = 0;
        for (var t = target.Transform; t != null; t = t.Parent)
            received += SendTo(t.SceneObject, method, argument);
        if (received == 0 && requireReceiver)
            EngineLog.Error($"{target.Name} and its parents have no receiver for '{method}'", target);
        return received;
    }

    /// <summary>Like <see cref="Send"/> with a value of a known type, handed to the method without boxing.</summary>
    public static int SendValue<T>(SceneObject target, string method, T argument, bool requireReceiver = false)
    {
        int received = 0;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!Listens(c, target))
                continue;
            var call = Typed<T>.Of(c.GetType(), method);
            if (call == null)
                continue;
            call(c, argument);
            received++;
        }
        if (received == 0 && requireReceiver)
            EngineLog.Error($"{target.Name} has no receiver for '{method}'", target);
        return received;
    }

    /// <summary>Makes the calls <see cref="SendValue"/> would make on <paramref name="target"/>'s components.</summary>
    public static void PrepareValue<T>(SceneObject target, string method)
    {
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
            Typed<T>.Of(comps[i].GetType(), method);
    }

    /// <summary>Compiled calls that take a <typeparamref name="T"/> as it is.</summary>
    static class Typed<T>
    {
        static readonly ConcurrentDictionary<(Type, string), Action<object, T>?> calls = new();

        public static Action<object, T>? Of(Type type, string method) =>
            calls.GetOrAdd((type, method), static key => Make(key.Item1, key.Item2));

        static Action<object, T>? Make(Type type, string method)
        {
            var r = ReceiverOf(type, method);
            if (r == null)
                return null;
            // a method taking a T is handed it as it is
            if (r.Call.Target is ITypedCall<T> typed)
                return typed.Invoke;
            var parameters = r.Method.GetParameters();
            if (parameters.Length == 1 && parameters[0].ParameterType.IsAssignableFrom(typeof(T)) && !Bindable(r.Method, parameters))
                return TypedExpression<T>(type, r.Method, parameters[0].ParameterType);
            // no argument, or one of another or a wider type: the general call decides, as it would for a boxed value
            var general = r.Call;
            return (target, argument) => general(target, argument);
        }
    }

    static int SendTo(SceneObject target, string method, object? argument)
    {
        int received = 0;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!Listens(c, target))
                continue;
            var r = ReceiverOf(c.GetType(), method);
            if (r == null)
                continue;
            r.Call(c, argument);
            received++;
        }
        return received;
    }

    // a destroyed component, or a switched-off behaviour of an object in the scene, takes no calls
    static bool Listens(Component c, SceneObject target) =>
        !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled || !target.attached);

    /// <summary>The method <see cref="Send"/> would call on some component of <paramref name="target"/>, or null.</summary>
    public static MethodInfo? FindReceiver(SceneObject target, string method)
    {
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
            if (ReceiverOf(comps[i].GetType(), method) is { } r)
                return r.Method;
        return null;
    }

    static Receiver? ReceiverOf(Type type, string method) =>
        cache.GetOrAdd((type, method), static key => Make(key.Item1, key.Item2));

    static Receiver? Make(Type type, string name)
    {
        var m = Find(type, name);
        return m == null ? null : new Receiver(m, Compile(type, m));
    }

    // (target, argument) => ((Type)target).Method((Parameter)argument), a missing argument read as the parameter's
    // default, a result dropped. Made of a typed delegate to the method, not compiled code: the expression compiler's
    // first use cost the start screen's load 20-30 ms and the process a few MiB
    static Action<object, object?> Compile(Type type, MethodInfo m)
    {
        var parameters = m.GetParameters();
        if (!Bindable(m, parameters))
            return CompileExpression(type, m);
        var owner = m.DeclaringType!;
        bool result = m.ReturnType != typeof(void);
        Type call = parameters.Length == 0
            ? result ? typeof(CallResult<,>).MakeGenericType(owner, m.ReturnType) : typeof(Call<>).MakeGenericType(owner)
            : result ? typeof(CallResult<,,>).MakeGenericType(owner, parameters[0].ParameterType, m.ReturnType) : typeof(Call<,>).MakeGenericType(owner, parameters[0].ParameterType);
        return ((IBoxedCall)Activator.CreateInstance(call, m)!).Invoke;
    }

    // a delegate type can hold the method: an instance method of a class, taking and giving back ordinary values
    static bool Bindable(MethodInfo m, ParameterInfo[] parameters)
    {
        if (m.IsStatic || m.DeclaringType is not { IsValueType: false, ContainsGenericParameters: false })
            return false;
        if (m.ReturnType != typeof(void) && !Ordinary(m.ReturnType))
            return false;
        return parameters.Length == 0 || (parameters.Length == 1 && !parameters[0].IsOut && Ordinary(parameters[0].ParameterType));
    }

    static bool Ordinary(Type t) => !t.IsByRef && !t.IsPointer && !t.IsByRefLike && !t.ContainsGenericParameters && !t.IsFunctionPointer;

    interface IBoxedCall
    {
        void Invoke(object target, object? argument);
    }

    interface ITypedCall<T>
    {
        void Invoke(object target, T argument);
    }

    sealed class Call<TOwner>(MethodInfo m) : IBoxedCall
    {
        readonly Action<TOwner> call = m.CreateDelegate<Action<TOwner>>();
        public void Invoke(object target, object? argument) => call((TOwner)target);
    }

    sealed class CallResult<TOwner, TResult>(MethodInfo m) : IBoxedCall
    {
        readonly Func<TOwner, TResult> call = m.CreateDelegate<Func<TOwner, TResult>>();
        public void Invoke(object target, object? argument) => call((TOwner)target);
    }

    // a call of a method with a parameter also takes a value of the parameter's own type as it is, never boxed
    sealed class Call<TOwner, TParameter>(MethodInfo m) : IBoxedCall, ITypedCall<TParameter>
    {
        readonly Action<TOwner, TParameter> call = m.CreateDelegate<Action<TOwner, TParameter>>();
        public void Invoke(object target, object? argument) => call((TOwner)target, argument == null ? default! : (TParameter)argument);
        void ITypedCall<TParameter>.Invoke(object target, TParameter argument) => call((TOwner)target, argument);
    }

    sealed class CallResult<TOwner, TParameter, TResult>(MethodInfo m) : IBoxedCall, ITypedCall<TParameter>
    {
        readonly Func<TOwner, TParameter, TResult> call = m.CreateDelegate<Func<TOwner, TParameter, TResult>>();
        public void Invoke(object target, object? argument) => call((TOwner)target, argument == null ? default! : (TParameter)argument);
        void ITypedCall<TParameter>.Invoke(object target, TParameter argument) => call((TOwner)target, argument);
    }

    // what no delegate type can hold still gets a compiled call
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static Action<object, object?> CompileExpression(Type type, MethodInfo m)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var argument = Expression.Parameter(typeof(object), "argument");
        var parameters = m.GetParameters();
        Expression call;
        if (parameters.Length == 0)
        {
            call = Expression.Call(Expression.Convert(target, type), m);
        }
        else
        {
            var p = parameters[0].ParameterType;
            Expression value = p.IsValueType
                ? Expression.Condition(Expression.Equal(argument, Expression.Constant(null)), Expression.Default(p), Expression.Convert(argument, p))
                : Expression.Convert(argument, p);
            call = Expression.Call(Expression.Convert(target, type), m, value);
        }
        return Expression.Lambda<Action<object, object?>>(call, target, argument).Compile();
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static Action<object, T> TypedExpression<T>(Type type, MethodInfo m, Type parameter)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var argument = Expression.Parameter(typeof(T), "argument");
        var call = Expression.Call(Expression.Convert(target, type), m, Expression.Convert(argument, parameter));
        return Expression.Lambda<Action<object, T>>(call, target, argument).Compile();
    }

    /// <summary>The names of the methods of <paramref name="target"/>'s components that take at most one argument.</summary>
    public static IEnumerable<string> MethodNames(SceneObject target)
    {
        foreach (var c in target.components)
            for (var t = c.GetType(); t != null && t != typeof(object); t = t.BaseType)
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                    if (!m.IsSpecialName && m.GetParameters().Length <= 1)
                        yield return m.Name;
    }

    static MethodInfo? Find(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo? noArgs = null;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                    continue;
                var p = m.GetParameters();
                if (p.Length == 1)
                    return m;
                if (p.Length == 0)
                    noArgs ??= m;
            }
        }
        return noArgs;
    }
}
