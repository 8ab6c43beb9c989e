// Calls by name from a machine: a static method by type and method name (the shell's entry
// points are called this way), or a public method of the object's component of a named type.
// Arguments are a list of any kinds (`parameters: [...]`); trailing none values are dropped,
// and a none argument before the last given one passes the parameter's default. The overload is the one whose
// parameters the arguments' kinds fit best (exact types before conversions, see
// ValueConversion); several equally good ones, or none, are an error that lists them. The
// result goes into storeResult when one is given. Names given as constants are checked when
// the machine loads; a name that fails later, a value that does not convert and an exception
// thrown by the method are logged with the action, which then finishes for this visit.
using System;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;

namespace Engine.StateMachines;

public abstract class CallAction : EveryFrameAction
{
    public FsmString methodName = new();
    public FsmVar[] parameters = Array.Empty<FsmVar>();
    public FsmVar storeResult = new();

    private MethodCall? call;
    // The names the current binding (or failure) was made for; a failure is reported once per pair.
    private string boundType = "", boundMethod = "", reportedType = "", reportedMethod = "";

    public override void Reset()
    {
        everyFrame = false;
        methodName = new FsmString();
        parameters = Array.Empty<FsmVar>();
        storeResult = new FsmVar();
    }

    /// <summary>The name of the type that declares the method.</summary>
    protected abstract FsmString TypeName { get; }

    protected abstract bool IsStatic { get; }

    /// <summary>The object the method runs on (null for a static one); null with <paramref name="skip"/> when there is none to call.</summary>
    protected abstract object? Receiver(Type type, out bool skip);

    public override string ErrorCheck()
    {
        if (TypeName.UseVariable || methodName.UseVariable) return "";
        Bind(out var problem);
        if (problem.Length > 0) MarkReported();
        return problem;
    }

    protected override void Work()
    {
        var bound = Bind(out var problem);
        if (bound is null)
        {
            if (reportedType != boundType || reportedMethod != boundMethod) ActionSupport.Error(this, problem);
            MarkReported();
            Finish();
            return;
        }
        var target = Receiver(bound.Type, out bool skip);
        if (skip) return;
        try
        {
            var result = bound.Invoke(target, Args());
            if (!storeResult.IsNone)
            {
                var why = ValueConversion.Store(storeResult.Variable!, result);
                if (why is not null) throw new CallException($"{bound.Signature} returned {why}.");
            }
        }
        catch (CallException e)
        {
            ActionSupport.Error(this, e.Message);
            Finish();
        }
    }

    private FsmVar[] Args() => parameters;

    private void MarkReported()
    {
        reportedType = boundType;
        reportedMethod = boundMethod;
    }

    private MethodCall? Bind(out string problem)
    {
        problem = "";
        if (call is not null && boundType == TypeName.Value && boundMethod == methodName.Value) return call;
        boundType = TypeName.Value;
        boundMethod = methodName.Value;
        call = null;
        var type = ActionSupport.FindType(TypeName.Value, component: !IsStatic, out problem);
        if (type is null) return null;
        if (methodName.Value.Length == 0) { problem = "No method name is given."; return null; }
        call = MethodCall.Bind(type, methodName.Value, IsStatic, Args(), storeResult.IsNone ? null : storeResult.Variable, out problem);
        return call;
    }
}

/// <summary>Calls a public static method by type name and method name.</summary>
public sealed class CallStaticMethod : CallAction
{
    public FsmString className = new();

    public override void Reset()
    {
        base.Reset();
        className = new FsmString();
    }

    protected override FsmString TypeName => className;
    protected override bool IsStatic => true;

    protected override object? Receiver(Type type, out bool skip)
    {
        skip = false;
        return null;
    }
}

/// <summary>Calls a public method of the object's component of the named type.</summary>
public sealed class CallMethod : CallAction
{
    public FsmOwnerDefault gameObject = new();
    public FsmString component = new();

    public override void Reset()
    {
        base.Reset();
        gameObject = new FsmOwnerDefault();
        component = new FsmString();
    }

    protected override FsmString TypeName => component;
    protected override bool IsStatic => false;

    protected override object? Receiver(Type type, out bool skip)
    {
        var c = ActionSupport.ComponentOf(this, gameObject, type);
        skip = c is null;
        return c;
    }
}

/// <summary>A call that cannot be made: a value that does not convert, or the method threw.</summary>
internal sealed class CallException : Exception
{
    public CallException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>One method chosen for a list of argument variables, with its argument buffer.</summary>
internal sealed class MethodCall
{
    private readonly ParameterInfo[] parameters;
    private readonly object?[] buffer;
    private readonly object?[] defaults;

