// Shaders: GLSL 330 programs found by name. Every `*.glsl` file under the content folder's
// Shaders/ declares the name it answers to and holds both stages:
//     #shader "Sprites/Default"      the name Shader.Find takes (any characters but a quote)
//     #queue 3000                    optional default render queue (Transparent)
//     #blend alpha                   optional: alpha (default), premultiplied, additive, multiply, off
//     #tag RenderType Opaque         optional, repeatable: a named tag (Material.GetTag); the value is
//                                    the rest of the line, quotes around it dropped
//     #fallback "Unlit/Texture"      optional: the shader whose tags GetTag searches next
//     #vertex ... #fragment ...      the two stages; each gets "#version 330" and one
//                                    "#define KEYWORD" per enabled keyword prepended
// Vertex inputs: vertexPosition (screen pixels, z = the clip w: scale the clip position by it for
// perspective-correct drawing; uniform depthRange gives near/far of depth-tested draws), vertexTexCoord,
// vertexTexCoord2 (extra per-vertex data, e.g. text styles), vertexColor; uniform mvp maps pixels
// to clip space. Material properties reach uniforms of the same name (_Color, _MainTex_ST...).
// A name with no file finds the textured-tint fallback and is reported once, so content that
// names a shader not written yet still draws ("Sprites/Default" without a file is that same
// program, unreported).
// Global values (SetGlobal*) reach every draw whose material and property block leave that
// name unset; they live until the engine resets.
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using System.Text;

namespace Engine;

public enum BlendMode
{
    Alpha,
    Premultiplied,
    Additive,
    Multiply,
    Off,
}

public sealed class Shader : EngineObject
{
    public const string FallbackName = "Hidden/Fallback";
    public const string SpriteDefaultName = "Sprites/Default";

    private static readonly Dictionary<string, Shader> byName = new(StringComparer.Ordinal);
    private static readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> propertyIds = new(StringComparer.Ordinal);
    private static readonly List<string> propertyNames = new();
    private static string? scannedRoot;
    private static readonly Dictionary<string, string> files = new(StringComparer.Ordinal);

    private readonly Dictionary<string, Variant> variants = new(StringComparer.Ordinal);

    private sealed class Variant
    {
        public IGraphicsDevice? Device;
        public ShaderHandle Handle;
        public bool Failed;
    }

    private readonly Dictionary<string, string> tags = new(StringComparer.Ordinal);

    private Shader(string name, string vertex, string fragment, int queue, BlendMode blend, string? path, bool isFallback,
        Dictionary<string, string>? tags = null, string? fallbackName = null)
    {
        if (tags is not null) foreach (var kv in tags) this.tags[kv.Key] = kv.Value;
        FallbackShaderName = fallbackName;
        Name = name;
        VertexSource = vertex;
        FragmentSource = fragment;
        RenderQueue = queue;
        Blend = blend;
        SourcePath = path;
        IsFallback = isFallback;
    }

    /// <summary>The shader named by `#fallback`, or null.</summary>
    public string? FallbackShaderName { get; }

    /// <summary>The tags the file declares.</summary>
    public IReadOnlyDictionary<string, string> Tags => tags;

    /// <summary>A tag of this shader, then (when asked) of its fallbacks in turn; null when none has it.</summary>
    public string? FindTag(string tag, bool searchFallbacks)
    {
        ArgumentException.ThrowIfNullOrEmpty(tag);
        var seen = new HashSet<Shader>();
        for (Shader? s = this; s is not null && seen.Add(s); s = searchFallbacks && s.FallbackShaderName is { } f ? Find(f) : null)
        {
            if (s.tags.TryGetValue(tag, out var v)) return v;
            if (!searchFallbacks) break;
        }
        return null;
    }

    /// <summary>The vertex stage without its version line and keyword defines.</summary>
    public string VertexSource { get; }

    public string FragmentSource { get; }

    /// <summary>The queue a material of this shader draws in unless it sets its own.</summary>
    public int RenderQueue { get; }

    public BlendMode Blend { get; }

    /// <summary>The file it came from; null for the built-in fallback.</summary>
    public string? SourcePath { get; }

    /// <summary>True when this is the stand-in for a name no file declares.</summary>
    public bool IsFallback { get; }

