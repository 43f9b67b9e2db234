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
