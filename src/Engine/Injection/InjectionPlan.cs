// How to build and fill one type, found by reflection once and kept as compiled delegates:
// the constructor (the one marked [Inject], else the public one with the most parameters),
// fields and properties marked [Inject], and inject methods (marked [Inject], or public and
// named Construct), base classes first. Building then costs delegate calls, not reflection.
using System;
using System.Collections.Generic;
using System.Linq;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine.Injection;

/// <summary>
/// Works out what a type needs from the container and keeps the answer as an InjectionPlan.
/// InjectionPlan.For is the way in: it returns the cached plan or runs the private constructor,
/// which picks a constructor, then walks the class chain for members and methods. InjectParam
/// describes a value to resolve, while MemberPoint and MethodPoint pair such descriptions with a
/// delegate that applies the values through reflection. The plan resolves nothing itself, so the
/// caller supplies the values in parameter order.
/// </summary>
internal sealed class InjectParam
{
    public InjectParam(Type type, string name, string? id, bool optional, bool hasDefault, object? defaultValue)
    {
        Type = type;
        Name = name;
        Id = id;
        // A declared default makes the request optional even without the mark: for (int size = 4)
        // a missing binding gives 4.
        Optional = optional || hasDefault;
        HasDefault = hasDefault;
        // Without a declared default, a value type gets its boxed zero value (int gives 0) and a
        // reference type gets null.
        DefaultValue = hasDefault ? defaultValue : (type.IsValueType ? Activator.CreateInstance(type) : null);
    }

    public Type Type { get; }
    public string Name { get; }
    public string? Id { get; }
    public bool Optional { get; }
    public bool HasDefault { get; }
    public object? DefaultValue { get; }

    public static InjectParam Of(ParameterInfo p)
    {
        var a = p.GetCustomAttribute<InjectAttribute>();
        object? def = p.HasDefaultValue ? p.DefaultValue : null;
        // Reflection reports null for a struct parameter declared "= default", so the zero value
        // is made here. For a nullable such as int? this still yields null.
        if (p.HasDefaultValue && def is null && p.ParameterType.IsValueType) def = Activator.CreateInstance(p.ParameterType);
        return new InjectParam(p.ParameterType, p.Name ?? "?", a?.Id, a?.Optional ?? false, p.HasDefaultValue, def);
    }
}

internal sealed class MemberPoint
{
    public MemberPoint(InjectParam param, Action<object, object?> set)
    {
        Param = param;
        Set = set;
    }

    public InjectParam Param { get; }
    public Action<object, object?> Set { get; }
}

internal sealed class MethodPoint
{
    public MethodPoint(string name, InjectParam[] parameters, Action<object, object?[]> call)
    {
        Name = name;
        Params = parameters;
        Call = call;
    }

    public string Name { get; }
    public InjectParam[] Params { get; }
    public Action<object, object?[]> Call { get; }
}

