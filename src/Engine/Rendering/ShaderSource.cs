// The shader file format. A header, then the two stages:
//     #shader "Sprites/Default"      a name Shader.Find answers to (any characters but a quote); repeatable:
//     #shader "Fam/B" SWITCH ...     each name compiles the same stages with its switches defined, so the
//                                    members of a family of looks share one file
//     #queue 3000                    default render queue (2000 when left out)
//     #blend alpha                   alpha (default), premultiplied, additive, multiply, off (replaces),
//                                    add-by-destination-alpha (rgb += src.rgb * dst.a, alpha = src.a),
//                                    alpha-only (writes the source alpha, the colour stays),
//                                    over (colour as alpha, alpha = src.a + dst.a * (1 - src.a)),
//                                    erase-alpha (colour stays, alpha = dst.a * (1 - src.a))
//     #tag RenderType Opaque         repeatable: a named tag (Material.GetTag); the value is the rest of
//                                    the line, quotes around it dropped
//                                    (the engine reads AlphaFollowsTint, OpaqueWhereTexture, ClearWhereTexture and OptionalTextures, see Shader)
//     #fallback "Unlit/Texture"      the shader whose tags GetTag searches next
//     #vertex                        the vertex stage follows; `#vertex sprite` takes the engine's sprite
//                                    stage instead (SpriteVertex) and nothing may follow it
//     #fragment                      the fragment stage follows, to the end of the file
// Between header lines only blank lines and comments may stand; inside a stage every line is GLSL.
// A stage is compiled with "#version 330", the material's keywords and the name's switches
// defined, and a #line directive that keeps the compiler's line numbers those of the file.
// Errors name the file and line.
using System;
using System.Collections.Generic;
using System.Text;
using System.Text.RegularExpressions;

namespace Engine;

internal sealed partial class ShaderSource
{
    /// <summary>One `#shader` line: the name, the switches it defines, its line in the file.</summary>
    internal readonly record struct Declaration(string Name, string[] Switches, int Line);

    private ShaderSource(string where) => Where = where;

    /// <summary>The file as error messages name it (relative to the content folder), or "shader source".</summary>
    public string Where { get; }

    public List<Declaration> Declarations { get; } = new();

    public int Queue { get; private set; } = 2000;

    public BlendMode Blend { get; private set; } = BlendMode.Alpha;

    public Dictionary<string, string> Tags { get; } = new(StringComparer.Ordinal);

    public string? FallbackName { get; private set; }

    public bool UsesSpriteVertex { get; private set; }

    private string vertexBody = "", fragmentBody = "";
    private int vertexLine, fragmentLine;

    /// <summary>Every switch some name of the file defines: for the others of its names, those are known to be off.</summary>
    public HashSet<string> Switches { get; } = new(StringComparer.Ordinal);

    public Declaration Find(string name)
    {
        foreach (var d in Declarations) if (d.Name == name) return d;
        throw new KeyNotFoundException($"{Where} does not declare shader '{name}'.");
    }

    /// <summary>A stage as it is compiled, without the version line and keyword defines: the name's switches, then the
    /// body behind a #line directive that numbers it as the file does (source string 0; the sprite stage is string 1).</summary>
    public string Stage(bool vertex, Declaration name)
    {
        var sb = new StringBuilder();
        foreach (var s in name.Switches) sb.Append("#define ").Append(s).Append(" 1\n");
        if (vertex && UsesSpriteVertex) return sb.Append("#line 1 1\n").Append(SpriteVertex).ToString();
        return sb.Append("#line ").Append(vertex ? vertexLine : fragmentLine).Append('\n').Append(vertex ? vertexBody : fragmentBody).ToString();
    }

