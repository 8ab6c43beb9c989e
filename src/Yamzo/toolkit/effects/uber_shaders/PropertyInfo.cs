// The authored record of one shader property inside a shader metadata asset, and its kinds.
namespace Tiko.ToolKit.Effects.UberShaders;

public enum PropertyValueType
{
    Float = 0,
    Int = 1,
    Vector = 2,
    Color = 3,
    Matrix = 4,
    Texture = 5,
}

public enum PropertyContext
{
    Float = 0,
    Int = 1,
    Toggle = 2,
    Enum = 3,
    KeywordEnum = 4,
    Range = 5,
    PowerSlider = 6,
    Vector = 7,
    Color = 8,
    Tex2D = 9,
    Tex3D = 10,
    TexCube = 11,
    TexRect = 12,
    TexAny = 13,
    TexUnknown = 14,
}

/// <summary>Shader property flags: carried, never interpreted.</summary>
[System.Flags]
public enum PropertyFlags
{
    None = 0,
    Hidden = 1,
    PerRenderer = 2,
    NoScaleOffset = 4,
    NormalMap = 8,
    HDR = 16,
    Gamma = 32,
}

/// <summary>One property record. Content fields are found ignoring case, so older assets' "name", "valueType"... load too.</summary>
[System.Serializable]
public sealed class PropertyInfo
{
    public string Name = "";
    public string Description = "";
    public string Value = "";
    public string Meta = "";
    public PropertyValueType ValueType;
    public PropertyContext Context;
    public PropertyFlags Flags;
}
