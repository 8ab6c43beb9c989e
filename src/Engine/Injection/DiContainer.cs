// The dependency-injection container. What it offers:
//   bindings  Bind<T>(), Bind(types), BindInterfacesTo<T>(), BindInterfacesAndSelfTo<T>(),
//             BindInstance(x); scopes, sources, ids, conditions: see BindingBuilder
//   requests  Resolve<T>(), ResolveId<T>(id), TryResolve<T>(), ResolveAll<T>(); a request for
//             List<T>, IEnumerable<T>, IReadOnlyList<T> or T[] gets every binding of T (this
//             container's ancestors first, then its own, each in binding order); DiContainer
//             itself resolves to the container asked
//   building  Instantiate<T>(args), Inject(obj), InjectTree(object), InstantiatePrefab(template),
//             InstantiateComponent<T>(object): injection happens before the components wake
//   life      Build() makes the eager values and runs IInitializable in order; Tick() runs
//             ITickable; Dispose() runs IDisposable then ILateDisposable (reverse binding order)
//   re-binding Unbind<T>(id), Rebind<T>(id): a contract's bindings replaced while running; the
//             values the old ones kept are disposed
// A request looks in this container, then its parent; a value is built from the container that
// holds its binding. Bindings made after Build() take effect at the next request.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;

namespace Engine.Injection;

public sealed class DiContainer : IDisposable
{
    // Types being built right now (innermost last): the chain named in errors and checked for cycles.
    private static readonly List<Type> building = new();

    private readonly List<Binding> bindings = new();
    private readonly Dictionary<(Type, string?), List<Binding>> index = new();
    private readonly Dictionary<Type, object> singles = new();
    private readonly Dictionary<Type, List<Type>> decorators = new();
    private readonly Dictionary<Type, int> initializeOrders = new();
    private readonly List<ITickable> tickables = new();
    private readonly HashSet<object> initialized = new(ReferenceEqualityComparer.Instance);
    private bool indexDirty;
    private int lateProcessed;
    private int nextOrder;

    public DiContainer(DiContainer? parent = null) => Parent = parent;

    public DiContainer? Parent { get; }

    /// <summary>The scene new objects of this container join (none: the scene new objects join anyway).</summary>
    public Scene? Scene { get; set; }

    /// <summary>New objects of this container survive scene loads (the project container's).</summary>
    public bool ObjectsSurviveSceneLoads { get; set; }

    public const string RootObjectName = "ContextRoot";

    private SceneObject? rootObject;

    /// <summary>
    /// An object this context's services put their own objects under, made on first use. In a
    /// container whose objects survive scene loads (the project's) it lives as long as the
    /// application; it is destroyed when the container ends.
    /// </summary>
    public SceneObject RootObject
    {
        get
        {
            ThrowIfDisposed();
            if (rootObject.IsAlive()) return rootObject!;
            rootObject = new SceneObject(RootObjectName);
            if (ObjectsSurviveSceneLoads) EngineObject.DontDestroyOnLoad(rootObject);
            return rootObject;
        }
    }

    /// <summary>Build() ran: eager values exist and the initialisables ran.</summary>
    public bool IsBuilt { get; private set; }

    public bool IsDisposed { get; private set; }

    internal void BindingsChanged() => indexDirty = true;

    // Bindings.

    public BindingBuilder<T> Bind<T>() => new(AddBinding(new[] { typeof(T) }, null));

    public BindingBuilder<object> Bind(params Type[] contracts)
    {
        if (contracts.Length == 0) throw new ArgumentException("Bind needs at least one contract.", nameof(contracts));
        return new BindingBuilder<object>(AddBinding(contracts.Distinct().ToArray(), null));
    }

    /// <summary>One binding answering both contracts.</summary>
    public BindingBuilder<object> Bind<T1, T2>() => Bind(typeof(T1), typeof(T2));

    /// <summary>Binds every interface of <typeparamref name="T"/> to it.</summary>
    public BindingBuilder<T> BindInterfacesTo<T>() => new(AddBinding(InterfacesOf(typeof(T), false), typeof(T)));

    /// <summary>Binds every interface of <typeparamref name="T"/> and <typeparamref name="T"/> itself to it.</summary>
    public BindingBuilder<T> BindInterfacesAndSelfTo<T>() => new(AddBinding(InterfacesOf(typeof(T), true), typeof(T)));

    /// <summary>Binds <typeparamref name="T"/> to a given instance.</summary>
    public BindingBuilder<T> BindInstance<T>(T instance) => Bind<T>().FromInstance(instance);

    /// <summary>Decorators of <typeparamref name="T"/> in this container, applied in the order given.</summary>
    public DecoratorBuilder<T> Decorate<T>() => new(this);