internal sealed class InjectionPlan
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    /// <summary>
    /// Shared by all callers and touched only under the lock in For.
    /// </summary>
    private static readonly Dictionary<Type, InjectionPlan> cache = new();

    private InjectionPlan(Type type)
    {
        Type = type;
        FindConstructor(type);
        var members = new List<MemberPoint>();
        var methods = new List<(MethodInfo Root, MethodPoint Point)>();
        var chain = new List<Type>();
        // Reflection on a derived type does not return the private members of its bases, so each
        // class is visited separately with DeclaredOnly. Reversing the list puts base members and
        // methods ahead of derived ones.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(Declared))
            {
                var a = f.GetCustomAttribute<InjectAttribute>();
                if (a is null) continue;
                if (f.IsInitOnly) throw new InjectionException($"{Describe(type)}: the field {f.Name} is marked [Inject] but is read-only.");
                members.Add(new MemberPoint(new InjectParam(f.FieldType, f.Name, a.Id, a.Optional, false, null), FieldSetter(f)));
            }
            foreach (var p in t.GetProperties(Declared))
            {
                var a = p.GetCustomAttribute<InjectAttribute>();
                if (a is null) continue;
                // Passing true accepts a private or protected setter too.
                var setter = p.GetSetMethod(true)
                    ?? throw new InjectionException($"{Describe(type)}: the property {p.Name} is marked [Inject] but has no setter.");
                members.Add(new MemberPoint(new InjectParam(p.PropertyType, p.Name, a.Id, a.Optional, false, null), PropertySetter(p, setter)));
            }
            foreach (var m in t.GetMethods(Declared))
            {
                // The attribute lookup follows overrides, so an override of a marked method counts
                // as marked without repeating [Inject].
                bool marked = m.GetCustomAttribute<InjectAttribute>() is not null;
                bool construct = m.Name == "Construct" && !m.IsStatic;
                if (!marked && !construct) continue;
                if (!marked && !m.IsPublic)
                {
                    // Construct is expected to be called: say why this one is not, instead of skipping it quietly.
                    EngineLog.Warning($"{Describe(type)}: the non-public method Construct is not an inject method; make it public or mark it [Inject].");
                    continue;
                }
                // Nothing in a request could supply the type arguments, so this fails while the
                // plan is built.
                if (m.IsGenericMethodDefinition) throw new InjectionException($"{Describe(type)}: the inject method {m.Name} is generic.");
                // An override is called once, as the most derived declaration.
                var root = m.GetBaseDefinition();
                // Invoking a base declaration already dispatches to the override, so keeping both
                // entries would run it twice. If B overrides Construct of A, A's entry goes and
                // B's is appended, and so runs after A's other inject methods. A method hidden
                // with "new" has its own root, and both run.
                methods.RemoveAll(x => x.Root == root);
                var ps = m.GetParameters().Select(InjectParam.Of).ToArray();
                methods.Add((root, new MethodPoint(m.Name, ps, MethodCaller(m))));
            }
        }
        Members = members.ToArray();
        Methods = methods.Select(x => x.Point).ToArray();
    }

    public Type Type { get; }

    public InjectParam[] CtorParams { get; private set; } = Array.Empty<InjectParam>();

    /// <summary>Null when the type cannot be constructed by the container (abstract, no constructor).</summary>
    public Func<object?[], object>? Construct { get; private set; }

    public MemberPoint[] Members { get; }

    public MethodPoint[] Methods { get; }

    /// <summary>Whether injecting an existing object of this type does anything.</summary>
    public bool HasMemberPoints => Members.Length > 0 || Methods.Length > 0;

    public static InjectionPlan For(Type type)
    {
        lock (cache)
        {
            // The plan is stored only after its constructor succeeds; a type that throws is not
            // cached and throws again on the next request.
            if (!cache.TryGetValue(type, out var plan)) cache[type] = plan = new InjectionPlan(type);
            return plan;
        }
    }

    public static string Describe(Type t)
    {
        if (!t.IsGenericType) return t.Name;
        var name = t.Name;
        // Turns Dictionary`2 into Dictionary<String, Int32>. A plain class nested in a generic one
        // is generic but has no tick in its name, hence the check.
        int tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        return name + "<" + string.Join(", ", t.GetGenericArguments().Select(Describe)) + ">";
    }

    /// <summary>
    /// Leaves Construct null and CtorParams empty when the container cannot build the type; members
    /// and methods are still collected, so an existing object can be injected.
    /// </summary>
    private void FindConstructor(Type type)
    {
        // Engine objects are made by the engine (components, assets), never through a constructor.
        if (type.IsAbstract || type.IsInterface || type.ContainsGenericParameters || typeof(EngineObject).IsAssignableFrom(type)) return;
        var all = type.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        var marked = all.Where(c => c.GetCustomAttribute<InjectAttribute>() is not null).ToArray();
        if (marked.Length > 1) throw new InjectionException($"{Describe(type)} has {marked.Length} constructors marked [Inject]; mark one.");
        ConstructorInfo? ctor = marked.FirstOrDefault();
        if (ctor is null)
        {
            var publics = all.Where(c => c.IsPublic).ToArray();
            // Non-public constructors are considered only when there is no public one. The sort is
            // stable, so among equal parameter counts the first one reflection lists wins.
            var pool = publics.Length > 0 ? publics : all;
            ctor = pool.OrderByDescending(c => c.GetParameters().Length).FirstOrDefault();
        }
        if (ctor is null)
        {
            // A struct without declared constructors lists none in reflection, yet can still be
            // made as its zero value.
            if (type.IsValueType) Construct = _ => Activator.CreateInstance(type)!;
            return;
        }
        var parameters = ctor.GetParameters();
        CtorParams = parameters.Select(InjectParam.Of).ToArray();
        var chosen = ctor;
        Construct = args => chosen.Invoke(Unwrapped, null, args, null);
    }

    /// <summary>
    /// An exception thrown inside a constructor, setter or inject method reaches the caller as
    /// itself, not inside a TargetInvocationException, so catch blocks can match its real type.
    /// </summary>
    private const BindingFlags Unwrapped = BindingFlags.DoNotWrapExceptions;

    private static Action<object, object?> FieldSetter(FieldInfo f) =>
        (target, value) => f.SetValue(target, value, Unwrapped, null, null);

    private static Action<object, object?> PropertySetter(PropertyInfo p, MethodInfo setter) =>
        (target, value) => setter.Invoke(target, Unwrapped, null, new[] { value }, null);

    private static Action<object, object?[]> MethodCaller(MethodInfo m) =>
        (target, args) => m.Invoke(target, Unwrapped, null, args, null);
}
