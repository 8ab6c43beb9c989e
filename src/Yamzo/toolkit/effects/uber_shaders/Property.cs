// Typed shader properties built from metadata records: each reads, writes and resets its value on a
// material or on a per-renderer property block. Toggles and keyword enumerations also switch their
// shader keywords on materials (never on blocks). Which class a record becomes follows its context.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Core.Types;

namespace Tiko.ToolKit.Effects.UberShaders;

/// <summary>
/// Base of the typed properties, holding what they share from the record; the subclasses add the
/// parsed default in Value and the Get, Set and Reset pairs. Build instances through Create, which
/// picks the subclass by context and turns a context it does not list into a TextureProperty.
/// </summary>
public class Property
{
    /// <summary>
    /// Looked up from Name once, in the constructor, and used for all reads and writes; changing
    /// Name later does not change it.
    /// </summary>
    public int ID;
    public string Name = "";
    public string Description = "";
    public string? Drawer;
    public PropertyValueType ValueType;
    public PropertyContext Context;
    public PropertyFlags Flags;

    /// <summary>
    /// The record's Meta has two uses: for some contexts it names a drawer, for others it is data
    /// that the subclass parses itself. metaIsDrawer tells which, and Drawer stays null in the
    /// second case.
    /// </summary>
    protected Property(PropertyInfo record, bool metaIsDrawer)
    {
        Name = record.Name ?? "";
        ID = Shader.PropertyToID(Name);
        Description = record.Description ?? "";
        Drawer = metaIsDrawer ? record.Meta : null;
        ValueType = record.ValueType;
        Context = record.Context;
        Flags = record.Flags;
    }

    /// <summary>The typed property of the record's context.</summary>
    public static Property Create(PropertyInfo record) => record.Context switch
    {
        PropertyContext.Int => new IntProperty(record),
        PropertyContext.Toggle => new BoolProperty(record),
        PropertyContext.Enum or PropertyContext.KeywordEnum => new EnumProperty(record),
        PropertyContext.Vector => new VectorProperty(record),
        PropertyContext.Color => new ColorProperty(record),
        PropertyContext.Float or PropertyContext.Range or PropertyContext.PowerSlider => new FloatProperty(record),
        _ => new TextureProperty(record),
    };
}

/// <summary>
/// An integer kept as an int on materials but as a float on property blocks.
/// </summary>
public sealed class IntProperty : Property
{
    public int Value;

    public IntProperty(PropertyInfo record) : base(record, true) => Value = BasicParser.ParseInt(record.Value, 0);

    public int Get(Material material) => material.Properties.GetInt(ID);
    public void Set(Material material, int value) => material.Properties.SetInt(ID, value);
    public void Reset(Material material) => Set(material, Value);
    /// <summary>
    /// The cast drops any fraction toward zero. Whole numbers up to 16,777,216 in size pass through
    /// the float exactly; larger ones may be rounded.
    /// </summary>
    public int Get(MaterialPropertyBlock block) => (int)block.GetFloat(ID);
    public void Set(MaterialPropertyBlock block, int value) => block.SetFloat(ID, value);
    public void Reset(MaterialPropertyBlock block) => Set(block, Value);
}

public sealed class FloatProperty : Property
{
    public float Value;
    /// <summary>
    /// The defaults span the whole finite float range, so a limit missing from the metadata does
    /// not restrict finite values.
    /// </summary>
    public float Min = -3.4028235e38f;
    public float Max = 3.4028235e38f;
    public float Power = 1f;

    /// <summary>
    /// For a plain Float, Meta is the drawer; for Range and PowerSlider it holds the limits, so it
    /// is parsed here instead.
    /// </summary>
    public FloatProperty(PropertyInfo record) : base(record, record.Context == PropertyContext.Float)
    {
        Value = BasicParser.ParseFloat(record.Value, 0f);
        if (record.Context != PropertyContext.Float) ParseRange(record.Meta);
    }

