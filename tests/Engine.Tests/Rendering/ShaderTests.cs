/*
 * Checks how shader files become compiled shaders, from the header lines through name lookup and
 * keyword handling to the source and values the device records for a draw. A typical test writes a
 * file with WriteShader, looks the name up with Shader.Find, puts it on a sprite, steps the host
 * and inspects the null device. Content errors do not throw on that path: they land in the static
 * EngineLog.Errors while a fallback shader draws, so tests read that list as well. The second
 * class checks how driver logs are turned into messages with file and line.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>The shader registry on a content folder: family files, broken files reported once with file and line while
/// drawing goes on, what materials of a family member declare, and the values every draw carries.</summary>
public class ShaderTests : IDisposable
{
    private readonly EngineTestHost host = new();
    /// <summary>
    /// Draws are recorded here with their shader, blend mode, vertices and values, so tests inspect
    /// the generated source without a real driver.
    /// </summary>
    private readonly NullGraphicsDevice device = new(200, 100);
    private readonly string content;
    private readonly Camera cam;

    public ShaderTests()
    {
        Graphics.Device = device;
        content = Path.Combine(host.DataDir, "content");
        Directory.CreateDirectory(Path.Combine(content, "Shaders"));
        // Points the registry at an empty folder. Tests add their files afterwards, so the
        // folder's shaders have to be read no earlier than the first lookup.
        Resources.SetContentRoot(content);
        cam = host.Create("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        // An orthographic size of 1 on a 200x100 target shows 4 by 2 units, enough for two
        // one-unit sprites side by side.
        cam.OrthographicSize = 1f;
        // The error list is static and several tests count its entries, so it is emptied before
        // the test body and again in Dispose.
        EngineLog.Errors.Clear();
    }

    public void Dispose()
    {
        EngineLog.Errors.Clear();
        host.Dispose();
    }

    private void WriteShader(string file, string text) => File.WriteAllText(Path.Combine(content, "Shaders", file), text);

    /// <summary>
    /// Adds a one-unit sprite centred on the given point. The method's name hides the type of the
    /// same name, hence the qualified Engine.Sprite.
    /// </summary>
    private SpriteRenderer Sprite(Material material, Vector3 at)
    {
        var r = host.Create("sprite").AddComponent<SpriteRenderer>();
        r.Sprite = Engine.Sprite.Create(new Texture2D(10, 10), new Vector2(0.5f, 0.5f), 10f);
        r.Transform.Position = at;
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>
    /// A valid fragment section that tests append below a header. Its first line is the section
    /// marker, so the text before it decides which file line the stage starts on.
    /// </summary>
    private const string Fragment = "#fragment\nout vec4 c;\nvoid main() { c = vec4(1.0); }\n";

    public static TheoryData<string, int, string> BrokenFiles => new()
    {
        { "#shader \"Test/Broken\"\n#qeue 3000\n#vertex sprite\n" + Fragment, 2, "unknown header line `#qeue`" },
        { "#shader \"Test/Broken\"\nuniform float _Lost;\n#vertex sprite\n" + Fragment, 2, "outside both stages" },
        { "#shader \"Test/Broken\"\n// a comment\n#blend sideways\n#vertex sprite\n" + Fragment, 3, "unknown blend 'sideways'" },
        { "#shader \"Test/Broken\"\n#blend alpha--only\n#vertex sprite\n" + Fragment, 2, "unknown blend 'alpha--only'" },
        { "#shader \"Test/Broken\"\n#blend 4\n#vertex sprite\n" + Fragment, 2, "unknown blend '4'" },
        { "#shader \"Test/Broken\" 9LIVES\n#vertex sprite\n" + Fragment, 1, "'9LIVES' is not a switch name" },
        { "#shader \"Test/Broken\"\n#vertex\nvoid main() {}\n#version 450\n" + Fragment, 4, "leave out `#version`" },
        { "#shader \"Test/Broken\"\n#vertex sprite\nvoid main() {}\n" + Fragment, 3, "`#vertex sprite` takes the engine's vertex stage" },
        { "#shader \"Test/Broken\"\n#vertex sprite\n#fragment\nvoid main() {}\n#queue 2000\n", 5, "`#queue` belongs to the header" },
        { "#shader \"Test/Broken\"\n#vertex sprite\n#fragment\n\n", 3, "the `#fragment` section is empty" },
        { "#shader \"Test/Broken\"\n#shader \"Test/Broken\" B\n#vertex sprite\n" + Fragment, 2, "declared twice in this file (also line 1)" },
        { "#shader \"Test/Broken\"\n#vertex sprite\n#fragment\nvoid main() {}\n#vertex\n", 5, "a second `#vertex` section" },
        { "#shader \"Test/Broken\"\n#fragment\nvoid main() {}\n#vertex sprite\n", 4, "`#vertex` must come before `#fragment`" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileIsReportedOnceWithItsLineAndItsNameDrawsWithTheFallback(string text, int line, string reason)
    {
        WriteShader("Broken.glsl", text);
        var shader = Shader.Find("Test/Broken");
        // The caller gets a usable shader that keeps the name it asked for; only IsFallback tells
        // that the file was not used.
        Assert.True(shader.IsFallback);
        Assert.Equal("Test/Broken", shader.Name);
        Sprite(new Material(shader), Vector3.Zero);
        // Three frames and a second lookup give a repeated report several chances to show, and the
        // list must still hold one entry.
        host.Step(3);
        Shader.Find("Test/Broken");
        var error = Assert.Single(EngineLog.Errors);
        Assert.Contains($"Shaders/Broken.glsl:{line}:", error);
        Assert.Contains(reason, error);
        Assert.Contains("fallback", error);
        // Shows that the draw was really made, and with the fallback's own source, which samples
        // the texture and multiplies it by the tint and _Color.
        Assert.Contains("texture(texture0, uv) * tint * _Color", device.GetShader(Assert.Single(device.Draws).Shader)!.FragmentSource);
    }

    [Fact]
    public void AFileWithoutANameAndASecondFileOfOneNameAreReportedAndTheOthersStillWork()
    {
        WriteShader("A.glsl", "#shader \"Test/Twice\"\n#queue 2100\n#vertex sprite\n" + Fragment);
        WriteShader("B.glsl", "#queue 2200\n#shader \"Test/Other\"\n#shader \"Test/Twice\"\n#vertex sprite\n" + Fragment);
        WriteShader("C.glsl", "#vertex sprite\n" + Fragment);
        Assert.Equal(2100, Shader.Find("Test/Twice").RenderQueue);
        Assert.Equal(2200, Shader.Find("Test/Other").RenderQueue);
        // One error for the repeated name and one for the nameless C.glsl, which is reported even
        // though nothing asked for it.
        Assert.Equal(2, EngineLog.Errors.Count);
        Assert.Contains(EngineLog.Errors, e => e.Contains("Shaders/B.glsl:3:") && e.Contains("declared here and in Shaders/A.glsl"));
        Assert.Contains(EngineLog.Errors, e => e.Contains("Shaders/C.glsl:") && e.Contains("no `#shader"));
    }

    [Fact]
    public void EachNameOfAFamilyFileCompilesTheStagesWithItsSwitchesKeepingTheFilesLineNumbers()
    {
        WriteShader("Family.glsl", "// two looks\n#shader \"Test/Plain\"\n#shader \"Test/Tinted\" TINTED WARM\n#vertex sprite\n"
            + "#fragment\nout vec4 c;\nvoid main() { c = vec4(1.0); }\n");
        var plain = new Material(Shader.Find("Test/Plain"));
        var tinted = new Material(Shader.Find("Test/Tinted"));
        // A keyword enabled on the material is compiled in together with the switches written
        // after the shader's name.
        tinted.EnableKeyword("GLOW");
        Sprite(plain, new Vector3(-0.5f, 0f, 0f));
        Sprite(tinted, new Vector3(0.5f, 0f, 0f));
        host.Step();
        var sources = device.Draws.Select(d => device.GetShader(d.Shader)!).ToArray();
        // Sorted by name, so the test does not depend on which sprite is drawn first.
        Assert.Equal(new[] { "Test/Plain", "Test/Tinted" }, sources.Select(s => s.Name).OrderBy(n => n));
        var t = sources.Single(s => s.Name == "Test/Tinted");
        Assert.StartsWith("#version 330\n#define GLOW 1\n#define TINTED 1\n#define WARM 1\n#line 6\nout vec4 c;", t.FragmentSource);
        // The second number marks the text as source 1, the engine's sprite stage, so that its
        // errors are not taken for lines of the shader's file, which is source 0.
        Assert.Contains("#line 1 1\n", t.VertexSource);
        var p = sources.Single(s => s.Name == "Test/Plain");
        Assert.DoesNotContain("#define", p.FragmentSource);
        Assert.Empty(EngineLog.Errors);
    }

    // How a draw leaves the optional texture _Cut: "unset", "null" (set to nothing), "white" (the white texture), "own" (a
    // picture of its own on the material), "global" (a picture set globally), "block" (a picture in the renderer's block
    // over a material left unset), "block-white" (the white texture in the block over a material's own picture).
    [Theory]
    [InlineData("unset", true)]
    [InlineData("null", true)]
    [InlineData("white", true)]
    [InlineData("own", false)]
    [InlineData("global", false)]
    [InlineData("block", false)]
    [InlineData("block-white", true)]
    public void AnOptionalTextureIsSampledOnlyWhereTheDrawGivesItAPicture(string how, bool skipped)
    {
        // Three cases in one file: _Cut is tagged and declared, _Missing is tagged but not
        // declared, and _Kept is declared but not tagged. The `#ifndef` lets a draw without a
        // picture leave out the _Cut lookup.
        WriteShader("Optional.glsl", "#tag OptionalTextures _Cut _Missing\n#shader \"Test/Optional\"\n#vertex sprite\n#fragment\nin vec2 uv;\n"
            + "uniform sampler2D texture0;\nuniform sampler2D _Cut;\nuniform sampler2D _Kept;\nout vec4 c;\nvoid main() {\n    c = texture(texture0, uv);\n"
            + "#ifndef _Cut_UNSET\n    c.a *= texture(_Cut, uv).a;\n#endif\n}\n");
        var material = new Material(Shader.Find("Test/Optional"));
        var picture = new Texture2D(4, 4);
        var renderer = Sprite(material, Vector3.Zero);
        // "unset" has no case, so the material stays untouched. In "block-white" the material has
        // a picture but the block's white texture overrides it, so the decision has to be made
        // from the value the draw ends up with, not from the material alone.
        switch (how)
        {
            case "null": material.SetTexture("_Cut", null); break;
            case "white": material.SetTexture("_Cut", Texture.WhiteTexture); break;
            case "own": material.SetTexture("_Cut", picture); break;
            case "global": Shader.SetGlobalTexture("_Cut", picture); break;
            case "block": Block(renderer, picture); break;
            case "block-white": material.SetTexture("_Cut", picture); Block(renderer, Texture.WhiteTexture); break;
        }
        host.Step();
        var fragment = device.GetShader(Assert.Single(device.Draws).Shader)!.FragmentSource;
        // The white texture counts as no picture: multiplying by its alpha changes nothing, so the
        // lookup can be left out.
        Assert.Equal(skipped, fragment.Contains("#define _Cut_UNSET 1\n", StringComparison.Ordinal));
        // Only samplers the stage declares are optional; a name the tag lists but the stage lacks defines nothing.
        Assert.DoesNotContain("_Missing_UNSET", fragment);
        // _Kept has no picture either, but the tag does not list it, so it is still sampled and
        // gets no define.
        Assert.DoesNotContain("_Kept_UNSET", fragment);
        Assert.Empty(EngineLog.Errors);

        // Sets _Cut on the renderer's property block and leaves the material as it was.
        static void Block(SpriteRenderer r, Texture t)
        {
            var block = new MaterialPropertyBlock();
            block.SetTexture("_Cut", t);
            r.SetPropertyBlock(block);
        }
    }

    /// <summary>
    /// Fifteen names are listed by hand and the loops add 4 effects * 2 alpha forms * 4 colour
    /// forms = 32 more. For example, "Color: HSV" with "RGBA" and "T" gives "TikoUber/RGBA/T/Color:
    /// HSV".
    /// </summary>
    public static TheoryData<string> NamesTheSystemAsksFor()
    {
        var names = new TheoryData<string>
        {
            "Sprites/Default", "Unlit/TintedTextureShader", "Unlit/AlphaSelfIllumWithFade", "Unlit/AndroidTransparentMarlo",
            "TikoUI/RoundRect", "Map/Color Wipe", "SVG/Complex/Default", "SVG/LinearAtlas/Default", "SVG/Complex/Alpha",
            "SVG/LinearAtlas/Alpha", "SVG/Complex/Mask", "SVG/LinearAtlas/Mask", "SVG/Complex/MaskAlpha", "SVG/LinearAtlas/MaskAlpha",
            "SVG/Complex/Mask_Color",
        };
        // The picture family is whole: every alpha form, colour form and effect.
        foreach (var effect in new[] { "Blend: Alpha", "Color: Silhouette Alpha", "Color: HSV", "Compose: Outline" })
            foreach (var alpha in new[] { "RGBA", "RGB+A" })
                foreach (var colour in new[] { "T", "TC", "TV", "TVC" })
                    names.Add($"TikoUber/{alpha}/{colour}/{effect}");
        return names;
    }

    [Theory]
    [MemberData(nameof(NamesTheSystemAsksFor))]
    public void EveryShaderNameTheSystemAsksForIsWrittenInTheShippedContent(string name)
    {
        // Replaces the temporary folder set by the constructor with the repository's own content,
        // so this test fails when a shipped shader file is missing, renamed or broken.
        Resources.SetContentRoot(RepoContent.Folder);
        var shader = Shader.Find(name);
        Assert.False(shader.IsFallback, $"'{name}' draws with the fallback");
        Assert.Empty(EngineLog.Errors);
    }

    // A picture's rim drawn outside it (the outline) is not clear where the picture is: culling it there would cut the rim.
    [Theory]
    [InlineData("TikoUber/RGBA/TC/Blend: Alpha", true)]
    [InlineData("TikoUber/RGB+A/TVC/Color: Silhouette Alpha", true)]
    [InlineData("TikoUber/RGBA/T/Color: HSV", true)]
    [InlineData("Unlit/AndroidTransparentMarlo", true)]
    [InlineData("TikoUber/RGBA/TC/Compose: Outline", false)]
    [InlineData("TikoUber/RGB+A/T/Compose: Outline", false)]
    public void APictureShaderIsClearWhereItsTextureIsUnlessItDrawsARimAroundIt(string name, bool clear)
    {
        Resources.SetContentRoot(RepoContent.Folder);
        Assert.Equal(clear, Shader.Find(name).ClearWhereTexture);
        Assert.Empty(EngineLog.Errors);
    }

    [Theory]
    [InlineData("true", "Test/Plain Test/Rim Test/Soft")]
    [InlineData("true unless RIM", "Test/Plain Test/Soft")]
    [InlineData("true unless RIM SOFT", "Test/Plain")]
    [InlineData("maybe", "")]
    [InlineData("true if RIM", "")]
    public void ATagHoldsForTheNamesOfAFamilyItDoesNotExcept(string value, string holding)
    {
        // The words after `unless` are switches, not shader names: `unless RIM` excepts Test/Rim
        // because that name is declared with RIM. A value in a form the tag does not know, such as
        // `maybe` or `true if RIM`, holds for none of the names.
        WriteShader("Rims.glsl", $"#tag ClearWhereTexture {value}\n#shader \"Test/Plain\"\n#shader \"Test/Rim\" RIM\n#shader \"Test/Soft\" SOFT\n"
            + "#vertex sprite\n" + Fragment);
        var names = new[] { "Test/Plain", "Test/Rim", "Test/Soft" }.Where(n => Shader.Find(n).ClearWhereTexture);
        // Where keeps the order of the array, so the joined text can be compared directly; it is
        // empty when no name holds.
        Assert.Equal(holding, string.Join(' ', names));
    }

    [Theory]
    [InlineData("TikoUber/RGB+A/TC/Blend: Alpha", true, true, false)]
    [InlineData("TikoUber/RGBA/TC/Color: Silhouette Alpha", false, true, false)]
    [InlineData("TikoUber/RGBA/T/Blend: Alpha", false, false, false)]
    [InlineData("TikoUber/RGB+A/T/Color: HSV", true, false, true)]
    [InlineData("TikoUber/RGBA/TV/Compose: Outline", false, false, false)]
    [InlineData("Unlit/AlphaSelfIllumWithFade", false, true, false)]
    public void AFamilyMemberDeclaresWhatItsNameSays(string name, bool separateAlpha, bool color, bool hue)
    {
        // Callers pick shaders by these answers (a material without _Color gets another shader).
        Resources.SetContentRoot(RepoContent.Folder);
        // A new material with nothing set on it, so HasProperty answers from what the shader
        // declares. RGB+A brings _MainTex_Alpha, a C in the colour form brings _Color, and HSV
        // brings _H. The word "Color:" in an effect's name does not bring _Color, as the HSV row
        // shows.
        var m = new Material(Shader.Find(name));
        Assert.False(m.Shader.IsFallback);
        Assert.Equal(separateAlpha, m.HasProperty("_MainTex_Alpha"));
        Assert.Equal(color, m.HasProperty("_Color"));
        Assert.Equal(hue, m.HasProperty("_H"));
        // The expectation is taken from the name itself: the size property belongs to the outline
        // effect and must be absent elsewhere.
        Assert.Equal(name.Contains("Outline"), m.HasProperty("_OutlineSize"));
        Assert.True(m.HasProperty("_AlphaMap"));
    }

    /// <summary>
    /// A condition is settled where the name's switches decide it and left open where a material
    /// keyword could. With no switches, `defined(ON) || defined(GLOW)` may still become true, so _A
    /// counts as declared; `defined(ON) &amp;&amp; defined(GLOW)` cannot, so it does not. An open
    /// `#ifdef` keeps both its branches.
    /// </summary>
    [Theory]
    [InlineData("#ifdef ON\nuniform float _A;\n#else\nuniform float _B;\n#endif", "", false, true)]   // ON: another name's switch, off here
    [InlineData("#ifdef ON\nuniform float _A;\n#else\nuniform float _B;\n#endif", "ON", true, false)]
    [InlineData("#if !defined(ON)\nuniform float _A;\n#endif\nuniform float _B;", "ON", false, true)]
    [InlineData("#ifdef GLOW\nuniform float _A;\n#else\nuniform float _B;\n#endif", "", true, true)]   // a material keyword: either way
    [InlineData("#if defined(ON) || defined(GLOW)\nuniform float _A;\n#endif", "", true, false)]
    [InlineData("#if defined(ON) || defined(TWO)\nuniform float _A;\n#endif", "", false, false)]        // TWO: a switch too
    [InlineData("#if defined(ON) && defined(GLOW)\nuniform float _A;\n#endif", "", false, false)]
    [InlineData("#ifndef ON\n#ifdef GLOW\nuniform float _A;\n#endif\n#endif", "ON", false, false)]
    public void DeclaredUniformsFollowTheNamesSwitchesAndKeepKeywordBranches(string body, string switches, bool declaresA, bool declaresB)
    {
        // The second name is there to make ON and TWO known as switches of this file. GLOW appears
        // after no name, which is what makes it a material keyword. The first name gets the row's
        // switches.
        var s = Shader.FromSource($"#shader \"Test/U\" {switches}\n#shader \"Test/Other\" ON TWO\n#vertex\nvoid main() {{}}\n#fragment\n{body}\nvoid main() {{}}\n");
        Assert.Equal(declaresA, s.DeclaresUniform("_A"));
        Assert.Equal(declaresB, s.DeclaresUniform("_B"));
    }

    [Fact]
    public void ADeviceThatCannotCompileTheFallbackIsRefused()
    {
        // The ordinary device must pass first; otherwise the exception below could come from any
        // device at all.
        Shader.CheckDevice(device);
        var broken = new NullGraphicsDevice { FailShaderCompileFor = Shader.FallbackName };
        var e = Assert.Throws<ShaderCompileException>(() => Shader.CheckDevice(broken));
        Assert.Contains("cannot compile the engine's fallback shader", e.Message);
    }

    /// <summary>
    /// Case does not matter and the hyphens may be left out: alpha-only and AlphaOnly give the same
    /// mode. The rows of BrokenFiles mark the other side, where a doubled hyphen or a bare number
    /// is refused.
    /// </summary>
    [Theory]
    [InlineData("alpha", BlendMode.Alpha)]
    [InlineData("Premultiplied", BlendMode.Premultiplied)]
    [InlineData("off", BlendMode.Off)]
    [InlineData("add-by-destination-alpha", BlendMode.AddByDestinationAlpha)]
    [InlineData("alpha-only", BlendMode.AlphaOnly)]
    [InlineData("AlphaOnly", BlendMode.AlphaOnly)]
    public void TheBlendLineGivesTheModeEveryDrawOfTheShaderCarries(string word, BlendMode mode)
    {
        WriteShader("Blended.glsl", $"#shader \"Test/Blended\"\n#blend {word}\n#vertex sprite\n" + Fragment);
        var shader = Shader.Find("Test/Blended");
        Sprite(new Material(shader), Vector3.Zero);
        host.Step();
        Assert.Empty(EngineLog.Errors);
        Assert.Equal(mode, shader.Blend);
        // Reads the mode from the recorded draw as well as from the shader, so a mode that is
        // parsed but not passed on to the device fails here.
        Assert.Equal(mode, Assert.Single(device.Draws).Blend);
    }

    [Fact]
    public void AnUnsetSamplerReadsWhiteAndASetOneItsTexture()
    {
        WriteShader("Masked.glsl", "#shader \"Test/Masked\"\n#vertex sprite\n#fragment\nuniform sampler2D texture0;\nuniform sampler2D _MaskTex;\n"
            + "out vec4 c;\nvoid main() { c = texture(texture0, vec2(0.0)) * texture(_MaskTex, vec2(0.0)); }\n");
        var m = new Material(Shader.Find("Test/Masked"));
        Sprite(m, Vector3.Zero);
        host.Step();
        // The fragment stage multiplies by the mask, so white for an unset one leaves the picture
        // unchanged.
        var white = Texture.WhiteTexture.Prepare(device);
        Assert.Equal(white, Assert.Single(device.Draws).Value("_MaskTex")!.Value.Texture);

        var mask = new Texture2D(4, 4);
        // Set on the material after it has already been drawn: the next frame must pick up the new
        // texture and not the value from the first draw.
        m.SetTexture("_MaskTex", mask);
        host.Step();
        Assert.Equal(mask.Prepare(device), Assert.Single(device.Draws).Value("_MaskTex")!.Value.Texture);
    }

    /// <summary>
    /// Orthographic or not, then the camera's position, then its Euler angles in degrees. Each
    /// projection has one straight view and one turned view, so an error in either the offset or
    /// the rotation shows.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3> Cameras => new()
    {
        { true, new Vector3(3f, 2f, -10f), Vector3.Zero },
        { true, new Vector3(-1f, 0.5f, -4f), new Vector3(0f, 0f, 30f) },
        { false, new Vector3(1f, -2f, -8f), Vector3.Zero },
        { false, new Vector3(0f, 0f, -6f), new Vector3(10f, -20f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void PixelToWorldTakesEachDrawnVertexBackToWhereItIsInTheScene(bool orthographic, Vector3 camAt, Vector3 camEuler)
    {
        cam.Orthographic = orthographic;
        cam.Transform.Position = camAt;
        cam.Transform.EulerAngles = camEuler;
        // On the 200x100 target this viewport is 100 by 80 pixels and starts 50 and 10 pixels in,
        // so a matrix that left out the viewport's offset would miss the corners.
        cam.Rect = new Rect(0.25f, 0.1f, 0.5f, 0.8f);   // a viewport off the target's origin
        // Ten units along the camera's own forward direction keeps the sprite in view whichever
        // way the row turns the camera.
        var sprite = Sprite(Material.DefaultSprite, camAt + cam.Transform.Forward * 10f);
        sprite.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        host.Step();
        var draw = Assert.Single(device.Draws);
        var toWorld = draw.Value("pixelToWorld")!.Value.Matrix;
        // Listed in the order the sprite's vertices are drawn: bottom left, top left, top right,
        // bottom right. The loop pairs the two lists by index, so a changed vertex order breaks
        // the comparison.
        var corners = new[] { new Vector3(-1f, -1f, 0f), new Vector3(-1f, 1f, 0f), new Vector3(1f, 1f, 0f), new Vector3(1f, -1f, 0f) };
        for (int i = 0; i < 4; i++)
        {
            var v = draw.Vertices[i];
            // A vertex without a positive W has no perspective divide to undo and counts as 1.
            float w = v.W > 0f ? v.W : 1f;
            // The matrix expects the pixel position multiplied by w, with w itself in third place.
            // For example, pixel (100, 50) at w = 10 goes in as (1000, 500, 10, 1).
            var world = Vector4.Transform(new Vector4(v.Position.X * w, v.Position.Y * w, w, 1f), toWorld);
            // Halving the corners gives the edges of a one-unit sprite, and the transform's scale
            // of 2 puts them one unit from its centre.
            var expected = sprite.Transform.TransformPoint(corners[i] * 0.5f);
            // On the camera's plane when orthographic: compare across the view only.
            var seen = Vector3.Transform(new Vector3(world.X, world.Y, world.Z), cam.WorldToCameraMatrix);
            var want = Vector3.Transform(expected, cam.WorldToCameraMatrix);
            Assert.True(Math.Abs(seen.X - want.X) < 1e-3f && Math.Abs(seen.Y - want.Y) < 1e-3f, $"corner {i}: {seen} for {want}");
            // With perspective, w carries the vertex's distance, so the depth can be recovered and
            // is compared too.
            if (!orthographic) Assert.True(Math.Abs(seen.Z - want.Z) < 1e-3f, $"corner {i} depth: {seen.Z} for {want.Z}");
        }
    }
}

/// <summary>Driver compile logs read as file and line.</summary>
public class ShaderDiagnosticsTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("0:12(5): error: `foo' undeclared\n", 0, 12)]                               // Mesa
    [InlineData("0:3(1): warning: unused\n0:9(2): error: syntax error\n", 0, 9)]            // the error, not the warning before it
    [InlineData("0(14) : error C1008: undefined variable \"x\"\n", 0, 14)]                  // NVIDIA
    [InlineData("ERROR: 0:21: 'x' : undeclared identifier\nERROR: 1 compilation errors.", 0, 21)]
    [InlineData("1:7(3): error: `vertexColour' undeclared\n", 1, 7)]                         // the engine's sprite stage
    [InlineData("error: fragment shader input `uv2' has no matching output\n", -1, -1)]     // a link log: no place
    public void TheFirstErrorsPlaceIsReadFromTheCommonDriversLogs(string log, int source, int line)
    {
        // The first number of a place is the source, 0 for the shader's file and 1 for the
        // engine's sprite stage, and the second is the line.
        var at = ShaderDiagnostics.FirstPosition(log);
        // -1 in a row stands for no place found, for which FirstPosition returns null.
        Assert.Equal(source < 0 ? null : (source, line), at);
    }

    [Fact]
    public void AReportNamesTheFileLineShaderKeywordsAndStage()
    {
        var content = Path.Combine(host.DataDir, "content");
        Directory.CreateDirectory(Path.Combine(content, "Shaders", "Fx"));
        File.WriteAllText(Path.Combine(content, "Shaders", "Fx", "Glow.glsl"), "#shader \"Test/Glow\"\n#vertex sprite\n#fragment\nvoid main() {}\n");
        Resources.SetContentRoot(content);
        var shader = Shader.Find("Test/Glow");

        // The exceptions are built by hand, so the wording is tested without a compile. The shader
        // comes from a real file because the message names its path.
        var inFile = ShaderDiagnostics.Describe(shader, "GLOW", new ShaderCompileException(ShaderStage.Fragment, "0:4(9): error: `x' undeclared\n"));
        // The place from the log is moved to the front as file and line, while the log text stays
        // in full apart from its closing newline.
        Assert.Equal("Shaders/Fx/Glow.glsl:4: shader 'Test/Glow' with keywords GLOW does not compile (fragment stage): 0:4(9): error: `x' undeclared", inFile.Message);
        Assert.Equal(4, inFile.Line);

        var inSprite = ShaderDiagnostics.Describe(shader, "", new ShaderCompileException(ShaderStage.Vertex, "1:7(3): error: bad"));
        Assert.Equal(0, inSprite.Line);
        Assert.EndsWith("(line 7 of the engine's sprite vertex stage)", inSprite.Message);

        var link = ShaderDiagnostics.Describe(shader, "", new ShaderCompileException(ShaderStage.Link, "error: input `uv2' unmatched\n"));
        // A link error has no place, so no line follows the file name; without keywords that
        // phrase is left out too.
        Assert.Equal("Shaders/Fx/Glow.glsl: shader 'Test/Glow' does not link: error: input `uv2' unmatched", link.Message);
    }
}