    private MethodCall(Type type, MethodInfo method)
    {
        Type = type;
        Method = method;
        parameters = method.GetParameters();
        buffer = new object?[parameters.Length];
        defaults = parameters.Select(p => p.HasDefaultValue ? p.DefaultValue
            : p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null).ToArray();
        Signature = SignatureOf(type, method);
    }

    public Type Type { get; }
    public MethodInfo Method { get; }
    public string Signature { get; }

    /// <summary>The method of that name whose parameters the given arguments fit best; null with the reason.</summary>
    public static MethodCall? Bind(Type type, string name, bool isStatic, FsmVar[] args, NamedVariable? result, out string problem)
    {
        problem = "";
        int count = args.Length;
        while (count > 0 && args[count - 1].IsNone) count--;
        var flags = BindingFlags.Public | (isStatic ? BindingFlags.Static | BindingFlags.FlattenHierarchy : BindingFlags.Instance);
        var named = type.GetMethods(flags).Where(m => m.Name == name && !m.IsGenericMethodDefinition).ToList();
        if (named.Count == 0)
        {
            problem = $"{type.Name} has no public {(isStatic ? "static " : "")}method named '{name}'.";
            return null;
        }
        var best = new List<MethodInfo>();
        int bestScore = -1;
        foreach (var m in named)
        {
            int score = Score(m.GetParameters(), args, count);
            if (score < 0 || score < bestScore) continue;
            if (score > bestScore) { best.Clear(); bestScore = score; }
            best.Add(m);
        }
        var kinds = string.Join(", ", args.Take(count).Select(a => a.IsNone ? "none" : a.Kind.ToString()));
        if (best.Count == 0)
        {
            problem = $"No overload of {type.Name}.{name} takes ({kinds}): there is {string.Join(", ", named.Select(m => SignatureOf(type, m)))}.";
            return null;
        }
        if (best.Count > 1)
        {
            problem = $"Several overloads of {type.Name}.{name} fit ({kinds}) equally: {string.Join(", ", best.Select(m => SignatureOf(type, m)))}; give arguments of the exact types.";
            return null;
        }
        var method = best[0];
        if (result is not null)
        {
            if (method.ReturnType == typeof(void))
            {
                problem = $"{SignatureOf(type, method)} returns nothing to store in '{result.Name}'.";
                return null;
            }
            if (ValueConversion.Fit(method.ReturnType, ValueConversion.TypeOf(result)) == ConversionFit.None)
            {
                problem = $"{SignatureOf(type, method)} returns a {method.ReturnType.Name}, which the {result.Kind} variable '{result.Name}' cannot hold.";
                return null;
            }
        }
        return new MethodCall(type, method);
    }

    // Two points per argument of the exact type, one per converted or none argument; -1 when one does not fit.
    private static int Score(ParameterInfo[] ps, FsmVar[] args, int count)
    {
        if (ps.Length != count) return -1;
        int score = 0;
        for (int i = 0; i < count; i++)
        {
            if (args[i].IsNone) { score++; continue; }
            var fit = ValueConversion.Fit(ValueConversion.TypeOf(args[i].Variable!), ps[i].ParameterType);
            if (fit == ConversionFit.None) return -1;
            score += fit == ConversionFit.Exact ? 2 : 1;
        }
        return score;
    }

    /// <summary>Converts the arguments and calls the method; throws CallException when a value does not fit or the method throws.</summary>
    public object? Invoke(object? target, FsmVar[] args)
    {
        for (int i = 0; i < parameters.Length; i++)
        {
            var a = args[i];
            if (a.IsNone) { buffer[i] = defaults[i]; continue; }
            var to = parameters[i].ParameterType;
            if (!ValueConversion.TryConvert(a.Value, to, out var value, out var failure))
                throw new CallException($"argument {i + 1} of {Signature}: {failure ?? $"a {a.Value?.GetType().Name ?? "null"} is not a {to.Name}"}.");
            buffer[i] = value;
        }
        try { return Method.Invoke(target, buffer); }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            throw new CallException($"{Signature} failed: {inner.GetType().Name}: {inner.Message}", inner);
        }
        finally { Array.Clear(buffer); }
    }

    private static string SignatureOf(Type type, MethodInfo m) =>
        $"{type.Name}.{m.Name}({string.Join(", ", m.GetParameters().Select(p => p.ParameterType.Name))})";
}
