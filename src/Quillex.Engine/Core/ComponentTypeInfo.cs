using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Quillex.Engine.Core;

/// <summary>
/// What the scene needs to know about a component type, worked out once per type: which lifecycle
/// operations it overrides (so only those types sit in the frame lists) and its named handlers,
/// compiled to delegates on first use so that sending a handler name in the frame loop allocates
/// nothing.
/// </summary>
internal sealed class ComponentTypeInfo
{
    internal delegate object? Invoker(Component target, object? arg);

    internal sealed class Handler
    {
        public required Invoker Invoke;
        public required bool TakesArgument;
        public required bool IsRoutine;
    }

    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();
    private static readonly Handler[] NoHandlers = Array.Empty<Handler>();

    private readonly Type _type;
    private readonly Dictionary<string, Handler[]> _handlers = new(StringComparer.Ordinal);

    public readonly bool HasUpdate;
    public readonly bool HasLateUpdate;

    private ComponentTypeInfo(Type type)
    {
        _type = type;
        HasUpdate = Overrides(type, "Update");
        HasLateUpdate = Overrides(type, "LateUpdate");
    }

    public static ComponentTypeInfo For(Type type) => Cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public,
            null, Type.EmptyTypes, null);
        return m != null && m.DeclaringType != typeof(Component);
    }

    /// <summary>The handlers of that name: at most one taking no argument and one taking one.</summary>
    public Handler[] GetHandlers(string name)
    {
        if (_handlers.TryGetValue(name, out var found)) return found;
        var built = Build(name);
        _handlers[name] = built;
        return built;
    }

    private Handler[] Build(string name)
    {
        MethodInfo? noArg = null, oneArg = null;
        // Walk from the most derived type up, so a same-named operation that a subclass declares
        // hides its base's one, as the game's display objects expect.
        for (var t = _type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) noArg ??= m;
                else if (ps.Length == 1 || ps.Skip(1).All(p => p.IsOptional)) oneArg ??= m;
            }
        }
        if (noArg == null && oneArg == null) return NoHandlers;
        var list = new List<Handler>(2);
        if (oneArg != null) list.Add(Compile(oneArg, true));
        if (noArg != null) list.Add(Compile(noArg, false));
        return list.ToArray();
    }

    private Handler Compile(MethodInfo method, bool takesArg)
    {
        var target = Expression.Parameter(typeof(Component), "target");
        var arg = Expression.Parameter(typeof(object), "arg");
        var typed = Expression.Convert(target, method.DeclaringType!);
        var args = new List<Expression>();
        var ps = method.GetParameters();
        if (takesArg)
        {
            var pt = ps[0].ParameterType;
            Expression converted = pt.IsValueType
                ? Expression.Condition(Expression.TypeIs(arg, pt), Expression.Unbox(arg, pt), Expression.Default(pt))
                : Expression.TypeAs(arg, pt);
            args.Add(converted);
            for (int i = 1; i < ps.Length; i++)
                args.Add(Expression.Constant(ps[i].DefaultValue is DBNull ? null : ps[i].DefaultValue, ps[i].ParameterType));
        }
        Expression call = Expression.Call(typed, method, args);
        Expression body = method.ReturnType == typeof(void)
            ? Expression.Block(call, Expression.Constant(null))
            : Expression.Convert(call, typeof(object));
        var invoker = Expression.Lambda<Invoker>(body, target, arg).Compile();
        return new Handler
        {
            Invoke = invoker,
            TakesArgument = takesArg,
            IsRoutine = typeof(IEnumerator).IsAssignableFrom(method.ReturnType),
        };
    }

    /// <summary>Calls the sequence-returning operation of that name and hands back its routine.</summary>
    public IEnumerator? InvokeRoutine(Component target, string name, object? arg)
    {
        var handlers = GetHandlers(name);
        Handler? pick = null;
        foreach (var h in handlers)
        {
            if (!h.IsRoutine) continue;
            if (pick == null || (arg != null && h.TakesArgument) || (arg == null && !h.TakesArgument)) pick = h;
        }
        return pick?.Invoke(target, arg) as IEnumerator;
    }
}