    private bool Clamped => Context is PropertyContext.Range or PropertyContext.PowerSlider;

    /// <summary>
    /// Limits apply to Range and PowerSlider alone. Min must not exceed Max there, because
    /// Math.Clamp throws in that case.
    /// </summary>
    public float Clamp(float value) => Clamped ? Math.Clamp(value, Min, Max) : value;

    /// <summary>
    /// Reads "min,max,power" by position. "0,10" sets the two limits and leaves Power at 1, and a
    /// piece that is not a number keeps the value already held.
    /// </summary>
    public void ParseRange(string? meta)
    {
        if (string.IsNullOrEmpty(meta)) return;
        var pieces = meta.Split(',');
        if (pieces.Length > 0) Min = BasicParser.ParseFloat(pieces[0], Min);
        if (pieces.Length > 1) Max = BasicParser.ParseFloat(pieces[1], Max);
        if (pieces.Length > 2) Power = BasicParser.ParseFloat(pieces[2], Power);
    }

    public float Get(Material material) => material.Properties.GetFloat(ID);
    public void Set(Material material, float value) => material.Properties.SetFloat(ID, Clamp(value));
    /// <summary>
    /// Writes the parsed default directly, without the clamp that Set applies.
    /// </summary>
    public void Reset(Material material) => material.Properties.SetFloat(ID, Value);
    public float Get(MaterialPropertyBlock block) => block.GetFloat(ID);
    public void Set(MaterialPropertyBlock block, float value) => block.SetFloat(ID, Clamp(value));
    public void Reset(MaterialPropertyBlock block) => block.SetFloat(ID, Value);
}

public sealed class VectorProperty : Property
{
    public Vector4 Value;

    /// <summary>
    /// Components missing from the text come from (0,0,0,1), so "1,2" becomes (1,2,0,1).
    /// </summary>
    public VectorProperty(PropertyInfo record) : base(record, true) => Value = BasicParser.ParseVector(record.Value, new Vector4(0, 0, 0, 1));

    public Vector4 Get(Material material) => material.Properties.GetVector(ID);
    public void Set(Material material, Vector4 value) => material.Properties.SetVector(ID, value);
    public void Reset(Material material) => Set(material, Value);
    public Vector4 Get(MaterialPropertyBlock block) => block.GetVector(ID);
    public void Set(MaterialPropertyBlock block, Vector4 value) => block.SetVector(ID, value);
    public void Reset(MaterialPropertyBlock block) => Set(block, Value);
}

public sealed class ColorProperty : Property
{
    public Color Value;

    /// <summary>
    /// Read as red, green, blue, alpha; a text without a fourth component gets alpha 1, so "1,0.5"
    /// gives (1,0.5,0,1).
    /// </summary>
    public ColorProperty(PropertyInfo record) : base(record, true)
    {
        var v = BasicParser.ParseVector(record.Value, new Vector4(0, 0, 0, 1));
        Value = new Color(v.X, v.Y, v.Z, v.W);
    }

    public Color Get(Material material) => material.Properties.GetColor(ID);
    public void Set(Material material, Color value) => material.Properties.SetColor(ID, value);
    public void Reset(Material material) => Set(material, Value);
    /// <summary>
    /// The color is read from the block as a vector, whose X, Y, Z and W become its four channels
    /// in that order.
    /// </summary>
    public Color Get(MaterialPropertyBlock block)
    {
        var v = block.GetVector(ID);
        return new Color(v.X, v.Y, v.Z, v.W);
    }
    public void Set(MaterialPropertyBlock block, Color value) => block.SetColor(ID, value);
    public void Reset(MaterialPropertyBlock block) => Set(block, Value);
}

/// <summary>
/// A toggle stored as the float 1 or 0, where anything above 0.001 reads as on. On a material the
/// float and the shader keyword must agree, and Set keeps them so.
/// </summary>
public sealed class BoolProperty : Property
{
    public bool Value;
    public string Keyword;

