using System;
using System.Numerics;
using Engine;
using Engine.Testing;

namespace Tiko.ToolKit.LegacyDrawing.Tests;

/// <summary>An 800x600 screen with a started sprite GUI controller; widgets are made under its root.</summary>
internal sealed class SpriteGUIWorld : IDisposable
{
    public SpriteGUIWorld()
    {
        Graphics.Device = new NullGraphicsDevice(800, 600);
        Controller = Host.Add<SpriteGUIController>("GUI");
        Host.Step();
    }

    public EngineTestHost Host { get; } = new();

    public SpriteGUIController Controller { get; }

    public SpriteGUIWidget Root => Controller.root_widget!;

    /// <summary>A widget with a box of the given size (no mesh), under the parent or the root.</summary>
    public SpriteGUIWidget Widget(string name, float width, float height, SpriteGUIWidget? parent = null, Action<SpriteGUIWidget>? setup = null)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        obj.Transform.SetParent((parent ?? Root).Transform, false);
        var widget = obj.AddComponent<SpriteGUIWidget>();
        widget.NonmeshBounds = new Bounds(Vector3.Zero, new Vector3(width, height, 0f));
        setup?.Invoke(widget);
        obj.SetActive(true);
        return widget;
    }

    /// <summary>Lets the listeners see the changes and the layout run.</summary>
    public void Settle() => Host.Step(2);

    public void Dispose() => Host.Dispose();
}
