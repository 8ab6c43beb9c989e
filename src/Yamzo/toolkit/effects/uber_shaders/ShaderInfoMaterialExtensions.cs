// Typed shader properties reached through a material alone: the material's shader's registered
// metadata gives the property; without one the getters return their defaults and setters do nothing.
using Engine;

namespace Tiko.ToolKit.Effects.UberShaders;

/// <summary>
/// Resolves a property by walking from the material's current shader, by its name, to the
/// registered ShaderInfo and then to the property with the given ID. String overloads turn the name
/// into an ID and call the ID overload. Accessors for bools and enums go through GetProperty and
/// pass the material to the property it finds. Nothing is cached here, so a material whose shader
/// was switched is answered from the new shader's metadata.
/// </summary>
public static class ShaderInfoMaterialExtensions
{
    public static bool GetProperty<T>(this Material? material, int nameID, out T? property) where T : Property
    {
        property = null;
        if (!material.IsAlive()) return false;
        // The cast yields null for a destroyed shader or one absent from the registry; the first
        // lookup loads that registry.
        var info = (ShaderInfo?)material!.Shader;
        // A property of another kind counts as missing: asking for a BoolProperty where the record
        // became an EnumProperty gives null, hence false.
        property = info?[nameID] as T;
        return property is not null;
    }

    public static bool GetProperty<T>(this Material? material, string name, out T? property) where T : Property =>
        GetProperty(material, Shader.PropertyToID(name), out property);

    /// <summary>
    /// False means either switched off or not found; call GetProperty to tell them apart.
    /// </summary>
    public static bool GetBool(this Material? material, int nameID) => GetProperty<BoolProperty>(material, nameID, out var p) && p!.Get(material!);
    public static bool GetBool(this Material? material, string name) => GetBool(material, Shader.PropertyToID(name));

    public static void SetBool(this Material? material, int nameID, bool value)
    {
        if (GetProperty<BoolProperty>(material, nameID, out var p)) p!.Set(material!, value);
    }
    public static void SetBool(this Material? material, string name, bool value) => SetBool(material, Shader.PropertyToID(name), value);

    /// <summary>
    /// -1 marks a missing property, so check it before using the result as an index.
    /// </summary>
    public static int GetEnum(this Material? material, int nameID) => GetProperty<EnumProperty>(material, nameID, out var p) ? p!.Get(material!) : -1;
    public static int GetEnum(this Material? material, string name) => GetEnum(material, Shader.PropertyToID(name));

    public static void SetEnum(this Material? material, int nameID, int value)
    {
        if (GetProperty<EnumProperty>(material, nameID, out var p)) p!.Set(material!, value);
    }
    public static void SetEnum(this Material? material, string name, int value) => SetEnum(material, Shader.PropertyToID(name), value);

    public static string? GetEnumName(this Material? material, int nameID) => GetProperty<EnumProperty>(material, nameID, out var p) ? p!.GetName(material!) : null;
    public static string? GetEnumName(this Material? material, string name) => GetEnumName(material, Shader.PropertyToID(name));

    public static void SetEnumName(this Material? material, int nameID, string itemName)
    {
        // An unresolved property drops the write silently, whatever itemName holds.
        if (GetProperty<EnumProperty>(material, nameID, out var p)) p!.SetName(material!, itemName);
    }
    public static void SetEnumName(this Material? material, string name, string itemName) => SetEnumName(material, Shader.PropertyToID(name), itemName);
}