    public BoolProperty(PropertyInfo record) : base(record, false)
    {
        Value = BasicParser.ParseFloat(record.Value, 0f) > 0.001f;
        // Meta, when given, is the keyword itself; otherwise it is built from the name, so "_Glow"
        // gives "_GLOW_ON".
        Keyword = string.IsNullOrEmpty(record.Meta) ? Name.ToUpperInvariant() + "_ON" : record.Meta;
    }

    /// <summary>
    /// Judges by the stored float and does not look at the keyword.
    /// </summary>
    public bool Get(Material material) => material.Properties.GetFloat(ID) > 0.001f;
    public void Set(Material material, bool value)
    {
        material.Properties.SetFloat(ID, value ? 1f : 0f);
        SetKeyword(material, value);
    }
    public void Reset(Material material) => Set(material, Value);
    public bool Get(MaterialPropertyBlock block) => block.GetFloat(ID) > 0.001f;
    public void Set(MaterialPropertyBlock block, bool value) => block.SetFloat(ID, value ? 1f : 0f);
    public void Reset(MaterialPropertyBlock block) => Set(block, Value);

    /// <summary>
    /// Switches the keyword and leaves the float untouched, so a caller using it alone must see to
    /// the float itself.
    /// </summary>
    public void SetKeyword(Material material, bool value)
    {
        if (value) material.EnableKeyword(Keyword);
        else material.DisableKeyword(Keyword);
    }
}

/// <summary>
/// One choice of an enumeration. Keyword is filled for KeywordEnum items and null for those read
/// from an enum type or from name and value pairs.
/// </summary>
public readonly record struct EnumItem(string Name, string? Keyword, int Value);

/// <summary>
/// A choice among named values, stored as a float. The two indexers translate between name and
/// value by searching Items in order, so the first of any duplicates wins.
/// </summary>
public sealed class EnumProperty : Property
{
    public int Value;
    /// <summary>
    /// Name of the default Value, or null when no item has it. It is a stored result: call
    /// FindValueName again after changing Value or Items.
    /// </summary>
    public string? ValueName;
    public IReadOnlyList<EnumItem> Items;

    /// <summary>
    /// The order counts: the base constructor sets Context and Name, which Parse needs, and
    /// FindValueName needs both Value and Items. The value is read as a float and cut toward zero,
    /// so "2.0" gives 2.
    /// </summary>
    public EnumProperty(PropertyInfo record) : base(record, false)
    {
        Value = (int)BasicParser.ParseFloat(record.Value, 0f);
        Items = Parse(record.Meta);
        FindValueName();
    }

    /// <summary>
    /// The match is exact and case-sensitive. An unknown name gives -1, which cannot be told from
    /// an item whose value is -1.
    /// </summary>
    public int this[string name]
    {
        get
        {
            foreach (var item in Items) if (item.Name == name) return item.Value;
            return -1;
        }
    }

    public string? this[int value]
    {
        get
        {
            foreach (var item in Items) if (item.Value == value) return item.Name;
            return null;
        }
    }

    public void FindValueName() => ValueName = this[Value];

    /// <summary>
    /// Chooses among three forms of Meta: a KeywordEnum lists names, a single piece names an enum
    /// type, and several pieces are names and values in turn. Pieces are not trimmed, so a space
    /// after a comma becomes part of the name.
    /// </summary>
    public IReadOnlyList<EnumItem> Parse(string? meta)
    {
        var pieces = (meta ?? "").Split(',');
        if (Context == PropertyContext.KeywordEnum) return ParseKeywordEnum(pieces);
        return pieces.Length == 1 ? ParseEnumType(pieces[0]) : ParseKeyValues(pieces);
    }

