// The fluent side of a binding: Bind<IFoo>().To<Foo>().AsSingle().NonLazy(). Every call
// returns the same builder, so the parts may come in any order; the binding takes effect
// when the statement is done (the container reads it at its next request).
using System;
using System.Linq;

namespace Engine.Injection;

public sealed class BindingBuilder<T>
{
    private readonly Binding binding;

    internal BindingBuilder(Binding binding) => this.binding = binding;

    private BindingBuilder<T> Changed()
    {
        binding.Container.BindingsChanged();
        return this;
    }

    /// <summary>Values are made as <typeparamref name="TConcrete"/>.</summary>
    public BindingBuilder<T> To<TConcrete>() where TConcrete : T => To(typeof(TConcrete));

    public BindingBuilder<T> To(Type concrete)
    {
        foreach (var c in binding.Contracts)
            if (!c.IsAssignableFrom(concrete))
                throw new InjectionException($"Cannot bind {InjectionPlan.Describe(c)} to {InjectionPlan.Describe(concrete)}: it does not derive from or implement it.");
        binding.Concrete = concrete;
        return Changed();
    }

    public BindingBuilder<T> WithId(string id)
    {
        binding.Id = id;
        return Changed();
    }

    /// <summary>A new value for every request (the default).</summary>
    public BindingBuilder<T> AsTransient() => SetScope(BindScope.Transient);

    /// <summary>One value for this binding.</summary>
    public BindingBuilder<T> AsCached() => SetScope(BindScope.Cached);

    /// <summary>One value per concrete type in this container, shared by every single binding of it.</summary>
    public BindingBuilder<T> AsSingle() => SetScope(BindScope.Single);

    private BindingBuilder<T> SetScope(BindScope scope)
    {
        if (binding.ScopeSet && binding.Scope != scope)
            throw new InjectionException($"The binding of {binding.Describe()} was given two scopes ({binding.Scope} and {scope}).");
        binding.Scope = scope;
        binding.ScopeSet = true;
        return Changed();
    }

    /// <summary>Made when the container is built (or at once when bound after that), not on first request.</summary>
    public BindingBuilder<T> NonLazy()
    {
        binding.NonLazy = true;
        return Changed();
    }

    /// <summary>Extra constructor and inject-method arguments, matched by type.</summary>
    public BindingBuilder<T> WithArguments(params object[] arguments)
    {
        binding.Arguments = arguments;
        return Changed();
    }

    /// <summary>The order of its Initialize among the container's initialisables (lower first).</summary>
    public BindingBuilder<T> WithInitializeOrder(int order)
    {
        binding.InitializeOrder = order;
        return Changed();
    }

    /// <summary>The binding answers only requests the condition accepts; such bindings win over plain ones.</summary>
    public BindingBuilder<T> When(Func<InjectContext, bool> condition)
    {
        binding.Condition = condition;
        return Changed();
    }

    public BindingBuilder<T> WhenInjectedInto<TTarget>() => WhenInjectedInto(typeof(TTarget));

    public BindingBuilder<T> WhenInjectedInto(params Type[] targets)
    {
        var list = targets.ToArray();
        return When(ctx => ctx.ObjectType is { } t && list.Any(x => x.IsAssignableFrom(t)));
    }

    // Sources.

    public BindingBuilder<T> FromInstance(T instance)
    {
        if (instance is null) throw new ArgumentNullException(nameof(instance), $"FromInstance of {binding.Describe()} was given null.");
        foreach (var c in binding.Contracts)
            if (!c.IsInstanceOfType(instance))
                throw new InjectionException($"Cannot bind {InjectionPlan.Describe(c)} to an instance of {InjectionPlan.Describe(instance.GetType())}.");
        binding.Instance = instance;
        binding.Concrete = instance.GetType();
        return SetSource(BindSource.Instance);
    }

    /// <summary>Values from a method of the request (who asks, for which contract and id).</summary>
    public BindingBuilder<T> FromMethod(Func<InjectContext, T> method)
    {
        binding.Method = ctx => method(ctx);
        return SetSource(BindSource.Method);
    }

    public BindingBuilder<T> FromMethod(Func<T> method)
    {
        binding.Method = _ => method();
        return SetSource(BindSource.Method);
    }

    /// <summary>Values from a factory the container makes once for this binding (and injects).</summary>
    public BindingBuilder<T> FromFactory<TFactory>() where TFactory : IFactory<T>
    {
        binding.FactoryType = typeof(TFactory);
        return SetSource(BindSource.Factory);
    }

    /// <summary>The asset or template at a resource path (a settings asset, or a template's component).</summary>
    public BindingBuilder<T> FromResource(string path)
    {
        binding.ResourcePath = path;
        return SetSource(BindSource.Resource);
    }

    /// <summary>A new copy of the asset at a resource path, injected.</summary>
    public BindingBuilder<T> FromResourceCopy(string path)
    {
        binding.ResourcePath = path;
        return SetSource(BindSource.ResourceCopy);
    }

    /// <summary>A new component on a new object (named after the type unless a name is given), injected before it wakes.</summary>
    public BindingBuilder<T> FromNewComponentOnNewObject(string? objectName = null)
    {
        binding.ObjectName = objectName;
        return SetSource(BindSource.NewComponentOnNewObject);
    }

    /// <summary>The component found on a new injected copy of a template object.</summary>
    public BindingBuilder<T> FromComponentInNewPrefab(EngineObject template)
    {
        if (!template) throw new ArgumentException($"FromComponentInNewPrefab of {binding.Describe()} was given no template.", nameof(template));
        binding.Template = template;
        return SetSource(BindSource.ComponentInNewPrefab);
    }

    /// <summary>The component found on a new injected copy of the template at a resource path.</summary>
    public BindingBuilder<T> FromComponentInNewPrefabResource(string path)
    {
        binding.ResourcePath = path;
        return SetSource(BindSource.ComponentInNewPrefabResource);
    }

    private BindingBuilder<T> SetSource(BindSource source)
    {
        if (binding.Source != BindSource.Type && binding.Source != source)
            throw new InjectionException($"The binding of {binding.Describe()} was given two sources ({binding.Source} and {source}).");
        binding.Source = source;
        if (source is BindSource.NewComponentOnNewObject or BindSource.ComponentInNewPrefab or BindSource.ComponentInNewPrefabResource)
        {
            var type = binding.Concrete ?? binding.Contracts[0];
            if (!typeof(Component).IsAssignableFrom(type) && !type.IsInterface)
                throw new InjectionException($"{InjectionPlan.Describe(type)} is not a component: it cannot come from {source}.");
        }
        return Changed();
    }
}

/// <summary>Decorators of a contract: each wraps the value the bindings give (its constructor takes the inner value).</summary>
public sealed class DecoratorBuilder<T>
{
    private readonly DiContainer container;

    internal DecoratorBuilder(DiContainer container) => this.container = container;

    public DecoratorBuilder<T> With<TDecorator>() where TDecorator : T
    {
        container.AddDecorator(typeof(T), typeof(TDecorator));
        return this;
    }
}