    /// <summary>The initialise order of every initialisable of type <typeparamref name="T"/> in this container.</summary>
    public void BindInitializeOrder<T>(int order) => initializeOrders[typeof(T)] = order;

    public bool HasBinding<T>(string? id = null) => HasBinding(typeof(T), id);

    public bool HasBinding(Type contract, string? id = null)
    {
        for (var c = this; c is not null; c = c.Parent)
            if (c.Lookup(contract, id) is { Count: > 0 }) return true;
        return false;
    }

    internal void AddDecorator(Type contract, Type decorator)
    {
        if (!decorators.TryGetValue(contract, out var list)) decorators[contract] = list = new List<Type>();
        list.Add(decorator);
        foreach (var b in bindings) b.Decorated = null;
    }

    private Binding AddBinding(Type[] contracts, Type? concrete)
    {
        ThrowIfDisposed();
        var b = new Binding(this, contracts, concrete, nextOrder++);
        bindings.Add(b);
        indexDirty = true;
        return b;
    }

    // Run-time re-binding.

    /// <summary>
    /// Removes this container's bindings of <typeparamref name="T"/> with that id (a parent's stay,
    /// so later requests may be answered there). A binding that answers other contracts too only
    /// stops answering this one. The values a removed binding made and kept (single and cached
    /// ones, not given instances) leave the container: IDisposable and ILateDisposable ones are
    /// disposed at once, tickables stop ticking. False when there was no such binding.
    /// </summary>
    public bool Unbind<T>(string? id = null) => Unbind(typeof(T), id);

