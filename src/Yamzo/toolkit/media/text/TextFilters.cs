// The concrete text filters: per-language font size, position, rich-text tag removal, strike
// colour, outline and a curved baseline. Each "rebuild" regenerates the text's mesh at once.
using System;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;

namespace Tiko.ToolKit.Utilities.TextFilters;

public class FontSizeFilter : TextFilter<FontSizeFilter.Data>
{
    [Serializable]
    public sealed record Data
    {
        public float FontSize;

        public Data() { }

        public Data(TextMesh text) => FontSize = text.FontSize;
    }

    public override string FilterTitle => "Font size filter";

    protected override void Apply(TextMesh text, Data data)
    {
        text.FontSize = data.FontSize;
        text.ForceMeshUpdate();
    }
}

public class PositionFilter : TextFilter<PositionFilter.Data>
{
    public struct Data
    {
        public Vector3 Position;

        public Data(TextMesh text) => Position = text.Transform.LocalPosition;
    }

    public override string FilterTitle => "Position filter";

    protected override void Apply(TextMesh text, Data data) => Transform.LocalPosition = data.Position;
}

public partial class RemoveTagsFilter : TextFilter
{
    [GeneratedRegex("<.*?>")]
    private static partial Regex RichTextTag();

    public override string FilterTitle => "RemoveTagsFilter";

    public override void Apply(TextMesh text)
    {
        text.Text = RichTextTag().Replace(text.Text, "");
        text.ForceMeshUpdate();
    }
}

public class StrikeColorInTagFilter : TextFilter<StrikeColorInTagFilter.Data>
{
    public struct Data
    {
        public Color color;

        public Data(TextMesh text) => color = text.Color;
    }

    public override string FilterTitle => "StrikeColorInTagFilter";

    protected override void Apply(TextMesh text, Data data)
    {
        text.Text = text.Text.Replace("<s>", "<s color=#" + Hex(data.color) + ">", StringComparison.Ordinal);
        text.ForceMeshUpdate();
    }

    /// <summary>Red, green and blue as six upper-case hexadecimal digits.</summary>
    public static string Hex(Color c)
    {
        static int Channel(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.AwayFromZero);
        return Channel(c.R).ToString("X2", CultureInfo.InvariantCulture) + Channel(c.G).ToString("X2", CultureInfo.InvariantCulture)
            + Channel(c.B).ToString("X2", CultureInfo.InvariantCulture);
    }
}

public class TextOutlineFilter : TextFilter<TextOutlineFilter.Data>
{
    [Serializable]
    public sealed record Data
    {
        public Color Color = new(1f, 0f, 1f, 1f);
        public float Size;
    }

    public const string OutlineKeyword = "OUTLINE_ON";

    private static int outlineColorId = -1;
    private static int outlineWidthId = -1;

    public override string FilterTitle => "Text outline filter";

    protected override void Apply(TextMesh text, Data data)
    {
        if (outlineColorId < 0)
        {
            outlineColorId = Shader.PropertyToID("_OutlineColor");
            outlineWidthId = Shader.PropertyToID("_OutlineWidth");
        }
        var material = text.Material;
        material.EnableKeyword(OutlineKeyword);
        material.SetColor(outlineColorId, data.Color);
        material.SetFloat(outlineWidthId, data.Size);
        text.ForceMeshUpdate();
    }
}
