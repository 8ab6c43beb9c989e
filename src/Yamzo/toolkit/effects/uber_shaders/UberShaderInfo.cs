// The parsed name of an uber shader: "TikoUber/" + alpha mode ("RGBA/" the texture's own alpha,
// "RGB+A/" a separate alpha texture) + colour mode ("T/", "TC/" constant colour, "TV/" vertex
// colour, "TVC/" both) + the variant ("Blend: Alpha", "Color: HSV", ...). An info with an empty
// variant stands for a shader outside the family. Parsing and composing are inverse.
using System;
using System.Linq;
using Engine;

namespace Tiko.ToolKit.Effects.UberShaders;

public readonly record struct UberShaderInfo(string? Name, bool UseSeparateAlpha, bool UseConstantColor, bool UseVertexColor)
{
    public const string Family = "TikoUber/";

    /// <summary>True for a member of the family (a non-empty variant).</summary>
    public bool IsUber => !string.IsNullOrEmpty(Name);

    public static explicit operator UberShaderInfo(string? shaderName)
    {
        if (string.IsNullOrEmpty(shaderName) || !shaderName.StartsWith(Family, StringComparison.Ordinal)) return default;
        var info = default(UberShaderInfo);
        int index = Family.Length;
        if (!ParseAlphaMode(shaderName, ref info, ref index) || !ParseColorModes(shaderName, ref info, ref index)) return default;
        return info with { Name = shaderName[index..] };
    }

    public static explicit operator UberShaderInfo(Shader? shader) => shader.IsAlive() ? (UberShaderInfo)shader!.Name : default;

    public static explicit operator string?(UberShaderInfo info) =>
        info.IsUber
            ? Family + (info.UseSeparateAlpha ? "RGB+A" : "RGBA") + "/T" + (info.UseVertexColor ? "V" : "") + (info.UseConstantColor ? "C" : "") + "/" + info.Name
            : null;

    /// <summary>The content's shader of the composed name; null for no variant or a name no shader file declares.</summary>
    public static explicit operator Shader?(UberShaderInfo info)
    {
        var name = (string?)info;
        return name is not null && Shader.DeclaredNames.Contains(name) ? Shader.Find(name) : null;
    }

    public static implicit operator bool(UberShaderInfo info) => info.IsUber;

    private static readonly (string Piece, bool Constant, bool Vertex)[] ColorModes =
        { ("T/", false, false), ("TC/", true, false), ("TV/", false, true), ("TVC/", true, true) };

    public static bool ParseAlphaMode(string shaderName, ref UberShaderInfo info, ref int index)
    {
        if (At(shaderName, index, "RGBA/")) { info = info with { UseSeparateAlpha = false }; index += 5; return true; }
        if (At(shaderName, index, "RGB+A/")) { info = info with { UseSeparateAlpha = true }; index += 6; return true; }
        return false;
    }

    public static bool ParseColorModes(string shaderName, ref UberShaderInfo info, ref int index)
    {
        foreach (var (piece, constant, vertex) in ColorModes)
        {
            if (!At(shaderName, index, piece)) continue;
            info = info with { UseConstantColor = constant, UseVertexColor = vertex };
            index += piece.Length;
            return true;
        }
        return false;
    }

    private static bool At(string text, int index, string piece) => string.CompareOrdinal(text, index, piece, 0, piece.Length) == 0 && index + piece.Length <= text.Length;
}
