// Materials: a shader plus named values (floats, ints, colours, vectors, textures with scale
// and offset), keywords that pick a shader variant, and a render queue (-1: the shader's).
// A material is shared by every renderer that holds it: a change shows on all of them.
// Renderer.Material gives a renderer its own copy on first use; a property block overrides
// values for one renderer without copying (and without batching with others).
// Unset values read as the defaults shaders expect: _Color white, texture scale 1 and offset 0.
// When drawn, a value the material (and property block) leaves unset takes the global one
// (Shader.SetGlobal*), if any. Tags: override tags set on the material win over the shader's.
// SetPass(0) binds the material for immediate drawing (GL, Graphics.DrawMeshNow).
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

public enum ShaderValueKind
{
    Float,
    Int,
    Color,
    Vector,
    Texture,
    /// <summary>A 4x4 matrix (global values only), in ShaderValue.Matrix.</summary>
    Matrix,
}

/// <summary>One named value as it reaches a shader's uniform. A matrix reaches a GLSL mat4 so that `m * vec4(p, 1.0)`
/// gives what Vector4.Transform(p, m) gives here (the device transposes it for GL's column vectors).</summary>
public readonly record struct ShaderValue(string Name, ShaderValueKind Kind, Vector4 Value, TextureHandle Texture, Matrix4x4 Matrix = default);

/// <summary>Values by property id, shared by materials and property blocks.</summary>
public class ShaderProperties
{
    internal struct Entry
    {
        public ShaderValueKind Kind;
        public Vector4 Value;
        public Texture? Texture;
        public Matrix4x4 Matrix;
    }

    internal readonly Dictionary<int, Entry> Entries = new();

    /// <summary>Grows on every change: lets caches see that something moved.</summary>
    public int Version { get; private set; }

    internal void Set(int id, ShaderValueKind kind, Vector4 value, Texture? texture = null, Matrix4x4 matrix = default)
    {
        Entries[id] = new Entry { Kind = kind, Value = value, Texture = texture, Matrix = matrix };
        Version++;
    }

    internal bool TryGet(int id, out Entry e) => Entries.TryGetValue(id, out e);

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);
    public void SetFloat(int id, float value) => Set(id, ShaderValueKind.Float, new Vector4(value, 0f, 0f, 0f));
    public void SetInt(string name, int value) => SetInt(Shader.PropertyToID(name), value);
    public void SetInt(int id, int value) => Set(id, ShaderValueKind.Int, new Vector4(value, 0f, 0f, 0f));
    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);
    public void SetColor(int id, Color value) => Set(id, ShaderValueKind.Color, new Vector4(value.R, value.G, value.B, value.A));
    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);
    public void SetVector(int id, Vector4 value) => Set(id, ShaderValueKind.Vector, value);
    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);
    public void SetTexture(int id, Texture? value) => Set(id, ShaderValueKind.Texture, Vector4.Zero, value);

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    public float GetFloat(int id) => TryGet(id, out var e) ? e.Value.X : DefaultOf(id).X;
    public int GetInt(string name) => GetInt(Shader.PropertyToID(name));
    public int GetInt(int id) => (int)MathF.Round(GetFloat(id));
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public Color GetColor(int id)
    {
        var v = TryGet(id, out var e) ? e.Value : DefaultOf(id);
        return new Color(v.X, v.Y, v.Z, v.W);
    }
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));
    public Vector4 GetVector(int id) => TryGet(id, out var e) ? e.Value : DefaultOf(id);
    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));
    public Texture? GetTexture(int id) => TryGet(id, out var e) ? e.Texture : null;

    /// <summary>The value was set here (a block holds only what was set).</summary>
    public bool HasValue(string name) => Entries.ContainsKey(Shader.PropertyToID(name));

    public bool IsEmpty => Entries.Count == 0;

    public void Clear()
    {
        Entries.Clear();
        Version++;
    }

    internal void CopyFrom(ShaderProperties other)
    {
        Entries.Clear();
        foreach (var kv in other.Entries) Entries[kv.Key] = kv.Value;
        Version++;
    }

    internal static readonly int ColorId = Shader.PropertyToID("_Color");
    internal static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    internal static readonly int MainTexStId = Shader.PropertyToID("_MainTex_ST");

    private static Vector4 DefaultOf(int id)
    {
        if (id == ColorId) return Vector4.One;
        if (Shader.PropertyName(id).EndsWith("_ST", StringComparison.Ordinal)) return new Vector4(1f, 1f, 0f, 0f);
        return Vector4.Zero;
    }
}

/// <summary>Per-renderer overrides of material values (Renderer.SetPropertyBlock).</summary>
public sealed class MaterialPropertyBlock : ShaderProperties
{
}

