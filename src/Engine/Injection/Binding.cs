// One binding: the contracts it answers, an optional id, where values come from (the source)
// and how long they live (the scope). Sources: a constructed type, a given instance, a method
// of the request, a factory, a resource (settings asset or template, or a copy of one), a new
// component on a new named object, the component of a new template copy. Scopes: transient
// (a value per request), cached (one per binding), single (one per concrete type in the
// container, shared by every binding of that type).
using System;
using System.Collections.Generic;

namespace Engine.Injection;

internal enum BindScope { Transient, Cached, Single }

internal enum BindSource { Type, Instance, Method, Factory, Resource, ResourceCopy, NewComponentOnNewObject, ComponentInNewPrefab, ComponentInNewPrefabResource }

internal sealed class Binding
{
    public Binding(DiContainer container, Type[] contracts, Type? concrete, int order)
    {
        Container = container;
        Contracts = contracts;
        Concrete = concrete;
        Order = order;
    }

    public DiContainer Container { get; }
    public Type[] Contracts { get; set; }
    public Type? Concrete { get; set; }
    public int Order { get; }
    public string? Id { get; set; }
    public BindScope Scope { get; set; } = BindScope.Transient;
    public bool ScopeSet { get; set; }
    public BindSource Source { get; set; } = BindSource.Type;
    public object? Instance { get; set; }
    public Func<InjectContext, object?>? Method { get; set; }
    public Type? FactoryType { get; set; }
    public object? FactoryInstance { get; set; }
    public string? ResourcePath { get; set; }
    public EngineObject? Template { get; set; }
    public string? ObjectName { get; set; }
    public Func<InjectContext, bool>? Condition { get; set; }
    public bool NonLazy { get; set; }
    public int? InitializeOrder { get; set; }
    public object[] Arguments { get; set; } = Array.Empty<object>();

    // Values made by a cached binding, and the decorated value per contract.
    public object? Cached;
    public bool HasCached;
    public Dictionary<Type, object?>? Decorated;
    public bool Building;

    /// <summary>The type the values are, as far as the binding knows (for messages and single sharing).</summary>
    public Type ValueType => Concrete ?? (Source == BindSource.Instance && Instance is not null ? Instance.GetType() : Contracts[0]);

    /// <summary>Single bindings of constructed values share one value per concrete type.</summary>
    public bool SharesByType => Scope == BindScope.Single && (Source == BindSource.Type || Source == BindSource.NewComponentOnNewObject);

    public bool Answers(Type contract)
    {
        foreach (var c in Contracts) if (c == contract) return true;
        return false;
    }

    public string Describe()
    {
        var what = Source switch
        {
            BindSource.Instance => "instance of " + InjectionPlan.Describe(ValueType),
            BindSource.Method => "method for " + InjectionPlan.Describe(ValueType),
            BindSource.Factory => "factory " + InjectionPlan.Describe(FactoryType!),
            BindSource.Resource or BindSource.ResourceCopy or BindSource.ComponentInNewPrefabResource => $"{InjectionPlan.Describe(ValueType)} from resource \"{ResourcePath}\"",
            _ => InjectionPlan.Describe(ValueType),
        };
        return Id is null ? what : $"{what} (id \"{Id}\")";
    }
}
