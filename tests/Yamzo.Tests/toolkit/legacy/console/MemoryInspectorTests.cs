using System;
using System.Linq;
using Engine;
using Engine.DebugConsole;
using Engine.Testing;
using Tiko.Legacy.ToolKit.DebugCommands;
using Xunit;

namespace Tiko.Legacy.ToolKit.Tests;

/// <summary>The memory page: a read-only row per live scene with what it holds, the process last, fresh each time the
/// page shows, and the same rows in the share text.</summary>
public sealed class MemoryInspectorTests : IDisposable
{
    private readonly EngineTestHost host = new(sceneName: "ICONS");

    public void Dispose() => host.Dispose();

    [Fact]
    public void EveryLiveSceneHasARowThatFollowsWhatItHoldsAndTheProcessComesLast()
    {
        Graphics.Device = new NullGraphicsDevice(64, 64);
        var view = new MemoryViewBuilder();
        view.OnPrepareToShow();
        Assert.Equal(new[] { "ICONS", MemoryViewBuilder.ProcessKey }, view.keyValues.Select(k => k.Key));
        Assert.StartsWith("pictures 0 ", view.keyValues[0].Value);

        host.Create("icon").AddComponent<SpriteRenderer>().Sprite = Sprite.Create(new Texture2D(32, 32), new System.Numerics.Vector2(0.5f, 0.5f));
        view.OnPrepareToShow();
        var rows = view.ResultNode!.Children.Cast<ConsoleTextInput>().ToList();
        Assert.All(rows, r => Assert.True(r.ReadOnly));
        Assert.StartsWith("pictures 1 (0.0 MB on the device; 1 holding pixels", rows[0].Value);
        Assert.Contains("ICONS: pictures 1 (", InspectorView.ShareText(view.keyValues));
    }
}
