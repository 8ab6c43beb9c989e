// Shaders: GLSL 330 programs found by name. Every `*.glsl` file under the content folder's
// Shaders/ declares the names it answers to and holds both stages (ShaderSource gives the
// format). Vertex inputs: vertexPosition (target pixels, z = the clip w: scale the clip position
// by it for perspective-correct drawing; uniform depthRange gives near/far of depth-tested
// draws), vertexTexCoord, vertexTexCoord2 (extra per-vertex data, e.g. text styles), vertexColor;
// uniform mvp maps pixels to clip space and pixelToWorld maps (pixel * w, w, 1) back into the
// scene. Material properties reach uniforms of the same name (_Color, _MainTex_ST...); a
// sampler the material leaves unset reads the white texture.
// Failures never stop drawing: a name with no file, a file whose header is wrong and a program
// the driver rejects each draw with the textured-tint fallback and are reported once, with the
// file and line ("Sprites/Default" without a file is that same program, unreported).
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
    /// <summary>Adds the source colour weighted by the target's alpha (src.rgb * dst.a + dst.rgb) and writes the
    /// source alpha. Tints where an earlier draw left coverage in the alpha.</summary>
    AddByDestinationAlpha,
    /// <summary>Writes the source alpha into the target's alpha and leaves its colour untouched.</summary>
    AlphaOnly,
    /// <summary>Source over target keeping the target's alpha as coverage: rgb = src.rgb * src.a + dst.rgb * (1 - src.a),
    /// alpha = src.a + dst.a * (1 - src.a). Paints into textures that are shown with alpha later.</summary>
    Over,
    /// <summary>Keeps the target's colour and scales its alpha by one minus the source alpha (an eraser).</summary>
    EraseAlpha,
}

public sealed class Shader : EngineObject
{
    public const string FallbackName = "Hidden/Fallback";
    public const string SpriteDefaultName = "Sprites/Default";

    private static readonly Dictionary<string, Shader> byName = new(StringComparer.Ordinal);
    private static readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> propertyIds = new(StringComparer.Ordinal);
    private static readonly List<string> propertyNames = new();
    private static string? scannedRoot;
    private static readonly Dictionary<string, string> files = new(StringComparer.Ordinal);

    // By keyword set and by which optional textures the draw leaves reading white (see OptionalTexturesTag).
    private readonly Dictionary<(string Keywords, int Unset), Variant> variants = new();

    private sealed class Variant
    {
        public IGraphicsDevice? Device;
        public ShaderHandle Handle;
        public bool Failed;
    }

    private readonly Dictionary<string, string> tags = new(StringComparer.Ordinal);
    private readonly IReadOnlySet<string> switches;
    private readonly string[] ownSwitches;   // the switches of this name's `#shader` line

    private Shader(string name, string vertex, string fragment, int queue, BlendMode blend, string? path, bool isFallback,
        Dictionary<string, string>? tags = null, string? fallbackName = null, IReadOnlySet<string>? switches = null, string[]? ownSwitches = null)
    {
        this.ownSwitches = ownSwitches ?? Array.Empty<string>();
        if (tags is not null) foreach (var kv in tags) this.tags[kv.Key] = kv.Value;
        FallbackShaderName = fallbackName;
        Name = name;
        VertexSource = vertex;
        FragmentSource = fragment;
        RenderQueue = queue;
        Blend = blend;
        SourcePath = path;
        IsFallback = isFallback;
        this.switches = switches ?? new HashSet<string>();
    }

