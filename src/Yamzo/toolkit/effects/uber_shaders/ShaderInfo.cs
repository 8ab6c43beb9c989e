// Shader metadata: an asset per described shader listing its property records, a process-wide
// registry of the assets under "ShaderInfos/" whose shader exists, and the records turned into
// typed property objects on first use (the later of two same-named properties wins a lookup).
using System;
using System.Collections;
using System.Collections.Generic;
using System.Linq;
using Engine;

namespace Tiko.ToolKit.Effects.UberShaders;

public sealed class ShaderInfo : SettingsAsset, IEnumerable<Property>
{
    public const string ResourcesPath = "ShaderInfos/";

    public PropertyInfo[] propertyInfos = Array.Empty<PropertyInfo>();
    public string shaderName = "";

    private List<Property>? properties;
    private Dictionary<int, Property>? byId;
    private Shader? shader;

    private static Dictionary<string, ShaderInfo>? registry;

    static ShaderInfo()
    {
        // Older assets store the two fields under these names.
        ContentReaders.RegisterForSettings(typeof(ShaderInfo), "prop_infos",
            (ctx, node, asset) => ((ShaderInfo)asset).propertyInfos = ctx.ReadValue<PropertyInfo[]>(node) ?? Array.Empty<PropertyInfo>());
        ContentReaders.RegisterForSettings(typeof(ShaderInfo), "shader_name",
            (ctx, node, asset) => ((ShaderInfo)asset).shaderName = ctx.ReadValue<string>(node) ?? "");
    }

    /// <summary>A stamp that tools change when metadata changes; read by UberShader.Names.</summary>
    public static string? LastUpdated { get; set; }

    public static Dictionary<string, ShaderInfo> ShaderInfos => registry ?? LoadShaderInfos();

    public static void Refresh() => LoadShaderInfos();

    public static Dictionary<string, ShaderInfo> LoadShaderInfos()
    {
        var fresh = new Dictionary<string, ShaderInfo>();
        var declared = Shader.DeclaredNames;
        foreach (var info in Resources.LoadAll<ShaderInfo>(ResourcesPath.TrimEnd('/')))
            if (!string.IsNullOrEmpty(info.shaderName) && declared.Contains(info.shaderName))
                fresh[info.shaderName] = info;
        return registry = fresh;
    }

    public static ShaderInfo? Find(string? name) => name is not null && ShaderInfos.TryGetValue(name, out var info) ? info : null;

    public static IEnumerable<ShaderInfo> All
    {
        get { foreach (var info in ShaderInfos.Values) yield return info; }
    }

    public static int Count => ShaderInfos.Count;

    public static explicit operator Shader?(ShaderInfo? info) => info?.Shader;

    public static explicit operator ShaderInfo?(Shader? shader) => shader.IsAlive() ? Find(shader!.Name) : null;

    public string ShaderName { get => shaderName; set => shaderName = value ?? ""; }

    /// <summary>The described shader, looked up again whenever the cached one is gone.</summary>
    public Shader? Shader
    {
        get
        {
            if (!shader.IsAlive() && !string.IsNullOrEmpty(shaderName)) shader = Shader.Find(shaderName);
            return shader;
        }
    }

    public Property? this[string name] => this[Engine.Shader.PropertyToID(name)];

    public Property? this[int id]
    {
        get
        {
            LoadProperties();
            return byId!.TryGetValue(id, out var p) ? p : null;
        }
    }

    public IEnumerator<Property> GetEnumerator()
    {
        LoadProperties();
        return properties!.GetEnumerator();
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Converts the records into typed properties, once.</summary>
    public void LoadProperties()
    {
        if (properties is not null) return;
        properties = new List<Property>(propertyInfos.Length);
        byId = new Dictionary<int, Property>();
        foreach (var record in propertyInfos)
        {
            var property = Property.Create(record);
            properties.Add(property);
            byId[property.ID] = property;
        }
        propertyInfos = Array.Empty<PropertyInfo>();
    }
}
