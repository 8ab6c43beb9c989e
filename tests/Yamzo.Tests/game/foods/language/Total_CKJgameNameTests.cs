/*
 * Checks that Total_CKJgameName, once started by a host step, enlarges a game's name in certain
 * interface languages, preferring UIText over TextMesh on the same object, and reports an error
 * when it finds neither.
 */
using System;
using Engine;
using Engine.Testing;
using Engine.UI;
using Tiko.ToolKit;
using Xunit;

namespace Zoriri.Tests;

public sealed class Total_CKJgameNameTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The 30 is the component's own default, as fontSize is not set here. English is not among its
    /// languages, so 24 stays.
    /// </summary>
    [Theory]
    [InlineData(VorlinAppUILang.ja, 30f, 24f)]
    [InlineData(VorlinAppUILang.zhTW, 30f, 24f)]
    [InlineData(VorlinAppUILang.en, 24f, 24f)]
    public void In_the_listed_languages_the_canvas_text_takes_the_size_and_the_other_text_is_left(VorlinAppUILang lang, float canvas, float other)
    {
        FoodsTestApp.Start(host, lang);
        var name = new SceneObject("Name");
        var ui = name.AddComponent<UIText>();
        var mesh = name.AddComponent<TextMesh>();
        ui.FontSize = 24;
        mesh.FontSize = 24;
        name.AddComponent<Total_CKJgameName>();
        host.Step();
        Assert.Equal((canvas, other), (ui.FontSize, mesh.FontSize));
    }

    [Fact]
    public void Without_a_canvas_text_the_distance_field_text_is_resized_and_without_either_it_is_an_error()
    {
        FoodsTestApp.Start(host, VorlinAppUILang.ko);
        var mesh = new SceneObject("Name").AddComponent<TextMesh>();
        var size = mesh.SceneObject.AddComponent<Total_CKJgameName>();
        // Set before the step, since the size is applied when the component starts.
        size.fontSize = 40;
        host.Step();
        Assert.Equal(40f, mesh.FontSize);

        using var log = new Tiko.ToolKit.Logging.Core.Tests.LogCapture();
        new SceneObject("Bare").AddComponent<Total_CKJgameName>();
        host.Step();
        // Either log type will do, as long as the text contains the component's message.
        Assert.Contains(log.Lines, l => l.Type is LogType.Error or LogType.Exception && l.Text.Contains(Total_CKJgameName.NoTextMessage));
    }
}
