// The JSON utility the object-store client parses with: a small seam so a caller can swap the
// parser, with the engine's field-by-field utility as the default.
using Engine.Json;

namespace Tiko.ToolKit.Storage.Ovh;

public interface IJsonUtility
{
    T? FromJson<T>(string text);
    string ToJson(object value);
}

public interface IJsonFactoryCreator
{
    IJsonUtility Create();
}

public static class JsonFactory
{
    public static IJsonFactoryCreator? Creator { get; set; } = new EngineJsonUtilityCreator();

    public static IJsonUtility? Create() => Creator?.Create();
}

public sealed class EngineJsonUtilityCreator : IJsonFactoryCreator
{
    public IJsonUtility Create() => new EngineJsonUtility();
}

public sealed class EngineJsonUtility : IJsonUtility
{
    public T? FromJson<T>(string text) => JsonFields.FromJson<T>(text);

    public string ToJson(object value) => JsonFields.ToJson(value);
}
