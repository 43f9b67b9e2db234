using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine;

/// <summary>
/// The methods of one name found by <see cref="MethodLookup"/> on one class, ready to be called
/// with boxed arguments. Overloads are tried nearest class first; the first whose parameters
/// accept the arguments is called.
/// </summary>
public sealed class BoundMethod
{
    private readonly Candidate[] _candidates;

    // Compiled calls by (target class, delegate type); null where the arguments take the boxed way.
    private readonly ConcurrentDictionary<(Type Target, Type Delegate), Delegate?> _bound = new();

    internal BoundMethod(string name, IReadOnlyList<MethodInfo> methods)
    {
        Name = name;
        Methods = methods;
        _candidates = new Candidate[methods.Count];
        for (var i = 0; i < methods.Count; i++)
        {
            _candidates[i] = new Candidate(methods[i]);
        }
    }

    /// <summary>The method name that was looked up.</summary>
    public string Name { get; }

    /// <summary>The methods of that name, nearest class first.</summary>
    public IReadOnlyList<MethodInfo> Methods { get; }

    /// <summary>Checks target and arguments against the methods without calling anything.</summary>
    public InvokeFailure Check(object? target, ReadOnlySpan<object?> args)
    {
        Select(target, args, out var failure);
        return failure;
    }

    /// <summary>Calls the method with the arguments, or reports why it refused before the call.</summary>
    /// <remarks>An exception thrown by the method itself reaches the caller unwrapped.</remarks>
    public bool TryInvoke(object? target, object?[]? args, out InvokeFailure failure) =>
        TryInvoke(target, args.AsSpan(), out _, out failure);

    /// <summary>Calls the method with the arguments and hands back its return value.</summary>
    public bool TryInvoke(object? target, object?[]? args, out object? result, out InvokeFailure failure) =>
        TryInvoke(target, args.AsSpan(), out result, out failure);

    /// <summary>Calls the method with the arguments and hands back its return value.</summary>
    public bool TryInvoke(object? target, Span<object?> args, out object? result, out InvokeFailure failure)
    {
        var chosen = Select(target, args, out failure);
        if (chosen is null)
        {
            result = null;
            return false;
        }

        result = chosen.Invoke(target, args);
        return true;
    }

    /// <summary>
    /// A call without arguments compiled once for targets of <paramref name="targetType"/>, choosing the
    /// overload <see cref="TryInvoke(object?, object?[]?, out InvokeFailure)"/> would; null when none takes it.
    /// </summary>
    public Action<object>? Bind(Type targetType) =>
        (Action<object>?)Bound(targetType, typeof(Action<object>), Type.EmptyTypes);

    /// <summary>A call with one argument of exactly <typeparamref name="T1"/> at run time, compiled once; null when none takes it.</summary>
    public Action<object, T1>? Bind<T1>(Type targetType) =>
        (Action<object, T1>?)Bound(targetType, typeof(Action<object, T1>), ArgTypes<T1, T1>.One);

    /// <summary>A call with two arguments of exactly those types at run time, compiled once; null when none takes them.</summary>
    public Action<object, T1, T2>? Bind<T1, T2>(Type targetType) =>
        (Action<object, T1, T2>?)Bound(targetType, typeof(Action<object, T1, T2>), ArgTypes<T1, T2>.Two);

    /// <summary>Whether a value sent as <typeparamref name="T"/> has exactly that type when boxed, as a bound call assumes.</summary>
    public static bool IsExact<T>(T value) =>
        typeof(T).IsValueType ? Nullable.GetUnderlyingType(typeof(T)) is null : value is not null && value.GetType() == typeof(T);

    private Delegate? Bound(Type targetType, Type delegateType, Type[] argTypes)
    {
        ArgumentNullException.ThrowIfNull(targetType);
        var key = (targetType, delegateType);
        if (_bound.TryGetValue(key, out var bound))
        {
            return bound;
        }

        return _bound.GetOrAdd(key, Compile(targetType, delegateType, argTypes));
    }

