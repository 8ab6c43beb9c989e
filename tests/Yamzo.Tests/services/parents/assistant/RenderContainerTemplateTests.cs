using System;
using System.IO;
using System.Text.RegularExpressions;
using Engine;
using Engine.Testing;
using Xunit;

namespace Common.Scripts.Modules.KidsAssistance.Code.Tests;

/// <summary>The survey characters' render container as its template is written: the shipped one, and the same with what
/// the container needs taken out or changed. One without its characters' place, or whose camera would paint its part of
/// the screen over the map, does not load, named by its file.</summary>
public sealed class RenderContainerTemplateTests : IDisposable
{
    private const string File = "Resources/UIKidsAssistanceContainer.template.yaml";

    private readonly EngineTestHost host = new();
    private readonly ContentFolder content = new();
    private readonly string shipped = System.IO.File.ReadAllText(Path.Combine(Yamzo.Tests.ShippedContent.DefaultRoot, File));

    public RenderContainerTemplateTests() => content.Use();

    public void Dispose()
    {
        host.Dispose();
        content.Dispose();
    }

    [Theory]
    [InlineData("^$", "", null)]
    [InlineData("clearFlags: Depth", "clearFlags: Nothing", null)]
    [InlineData("clearFlags: Depth", "clearFlags: SolidColor", "the render container's camera clears the screen (SolidColor)")]
    [InlineData("clearFlags: Depth", "clearFlags: Skybox", "the render container's camera clears the screen (Skybox)")]
    // Left out, the camera clears as a camera does by default.
    [InlineData(@"        clearFlags: Depth\n", "", "the render container's camera clears the screen (SolidColor)")]
    [InlineData(@"      - type: KidsAssistanceContainer\n", "", "the render container has no KidsAssistanceContainer")]
    [InlineData(@"      - type: Camera\n(        .*\n)*", "", "the render container has no Camera")]
    public void TheContainerLoadsOnlyWithItsPlaceAndACameraThatDrawsOverTheScreen(string written, string instead, string? lacking)
    {
        var text = shipped.Replace("\r\n", "\n", StringComparison.Ordinal);
        var changed = Regex.Replace(text, written, instead);
        Assert.True(written == "^$" || changed != text, $"'{written}' is not in the shipped template");
        content.Write(File, changed);
        if (lacking is null)
        {
            Assert.NotNull(Resources.Load<SceneObject>(RenderCameraFactory.RenderCameraPrefabPath));
            return;
        }
        var e = Assert.Throws<ContentException>(() => Resources.Load<SceneObject>(RenderCameraFactory.RenderCameraPrefabPath));
        Assert.Equal(File, e.File);
        Assert.Contains(lacking, e.Message, StringComparison.Ordinal);
    }
}
