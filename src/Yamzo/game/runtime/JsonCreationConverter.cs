// A JSON converter that picks the concrete type of an object from its JSON (Create) and then
// fills it with the calling serializer. Reading only: objects of T are written as usual.
using System;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Zoriri.Runtime;

public abstract class JsonCreationConverter<T> : JsonConverter
{
    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        var tree = JObject.Load(reader);
        var target = Create(objectType, tree);
        using (var treeReader = tree.CreateReader()) serializer.Populate(treeReader, target!);
        return target;
    }

    public override bool CanConvert(Type objectType) => typeof(T).IsAssignableFrom(objectType);

    public override bool CanWrite => false;

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) =>
        throw new NotSupportedException($"{GetType().Name} only reads; objects of {typeof(T).Name} are written by the serializer's default handling.");

    /// <summary>A new, empty instance of the concrete type that the JSON object describes.</summary>
    protected abstract T Create(Type objectType, JObject jObject);
}