    public bool Unbind(Type contract, string? id = null)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(contract);
        FlushLate();
        var removed = new List<Binding>();
        bool any = false;
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            if (b.Id != id || !b.Answers(contract)) continue;
            if (b.Building) throw new InjectionException($"{b.Describe()} cannot be unbound while it is being made{ChainText()}.");
            any = true;
            if (b.Contracts.Length > 1)
            {
                // What the binding makes must not change with its first contract.
                b.Concrete ??= b.ValueType;
                b.Contracts = Array.FindAll(b.Contracts, c => c != contract);
                b.Decorated?.Remove(contract);
                continue;
            }
            removed.Add(b);
            bindings.RemoveAt(i);
            if (i < lateProcessed) lateProcessed--;
            i--;
        }
        if (!any) return false;
        indexDirty = true;
        foreach (var b in removed) Release(b);
        return true;
    }

    /// <summary>
    /// Replaces the bindings of <typeparamref name="T"/> with that id by a new one (built with the
    /// returned builder, like Bind): requests from now on get the new binding's values. See Unbind
    /// for what happens to the old values.
    /// </summary>
    public BindingBuilder<T> Rebind<T>(string? id = null)
    {
        Unbind<T>(id);
        var builder = Bind<T>();
        return id is null ? builder : builder.WithId(id);
    }

    // The values a removed binding kept: they leave the container and end their life now.
    private void Release(Binding b)
    {
        // A given instance is never cached here: it stays its owner's.
        var values = new List<object>();
        if (b.HasCached && b.Cached is not null) values.Add(b.Cached);
        // A single of a concrete type is shared by every single binding of it: it goes with the last.
        if (b.SharesByType && singles.TryGetValue(b.ValueType, out var shared) && !bindings.Exists(o => o.SharesByType && o.ValueType == b.ValueType))
        {
            singles.Remove(b.ValueType);
            values.Add(shared);
        }
        if (b.Decorated is not null)
            foreach (var d in b.Decorated.Values)
                if (d is not null && b.Source != BindSource.Instance) values.Add(d);
        b.Cached = null;
        b.HasCached = false;
        b.Decorated = null;
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var v in values)
        {
            if (!seen.Add(v)) continue;
            if (v is ITickable t) tickables.Remove(t);
            initialized.Remove(v);
            if (v is IDisposable d)
            {
                try { d.Dispose(); }
                catch (Exception e) { EngineLog.Exception(e, $"Dispose of {v.GetType().Name} (unbound)"); }
            }
            if (v is ILateDisposable l)
            {
                try { l.LateDispose(); }
                catch (Exception e) { EngineLog.Exception(e, $"LateDispose of {v.GetType().Name} (unbound)"); }
            }
        }
    }

    private static Type[] InterfacesOf(Type t, bool self)
    {
        var list = t.GetInterfaces().ToList();
        if (self) list.Insert(0, t);
        if (list.Count == 0) throw new InjectionException($"{InjectionPlan.Describe(t)} implements no interface to bind.");
        return list.ToArray();
    }

    private List<Binding>? Lookup(Type contract, string? id)
    {
        if (indexDirty) Reindex();
        return index.TryGetValue((contract, id), out var list) ? list : null;
    }

    private void Reindex()
    {
        index.Clear();
        foreach (var b in bindings)
            foreach (var c in b.Contracts)
            {
                if (!index.TryGetValue((c, b.Id), out var list)) index[(c, b.Id)] = list = new List<Binding>();
                list.Add(b);
            }
        indexDirty = false;
    }

    // Requests.

    public T Resolve<T>() => (T)ResolveRoot(typeof(T), null)!;

    public object Resolve(Type contract) => ResolveRoot(contract, null)!;

    public T ResolveId<T>(string id) => (T)ResolveRoot(typeof(T), id)!;

    public bool TryResolve<T>(out T value, string? id = null)
    {
        var request = new Request(typeof(T), id, true, null, null, null, null);
        if (TryResolve(request, out var v)) { value = (T)v!; return true; }
        value = default!;
        return false;
    }

    public List<T> ResolveAll<T>(string? id = null)
    {
        var list = new List<T>();
        foreach (var v in ResolveAllCore(new Request(typeof(T), id, true, null, null, null, null))) list.Add((T)v!);
        return list;
    }

    private object? ResolveRoot(Type contract, string? id)
    {
        var request = new Request(contract, id, false, null, null, null, null);
        TryResolve(request, out var v);
        return v;
    }

    internal readonly struct Request
    {
        public Request(Type contract, string? id, bool optional, Type? requester, object? instance, string? member, object[]? extras)
        {
            Contract = contract;
            Id = id;
            Optional = optional;
            Requester = requester;
            Instance = instance;
            Member = member;
            Extras = extras;
        }

        public readonly Type Contract;
        public readonly string? Id;
        public readonly bool Optional;
        public readonly Type? Requester;
        public readonly object? Instance;
        public readonly string? Member;
        public readonly object[]? Extras;
    }

    private InjectContext ContextOf(in Request r) =>
        new(this, r.Contract, r.Id, r.Optional, r.Requester, r.Instance, r.Member, ChainSnapshot());

    private static Type[] ChainSnapshot()
    {
        var a = new Type[building.Count];
        for (int i = 0; i < a.Length; i++) a[i] = building[building.Count - 1 - i];
        return a;
    }

    /// <summary>False only for an optional request nothing answers; a required one throws.</summary>
    private bool TryResolve(in Request r, out object? value)
    {
        ThrowIfDisposed();
        FlushLate();
        InjectContext? ctx = null;
        for (var c = this; c is not null; c = c.Parent)
        {
            var list = c.Lookup(r.Contract, r.Id);
            if (list is null || list.Count == 0) continue;
            var chosen = Choose(list, r, ref ctx);
            if (chosen is null) continue;
            value = chosen.Container.Provide(chosen, r, ctx);
            return true;
        }
        if (r.Contract == typeof(DiContainer) && r.Id is null) { value = this; return true; }
        if (CollectionElement(r.Contract) is { } element)
        {
            var all = ResolveAllCore(new Request(element, r.Id, true, r.Requester, r.Instance, r.Member, null));
            value = MakeCollection(r.Contract, element, all);
            return true;
        }
        value = null;
        if (r.Optional) return false;
        throw new InjectionException($"Unable to resolve {Contract(r.Contract, r.Id)}{ChainText()}: nothing is bound to it.");
    }

    private Binding? Choose(List<Binding> list, in Request r, ref InjectContext? ctx)
    {
        if (list.Count == 1 && list[0].Condition is null) return list[0];
        Binding? plain = null, conditional = null;
        int plainCount = 0, conditionalCount = 0;
        foreach (var b in list)
        {
            if (b.Condition is null) { plain ??= b; plainCount++; continue; }
            ctx ??= ContextOf(r);
            if (b.Condition(ctx)) { conditional ??= b; conditionalCount++; }
        }
        if (conditionalCount > 1 || (conditionalCount == 0 && plainCount > 1))
        {
            var names = new List<string>();
            foreach (var b in list)
                if (conditionalCount > 0 ? b.Condition is not null && b.Condition(ctx!) : b.Condition is null) names.Add(b.Describe());
            throw new InjectionException($"Ambiguous request for {Contract(r.Contract, r.Id)}{ChainText()}: it has {(conditionalCount > 1 ? conditionalCount : plainCount)} bindings ({string.Join(", ", names)}); ask for a List<{InjectionPlan.Describe(r.Contract)}> or give them ids.");
        }
        return conditional ?? plain;
    }

    private List<object?> ResolveAllCore(in Request r)
    {
        ThrowIfDisposed();
        FlushLate();
        var chain = new List<DiContainer>();
        for (var c = this; c is not null; c = c.Parent) chain.Insert(0, c);
        var result = new List<object?>();
        InjectContext? ctx = null;
        foreach (var c in chain)
        {
            var list = c.Lookup(r.Contract, r.Id);
            if (list is null) continue;
            foreach (var b in list.ToArray())
            {
                if (b.Condition is not null)
                {
                    ctx ??= ContextOf(r);
                    if (!b.Condition(ctx)) continue;
                }
                result.Add(c.Provide(b, r, ctx));
            }
        }
        return result;
    }

    private static Type? CollectionElement(Type t)
    {
        if (t.IsArray && t.GetArrayRank() == 1) return t.GetElementType();
        if (!t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        if (def == typeof(List<>) || def == typeof(IEnumerable<>) || def == typeof(IReadOnlyList<>) || def == typeof(IList<>)
            || def == typeof(IReadOnlyCollection<>) || def == typeof(ICollection<>))
            return t.GetGenericArguments()[0];
        return null;
    }

    private static object MakeCollection(Type wanted, Type element, List<object?> values)
    {
        if (wanted.IsArray)
        {
            var a = Array.CreateInstance(element, values.Count);
            for (int i = 0; i < values.Count; i++) a.SetValue(values[i], i);
            return a;
        }
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        foreach (var v in values) list.Add(v);
        return list;
    }

    private static string Contract(Type t, string? id) => id is null ? InjectionPlan.Describe(t) : $"{InjectionPlan.Describe(t)} (id \"{id}\")";

    private static string ChainText()
    {
        if (building.Count == 0) return "";
        var parts = new string[building.Count];
        for (int i = 0; i < parts.Length; i++) parts[i] = InjectionPlan.Describe(building[building.Count - 1 - i]);
        return " while building " + string.Join(" <- ", parts);
    }

    // Values of a binding (this container holds it).

    private object? Provide(Binding b, in Request r, InjectContext? ctx)
    {
        object? value;
        if (b.Source == BindSource.Instance) value = b.Instance;
        else if (b.SharesByType && singles.TryGetValue(b.ValueType, out var shared)) value = shared;
        else if (b.Scope != BindScope.Transient && b.HasCached) value = b.Cached;
        else value = Make(b, r, ctx);
        return Decorate(b, r.Contract, value);
    }

    private object? Make(Binding b, in Request r, InjectContext? ctx)
    {
        if (b.Building)
            throw new InjectionException($"Cycle: {b.Describe()} is asked for while it is being made{ChainText()}.");
        b.Building = true;
        try
        {
            object? value = b.Source switch
            {
                BindSource.Type => MakeOfType(b),
                BindSource.Method => CallMethod(b, ctx ?? ContextOf(r)),
                BindSource.Factory => FromFactory(b),
                BindSource.Resource => LoadResource(b),
                BindSource.ResourceCopy => CopyResource(b),
                BindSource.NewComponentOnNewObject => NewComponentOnNewObject(b),
                BindSource.ComponentInNewPrefab => ComponentOf(b, InstantiatePrefab(b.Template!)),
                BindSource.ComponentInNewPrefabResource => ComponentOf(b, InstantiatePrefab(LoadTemplate(b))),
                _ => throw new InvalidOperationException(b.Source.ToString()),
            };
            if (value is null && b.Source == BindSource.Method)
                throw new InjectionException($"The method bound to {b.Describe()} gave null{ChainText()}.");
            Store(b, value);
            return value;
        }
        finally { b.Building = false; }
    }

    private void Store(Binding b, object? value)
    {
        if (b.Scope == BindScope.Transient || value is null) return;
        if (b.SharesByType) singles[b.ValueType] = value;
        else { b.Cached = value; b.HasCached = true; }
    }

    private object? Decorate(Binding b, Type contract, object? value)
    {
        if (value is null || decorators.Count == 0 || !decorators.TryGetValue(contract, out var list)) return value;
        bool keep = b.Scope != BindScope.Transient || b.Source == BindSource.Instance;
        if (keep && b.Decorated is not null && b.Decorated.TryGetValue(contract, out var done)) return done;
        var current = value;
        foreach (var d in list) current = Instantiate(d, new[] { current });
        if (keep) (b.Decorated ??= new Dictionary<Type, object?>())[contract] = current;
        return current;
    }

    private object MakeOfType(Binding b)
    {
        var type = b.ValueType;
        if (typeof(Component).IsAssignableFrom(type))
            throw new InjectionException($"{InjectionPlan.Describe(type)} is a component: bind it FromNewComponentOnNewObject, FromComponentInNewPrefab or FromInstance{ChainText()}.");
        if (typeof(SettingsAsset).IsAssignableFrom(type))
        {
            var asset = SettingsAsset.CreateInstance(type);
            Inject(asset, b.Arguments);
            return asset;
        }
        return Instantiate(type, b.Arguments, b.Scope == BindScope.Transient ? null : b);
    }

    private object? FromFactory(Binding b)
    {
        var factory = b.FactoryInstance ??= Instantiate(b.FactoryType!, Array.Empty<object>());
        var create = b.FactoryType!.GetInterfaces()
            .Where(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IFactory<>))
            .Select(i => i.GetMethod(nameof(IFactory<object>.Create))!)
            .First();
        return CallUser(b, () =>
        {
            try { return create.Invoke(factory, null); }
            catch (TargetInvocationException e) when (e.InnerException is not null) { throw e.InnerException; }
        });
    }

    private object LoadResource(Binding b)
    {
        var type = b.ValueType;
        return Resources.Load(b.ResourcePath!, typeof(EngineObject).IsAssignableFrom(type) || type.IsInterface ? type : typeof(EngineObject))
            ?? throw new InjectionException($"The resource \"{b.ResourcePath}\" bound to {InjectionPlan.Describe(b.Contracts[0])} does not exist or is not a {InjectionPlan.Describe(type)}{ChainText()}.");
    }

    private object CopyResource(Binding b)
    {
        var original = (EngineObject)LoadResource(b);
        if (original is SceneObject or Component)
            throw new InjectionException($"The resource \"{b.ResourcePath}\" is a template: bind it FromComponentInNewPrefabResource.");
        var copy = EngineObject.Instantiate(original);
        Inject(copy, b.Arguments);
        return copy;
    }

    private SceneObject LoadTemplate(Binding b) =>
        Resources.Load<SceneObject>(b.ResourcePath!)
        ?? throw new InjectionException($"The template \"{b.ResourcePath}\" bound to {InjectionPlan.Describe(b.Contracts[0])} does not exist{ChainText()}.");

    private object ComponentOf(Binding b, SceneObject copy)
    {
        var type = b.ValueType;
        foreach (var c in copy.GetComponentsInChildren<Component>(true))
            if (type.IsInstanceOfType(c)) return c;
        // A template from the resources is named by its file: a damaged one is mended there.
        var template = b.ResourcePath is { } path ? $"the template Resources/{path}.template.yaml" : "the template";
        throw new InjectionException($"The copy \"{copy.Name}\" of {template} bound to {InjectionPlan.Describe(b.Contracts[0])} has no {InjectionPlan.Describe(type)} component{ChainText()}.");
    }

    private object NewComponentOnNewObject(Binding b)
    {
        var type = b.ValueType;
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new InjectionException($"{InjectionPlan.Describe(type)} is not a concrete component type: bind it To<SomeComponent>() for FromNewComponentOnNewObject{ChainText()}.");
        var so = NewObject(b.ObjectName ?? type.Name);
        var c = AddInjected(so, type, b.Arguments);
        so.SetActive(true);
        return c;
    }

    private object? CallMethod(Binding b, InjectContext ctx) => CallUser(b, () => b.Method!(ctx));

    private object? CallUser(Binding b, Func<object?> call)
    {
        try { return call(); }
        catch (InjectionException) { throw; }
        catch (Exception e) { throw new InjectionException($"Making {b.Describe()} failed{ChainText()}: {e.Message}", e); }
    }

    // Building objects.

    public T Instantiate<T>(params object[] arguments) => (T)Instantiate(typeof(T), arguments);

    /// <summary>A new <paramref name="type"/> with its constructor, fields and inject methods filled; arguments are matched by type first.</summary>
    public object Instantiate(Type type, params object[] arguments) => Instantiate(type, arguments, null);

    private object Instantiate(Type type, object[] arguments, Binding? storeTo)
    {
        ThrowIfDisposed();
        if (typeof(EngineObject).IsAssignableFrom(type))
            throw new InjectionException($"{InjectionPlan.Describe(type)} is an engine object: use InstantiateComponent, InstantiatePrefab or a settings asset source{ChainText()}.");
        var plan = InjectionPlan.For(type);
        if (plan.Construct is null)
            throw new InjectionException($"{InjectionPlan.Describe(type)} cannot be constructed (abstract, an interface or no constructor){ChainText()}.");
        Enter(type);
        try
        {
            var used = arguments.Length == 0 ? null : new bool[arguments.Length];
            var args = ResolveParams(plan.CtorParams, type, null, arguments, used);
            object obj;
            try { obj = plan.Construct(args); }
            catch (InjectionException) { throw; }
            catch (Exception e) { throw new InjectionException($"The constructor of {InjectionPlan.Describe(type)} failed{ChainText()}: {e.Message}", e); }
            // A single is known before its fields are filled, so fields and inject methods may refer back to it.
            if (storeTo is not null) Store(storeTo, obj);
            try { InjectMembers(obj, plan, arguments, used); }
            catch
            {
                if (storeTo is not null) Unstore(storeTo);
                throw;
            }
            return obj;
        }
        finally { Leave(); }
    }

    private void Unstore(Binding b)
    {
        if (b.SharesByType) singles.Remove(b.ValueType);
        b.Cached = null;
        b.HasCached = false;
    }

    /// <summary>Fills the [Inject] fields and properties of an existing object and calls its inject methods.</summary>
    public void Inject(object target, params object[] arguments)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(target);
        var type = target.GetType();
        Enter(type);
        try { InjectMembers(target, InjectionPlan.For(type), arguments, arguments.Length == 0 ? null : new bool[arguments.Length]); }
        finally { Leave(); }
    }

    private void InjectMembers(object target, InjectionPlan plan, object[] arguments, bool[]? used)
    {
        foreach (var m in plan.Members)
        {
            if (TryParam(m.Param, plan.Type, target, arguments, used, out var v) || !m.Param.Optional) m.Set(target, v);
        }
        foreach (var method in plan.Methods)
        {
            var args = ResolveParams(method.Params, plan.Type, target, arguments, used);
            try { method.Call(target, args); }
            catch (InjectionException) { throw; }
            catch (Exception e) { throw new InjectionException($"The inject method {InjectionPlan.Describe(plan.Type)}.{method.Name} failed{ChainText()}: {e.Message}", e); }
        }
    }

    private object?[] ResolveParams(InjectParam[] ps, Type requester, object? instance, object[] arguments, bool[]? used)
    {
        if (ps.Length == 0) return Array.Empty<object?>();
        var args = new object?[ps.Length];
        for (int i = 0; i < ps.Length; i++)
        {
            TryParam(ps[i], requester, instance, arguments, used, out var v);
            args[i] = v;
        }
        return args;
    }

    /// <summary>An explicit argument of the parameter's type, else a binding; false when an optional one found nothing (the value is then the default).</summary>
    private bool TryParam(InjectParam p, Type requester, object? instance, object[] arguments, bool[]? used, out object? value)
    {
        if (p.Id is null && used is not null)
            for (int i = 0; i < arguments.Length; i++)
                if (!used[i] && p.Type.IsInstanceOfType(arguments[i]))
                {
                    used[i] = true;
                    value = arguments[i];
                    return true;
                }
        if (TryResolve(new Request(p.Type, p.Id, p.Optional, requester, instance, p.Name, null), out value)) return true;
        value = p.DefaultValue;
        return false;
    }

    private static void Enter(Type type)
    {
        if (building.Contains(type))
        {
            var parts = new List<string> { InjectionPlan.Describe(type) };
            for (int i = building.Count - 1; i >= 0; i--)
            {
                parts.Add(InjectionPlan.Describe(building[i]));
                if (building[i] == type) break;
            }
            throw new InjectionException($"Cycle in the object graph: {string.Join(" <- ", parts)}.");
        }
        building.Add(type);
    }

    private static void Leave() => building.RemoveAt(building.Count - 1);

    // Objects of the scene.

    /// <summary>Injects every component of the object and its children that has inject points (inactive ones too).</summary>
    public void InjectTree(SceneObject root)
    {
        foreach (var c in root.GetComponentsInChildren<Component>(true))
            if (c is not Transform && InjectionPlan.For(c.GetType()).HasMemberPoints) Inject(c);
    }

    /// <summary>A copy of a template object (or of a component's object), injected before it wakes, under <paramref name="parent"/>.</summary>
    public SceneObject InstantiatePrefab(EngineObject template, Transform? parent = null)
    {
        ThrowIfDisposed();
        var source = template switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => throw new ArgumentException($"{template?.GetType().Name ?? "null"} is not a template object.", nameof(template)),
        };
        if (!source) throw new ArgumentException("The template is destroyed.", nameof(template));
        // The copy is made under an inactive holder, so nothing wakes before it is injected.
        var holder = NewObject("(injecting)");
        try
        {
            var copy = EngineObject.Instantiate(source, holder.Transform, false);
            InjectTree(copy);
            copy.Transform.SetParent(parent, false);
            if (parent is null && ObjectsSurviveSceneLoads) EngineObject.DontDestroyOnLoad(copy);
            return copy;
        }
        finally { EngineObject.DestroyImmediate(holder); }
    }

    public T InstantiatePrefabForComponent<T>(EngineObject template, Transform? parent = null) where T : class
    {
        var copy = InstantiatePrefab(template, parent);
        return copy.GetComponentInChildren<T>(true)
            ?? throw new InjectionException($"The copy \"{copy.Name}\" has no {InjectionPlan.Describe(typeof(T))} component.");
    }

    public SceneObject InstantiatePrefabResource(string path, Transform? parent = null) =>
        InstantiatePrefab(Resources.Load<SceneObject>(path) ?? throw new InjectionException($"The template \"{path}\" does not exist."), parent);

    /// <summary>Adds a component injected before it wakes.</summary>
    public T InstantiateComponent<T>(SceneObject target, params object[] arguments) where T : Component => (T)InstantiateComponent(typeof(T), target, arguments);

    public Component InstantiateComponent(Type type, SceneObject target, params object[] arguments)
    {
        ThrowIfDisposed();
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        var c = AddInjected(target, type, arguments);
        if (target.activeInHierarchy && target.InLiveWorld) Lifecycle.ActivateComponent(c);
        return c;
    }

    /// <summary>A new component on a new object, injected before it wakes.</summary>
    public T InstantiateComponentOnNewObject<T>(string? name = null, params object[] arguments) where T : Component
    {
        var so = NewObject(name ?? typeof(T).Name);
        var c = (T)AddInjected(so, typeof(T), arguments);
        so.SetActive(true);
        return c;
    }

    internal Component InstantiateComponentOnNewObjectOf(Type type, string name)
    {
        var so = NewObject(name);
        var c = AddInjected(so, type, Array.Empty<object>());
        so.SetActive(true);
        return c;
    }

    private Component AddInjected(SceneObject so, Type type, object[] arguments)
    {
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        so.AddComponentInstance(c, wake: false);
        try { Inject(c, arguments); }
        catch
        {
            EngineObject.DestroyImmediate(c);
            throw;
        }
        return c;
    }

    /// <summary>An inactive root object in this container's scene (or among the survivors).</summary>
    private SceneObject NewObject(string name)
    {
        var so = new SceneObject(name);
        so.SetActive(false);
        if (ObjectsSurviveSceneLoads) EngineObject.DontDestroyOnLoad(so);
        else if (Scene is { IsLoaded: true } s && so.Scene != s) SceneManager.MoveObjectToScene(so, s);
        return so;
    }

    // Checking without building.

    /// <summary>What injecting an existing object of <paramref name="type"/> here would find nothing bound for, each said
    /// as the injection would say it; nothing is made. A binding made from a type is followed into that type's own
    /// needs (looked up from the container holding the binding); the other sources are taken to give what they
    /// promise.</summary>
    public List<string> UnresolvedFor(Type type)
    {
        var problems = new List<string>();
        NeedsOf(type, construct: false, Array.Empty<object>(), new List<Type>(), new HashSet<(DiContainer, Type)>(), problems);
        return problems;
    }

    private void NeedsOf(Type type, bool construct, object[] arguments, List<Type> chain, HashSet<(DiContainer, Type)> seen, List<string> problems)
    {
        if (!seen.Add((this, type))) return;
        var plan = InjectionPlan.For(type);
        chain.Add(type);
        var needs = plan.Members.Select(m => m.Param).Concat(plan.Methods.SelectMany(m => m.Params));
        foreach (var p in construct ? plan.CtorParams.Concat(needs) : needs)
        {
            if (p.Optional || (p.Id is null && Array.Exists(arguments, a => p.Type.IsInstanceOfType(a)))) continue;
            if (FindBinding(p.Type, p.Id) is { } b)
            {
                if (b.Source == BindSource.Type && !typeof(EngineObject).IsAssignableFrom(b.ValueType))
                    b.Container.NeedsOf(b.ValueType, construct: true, b.Arguments, chain, seen, problems);
                continue;
            }
            if ((p.Type == typeof(DiContainer) && p.Id is null) || CollectionElement(p.Type) is not null) continue;
            var parts = Enumerable.Reverse(chain).Select(InjectionPlan.Describe);
            problems.Add($"Unable to resolve {Contract(p.Type, p.Id)} while building {string.Join(" <- ", parts)}: nothing is bound to it.");
        }
        chain.RemoveAt(chain.Count - 1);
    }

    private Binding? FindBinding(Type contract, string? id)
    {
        for (var c = this; c is not null; c = c.Parent)
            if (c.Lookup(contract, id) is { Count: > 0 } list) return list[0];
        return null;
    }

    // Installers and life.

    public void Install<TInstaller>() where TInstaller : Installer => Install(Instantiate<TInstaller>());

    public void Install(Installer installer)
    {
        installer.Container = this;
        installer.InstallBindings();
    }

    /// <summary>Makes the eager values in binding order, then runs the initialisables in initialise order (binding order among equals).</summary>
    public void Build()
    {
        ThrowIfDisposed();
        if (IsBuilt) return;
        IsBuilt = true;
        var snapshot = bindings.ToArray();
        lateProcessed = snapshot.Length;
        foreach (var b in snapshot)
            if (b.NonLazy) ProvideFor(b, b.Contracts[0]);
        var inits = new List<(IInitializable Value, int Order, int Seq)>();
        foreach (var b in snapshot)
        {
            if (b.Answers(typeof(ITickable)) && ProvideFor(b, typeof(ITickable)) is ITickable t && !tickables.Contains(t)) tickables.Add(t);
            if (b.Answers(typeof(IInitializable)) && ProvideFor(b, typeof(IInitializable)) is IInitializable i)
                inits.Add((i, OrderOf(b, i), b.Order));
        }
        foreach (var (value, _, _) in inits.OrderBy(x => x.Order).ThenBy(x => x.Seq)) RunInitialize(value);
    }

    private int OrderOf(Binding b, object value)
    {
        if (b.InitializeOrder is { } o) return o;
        for (var c = this; c is not null; c = c.Parent)
            foreach (var (type, order) in c.initializeOrders)
                if (type.IsInstanceOfType(value)) return order;
        return value.GetType().GetCustomAttribute<InitializeOrderAttribute>()?.Order ?? 0;
    }

    private void RunInitialize(IInitializable value)
    {
        if (!initialized.Add(value)) return;
        value.Initialize();
    }

    private object? ProvideFor(Binding b, Type contract)
    {
        var r = new Request(contract, b.Id, false, null, null, null, null);
        var ctx = b.Condition is not null || b.Source == BindSource.Method ? ContextOf(r) : null;
        return Provide(b, r, ctx);
    }

    /// <summary>Bindings made after Build(): the eager ones are made and the life-cycle ones join at once.</summary>
    private void FlushLate()
    {
        if (!IsBuilt || lateProcessed == bindings.Count) return;
        while (lateProcessed < bindings.Count)
        {
            var b = bindings[lateProcessed++];
            if (b.NonLazy) ProvideFor(b, b.Contracts[0]);
            if (b.Answers(typeof(ITickable)) && ProvideFor(b, typeof(ITickable)) is ITickable t && !tickables.Contains(t)) tickables.Add(t);
            if (b.Answers(typeof(IInitializable)) && ProvideFor(b, typeof(IInitializable)) is IInitializable i) RunInitialize(i);
        }
    }

    /// <summary>Runs every tickable once (the loop calls this in the Update phase); a failing one is logged.</summary>
    public void Tick()
    {
        if (IsDisposed) return;
        if (lateProcessed != bindings.Count) FlushLate();
        for (int i = 0; i < tickables.Count; i++)
        {
            try { tickables[i].Tick(); }
            catch (Exception e) { EngineLog.Exception(e, $"Tick of {tickables[i].GetType().Name}"); }
        }
    }

    /// <summary>Ends the context: IDisposable then ILateDisposable of the values made, each in reverse binding order.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        var disposables = Existing(typeof(IDisposable));
        var lates = Existing(typeof(ILateDisposable));
        IsDisposed = true;
        tickables.Clear();
        foreach (var d in disposables)
        {
            try { ((IDisposable)d).Dispose(); }
            catch (Exception e) { EngineLog.Exception(e, $"Dispose of {d.GetType().Name}"); }
        }
        foreach (var d in lates)
        {
            try { ((ILateDisposable)d).LateDispose(); }
            catch (Exception e) { EngineLog.Exception(e, $"LateDispose of {d.GetType().Name}"); }
        }
        if (rootObject.IsAlive()) EngineObject.Destroy(rootObject);
        rootObject = null;
    }

    private List<object> Existing(Type contract)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var result = new List<object>();
        for (int i = bindings.Count - 1; i >= 0; i--)
        {
            var b = bindings[i];
            if (!b.Answers(contract)) continue;
            object? v = b.Source == BindSource.Instance ? b.Instance
                : b.SharesByType ? (singles.TryGetValue(b.ValueType, out var s) ? s : null)
                : b.HasCached ? b.Cached : null;
            if (v is not null && b.Decorated is not null && b.Decorated.TryGetValue(contract, out var dv)) v = dv;
            if (v is not null && contract.IsInstanceOfType(v) && seen.Add(v)) result.Add(v);
        }
        return result;
    }

    private void ThrowIfDisposed()
    {
        if (IsDisposed) throw new ObjectDisposedException(nameof(DiContainer), "This container's context has ended.");
    }
}
