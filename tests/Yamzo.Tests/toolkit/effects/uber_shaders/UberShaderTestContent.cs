/*
 * Builds the small content folder the shader tests run on and makes it the current content. The
 * constructor writes one GLSL file and four metadata assets, then calls folder.Use before
 * ShaderInfo.Refresh, so that the registry is filled from this folder. The engine host is created
 * earlier, by a field initializer, and whoever creates an instance must dispose it to release
 * both.
 */
using System;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Effects.UberShaders;

namespace Tiko.ToolKit.Effects.UberShaders.Tests;

/// <summary>A content folder with a few uber-family shaders and a non-family one, and metadata assets
/// (one in the older field names, one for a shader the content lacks).</summary>
internal sealed class UberShaderTestContent : IDisposable
{
    /// <summary>
    /// Tests move materials onto these names, so removing one breaks the move that ends there:
    /// Blend: Alpha going from RGBA/T to RGBA/TC, RGB+A/TC and RGB+A/TVC needs all four.
    /// </summary>
    public static readonly string[] Members =
    {
        "TikoUber/RGBA/T/Blend: Alpha", "TikoUber/RGBA/TC/Blend: Alpha", "TikoUber/RGB+A/TC/Blend: Alpha",
        "TikoUber/RGB+A/TC/Color: HSV", "TikoUber/RGBA/TVC/Color: HSV", "TikoUber/RGB+A/T/Color: HSV",
        "TikoUber/RGBA/TVC/Blend: Alpha", "TikoUber/RGB+A/TVC/Blend: Alpha",
    };

    public readonly EngineTestHost Host = new();
    private readonly ContentFolder folder = new();

    public UberShaderTestContent()
    {
        var lines = string.Join("\n", Array.ConvertAll(Members, m => $"#shader \"{m}\""));
        // All the #shader lines stand above one shared vertex and fragment body, so a single file
        // declares nine shaders.
        folder.Write("Shaders/Uber.glsl", lines + "\n#shader \"Legacy Shaders/Particles/Alpha Blended\"\n#vertex\nvoid main() {}\n#fragment\nvoid main() {}\n");
        folder.Write("Resources/ShaderInfos/Blend.asset.yaml", """
            type: ShaderInfo
            shaderName: "TikoUber/RGBA/T/Blend: Alpha"
            propertyInfos:
              - Name: _Outline
                Value: "1"
                Context: Toggle
              - Name: _Mode
                Meta: "Add,Multiply,Screen"
                Context: KeywordEnum
              - Name: _Amount
                Value: "0.5"
                Meta: "0,1"
                Context: Range
              - Name: _Amount
                Value: "2"
                Context: Float
            """);
        folder.Write("Resources/ShaderInfos/Hsv.asset.yaml", """
            type: ShaderInfo
            shader_name: "TikoUber/RGB+A/TC/Color: HSV"
            prop_infos:
              - name: _Fade
                value: "3"
                valueType: Int
                context: Int
            """);
        // This gives Color: HSV a second registered shader, which the list of variant names must
        // still show once.
        folder.Write("Resources/ShaderInfos/Hsv2.asset.yaml", "type: ShaderInfo\nshaderName: \"TikoUber/RGBA/TVC/Color: HSV\"\n");
        folder.Write("Resources/ShaderInfos/Gone.asset.yaml", "type: ShaderInfo\nshaderName: \"TikoUber/RGBA/T/Color: Missing\"\n");
        folder.Use();
        ShaderInfo.Refresh();
    }

    public void Dispose()
    {
        folder.Dispose();
        Host.Dispose();
    }
}
