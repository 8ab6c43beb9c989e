// Helpers that move a material between members of the uber-shader family while keeping its other
// switches, the variant names the shader metadata knows, and the grayscale modes' weight vectors
// (x, y, z weigh red, green and blue; w picks the formula).
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Extensions;

namespace Tiko.ToolKit.Effects.UberShaders;

public static class UberShader
{
    public static readonly string[] UberPropertyNames = { "?Shader", "?RGB+A", "?Color", "?Vertex" };

    private static string[]? names;
    private static string? namesStamp;

    /// <summary>Switches the material to the variant, taking the switches from its properties when its shader is
    /// outside the family: "_MainTex_Alpha" for separate alpha, "_Color" for the constant colour, a shader name with
    /// "Particle" for the vertex colour.</summary>
    public static void Set(Material? material, string name)
    {
        if (!material.IsAlive()) return;
        string current = material!.Shader.IsAlive() ? material.Shader.Name : "";
        Set(material, name, material.HasProperty("_MainTex_Alpha"), material.HasProperty("_Color"), current.Contains("Particle", StringComparison.Ordinal));
    }

    public static void Set(Material? material, string name, bool alpha, bool color, bool vertex)
    {
        if (!material.IsAlive() || string.IsNullOrEmpty(name)) return;
        var info = (UberShaderInfo)material!.Shader;
        if (info.Name == name) return;
        var next = info.IsUber ? info with { Name = name } : new UberShaderInfo(name, alpha, color, vertex);
        Apply(material, next);
    }

    public static void UseSeparateAlpha(Material? material, bool value) => Switch(material, i => i.UseSeparateAlpha, i => i with { UseSeparateAlpha = value }, value);

    public static void UseConstantColor(Material? material, bool value) => Switch(material, i => i.UseConstantColor, i => i with { UseConstantColor = value }, value);

    public static void UseVertexColor(Material? material, bool value) => Switch(material, i => i.UseVertexColor, i => i with { UseVertexColor = value }, value);

    private static void Switch(Material? material, Func<UberShaderInfo, bool> read, Func<UberShaderInfo, UberShaderInfo> change, bool value)
    {
        if (!material.IsAlive()) return;
        var info = (UberShaderInfo)material!.Shader;
        if (!info.IsUber || read(info) == value) return;
        Apply(material, change(info));
    }

    // A composed name no shader file declares leaves the material as it is: the engine has no empty shader.
    private static void Apply(Material material, UberShaderInfo info)
    {
        var shader = (Shader?)info;
        if (shader is not null) material.Shader = shader;
        else EngineLog.Warning($"Uber shader '{(string?)info}' is not in the content: material '{material.Name}' keeps '{material.Shader.Name}'.");
    }

    /// <summary>The variant names of the registered metadata, without repeats, sorted culture-aware; rebuilt when
    /// ShaderInfo.LastUpdated changes. Callers share the array.</summary>
    public static string[] Names
    {
        get
        {
            if (names is null || namesStamp != ShaderInfo.LastUpdated)
            {
                var list = EnumerateUberNames().Distinct(StringComparer.Ordinal).ToList();
                list.Sort(StringComparer.CurrentCulture);
                names = list.ToArray();
                namesStamp = ShaderInfo.LastUpdated;
            }
            return names;
        }
    }

    public static IEnumerable<string> EnumerateUberNames()
    {
        foreach (var info in ShaderInfo.All)
        {
            var parsed = (UberShaderInfo)info.shaderName;
            if (parsed.IsUber) yield return parsed.Name!;
        }
    }

    public static Vector4 GrayscaleModeToVector4(GrayscaleMode value) => value switch
    {
        GrayscaleMode.Lightness => new Vector4(1f, 1f, 1f, -1f),
        GrayscaleMode.Luminosity => new Vector4(0.21f, 0.72f, 0.07f, 0f),
        GrayscaleMode.Average => new Vector4(1f / 3f, 1f / 3f, 1f / 3f, 0f),
        GrayscaleMode.Perceived => new Vector4(0.490918f, 0.831264f, 0.260768f, 1f),
        GrayscaleMode.W3C => new Vector4(0.299f, 0.587f, 0.114f, 0f),
        _ => Vector4.Zero,
    };

    public static GrayscaleMode Vector4ToGrayscaleMode(Vector4 v) =>
        v.W < 0f ? GrayscaleMode.Lightness
        : v.W > 0f ? GrayscaleMode.Perceived
        : v.Y < 0.5f ? GrayscaleMode.Average
        : v.Z < 0.1f ? GrayscaleMode.Luminosity
        : GrayscaleMode.W3C;
}