    /// <summary>
    /// Values are the positions in the list, so reordering the names changes what stored values
    /// mean. For "_Mode" with "Off,Add" the items are Off = 0 with "_MODE_OFF" and Add = 1 with
    /// "_MODE_ADD".
    /// </summary>
    public IReadOnlyList<EnumItem> ParseKeywordEnum(string[] pieces)
    {
        var items = new EnumItem[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
            items[i] = new EnumItem(pieces[i], Name.ToUpperInvariant() + "_" + pieces[i].ToUpperInvariant(), i);
        return items;
    }

    /// <summary>
    /// An empty name, or one for which no enum type is found, gives an empty list and no exception.
    /// </summary>
    public static IReadOnlyList<EnumItem> ParseEnumType(string typeName)
    {
        var type = string.IsNullOrEmpty(typeName) ? null : ReflectionUtils.FindType(typeName, t => t.IsEnum, false);
        if (type is null) return Array.Empty<EnumItem>();
        var items = new List<EnumItem>();
        // A value outside the int range wraps instead of throwing, since Items hold ints.
        foreach (var (name, value) in ReflectionUtils.GetEnumItems(type)) items.Add(new EnumItem(name, null, unchecked((int)value)));
        return items;
    }

    /// <summary>
    /// "Off,0,On,1" gives Off = 0 and On = 1. A last name without a value is dropped, and a value
    /// that is not a number becomes 0.
    /// </summary>
    public static IReadOnlyList<EnumItem> ParseKeyValues(string[] pieces)
    {
        var items = new List<EnumItem>();
        for (int i = 0; i + 1 < pieces.Length; i += 2) items.Add(new EnumItem(pieces[i], null, (int)BasicParser.ParseFloat(pieces[i + 1], 0f)));
        return items;
    }

    public int Get(Material material) => (int)material.Properties.GetFloat(ID);
    /// <summary>
    /// Writes the float first; for a KeywordEnum it then goes through all the items so that the
    /// chosen keyword is on and the others are off. With items 0, 1 and 2, setting 1 enables the
    /// second keyword and disables the other two; a value no item has disables them all.
    /// </summary>
    public void Set(Material material, int value)
    {
        material.Properties.SetFloat(ID, value);
        if (Context != PropertyContext.KeywordEnum) return;
        foreach (var item in Items)
        {
            if (string.IsNullOrEmpty(item.Keyword)) continue;
            if (item.Value == value) material.EnableKeyword(item.Keyword);
            else material.DisableKeyword(item.Keyword);
        }
    }
    public void Reset(Material material) => Set(material, Value);
    public int Get(MaterialPropertyBlock block) => (int)block.GetFloat(ID);
    public void Set(MaterialPropertyBlock block, int value) => block.SetFloat(ID, value);
    public void Reset(MaterialPropertyBlock block) => Set(block, Value);

    /// <summary>
    /// Null when the stored value belongs to no item.
    /// </summary>
    public string? GetName(Material material) => this[Get(material)];
    public string? GetName(MaterialPropertyBlock block) => this[Get(block)];
    /// <summary>
    /// An unknown name is passed on as -1, the result of the name indexer.
    /// </summary>
    public void SetName(Material material, string name) => Set(material, this[name]);
    public void SetName(MaterialPropertyBlock block, string name) => Set(block, this[name]);
}

/// <summary>
/// A texture slot whose default is known by name alone, so Value is a string while Get and Set work
/// with textures.
/// </summary>
public sealed class TextureProperty : Property
{
    /// <summary>The default texture's name, never resolved.</summary>
    public string Value;

    public TextureProperty(PropertyInfo record) : base(record, true) => Value = record.Value ?? "";

    public Texture? Get(Material material) => material.Properties.GetTexture(ID);
    public void Set(Material material, Texture? value) => material.Properties.SetTexture(ID, value);
    /// <summary>
    /// Empties the slot by writing null, since no texture is held for the default name.
    /// </summary>
    public void Reset(Material material) => Set(material, null);
    public Texture? Get(MaterialPropertyBlock block) => block.GetTexture(ID);
    public void Set(MaterialPropertyBlock block, Texture? value) => block.SetTexture(ID, value);
    public void Reset(MaterialPropertyBlock block) => Set(block, null);
}
