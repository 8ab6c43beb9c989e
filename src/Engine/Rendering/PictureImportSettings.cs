// How a picture becomes a sprite, from an optional YAML file beside it (NAME.svg.yaml):
//   pixelsPerUnit: 100     # pixels of the raster per world unit (> 0)
//   pivot: [0.5, 0.5]      # normalised from the picture's lower-left corner
//   rasterScale: 1         # SVG only: raster size as a multiple of the picture's own size (> 0)
// A missing file gives the defaults. Unknown keys and bad values are errors naming file and line,
// so a typo never silently falls back to a default.
using System;
using System.Globalization;
using System.IO;
using System.Numerics;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Engine;

public sealed class PictureImportSettings
{
    public float PixelsPerUnit { get; set; } = 100f;

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>SVG raster size as a multiple of the picture's own size; the sprite keeps its world size.</summary>
    public float RasterScale { get; set; } = 1f;

    /// <summary>Nine-slice borders in the picture's own pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; set; }

    /// <summary>The settings file that belongs to a picture: the picture's path with ".yaml" added.</summary>
    public static string SettingsPathFor(string picturePath) => picturePath + ".yaml";

    /// <summary>The settings beside <paramref name="picturePath"/>, or the defaults when there is no such file.</summary>
    public static PictureImportSettings ForPicture(string picturePath)
    {
        var path = SettingsPathFor(picturePath);
        return File.Exists(path) ? Parse(File.ReadAllText(path), path) : new PictureImportSettings();
    }

    /// <summary>Reads settings YAML; <paramref name="fileName"/> names the source in errors.</summary>
    public static PictureImportSettings Parse(string yaml, string fileName)
    {
        var settings = new PictureImportSettings();
        YamlNode? root;
        try { root = ContentYaml.Parse(yaml, fileName); }
        catch (ContentException e) { throw new InvalidDataException(e.Message, e); }
        if (root is null || ContentYaml.IsNull(root)) return settings;
        if (root is not YamlMappingNode map)
            throw Error(fileName, root.Start, "expected a map of settings (pixelsPerUnit, pivot, rasterScale, border)");

        foreach (var (keyNode, value) in map.Children)
        {
            var key = (keyNode as YamlScalarNode)?.Value ?? "";
            switch (key)
            {
                case "pixelsPerUnit":
                    settings.PixelsPerUnit = Positive(fileName, key, value);
                    break;
                case "rasterScale":
                    settings.RasterScale = Positive(fileName, key, value);
                    break;
                case "pivot":
                    if (value is not YamlSequenceNode { Children.Count: 2 } seq)
                        throw Error(fileName, value.Start, "pivot must be a list of two numbers [x, y]");
                    settings.Pivot = new Vector2(Number(fileName, key, seq.Children[0]), Number(fileName, key, seq.Children[1]));
                    break;
                case "border":
                    if (value is not YamlSequenceNode { Children.Count: 4 } b)
                        throw Error(fileName, value.Start, "border must be a list of four pixel sizes [left, bottom, right, top]");
                    settings.Border = new Vector4(Number(fileName, key, b.Children[0]), Number(fileName, key, b.Children[1]),
                        Number(fileName, key, b.Children[2]), Number(fileName, key, b.Children[3]));
                    if (settings.Border.X < 0f || settings.Border.Y < 0f || settings.Border.Z < 0f || settings.Border.W < 0f)
                        throw Error(fileName, value.Start, "border sizes cannot be negative");
                    break;
                default:
                    throw Error(fileName, keyNode.Start, $"unknown setting '{key}' (known: pixelsPerUnit, pivot, rasterScale, border)");
            }
        }
        return settings;
    }

    private static float Positive(string file, string key, YamlNode node)
    {
        float v = Number(file, key, node);
        if (!(v > 0f)) throw Error(file, node.Start, $"{key} must be greater than 0, not {v.ToString(CultureInfo.InvariantCulture)}");
        return v;
    }

    private static float Number(string file, string key, YamlNode node)
    {
        if (node is YamlScalarNode { Value: { } text }
            && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
            && float.IsFinite(v))
            return v;
        var shown = node is YamlScalarNode s ? $"'{s.Value}'" : "a " + node.NodeType.ToString().ToLowerInvariant();
        throw Error(file, node.Start, $"{key} needs a number, not {shown}");
    }

    private static InvalidDataException Error(string file, Mark at, string message) =>
        new($"{file}:{at.Line}:{at.Column}: {message}");
}
