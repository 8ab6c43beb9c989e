// What a request knows about itself: the contract and id asked for, and who asks. Methods and
// conditions of bindings receive it, so one binding can give each requesting type its own value
// (a logger named after the class that asks for it).
using System;
using System.Collections.Generic;

namespace Engine.Injection;

public sealed class InjectContext
{
    internal InjectContext(DiContainer container, Type memberType, string? id, bool optional, Type? objectType, object? objectInstance, string? memberName, Type[] chain)
    {
        Container = container;
        MemberType = memberType;
        Identifier = id;
        Optional = optional;
        ObjectType = objectType;
        ObjectInstance = objectInstance;
        MemberName = memberName;
        ObjectTypeChain = chain;
    }

    /// <summary>The container the request was made to.</summary>
    public DiContainer Container { get; }

    /// <summary>The contract asked for.</summary>
    public Type MemberType { get; }

    public string? Identifier { get; }

    public bool Optional { get; }

    /// <summary>The type being built or injected that asks (none for a direct Resolve call).</summary>
    public Type? ObjectType { get; }

    /// <summary>The object being injected, once it exists (fields and inject methods; none for constructor parameters).</summary>
    public object? ObjectInstance { get; }

    /// <summary>The parameter, field or property being filled.</summary>
    public string? MemberName { get; }

    /// <summary>Every type being built at this moment, the one that asks first.</summary>
    public IReadOnlyList<Type> ObjectTypeChain { get; }
}