    private HashSet<string>? uniforms;

    /// <summary>A `uniform TYPE NAME` line in either stage names it.</summary>
    public bool DeclaresUniform(string name)
    {
        if (uniforms is null)
        {
            uniforms = new HashSet<string>(StringComparer.Ordinal);
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(VertexSource + "\n" + FragmentSource, @"\buniform\s+\w+\s+(\w+)"))
                uniforms.Add(m.Groups[1].Value);
        }
        return uniforms.Contains(name);
    }

    /// <summary>Stands in where a GPU would report the shader unusable.</summary>
    public bool IsSupported => true;

    /// <summary>The shader with that name; a name no file declares gets the textured-tint fallback (reported once per name).</summary>
    public static Shader Find(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (byName.TryGetValue(name, out var found)) return found;
        ScanIfNeeded();
        Shader shader;
        if (files.TryGetValue(name, out var path))
        {
            shader = Parse(File.ReadAllText(path), path);
        }
        else if (name == SpriteDefaultName)
        {
            // The plain sprite program is the fallback's own: a content folder without shaders
            // (headless tests, tools) still draws sprites as they are meant to look, unreported.
            shader = new Shader(name, FallbackVertex, FallbackFragment, 3000, BlendMode.Alpha, null, false);
        }
        else
        {
            if (reportedMissing.Add(name))
                EngineLog.Warning($"Shader '{name}' is not in {ShadersFolder}: drawn with the textured-tint fallback.");
            shader = MakeFallback(name);
        }
        byName[name] = shader;
        return shader;
    }

    /// <summary>The folder the registry reads.</summary>
    public static string ShadersFolder => Path.Combine(Resources.ContentRoot, "Shaders");

    /// <summary>Every shader name declared in the shaders folder.</summary>
    public static IReadOnlyCollection<string> DeclaredNames
    {
        get { ScanIfNeeded(); return files.Keys; }
    }

    /// <summary>A shader made from source text in the file format above (tests, generated shaders).</summary>
    public static Shader FromSource(string text) => Parse(text, null);

    private static readonly ShaderProperties globals = new();

    /// <summary>The global values, for drawing.</summary>
    internal static ShaderProperties Globals => globals;

    private static ShaderProperties WritableGlobals
    {
        get
        {
            // Cleared on reset even where rendering was never set up.
            EngineLoop.AddResetAction(ResetGlobals);
            return globals;
        }
    }

    private static void ResetGlobals() => globals.Clear();

    public static void SetGlobalFloat(string name, float value) => SetGlobalFloat(PropertyToID(name), value);
    public static void SetGlobalFloat(int id, float value) => WritableGlobals.SetFloat(CheckId(id), value);
    public static void SetGlobalInt(string name, int value) => SetGlobalInt(PropertyToID(name), value);
    public static void SetGlobalInt(int id, int value) => WritableGlobals.SetInt(CheckId(id), value);
    public static void SetGlobalColor(string name, Color value) => SetGlobalColor(PropertyToID(name), value);
    public static void SetGlobalColor(int id, Color value) => WritableGlobals.SetColor(CheckId(id), value);
    public static void SetGlobalVector(string name, Vector4 value) => SetGlobalVector(PropertyToID(name), value);
    public static void SetGlobalVector(int id, Vector4 value) => WritableGlobals.SetVector(CheckId(id), value);
    public static void SetGlobalTexture(string name, Texture? value) => SetGlobalTexture(PropertyToID(name), value);
    public static void SetGlobalTexture(int id, Texture? value) => WritableGlobals.SetTexture(CheckId(id), value);
    public static void SetGlobalMatrix(string name, Matrix4x4 value) => SetGlobalMatrix(PropertyToID(name), value);
    public static void SetGlobalMatrix(int id, Matrix4x4 value) => WritableGlobals.Set(CheckId(id), ShaderValueKind.Matrix, Vector4.Zero, null, value);

    public static float GetGlobalFloat(string name) => globals.GetFloat(name);
    public static float GetGlobalFloat(int id) => globals.GetFloat(CheckId(id));
    public static int GetGlobalInt(string name) => globals.GetInt(name);
    public static int GetGlobalInt(int id) => globals.GetInt(CheckId(id));
    public static Color GetGlobalColor(string name) => globals.GetColor(name);
    public static Color GetGlobalColor(int id) => globals.GetColor(CheckId(id));
    public static Vector4 GetGlobalVector(string name) => globals.GetVector(name);
    public static Vector4 GetGlobalVector(int id) => globals.GetVector(CheckId(id));
    public static Texture? GetGlobalTexture(string name) => globals.GetTexture(name);
    public static Texture? GetGlobalTexture(int id) => globals.GetTexture(CheckId(id));
    public static Matrix4x4 GetGlobalMatrix(string name) => GetGlobalMatrix(PropertyToID(name));
    /// <summary>The matrix set by that id; identity when none was.</summary>
    public static Matrix4x4 GetGlobalMatrix(int id) =>
        globals.TryGet(CheckId(id), out var e) && e.Kind == ShaderValueKind.Matrix ? e.Matrix : Matrix4x4.Identity;

    private static int CheckId(int id)
    {
        PropertyName(id);
        return id;
    }

    /// <summary>A small number standing for a property name, the same for the whole process.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (propertyIds.TryGetValue(name, out var id)) return id;
        id = propertyNames.Count;
        propertyNames.Add(name);
        propertyIds[name] = id;
        return id;
    }

    internal static string PropertyName(int id) =>
        (uint)id < (uint)propertyNames.Count ? propertyNames[id] : throw new ArgumentOutOfRangeException(nameof(id), id, "No property has that id.");

    /// <summary>The program for a keyword set (sorted, space-separated) on a device, compiled on first use.
    /// A variant that does not compile is reported once and drawn with the fallback program.</summary>
    internal ShaderHandle Prepare(IGraphicsDevice device, string keywordKey)
    {
        if (!variants.TryGetValue(keywordKey, out var v))
        {
            v = new Variant();
            variants[keywordKey] = v;
        }
        if (v.Device == device && (v.Handle.IsValid || v.Failed))
            return v.Failed ? Fallback.Prepare(device, "") : v.Handle;
        v.Device = device;
        v.Failed = false;
        try
        {
            v.Handle = device.CreateShader(Name, Compose(VertexSource, keywordKey), Compose(FragmentSource, keywordKey));
            return v.Handle;
        }
        catch (ShaderCompileException e) when (!IsFallback)
        {
            v.Failed = true;
            EngineLog.Error($"Shader '{Name}'{(keywordKey.Length > 0 ? " [" + keywordKey + "]" : "")} did not compile, drawn with the fallback: {e.Message}");
            return Fallback.Prepare(device, "");
        }
    }

    private static Shader? fallback;

    internal static Shader Fallback => fallback ??= MakeFallback(FallbackName);

    private static string Compose(string stage, string keywordKey)
    {
        var sb = new StringBuilder("#version 330\n");
        if (keywordKey.Length > 0)
            foreach (var k in keywordKey.Split(' ')) sb.Append("#define ").Append(k).Append(" 1\n");
        sb.Append("#line 1\n").Append(stage);
        return sb.ToString();
    }

    private static void ScanIfNeeded()
    {
        var folder = ShadersFolder;
        if (scannedRoot == folder) return;
        scannedRoot = folder;
        files.Clear();
        if (!Directory.Exists(folder)) return;
        foreach (var path in Directory.EnumerateFiles(folder, "*.glsl", SearchOption.AllDirectories))
        {
            var name = ReadDeclaredName(File.ReadAllText(path), path);
            if (files.TryGetValue(name, out var other))
                throw new ContentException(path, $"shader '{name}' is declared here and in {other}.");
            files[name] = path;
        }
    }

    private static string ReadDeclaredName(string text, string? path)
    {
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("#shader", StringComparison.Ordinal)) continue;
            int a = line.IndexOf('"'), b = line.LastIndexOf('"');
            if (a < 0 || b <= a + 1) break;
            return line.Substring(a + 1, b - a - 1);
        }
        throw new ContentException(path ?? "shader source", $"no `#shader \"Name\"` line.");
    }

    private static Shader Parse(string text, string? path)
    {
        string where = path ?? "shader source";
        string name = ReadDeclaredName(text, path);
        int queue = 2000;
        var blend = BlendMode.Alpha;
        var tags = new Dictionary<string, string>(StringComparer.Ordinal);
        string? fallbackName = null;
        var vertex = new StringBuilder();
        var fragment = new StringBuilder();
        StringBuilder? current = null;
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            var trimmed = line.Trim();
            if (trimmed.StartsWith("#shader", StringComparison.Ordinal)) continue;
            if (trimmed.StartsWith("#queue", StringComparison.Ordinal))
            {
                if (!int.TryParse(trimmed.AsSpan(6).Trim(), out queue))
                    throw new ContentException(where, i + 1, 1, $"`#queue` needs a whole number.");
                continue;
            }
            if (trimmed.StartsWith("#blend", StringComparison.Ordinal))
            {
                if (!Enum.TryParse(trimmed.Substring(6).Trim(), true, out blend))
                    throw new ContentException(where, i + 1, 1, $"unknown blend '{trimmed.Substring(6).Trim()}' (alpha, premultiplied, additive, multiply, off).");
                continue;
            }
            if (current is null && trimmed.StartsWith("#tag", StringComparison.Ordinal))
            {
                var rest = trimmed.Substring(4).Trim();
                int space = rest.IndexOfAny(new[] { ' ', '\t' });
                if (space <= 0)
                    throw new ContentException(where, i + 1, 1, "`#tag` needs a name and a value (`#tag RenderType Opaque`).");
                var tagValue = rest.Substring(space + 1).Trim();
                if (tagValue.Length >= 2 && tagValue[0] == '"' && tagValue[^1] == '"') tagValue = tagValue.Substring(1, tagValue.Length - 2);
                tags[rest.Substring(0, space)] = tagValue;
                continue;
            }
            if (current is null && trimmed.StartsWith("#fallback", StringComparison.Ordinal))
            {
                var f = trimmed.Substring(9).Trim().Trim('"');
                if (f.Length == 0) throw new ContentException(where, i + 1, 1, "`#fallback` needs a shader name in quotes.");
                fallbackName = f;
                continue;
            }
            if (trimmed == "#vertex") { current = vertex; continue; }
            if (trimmed == "#fragment") { current = fragment; continue; }
            if (trimmed.StartsWith("#version", StringComparison.Ordinal))
                throw new ContentException(where, i + 1, 1, $"leave out `#version`; every stage is compiled as GLSL 330.");
            current?.Append(line).Append('\n');
        }
        if (vertex.Length == 0 || fragment.Length == 0)
            throw new ContentException(where, $"a shader needs a `#vertex` and a `#fragment` section.");
        return new Shader(name, vertex.ToString(), fragment.ToString(), queue, blend, path, false, tags, fallbackName);
    }

    // Texture times vertex colour times _Color: what every simple shader does, so a missing
    // one still shows its pictures.
    private const string FallbackVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec2 depthRange;
        uniform vec4 _MainTex_ST;
        out vec2 uv;
        out vec4 tint;
        void main() {
            uv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            tint = vertexColor;
            float w = vertexPosition.z > 0.0 ? vertexPosition.z : 1.0;
            float depth = 0.0;
            if (depthRange.x > 0.0)
                depth = clamp((1.0 / depthRange.x - 1.0 / w) / (1.0 / depthRange.x - 1.0 / depthRange.y), 0.0, 1.0);
            gl_Position = mvp * vec4(vertexPosition.xy, -depth, 1.0) * w;
        }
        """;

    private const string FallbackFragment = """
        in vec2 uv;
        in vec4 tint;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        out vec4 finalColor;
        void main() {
            finalColor = texture(texture0, uv) * tint * _Color;
        }
        """;

    private static Shader MakeFallback(string name) =>
        new(name, FallbackVertex, FallbackFragment, 2000, BlendMode.Alpha, null, true);

    internal static void ResetAll()
    {
        byName.Clear();
        reportedMissing.Clear();
        scannedRoot = null;
        files.Clear();
        fallback = null;
    }
}

/// <summary>A shader stage the device could not compile or link; the message is the driver's log.</summary>
public sealed class ShaderCompileException : Exception
{
    public ShaderCompileException(string message) : base(message) { }
}
