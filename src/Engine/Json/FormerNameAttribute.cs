// Names a stored field went by before: JsonFields reads the field under each of them too, so
// texts written before a rename still load. The current name wins when a text holds both; the
// former names are tried in the order given. Writing always uses the current name.
using System;

namespace Engine.Json;

[AttributeUsage(AttributeTargets.Field, AllowMultiple = true, Inherited = true)]
public sealed class FormerNameAttribute : Attribute
{
    public FormerNameAttribute(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    public string Name { get; }
}