    private Shader(ShaderSource src, ShaderSource.Declaration d, string? path)
        : this(d.Name, src.Stage(true, d), src.Stage(false, d), src.Queue, src.Blend, path, false, src.Tags, src.FallbackName, src.Switches, d.Switches)
    {
        Origin = src.Where;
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

    /// <summary>The vertex stage as compiled, without the version line and keyword defines (the name's switches and
    /// a #line directive come first).</summary>
    public string VertexSource { get; }

    public string FragmentSource { get; }

    /// <summary>The queue a material of this shader draws in unless it sets its own.</summary>
    public int RenderQueue { get; }

    public BlendMode Blend { get; }

    /// <summary>The tag a shader file sets when its output alpha is its tint's alpha times something: `#tag
    /// AlphaFollowsTint true` for the vertex colour's times _Color's, `vertex` for the vertex colour's alone. Then, under a
    /// blend where a zero source alpha leaves the target as it is, a draw tinted clear is left out.</summary>
    public const string AlphaFollowsTintTag = "AlphaFollowsTint";

    private int alphaFollowsTint = -1;   // 0 no, 1 the vertex colour, 2 the vertex colour and _Color

    internal bool AlphaFollowsTint => TintAlpha > 0;

    /// <summary>_Color's alpha scales the output alpha too.</summary>
    internal bool AlphaFollowsColor => TintAlpha == 2;

    private int TintAlpha
    {
        get
        {
            if (alphaFollowsTint >= 0) return alphaFollowsTint;
            var tag = Blend is BlendMode.Alpha or BlendMode.Over ? FindTag(AlphaFollowsTintTag, false) : null;
            return alphaFollowsTint = string.Equals(tag, "true", StringComparison.OrdinalIgnoreCase) ? 2
                : string.Equals(tag, "vertex", StringComparison.OrdinalIgnoreCase) ? 1 : 0;
        }
    }

    /// <summary>The tag a shader file sets (`#tag OpaqueWhereTexture true`) when, under every keyword, its output alpha is
    /// exactly the main texture's alpha times the vertex colour's times _Color's, and its colour never reads what lies
    /// under: under an alpha blend, a draw of it tinted fully opaque replaces the pixels where its texture is opaque.</summary>
    public const string OpaqueWhereTextureTag = "OpaqueWhereTexture";

    private int opaqueWhereTexture = -1;

    /// <summary>Draws of this shader can hide what lies under them (see <see cref="OpaqueWhereTextureTag"/>).</summary>
    internal bool OpaqueWhereTexture
    {
        get
        {
            if (opaqueWhereTexture < 0)
                opaqueWhereTexture = Blend is BlendMode.Alpha or BlendMode.Over && Holds(OpaqueWhereTextureTag) ? 1 : 0;
            return opaqueWhereTexture == 1;
        }
    }

    /// <summary>The tag a shader file sets (`#tag ClearWhereTexture true`) when, under every keyword, its output alpha is zero
    /// wherever the main texture's is: under an alpha blend such fragments change nothing. OpaqueWhereTexture says it too.</summary>
    public const string ClearWhereTextureTag = "ClearWhereTexture";

    private int clearWhereTexture = -1;

    /// <summary>Draws of this shader change nothing where their texture is clear (see <see cref="ClearWhereTextureTag"/>).</summary>
    internal bool ClearWhereTexture
    {
        get
        {
            if (clearWhereTexture < 0)
                clearWhereTexture = OpaqueWhereTexture || (Blend is BlendMode.Alpha or BlendMode.Over && Holds(ClearWhereTextureTag)) ? 1 : 0;
            return clearWhereTexture == 1;
        }
    }

    /// <summary>The tag a shader file sets (`#tag OptionalTextures _AlphaMap _MaskTex`) to name samplers whose reading is
    /// skipped where a draw leaves them white: for each such one (unset, set to nothing, or the white texture itself) the
    /// program is compiled with NAME_UNSET defined (`_AlphaMap_UNSET`), so the stage can leave out a sample that would only
    /// multiply by one. A software rasteriser pays for every sample of every fragment.</summary>
    public const string OptionalTexturesTag = "OptionalTextures";

    /// <summary>How many optional textures one shader may name.</summary>
    internal const int MaxOptionalTextures = 16;

    private int[]? optionalTextureIds;
    private string[]? unsetDefines;

    /// <summary>The property ids of the samplers the OptionalTextures tag names, in its order (the bits of an unset mask).</summary>
    internal int[] OptionalTextureIds
    {
        get
        {
            if (optionalTextureIds is not null) return optionalTextureIds;
            var ids = new List<int>();
            var defines = new List<string>();
            var tag = FindTag(OptionalTexturesTag, false) ?? "";
            foreach (var name in tag.Split(new[] { ' ', '\t', ',' }, StringSplitOptions.RemoveEmptyEntries))
            {
                if (ids.Count == MaxOptionalTextures || !Uniforms.TryGetValue(name, out var type) || type != "sampler2D") continue;
                var id = PropertyToID(name);
                if (ids.Contains(id)) continue;
                ids.Add(id);
                defines.Add(name + "_UNSET");
            }
            unsetDefines = defines.ToArray();
            return optionalTextureIds = ids.ToArray();
        }
    }

    /// <summary>The defines of an unset mask, space-separated (for reports).</summary>
    internal string UnsetKey(int unset)
    {
        _ = OptionalTextureIds;
        var names = new List<string>();
        for (int i = 0; i < unsetDefines!.Length; i++) if ((unset & (1 << i)) != 0) names.Add(unsetDefines[i]);
        return string.Join(' ', names);
    }

    /// <summary>A promise tag of the file holds for this name: `true`, or `true unless SWITCH...` when names of the family
    /// whose `#shader` line has one of those switches (an outline drawn outside the picture) break it.</summary>
    private bool Holds(string tag)
    {
        var value = FindTag(tag, false);
        if (value is null) return false;
        var words = value.Split(new[] { ' ', '\t' }, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0 || !string.Equals(words[0], "true", StringComparison.OrdinalIgnoreCase)) return false;
        if (words.Length == 1) return true;
        if (!string.Equals(words[1], "unless", StringComparison.OrdinalIgnoreCase)) return false;
        for (int i = 2; i < words.Length; i++)
            if (Array.IndexOf(ownSwitches, words[i]) >= 0) return false;
        return true;
    }

    /// <summary>The file it came from; null for the built-in fallback and for shaders made from text.</summary>
    public string? SourcePath { get; }

    /// <summary>The file as reports name it (relative to the content folder), or "shader source".</summary>
    internal string Origin { get; } = "shader source";

    /// <summary>True when this is the stand-in for a name no usable file declares.</summary>
    public bool IsFallback { get; }

    private Dictionary<string, string>? uniforms;
    private string[]? samplers;

    private Dictionary<string, string> Uniforms
    {
        get
        {
            if (uniforms is not null) return uniforms;
            uniforms = new Dictionary<string, string>(StringComparer.Ordinal);
            ShaderSource.ScanUniforms(VertexSource, switches, uniforms);
            ShaderSource.ScanUniforms(FragmentSource, switches, uniforms);
            return uniforms;
        }
    }

    /// <summary>A `uniform TYPE NAME` line in either stage names it (in a branch this name's switches keep).</summary>
    public bool DeclaresUniform(string name) => Uniforms.ContainsKey(name);

    /// <summary>The sampler uniforms besides the main texture (texture0), which read white unless a value is set.</summary>
    internal string[] Samplers
    {
        get
        {
            if (samplers is not null) return samplers;
            var list = new List<string>();
            foreach (var kv in Uniforms)
                if (kv.Value == "sampler2D" && kv.Key != "texture0" && kv.Key != "_MainTex") list.Add(kv.Key);
            list.Sort(StringComparer.Ordinal);
            return samplers = list.ToArray();
        }
    }

    /// <summary>Stands in where a GPU would report the shader unusable.</summary>
    public bool IsSupported => true;

    /// <summary>Whether a file of the shaders folder declares a shader of that name (a look-up that neither loads nor
    /// reports anything; a name that only has the fallback does not exist).</summary>
    public static bool Exists(string name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        if (byName.TryGetValue(name, out var loaded)) return !loaded.IsFallback || name == SpriteDefaultName;
        if (name == SpriteDefaultName) return true;
        ScanIfNeeded();
        return files.ContainsKey(name);
    }

    /// <summary>The shader with that name. A name no file declares, or whose file cannot be read, gets the textured-tint
    /// fallback under that name, reported once.</summary>
    public static Shader Find(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (byName.TryGetValue(name, out var found)) return found;
        ScanIfNeeded();
        Shader shader;
        if (files.TryGetValue(name, out var path))
        {
            try
            {
                var src = ShaderSource.Parse(File.ReadAllText(path), Relative(path));
                shader = new Shader(src, src.Find(name), path);
            }
            catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException or KeyNotFoundException)
            {
                Report(e is ContentException ? e.Message : $"{Relative(path)}: {e.Message}", $"shader '{name}' draws with the textured-tint fallback");
                shader = MakeFallback(name);
            }
        }
        else if (name == SpriteDefaultName)
        {
            // The plain sprite program is the fallback's own: a content folder without shaders
            // (headless tests, tools) still draws sprites as they are meant to look, unreported.
            shader = new Shader(name, FallbackVertex, FallbackFragment, 3000, BlendMode.Alpha, null, false);
        }
        else
        {
            if (reported.Add("missing " + name))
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

    /// <summary>A shader made from source text in the file format of ShaderSource (tests, generated shaders); with more
    /// than one `#shader` line, the first name.</summary>
    public static Shader FromSource(string text)
    {
        var src = ShaderSource.Parse(text, "shader source");
        return new Shader(src, src.Declarations[0], null);
    }

    /// <summary>Every name a parsed file declares, as shaders (the content check compiles them).</summary>
    internal static IEnumerable<Shader> AllOf(ShaderSource src, string? path)
    {
        foreach (var d in src.Declarations) yield return new Shader(src, d, path);
    }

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
    internal ShaderHandle Prepare(IGraphicsDevice device, string keywordKey, int unset = 0)
    {
        if (!variants.TryGetValue((keywordKey, unset), out var v))
        {
            v = new Variant();
            variants[(keywordKey, unset)] = v;
        }
        if (v.Device == device && (v.Handle.IsValid || v.Failed))
            return v.Failed ? Fallback.Prepare(device, "") : v.Handle;
        v.Device = device;
        v.Failed = false;
        try
        {
            v.Handle = Compile(device, keywordKey, unset);
            return v.Handle;
        }
        catch (ShaderCompileException e) when (!IsFallback)
        {
            v.Failed = true;
            var problem = ShaderDiagnostics.Describe(this, unset == 0 ? keywordKey : (keywordKey + " " + UnsetKey(unset)).Trim(), e);
            Report(problem.Message, "drawn with the textured-tint fallback");
            return Fallback.Prepare(device, "");
        }
    }

    /// <summary>Compiles on a device the fallback program that every failing shader draws with. A device that cannot
    /// compile it can draw nothing at all: the ShaderCompileException says so, with the driver's log.</summary>
    public static void CheckDevice(IGraphicsDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        try { Fallback.Prepare(device, ""); }
        catch (ShaderCompileException e)
        {
            throw new ShaderCompileException($"the graphics driver cannot compile the engine's fallback shader (GLSL 330), so nothing could be drawn: {e.Message}");
        }
    }

    /// <summary>Compiles the program for a keyword set; throws ShaderCompileException with the driver's log.</summary>
    internal ShaderHandle Compile(IGraphicsDevice device, string keywordKey, int unset = 0)
    {
        var defines = unset == 0 ? keywordKey : (keywordKey + " " + UnsetKey(unset)).Trim();
        return device.CreateShader(Name, Compose(VertexSource, defines), Compose(FragmentSource, defines));
    }

    private static Shader? fallback;

    internal static Shader Fallback => fallback ??= MakeFallback(FallbackName);

    private static string Compose(string stage, string keywordKey)
    {
        var sb = new StringBuilder("#version 330\n");
        if (keywordKey.Length > 0)
            foreach (var k in keywordKey.Split(' ')) sb.Append("#define ").Append(k).Append(" 1\n");
        return sb.Append(stage).ToString();
    }

    // Once per problem for the process: a broken file is one message, however often its names are asked for.
    private static void Report(string problem, string consequence)
    {
        if (reported.Add(problem)) EngineLog.Error($"{problem} ({consequence})");
    }

    private static string Relative(string path)
    {
        var rel = Path.GetRelativePath(Resources.ContentRoot, path).Replace('\\', '/');
        return rel.StartsWith("..", StringComparison.Ordinal) ? path : rel;
    }

    private static void ScanIfNeeded()
    {
        var folder = ShadersFolder;
        if (scannedRoot == folder) return;
        scannedRoot = folder;
        files.Clear();
        foreach (var problem in Scan(folder, files, Relative)) Report(problem.Message, "its shaders draw with the textured-tint fallback");
    }

    /// <summary>Reads the `#shader` lines of every file under a folder (in path order, so the first of two files
    /// declaring one name wins) into name-to-path; the problems found come back, one per file or name.</summary>
    internal static List<ContentException> Scan(string folder, Dictionary<string, string> into, Func<string, string> label)
    {
        var problems = new List<ContentException>();
        if (!Directory.Exists(folder)) return problems;
        var paths = new List<string>(Directory.EnumerateFiles(folder, "*.glsl", SearchOption.AllDirectories));
        paths.Sort(StringComparer.Ordinal);
        foreach (var path in paths)
        {
            List<ShaderSource.Declaration> declared;
            try { declared = ShaderSource.ReadDeclarations(File.ReadAllText(path), label(path)); }
            catch (ContentException e) { problems.Add(e); continue; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problems.Add(new ContentException(label(path), e.Message)); continue; }
            foreach (var d in declared)
            {
                if (into.TryGetValue(d.Name, out var other) && other == path) continue;   // the file's own fault: reading it says so
                if (other is not null)
                    problems.Add(new ContentException(label(path), d.Line, 1, $"shader '{d.Name}' is declared here and in {label(other)}; the first is used."));
                else into[d.Name] = path;
            }
        }
        return problems;
    }

    // Texture times vertex colour times _Color: what every simple shader does, so a missing
    // one still shows its pictures.
    private const string FallbackVertex = "#line 1 1\n" + ShaderSource.SpriteVertex;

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
        new(name, FallbackVertex, "#line 1 2\n" + FallbackFragment, 2000, BlendMode.Alpha, null, true);

    internal static void ResetAll()
    {
        byName.Clear();
        reported.Clear();
        scannedRoot = null;
        files.Clear();
        fallback = null;
    }
}

/// <summary>Which part of a program the driver rejected.</summary>
public enum ShaderStage
{
    Vertex,
    Fragment,
    Link,
}

/// <summary>A shader program the device could not compile or link: the stage at fault (when the device knows it) and
/// the driver's log.</summary>
public sealed class ShaderCompileException : Exception
{
    public ShaderCompileException(string message) : base(message) { Log = message; }

    public ShaderCompileException(ShaderStage stage, string log) : base($"the {stage.ToString().ToLowerInvariant()} stage: {log}")
    {
        Stage = stage;
        Log = log;
    }

    public ShaderStage? Stage { get; }

    /// <summary>The driver's own words.</summary>
    public string Log { get; }
}