    private Delegate? Compile(Type targetType, Type delegateType, Type[] argTypes)
    {
        Candidate? chosen = null;
        foreach (var candidate in _candidates)
        {
            if (candidate.Takes(targetType, argTypes))
            {
                chosen = candidate;
                break;
            }
        }

        if (chosen is null || chosen.ByRef)
        {
            return null;
        }

        var target = Expression.Parameter(typeof(object), "target");
        var parameters = Array.ConvertAll(argTypes, t => Expression.Parameter(t));
        var method = chosen.Method;
        var declared = method.GetParameters();
        var args = new Expression[parameters.Length];
        for (var i = 0; i < args.Length; i++)
        {
            var wanted = declared[i].ParameterType;
            args[i] = parameters[i].Type == wanted ? parameters[i] : Expression.Convert(parameters[i], wanted);
        }

        var call = method.IsStatic
            ? Expression.Call(method, args)
            : Expression.Call(Expression.Convert(target, method.DeclaringType!), method, args);
        try
        {
            return Expression.Lambda(delegateType, call, [target, .. parameters]).Compile();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // A conversion the expression compiler refuses keeps the reflection call.
            return null;
        }
    }

    // The argument types of a binding, made once per instantiation so a bound call's look-up allocates nothing.
    private static class ArgTypes<T1, T2>
    {
        public static readonly Type[] One = [typeof(T1)];
        public static readonly Type[] Two = [typeof(T1), typeof(T2)];
    }

    private Candidate? Select(object? target, ReadOnlySpan<object?> args, out InvokeFailure failure)
    {
        failure = InvokeFailure.ParameterCount;
        foreach (var candidate in _candidates)
        {
            var own = candidate.Check(target, args);
            if (own == InvokeFailure.None)
            {
                failure = InvokeFailure.None;
                return candidate;
            }

            // Report the refusal of an overload that at least takes this many arguments.
            if (failure == InvokeFailure.ParameterCount)
            {
                failure = own;
            }
        }

        return null;
    }

    private sealed class Candidate
    {
        private readonly MethodInfo _method;
        private readonly Type[] _parameters;
        private readonly bool _byRef;
        private MethodInvoker? _invoker;

        public Candidate(MethodInfo method)
        {
            _method = method;
            _parameters = Array.ConvertAll(method.GetParameters(), p => p.ParameterType);
            _byRef = Array.Exists(_parameters, p => p.IsByRef);
        }

        public MethodInfo Method => _method;

        public bool ByRef => _byRef;

        // The same rules as Check, for a target of that class and non-null arguments of exactly those types.
        public bool Takes(Type targetType, Type[] argTypes)
        {
            if (!_method.IsStatic && !_method.DeclaringType!.IsAssignableFrom(targetType))
            {
                return false;
            }

            if (argTypes.Length != _parameters.Length)
            {
                return false;
            }

            for (var i = 0; i < argTypes.Length; i++)
            {
                var parameter = _parameters[i].IsByRef ? _parameters[i].GetElementType()! : _parameters[i];
                if (argTypes[i] != parameter && !ArgumentRules.FitsType(parameter, argTypes[i]))
                {
                    return false;
                }
            }

            return true;
        }

        public InvokeFailure Check(object? target, ReadOnlySpan<object?> args)
        {
            if (!_method.IsStatic && (target is null || !_method.DeclaringType!.IsInstanceOfType(target)))
            {
                return InvokeFailure.Target;
            }

            if (args.Length != _parameters.Length)
            {
                return InvokeFailure.ParameterCount;
            }

            for (var i = 0; i < args.Length; i++)
            {
                var arg = args[i];
                if (arg is not null && arg.GetType() == _parameters[i])
                {
                    continue;
                }

                if (!ArgumentRules.Fits(_parameters[i], arg))
                {
                    return InvokeFailure.ParameterMismatch;
                }
            }

            return InvokeFailure.None;
        }

        public object? Invoke(object? target, Span<object?> args)
        {
            // Created on first call: most bindings found by name are only ever checked.
            _invoker ??= MethodInvoker.Create(_method);
            var self = _method.IsStatic ? null : target;
            if (_byRef)
            {
                // Only the span form writes by-reference results back into the arguments.
                return _invoker.Invoke(self, args);
            }

            return args.Length switch
            {
                0 => _invoker.Invoke(self),
                1 => _invoker.Invoke(self, args[0]),
                2 => _invoker.Invoke(self, args[0], args[1]),
                3 => _invoker.Invoke(self, args[0], args[1], args[2]),
                _ => _invoker.Invoke(self, args),
            };
        }
    }
}