public sealed class Material : EngineObject, ICloneHook
{
    private Shader shader;
    private ShaderProperties values = new();
    // Sorted (ordinal) in a list, so that turning a keyword on and off again allocates nothing.
    private List<string> keywords = new();
    private int renderQueue = -1;
    private Dictionary<string, string> overrideTags = new(StringComparer.Ordinal);

    public Material(Shader shader)
    {
        this.shader = shader ?? throw new ArgumentNullException(nameof(shader), "A material needs a shader (Shader.Find).");
        Name = shader.Name;
    }

    /// <summary>A copy of another material: shader, values, keywords and queue.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        Name = source.Name;
        CopyPropertiesFromMaterial(source);
    }

    // For Instantiate; AfterClone fills it in.
    private Material() => shader = Shader.Fallback;

    public Shader Shader
    {
        get => shader;
        set => shader = value ?? throw new ArgumentNullException(nameof(value), "A material needs a shader.");
    }

    /// <summary>The values set on this material.</summary>
    public ShaderProperties Properties => values;

    /// <summary>Grows on every change of values, keywords, queue or shader.</summary>
    internal int Version => values.Version + keywordVersion;

    private int keywordVersion;

    /// <summary>"_Color".</summary>
    public Color Color { get => values.GetColor(ShaderProperties.ColorId); set => values.SetColor(ShaderProperties.ColorId, value); }

    /// <summary>"_MainTex".</summary>
    public Texture? MainTexture { get => values.GetTexture(ShaderProperties.MainTexId); set => values.SetTexture(ShaderProperties.MainTexId, value); }

    public Vector2 MainTextureScale { get => GetTextureScale("_MainTex"); set => SetTextureScale("_MainTex", value); }

    public Vector2 MainTextureOffset { get => GetTextureOffset("_MainTex"); set => SetTextureOffset("_MainTex", value); }

    /// <summary>Draw band: lower queues draw first (2000 geometry, 3000 transparent). -1 reads the shader's.</summary>
    public int RenderQueue
    {
        get => renderQueue >= 0 ? renderQueue : shader.RenderQueue;
        set
        {
            if (value < -1 || value > 5000) throw new ArgumentOutOfRangeException(nameof(value), value, "A render queue is -1 (the shader's) or 0..5000.");
            renderQueue = value;
            keywordVersion++;
        }
    }

    public void SetFloat(string name, float value) => values.SetFloat(name, value);
    public void SetFloat(int id, float value) => values.SetFloat(id, value);
    public void SetInt(string name, int value) => values.SetInt(name, value);
    public void SetInt(int id, int value) => values.SetInt(id, value);
    public void SetColor(string name, Color value) => values.SetColor(name, value);
    public void SetColor(int id, Color value) => values.SetColor(id, value);
    public void SetVector(string name, Vector4 value) => values.SetVector(name, value);
    public void SetVector(int id, Vector4 value) => values.SetVector(id, value);
    public void SetTexture(string name, Texture? value) => values.SetTexture(name, value);
    public void SetTexture(int id, Texture? value) => values.SetTexture(id, value);
    public float GetFloat(string name) => values.GetFloat(name);
    public float GetFloat(int id) => values.GetFloat(id);
    public int GetInt(string name) => values.GetInt(name);
    public Color GetColor(string name) => values.GetColor(name);
    public Color GetColor(int id) => values.GetColor(id);
    public Vector4 GetVector(string name) => values.GetVector(name);
    public Texture? GetTexture(string name) => values.GetTexture(name);
    public Texture? GetTexture(int id) => values.GetTexture(id);

    public void SetTextureScale(string name, Vector2 scale)
    {
        var st = values.GetVector(name + "_ST");
        values.SetVector(name + "_ST", new Vector4(scale.X, scale.Y, st.Z, st.W));
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        var st = values.GetVector(name + "_ST");
        values.SetVector(name + "_ST", new Vector4(st.X, st.Y, offset.X, offset.Y));
    }

    public Vector2 GetTextureScale(string name) { var st = values.GetVector(name + "_ST"); return new Vector2(st.X, st.Y); }

    public Vector2 GetTextureOffset(string name) { var st = values.GetVector(name + "_ST"); return new Vector2(st.Z, st.W); }

    /// <summary>Set on the material, or a uniform the shader declares.</summary>
    public bool HasProperty(string name) => values.HasValue(name) || shader.DeclaresUniform(name);

    public void EnableKeyword(string keyword)
    {
        CheckKeyword(keyword);
        if (AddKeyword(keyword)) KeywordsChanged();
    }

    public void DisableKeyword(string keyword)
    {
        CheckKeyword(keyword);
        int i = keywords.BinarySearch(keyword, StringComparer.Ordinal);
        if (i < 0) return;
        keywords.RemoveAt(i);
        KeywordsChanged();
    }

    public bool IsKeywordEnabled(string keyword) => keywords.BinarySearch(keyword, StringComparer.Ordinal) >= 0;

    private bool AddKeyword(string keyword)
    {
        int i = keywords.BinarySearch(keyword, StringComparer.Ordinal);
        if (i >= 0) return false;
        keywords.Insert(~i, keyword);
        return true;
    }

    /// <summary>The enabled keywords, sorted.</summary>
    public string[] ShaderKeywords
    {
        get => keywords.ToArray();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            foreach (var k in value) CheckKeyword(k);
            keywords.Clear();
            foreach (var k in value) AddKeyword(k);
            KeywordsChanged();
        }
    }

    private string keywordKey = "";

    /// <summary>The keyword set as one string, the key of the shader variant.</summary>
    internal string KeywordKey => keywordKey;

    // The keys this material had before: a material switching between a few variants every so often (a fill
    // state, a wave on or off) finds its key again instead of joining a new string each time.
    private readonly List<string> knownKeys = new();
    private const int KnownKeyCount = 8;

    private void KeywordsChanged()
    {
        keywordKey = KnownKey() ?? Remember(string.Join(' ', keywords));
        keywordVersion++;
    }

    private string? KnownKey()
    {
        foreach (var key in knownKeys)
            if (IsKeyOfKeywords(key)) return key;
        return null;
    }

    private bool IsKeyOfKeywords(string key)
    {
        int at = 0;
        for (int i = 0; i < keywords.Count; i++)
        {
            if (i > 0 && (at >= key.Length || key[at++] != ' ')) return false;
            var k = keywords[i];
            if (!key.AsSpan(at).StartsWith(k, StringComparison.Ordinal)) return false;
            at += k.Length;
        }
        return at == key.Length;
    }

    private string Remember(string key)
    {
        if (knownKeys.Count == KnownKeyCount) knownKeys.RemoveAt(0);
        knownKeys.Add(key);
        return key;
    }

    /// <summary>The tag's value: this material's override, else the shader's (then its fallbacks' when asked), else <paramref name="defaultValue"/>.</summary>
    public string GetTag(string tag, bool searchFallbacks, string defaultValue = "")
    {
        ArgumentException.ThrowIfNullOrEmpty(tag);
        if (overrideTags.TryGetValue(tag, out var v)) return v;
        return shader.FindTag(tag, searchFallbacks) ?? defaultValue;
    }

    /// <summary>Gives this material its own value of a tag; an empty value removes the override.</summary>
    public void SetOverrideTag(string tag, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(tag);
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length == 0) overrideTags.Remove(tag);
        else overrideTags[tag] = value;
    }

    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        values.CopyFrom(source.values);
        overrideTags = new Dictionary<string, string>(source.overrideTags, StringComparer.Ordinal);
        keywords.Clear();
        keywords.AddRange(source.keywords);
        renderQueue = source.renderQueue;
        KeywordsChanged();
    }

    private static void CheckKeyword(string keyword)
    {
        if (string.IsNullOrEmpty(keyword) || keyword.Contains(' ') || !(char.IsLetter(keyword[0]) || keyword[0] == '_'))
            throw new ArgumentException($"'{keyword}' is not a keyword (letters, digits and '_', starting with a letter or '_').", nameof(keyword));
    }

    void ICloneHook.AfterClone(EngineObject copy)
    {
        var m = (Material)copy;
        m.shader = shader;
        m.values = new ShaderProperties();
        m.keywords = new List<string>();
        m.overrideTags = new Dictionary<string, string>(StringComparer.Ordinal);
        m.CopyPropertiesFromMaterial(this);
    }

    /// <summary>Number of passes of the shader: the shaders here have one.</summary>
    public int PassCount => 1;

    /// <summary>Binds this material for the immediate drawing that follows (GL.Begin/End, Graphics.DrawMeshNow) until
    /// another SetPass; the shaders here have a single pass, 0.</summary>
    public bool SetPass(int pass)
    {
        if (pass != 0)
            throw new ArgumentOutOfRangeException(nameof(pass), pass, $"Shader '{shader.Name}' has one pass (0); pass {pass} does not exist.");
        if (!this.IsAlive()) throw new InvalidOperationException($"Material '{Name}' was destroyed; it cannot be bound for drawing.");
        GL.Bind(this);
        return true;
    }

    private static Material? defaultSprite;

    /// <summary>The material sprites draw with when given none ("Sprites/Default").</summary>
    public static Material DefaultSprite => defaultSprite.IsAlive() ? defaultSprite! : (defaultSprite = new Material(Shader.Find(Shader.SpriteDefaultName)) { Name = "Sprites-Default" });

    internal static void ResetAll() => defaultSprite = null;
}
