/*
 * Checks tags on shaders and materials: those read from a shader's header, those a material
 * overrides, and those found by following fallback names. Most tests build shaders straight from
 * text with Make; the fallback test writes files, because fallbacks are looked up by name in the
 * content folder.
 */
using System;
using System.IO;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class ShaderTagTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The given header lines go directly below the name, followed by two minimal stages. Bad
    /// headers throw from here to the caller, with no fallback shader taking their place.
    /// </summary>
    private static Shader Make(string name, string header) =>
        Shader.FromSource($"#shader \"{name}\"\n{header}\n#vertex\nvoid main() {{}}\n#fragment\nvoid main() {{}}\n");

    [Fact]
    public void HeaderTagsAreReadWithQuotesDropped()
    {
        var s = Make("Test/Tagged", "#tag RenderType Opaque\n#tag Queue \"Geometry Late\"\n#queue 2000");
        var m = new Material(s);
        Assert.Equal("Opaque", m.GetTag("RenderType", false));
        Assert.Equal("Geometry Late", m.GetTag("Queue", false));
        Assert.Equal("", m.GetTag("Missing", false));
        Assert.Equal("none", m.GetTag("Missing", false, "none"));
        Assert.Equal("Opaque", s.Tags["RenderType"]);
    }

    [Fact]
    public void OverrideTagsWinAreCopiedAndAnEmptyValueRemovesThem()
    {
        var m = new Material(Make("Test/Over", "#tag RenderType Opaque"));
        m.SetOverrideTag("RenderType", "Transparent");
        m.SetOverrideTag("color", "0.25");
        Assert.Equal("Transparent", m.GetTag("RenderType", false));
        // Both ways of copying take the override tags along. The copy then has its own set:
        // clearing the tag on m below leaves the copy at Transparent.
        var copy = new Material(m);
        Assert.Equal("0.25", copy.GetTag("color", false));
        Assert.Equal("0.25", EngineObject.Instantiate(m).GetTag("color", false));
        // An empty value removes the override, so the shader's own tag shows through again. An
        // empty tag name is an error.
        m.SetOverrideTag("RenderType", "");
        Assert.Equal("Opaque", m.GetTag("RenderType", false));
        Assert.Equal("Transparent", copy.GetTag("RenderType", false));
        Assert.Throws<ArgumentException>(() => m.SetOverrideTag("", "x"));
        Assert.Throws<ArgumentNullException>(() => m.GetTag(null!, false));
    }

    [Fact]
    public void FallbacksAreSearchedOnlyWhenAskedAndLoopsEnd()
    {
        var root = Path.Combine(host.DataDir, "content");
        var shaders = Directory.CreateDirectory(Path.Combine(root, "Shaders")).FullName;
        // Starts with a newline because it is appended directly to the fallback line.
        const string body = "\n#vertex\nvoid main() {}\n#fragment\nvoid main() {}\n";
        File.WriteAllText(Path.Combine(shaders, "Base.glsl"), "#shader \"Test/Base\"\n#tag IgnoreProjector True\n#fallback \"Test/Top\"" + body);
        File.WriteAllText(Path.Combine(shaders, "Top.glsl"), "#shader \"Test/Top\"\n#tag RenderType Opaque\n#fallback \"Test/Base\"" + body);
        Resources.SetContentRoot(root);
        var m = new Material(Shader.Find("Test/Top"));
        // IgnoreProjector is written only in Base.glsl, so Test/Top finds it when the last
        // argument allows the search and gives an empty string when it does not.
        Assert.Equal("", m.GetTag("IgnoreProjector", false));
        Assert.Equal("True", m.GetTag("IgnoreProjector", true));
        Assert.Equal("Opaque", m.GetTag("RenderType", true));
        // The two name each other: the search stops where it started.
        Assert.Equal("d", m.GetTag("Missing", true, "d"));
    }

    [Theory]
    [InlineData("#tag RenderType", "needs a name and a value")]
    [InlineData("#fallback", "needs a shader name")]
    public void BadHeadersAreContentErrors(string header, string message)
    {
        var e = Assert.Throws<ContentException>(() => Make("Test/Bad", header));
        Assert.Contains(message, e.Message);
    }
}