    /// <summary>Only the `#shader` lines of the header, for scanning a folder; the rest waits until a name is used.</summary>
    public static List<Declaration> ReadDeclarations(string text, string where)
    {
        var found = new List<Declaration>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var t = lines[i].Trim();
            if (t == "#vertex" || t.StartsWith("#vertex ", StringComparison.Ordinal) || t == "#fragment") break;
            if (IsDirective(t, "#shader")) found.Add(ReadDeclaration(t, where, i + 1));
        }
        if (found.Count == 0) throw new ContentException(where, "no `#shader \"Name\"` line before `#vertex`.");
        return found;
    }

    public static ShaderSource Parse(string text, string where)
    {
        var src = new ShaderSource(where);
        var vertex = new StringBuilder();
        var fragment = new StringBuilder();
        StringBuilder? current = null;
        bool inComment = false, sawVertex = false, sawFragment = false;
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            var line = lines[i].TrimEnd('\r');
            var t = line.Trim();
            if (t == "#vertex" || t.StartsWith("#vertex ", StringComparison.Ordinal))
            {
                if (sawVertex) throw Error(where, lineNo, "a second `#vertex` section.");
                if (sawFragment) throw Error(where, lineNo, "`#vertex` must come before `#fragment`.");
                var what = t.Substring(7).Trim();
                if (what.Length > 0 && what != "sprite")
                    throw Error(where, lineNo, $"`#vertex {what}`: the only built-in vertex stage is `#vertex sprite`.");
                sawVertex = true;
                src.UsesSpriteVertex = what == "sprite";
                src.vertexLine = lineNo + 1;
                current = vertex;
                continue;
            }
            if (t == "#fragment")
            {
                if (sawFragment) throw Error(where, lineNo, "a second `#fragment` section.");
                sawFragment = true;
                src.fragmentLine = lineNo + 1;
                current = fragment;
                continue;
            }
            if (current is not null)
            {
                if (t.StartsWith("#version", StringComparison.Ordinal))
                    throw Error(where, lineNo, "leave out `#version`; every stage is compiled as GLSL 330.");
                if (IsHeaderDirective(t))
                    throw Error(where, lineNo, $"`{FirstWord(t)}` belongs to the header, before `#vertex`.");
                if (current == vertex && src.UsesSpriteVertex && t.Length > 0 && !t.StartsWith("//", StringComparison.Ordinal))
                    throw Error(where, lineNo, "`#vertex sprite` takes the engine's vertex stage: write the fragment stage after `#fragment`.");
                current.Append(line).Append('\n');
                continue;
            }
            // The header.
            if (inComment)
            {
                if (t.Contains("*/", StringComparison.Ordinal)) inComment = false;
                continue;
            }
            if (t.Length == 0 || t.StartsWith("//", StringComparison.Ordinal)) continue;
            if (t.StartsWith("/*", StringComparison.Ordinal))
            {
                inComment = !t.Contains("*/", StringComparison.Ordinal);
                continue;
            }
            src.ReadHeaderLine(t, lineNo);
        }
        if (src.Declarations.Count == 0) throw new ContentException(where, "no `#shader \"Name\"` line before `#vertex`.");
        if (!sawVertex || !sawFragment) throw new ContentException(where, "a shader needs a `#vertex` and a `#fragment` section.");
        if (!src.UsesSpriteVertex && vertex.ToString().Trim().Length == 0) throw Error(where, src.vertexLine - 1, "the `#vertex` section is empty.");
        if (fragment.ToString().Trim().Length == 0) throw Error(where, src.fragmentLine - 1, "the `#fragment` section is empty.");
        src.vertexBody = vertex.ToString();
        src.fragmentBody = fragment.ToString();
        return src;
    }

    private void ReadHeaderLine(string t, int lineNo)
    {
        if (IsDirective(t, "#shader"))
        {
            var d = ReadDeclaration(t, Where, lineNo);
            foreach (var other in Declarations)
                if (other.Name == d.Name) throw Error(Where, lineNo, $"shader '{d.Name}' is declared twice in this file (also line {other.Line}).");
            Declarations.Add(d);
            foreach (var s in d.Switches) Switches.Add(s);
        }
        else if (IsDirective(t, "#queue"))
        {
            if (!int.TryParse(t.AsSpan(6).Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var q) || q < 0 || q > 5000)
                throw Error(Where, lineNo, "`#queue` needs a whole number from 0 to 5000.");
            Queue = q;
        }
        else if (IsDirective(t, "#blend"))
        {
            var value = t.Substring(6).Trim();
            // Hyphens part the words of a mode's name ("alpha-only" is AlphaOnly); numbers are no names.
            if (!BlendWord().IsMatch(value) || !Enum.TryParse<BlendMode>(value.Replace("-", ""), true, out var b) || !Enum.IsDefined(b))
                throw Error(Where, lineNo,
                    $"unknown blend '{value}' (alpha, premultiplied, additive, multiply, off, add-by-destination-alpha, alpha-only, over, erase-alpha).");
            Blend = b;
        }
        else if (IsDirective(t, "#tag"))
        {
            var rest = t.Substring(4).Trim();
            int space = rest.IndexOfAny(new[] { ' ', '\t' });
            if (space <= 0) throw Error(Where, lineNo, "`#tag` needs a name and a value (`#tag RenderType Opaque`).");
            var value = rest.Substring(space + 1).Trim();
            if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value.Substring(1, value.Length - 2);
            Tags[rest.Substring(0, space)] = value;
        }
        else if (IsDirective(t, "#fallback"))
        {
            var f = t.Substring(9).Trim().Trim('"');
            if (f.Length == 0) throw Error(Where, lineNo, "`#fallback` needs a shader name in quotes.");
            FallbackName = f;
        }
        else if (t.StartsWith('#'))
            throw Error(Where, lineNo, $"unknown header line `{FirstWord(t)}` (#shader, #queue, #blend, #tag, #fallback, then #vertex and #fragment).");
        else
            throw Error(Where, lineNo, $"`{Shorten(t)}` stands before `#vertex`, outside both stages.");
    }

    private static Declaration ReadDeclaration(string t, string where, int lineNo)
    {
        int a = t.IndexOf('"');
        int b = a < 0 ? -1 : t.IndexOf('"', a + 1);
        if (a < 0 || b < 0 || t.AsSpan(7, a - 7).Trim().Length > 0)
            throw Error(where, lineNo, "`#shader` needs a name in quotes (`#shader \"Sprites/Default\"`).");
        var name = t.Substring(a + 1, b - a - 1);
        if (name.Trim().Length == 0) throw Error(where, lineNo, "`#shader` has an empty name.");
        var switches = t.Substring(b + 1).Split(new[] { ' ', '\t' }, StringSplitOptions.RemoveEmptyEntries);
        foreach (var s in switches)
            if (!Identifier().IsMatch(s))
                throw Error(where, lineNo, $"'{s}' is not a switch name (letters, digits and '_', not starting with a digit).");
        return new Declaration(name, switches, lineNo);
    }

    private static bool IsDirective(string t, string directive) =>
        t.StartsWith(directive, StringComparison.Ordinal) && (t.Length == directive.Length || char.IsWhiteSpace(t[directive.Length]));

    private static bool IsHeaderDirective(string t) =>
        IsDirective(t, "#shader") || IsDirective(t, "#queue") || IsDirective(t, "#blend") || IsDirective(t, "#tag") || IsDirective(t, "#fallback");

    private static string FirstWord(string t)
    {
        int space = t.IndexOfAny(new[] { ' ', '\t' });
        return space < 0 ? t : t.Substring(0, space);
    }

    private static string Shorten(string t) => t.Length <= 40 ? t : t.Substring(0, 40) + "...";

    private static ContentException Error(string where, int line, string reason) => new(where, line, 1, reason);

    [GeneratedRegex(@"^[A-Za-z_][A-Za-z0-9_]*$")]
    private static partial Regex Identifier();

    [GeneratedRegex(@"^[A-Za-z]+(-[A-Za-z]+)*$")]
    private static partial Regex BlendWord();

    [GeneratedRegex(@"^\s*uniform\s+(?:(?:lowp|mediump|highp)\s+)?(\w+)\s+(\w+)")]
    private static partial Regex UniformLine();

    [GeneratedRegex(@"^#\s*(ifdef|ifndef|if|elif|else|endif|define|undef)\b\s*(.*)$")]
    private static partial Regex Conditional();

    [GeneratedRegex(@"^(!?)\s*defined\s*\(?\s*(\w+)\s*\)?\s*$")]
    private static partial Regex SingleDefined();

    [GeneratedRegex(@"defined\s*\(?\s*(\w+)")]
    private static partial Regex AnyDefined();

    private enum Branch { Active, Inactive, Unknown }

    /// <summary>The uniforms (name to GLSL type) a compiled stage can declare. Conditions on a symbol the stage defines,
    /// or on a switch of the file (known to be off when not defined), are followed; conditions on anything else
    /// (material keywords) may go either way, so what they hold counts as declared.</summary>
    public static void ScanUniforms(string stage, IReadOnlySet<string> switches, Dictionary<string, string> into)
    {
        var defined = new HashSet<string>(StringComparer.Ordinal);
        var stack = new List<Branch>();
        bool live = true;
        foreach (var raw in stage.Split('\n'))
        {
            var t = raw.Trim();
            var m = Conditional().Match(t);
            if (m.Success)
            {
                var arg = m.Groups[2].Value.Trim();
                switch (m.Groups[1].Value)
                {
                    case "ifdef": stack.Add(Test(FirstWord(arg), defined, switches, true)); break;
                    case "ifndef": stack.Add(Test(FirstWord(arg), defined, switches, false)); break;
                    case "if":
                        stack.Add(Evaluate(arg, defined, switches));
                        break;
                    case "elif":
                        if (stack.Count > 0) stack[^1] = Branch.Unknown;
                        break;
                    case "else":
                        if (stack.Count > 0) stack[^1] = stack[^1] switch { Branch.Active => Branch.Inactive, Branch.Inactive => Branch.Active, _ => Branch.Unknown };
                        break;
                    case "endif":
                        if (stack.Count > 0) stack.RemoveAt(stack.Count - 1);
                        break;
                    case "define":
                        if (live && arg.Length > 0) defined.Add(FirstWord(arg));
                        break;
                    case "undef":
                        if (live) defined.Remove(FirstWord(arg));
                        break;
                }
                live = !stack.Contains(Branch.Inactive);
                continue;
            }
            if (!live) continue;
            var u = UniformLine().Match(raw);
            if (u.Success) into[u.Groups[2].Value] = u.Groups[1].Value;
        }
    }

    // A condition of defined() terms joined all by || or all by &&, in three values; anything else may go either way.
    private static Branch Evaluate(string condition, HashSet<string> defined, IReadOnlySet<string> switches)
    {
        bool or = condition.Contains("||", StringComparison.Ordinal), and = condition.Contains("&&", StringComparison.Ordinal);
        if (or && and) return Branch.Unknown;
        var terms = condition.Split(or ? "||" : "&&");
        var result = or ? Branch.Inactive : Branch.Active;
        foreach (var term in terms)
        {
            var m = SingleDefined().Match(term.Trim());
            var value = m.Success ? Test(m.Groups[2].Value, defined, switches, m.Groups[1].Value.Length == 0) : Branch.Unknown;
            if (value == (or ? Branch.Active : Branch.Inactive)) return value;   // decided whatever the rest says
            if (value == Branch.Unknown) result = Branch.Unknown;
        }
        return result;
    }

    private static Branch Test(string symbol, HashSet<string> defined, IReadOnlySet<string> switches, bool wantDefined)
    {
        if (!defined.Contains(symbol) && !switches.Contains(symbol)) return Branch.Unknown;
        return defined.Contains(symbol) == wantDefined ? Branch.Active : Branch.Inactive;
    }

    /// <summary>The symbols a stage's conditions test that it does not define itself: the keywords a material may turn on.</summary>
    public static void TestedKeywords(string stage, IReadOnlySet<string> switches, SortedSet<string> into)
    {
        var defined = new HashSet<string>(StringComparer.Ordinal);
        foreach (var raw in stage.Split('\n'))
        {
            var m = Conditional().Match(raw.Trim());
            if (!m.Success) continue;
            var arg = m.Groups[2].Value.Trim();
            switch (m.Groups[1].Value)
            {
                case "define": if (arg.Length > 0) defined.Add(FirstWord(arg)); break;
                case "ifdef" or "ifndef": Add(FirstWord(arg)); break;
                case "if" or "elif":
                    foreach (Match d in AnyDefined().Matches(arg)) Add(d.Groups[1].Value);
                    break;
            }
        }

        void Add(string symbol)
        {
            if (symbol.Length > 0 && !defined.Contains(symbol) && !switches.Contains(symbol) && !symbol.StartsWith("GL_", StringComparison.Ordinal))
                into.Add(symbol);
        }
    }

    /// <summary>The engine's sprite vertex stage (`#vertex sprite`). Its outputs: uv (the main texture's coordinates,
    /// _MainTex_ST applied), texcoord (the mesh's own coordinates), tint (the vertex colour) and worldPos (where the
    /// fragment lies in the scene, from the uniform pixelToWorld the render pass sets per camera).</summary>
    internal const string SpriteVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 pixelToWorld;
        uniform vec2 depthRange;   // near and far of a depth-tested draw, zero otherwise
        uniform vec4 _MainTex_ST;
        out vec2 uv;
        out vec2 texcoord;
        out vec4 tint;
        out vec3 worldPos;
        void main() {
            uv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            texcoord = vertexTexCoord;
            tint = vertexColor;
            // The position's z holds the clip w: scaling by it makes the GPU divide it out again and
            // interpolate perspective-correctly. Depth is affine in 1/w, so it interpolates exactly.
            float w = vertexPosition.z > 0.0 ? vertexPosition.z : 1.0;
            worldPos = (pixelToWorld * vec4(vertexPosition.xy * w, w, 1.0)).xyz;
            float depth = 0.0;
            if (depthRange.x > 0.0)
                depth = clamp((1.0 / depthRange.x - 1.0 / w) / (1.0 / depthRange.x - 1.0 / depthRange.y), 0.0, 1.0);
            gl_Position = mvp * vec4(vertexPosition.xy, -depth, 1.0) * w;
        }
        """;
}
