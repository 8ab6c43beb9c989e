// The marks and life-cycle contracts of the container. [Inject] marks a constructor, a field,
// a property, a method or a parameter; Id picks a binding made WithId, Optional lets a missing
// binding give the default value instead of an error. A public method named Construct is an
// inject method without the mark. The life-cycle contracts run only for bindings made under
// them (BindInterfacesTo... binds them): IInitializable once after the context is built, in
// initialise order; ITickable every frame in the Update phase; IDisposable then
// ILateDisposable when the context ends.
using System;

namespace Engine.Injection;

[AttributeUsage(AttributeTargets.Constructor | AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method | AttributeTargets.Parameter)]
public sealed class InjectAttribute : Attribute
{
    /// <summary>The id of the binding to use (WithId); none takes the binding without an id.</summary>
    public string? Id { get; set; }

    /// <summary>A missing binding leaves the member alone (a parameter gets its default) instead of failing.</summary>
    public bool Optional { get; set; }
}

/// <summary>The initialise order of a class (lower first; 0 by default). The logging set-up uses
/// -20 and the application configuration -10 so that every service of order 0 finds them ready.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class InitializeOrderAttribute : Attribute
{
    public InitializeOrderAttribute(int order) => Order = order;

    public int Order { get; }
}

public interface IInitializable
{
    void Initialize();
}

public interface ITickable
{
    void Tick();
}

public interface ILateDisposable
{
    void LateDispose();
}

/// <summary>Makes values for a binding FromFactory.</summary>
public interface IFactory<out T>
{
    T Create();
}

/// <summary>Makes values from one argument (a template, a record...).</summary>
public interface IFactory<in TParam, out T>
{
    T Create(TParam param);
}

/// <summary>A resolution failed: the message names the contract and the chain of requests.</summary>
public sealed class InjectionException : Exception
{
    public InjectionException(string message) : base(message) { }

    public InjectionException(string message, Exception inner) : base(message, inner) { }
}
