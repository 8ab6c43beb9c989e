/*
 * Runs materials and shaders through real frames and checks what a NullGraphicsDevice recorded:
 * property values, batch numbers, textures and shader sources. The constructor writes one shader
 * into a content folder under the host's data directory, makes that the content root and starts
 * collecting warnings. Tests then add sprites, change materials and call host.Step, since draws
 * and statistics reflect a change only after a frame has run. The device, content root and log are
 * reached through static members, so the setup has to come before any test body.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>Materials, shaders and how they reach the device: sharing, property blocks, keywords, queues, batches.</summary>
public class MaterialTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly NullGraphicsDevice device = new(800, 600);
    private readonly string content;
    private readonly List<string> warnings = new();
    private readonly Texture2D texA = new(8, 8) { Name = "a" };
    private readonly Texture2D texB = new(8, 8) { Name = "b" };

    public MaterialTests()
    {
        Graphics.Device = device;
        content = Path.Combine(host.DataDir, "content");
        // File.WriteAllText does not create missing folders, so the whole path has to exist first.
        Directory.CreateDirectory(Path.Combine(content, "Shaders", "Deep"));
        // The declared name differs from the path Shaders/Deep/glow.glsl, so finding the shader by
        // name proves that its #shader line was read.
        File.WriteAllText(Path.Combine(content, "Shaders", "Deep", "glow.glsl"),
            "#shader \"Test/Glow: Alpha\"\n#queue 2500\n#blend additive\n#vertex\nuniform float _Strength;\nvoid main() {}\n#fragment\nvoid main() {}\n");
        Resources.SetContentRoot(content);
        EngineLog.MessageLogged += OnLog;
        var cam = host.Create("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
    }

    public void Dispose()
    {
        // The event is static: a handler left attached would keep this instance alive and go on
        // collecting warnings from later tests.
        EngineLog.MessageLogged -= OnLog;
        host.Dispose();
    }

    private void OnLog(LogType type, string text, string stack)
    {
        if (type == LogType.Warning) warnings.Add(text);
    }

    private SpriteRenderer AddSprite(Texture2D tex, float x, int order = 0)
    {
        var r = host.Create("s" + x).AddComponent<SpriteRenderer>();
        r.Transform.Position = new Vector3(x, 0f, 0f);
        r.Sprite = Sprite.Create(tex, new Vector2(0.5f, 0.5f), 8f);
        r.SortingOrder = order;
        return r;
    }

    [Fact]
    public void FindReadsDeclaredNamesAndFallsBackOnceForUnknownNames()
    {
        var glow = Shader.Find("Test/Glow: Alpha");
        Assert.False(glow.IsFallback);
        Assert.Equal(2500, glow.RenderQueue);
        Assert.Equal(BlendMode.Additive, glow.Blend);
        Assert.True(new Material(glow).HasProperty("_Strength"));
        Assert.Same(glow, Shader.Find("Test/Glow: Alpha"));

        // Asking whether a shader exists loads and reports nothing.
        Assert.True(Shader.Exists("Test/Glow: Alpha"));
        Assert.False(Shader.Exists("Custom/NotWrittenYet"));
        Assert.Empty(warnings);
        var missing = Shader.Find("Custom/NotWrittenYet");
        Assert.True(missing.IsFallback);
        // Find has returned a fallback under this name by now, and that still does not count as
        // the shader existing.
        Assert.False(Shader.Exists("Custom/NotWrittenYet"));
        Assert.Equal("Custom/NotWrittenYet", missing.Name);
        Shader.Find("Custom/NotWrittenYet");
        // Find ran twice for the missing name, but the warning is given once.
        Assert.Single(warnings, w => w.Contains("Custom/NotWrittenYet"));
    }

    /// <summary>
    /// The second argument is text the error has to mention. The rows are, in turn: no #fragment
    /// section, no #shader name, a queue that is not a number, an unknown blend mode, and a source
    /// with its own #version line.
    /// </summary>
    [Theory]
    [InlineData("#shader \"X\"\n#vertex\nvoid main(){}\n", "#fragment")]
    [InlineData("#vertex\nvoid main(){}\n#fragment\nvoid main(){}\n", "#shader")]
    [InlineData("#shader \"X\"\n#queue soon\n#vertex\n#fragment\n", "#queue")]
    [InlineData("#shader \"X\"\n#blend sideways\n#vertex\nv\n#fragment\nf\n", "sideways")]
    [InlineData("#shader \"X\"\n#vertex\n#version 450\nv\n#fragment\nf\n", "#version")]
    public void MalformedShaderSourceIsAContentError(string text, string mentioned)
    {
        var e = Assert.Throws<ContentException>(() => Shader.FromSource(text));
        Assert.Contains(mentioned, e.Message);
    }

    [Fact]
    public void SharedMaterialChangesShowOnEveryRendererAndOwnMaterialOnOneOnly()
    {
        var shared = new Material(Shader.Find("Test/Glow: Alpha"));
        var a = AddSprite(texA, -2f);
        var b = AddSprite(texA, 2f);
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        shared.SetFloat("_Strength", 3f);
        host.Step();
        // The device reports a property as a vector, with a float held in X.
        Assert.All(device.Draws, d => Assert.Equal(3f, d.Value("_Strength")!.Value.Value.X));

        a.Material.SetFloat("_Strength", 7f);            // a gets its own copy
        // Reading Material also put the copy in place of the shared one, so SharedMaterial now
        // returns the copy and b is left with the original.
        Assert.NotSame(shared, a.SharedMaterial);
        Assert.Same(shared, b.SharedMaterial);
        host.Step();
        // Both sprites have the same sorting order, so the values are sorted to keep the check
        // independent of which is drawn first.
        var values = device.Draws.Select(d => d.Value("_Strength")!.Value.Value.X).OrderBy(v => v).ToArray();
        Assert.Equal(new[] { 3f, 7f }, values);
        Assert.Equal(3f, shared.GetFloat("_Strength"));
    }

    [Fact]
    public void PropertyBlockOverridesOneRendererAndBreaksItsBatch()
    {
        // Rising sorting orders fix the draw order, so Draws[1] is b's in the checks below.
        var a = AddSprite(texA, -2f, 0);
        var b = AddSprite(texA, 0f, 1);
        var c = AddSprite(texA, 2f, 2);
        host.Step();
        Assert.Single(device.Draws.Select(d => d.Batch).Distinct());
        Assert.Equal(1, Graphics.Stats.Batches);

        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.Red);
        b.SetPropertyBlock(block);
        block.SetColor("_Color", Color.Blue);              // the renderer keeps its own copy
        host.Step();
        // b sits in the middle, so its block splits the run into a, b and c. Sprites a and c still
        // match each other but are no longer neighbours, which gives 3 batches and not 2.
        Assert.Equal(3, Graphics.Stats.Batches);
        // The var pattern always matches and only names the vector so that a Color can be built
        // from its parts.
        Assert.Equal(Color.Red, device.Draws[1].Value("_Color")!.Value.Value is var v ? new Color(v.X, v.Y, v.Z, v.W) : default);
        Assert.Equal(Vector4.One, device.Draws[0].Value("_Color")!.Value.Value);
        Assert.Equal(Color.White, Material.DefaultSprite.Color);

        b.SetPropertyBlock(null);
        host.Step();
        Assert.Equal(1, Graphics.Stats.Batches);
        _ = c;
    }

    [Fact]
    public void BatchesFollowTextureRunsInDrawOrder()
    {
        AddSprite(texA, -3f, 0);
        AddSprite(texA, -1f, 1);
        AddSprite(texB, 1f, 2);
        AddSprite(texA, 3f, 3);
        host.Step();
        // Batch numbers are shifted to start at 1. The fourth sprite uses texA again but gets
        // batch 3, not 1, because texB is drawn in between: draw order is kept rather than
        // grouping by texture.
        Assert.Equal(new[] { 1, 1, 2, 3 }, device.Draws.Select(d => d.Batch - device.Draws[0].Batch + 1));
        Assert.Equal(new RenderStats(1, 4, 3, 8), Graphics.Stats);
    }

    [Fact]
    public void RenderQueueSortsAfterSortingOrderAndKeywordsPickAVariant()
    {
        var glow = new Material(Shader.Find("Test/Glow: Alpha"));     // queue 2500
        var late = AddSprite(texA, 0f);
        late.SharedMaterial = new Material(Shader.Find("Test/Glow: Alpha")) { RenderQueue = 3000 };
        var early = AddSprite(texB, 1f);
        early.SharedMaterial = glow;
        host.Step();
        // The two textures tell the sprites apart. The one at queue 2500 is drawn before the one
        // at 3000 although it was added second.
        Assert.Equal(early.Sprite!.Texture.DeviceHandle, device.Draws[0].Texture);

        glow.RenderQueue = 4000;
        host.Step();
        Assert.Equal(early.Sprite!.Texture.DeviceHandle, device.Draws[1].Texture);
        early.SortingOrder = -1;                                      // sorting order comes before the queue
        host.Step();
        Assert.Equal(early.Sprite!.Texture.DeviceHandle, device.Draws[0].Texture);

        glow.EnableKeyword("OUTLINE_ON");
        host.Step();
        var source = device.GetShader(device.Draws[0].Shader)!;
        // An enabled keyword reaches the shader as a #define. GLSL wants #version ahead of other
        // code, so defines can only follow that line.
        Assert.Contains("#define OUTLINE_ON 1", source.FragmentSource);
        Assert.StartsWith("#version 330", source.VertexSource);
        Assert.Throws<ArgumentException>(() => glow.EnableKeyword("two words"));
        _ = late;
    }

    [Fact]
    public void KeywordsTurnedOnAndOffAgainGiveTheKeyOfTheSetTheyLeave()
    {
        // A material finds the key of a set it had before again: look-alike sets ("A B" and "AB") must not mix.
        var m = new Material(Shader.Find("Test/Glow: Alpha"));
        // The sixth step leaves "A B" and the ninth leaves "AB"; a key built without the separator
        // would be the same for both.
        var steps = new (string Keyword, bool On)[]
        {
            ("B", true), ("A", true), ("AB", true), ("A", false), ("A", true), ("AB", false),
            ("B", false), ("AB", true), ("A", false), ("B", true), ("A_B", true), ("B", false), ("A", true),
        };
        // The key lists keywords in ordinal order, in which "AB" comes before "A_B"; a
        // culture-aware comparer could order them differently.
        var expected = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (keyword, on) in steps)
        {
            if (on) { m.EnableKeyword(keyword); expected.Add(keyword); }
            else { m.DisableKeyword(keyword); expected.Remove(keyword); }
            Assert.Equal(expected, m.ShaderKeywords);
            Assert.Equal(string.Join(' ', expected), m.KeywordKey);
        }
        var copy = new Material(m);
        Assert.Equal(m.KeywordKey, copy.KeywordKey);
        // An assigned list may be unsorted and hold duplicates; the key comes out sorted with each
        // keyword once.
        copy.ShaderKeywords = new[] { "B", "A", "B" };
        Assert.Equal("A B", copy.KeywordKey);
    }

    [Fact]
    public void AShaderThatDoesNotCompileDrawsWithTheFallbackAndIsReported()
    {
        var r = AddSprite(texA, 0f);
        r.SharedMaterial = new Material(Shader.Find("Test/Glow: Alpha"));
        device.FailShaderCompileFor = "Test/Glow: Alpha";
        // The error list is static, so it is emptied before the count below, and again at the end
        // so that the expected error does not stay behind.
        EngineLog.Errors.Clear();
        // Two frames are drawn with the broken shader, so the single error below shows that the
        // failure is not reported again each frame.
        host.Step(2);
        var draw = Assert.Single(device.Draws);
        Assert.Equal(Shader.FallbackName, device.GetShader(draw.Shader)!.Name);
        Assert.Single(EngineLog.Errors, e => e.Contains("Shaders/Deep/glow.glsl") && e.Contains("does not compile"));
        EngineLog.Errors.Clear();
    }

    [Fact]
    public void MaterialFilesLoadFromContentAndReportBadKeysWithTheirLine()
    {
        Directory.CreateDirectory(Path.Combine(content, "Resources", "Materials"));
        File.WriteAllText(Path.Combine(content, "Resources", "Materials", "Glow.mat.yaml"),
            "shader: \"Test/Glow: Alpha\"\nrenderQueue: 3100\nkeywords: [GLOW_ON]\nfloats: { _Strength: 2.5 }\ncolors: { _Color: \"#FF000080\" }\nvectors: { _MainTex_ST: [2, 2, 0.5, 0] }\n");
        File.WriteAllText(Path.Combine(content, "Resources", "Materials", "Bad.mat.yaml"), "shader: Sprites/Default\nshine: 3\n");
        var m = Resources.Load<Material>("Materials/Glow")!;
        Assert.Equal("Test/Glow: Alpha", m.Shader.Name);
        Assert.Equal(3100, m.RenderQueue);
        Assert.True(m.IsKeywordEnabled("GLOW_ON"));
        Assert.Equal(2.5f, m.GetFloat("_Strength"));
        // The last two hex digits are alpha: 80 is 128, hence 128 / 255.
        Assert.Equal(new Color(1f, 0f, 0f, 128f / 255f), m.Color);
        // _MainTex_ST holds the scale in its first two numbers and the offset in its last two.
        Assert.Equal(new Vector2(2f, 2f), m.MainTextureScale);
        Assert.Equal(new Vector2(0.5f, 0f), m.MainTextureOffset);

        var e = Assert.Throws<ContentException>(() => Resources.Load<Material>("Materials/Bad"));
        Assert.Contains("shine", e.Message);
        // The unknown key stands on the second line of the file, and the message gives that line
        // between colons.
        Assert.Contains(":2:", e.Message);
    }
}
