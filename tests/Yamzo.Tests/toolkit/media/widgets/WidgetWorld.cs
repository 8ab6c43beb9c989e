// Fixtures of the widget tests: a headless world with its own content folder (templates a test
// writes), an application state, and buttons made on plain objects.
using System;
using System.Collections.Generic;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.State;

namespace Tiko.ToolKit.StandardMenus.Widgets.Tests;

/// <summary>A button whose action counts and records the frame it ran in.</summary>
public class CountingButton : ButtonWidget
{
    public readonly List<int> ActionFrames = new();
    public Exception? Throw;

    protected override void DoTouch()
    {
        ActionFrames.Add(Time.FrameCount);
        base.DoTouch();
        if (Throw is not null) throw Throw;
    }
}

internal sealed class WidgetWorld : IDisposable
{
    public WidgetWorld(bool withState = true)
    {
        Host = new EngineTestHost();
        Content.Use();
        if (!withState) return;
        var sceneManager = new AppSceneManager();
        sceneManager.Init(SettingsAsset.CreateInstance<SceneSettings>());
        App = Host.Add<AppState>(AppState.ObjectName);
        App.Init(sceneManager, SettingsAsset.CreateInstance<AppSettings>());
    }

    public EngineTestHost Host { get; }

    public ContentFolder Content { get; } = new();

    public AppState? App { get; }

    /// <summary>A button of type T on a new object with a 2D collider; settings tuned by <paramref name="tune"/>.</summary>
    public T Button<T>(string name, Action<ButtonWidget.ButtonWidgetSettings>? tune = null) where T : ButtonWidget, new()
    {
        var so = new SceneObject(name);
        so.AddComponent<BoxCollider2D>();
        so.SetActive(false);
        var button = so.AddComponent<T>();
        button.widgetSettings = new ButtonWidget.ButtonWidgetSettings { isAudioEffect = false };
        tune?.Invoke(button.widgetSettings);
        so.SetActive(true);
        return button;
    }

    /// <summary>Writes the fader's template, as the shipped content has it.</summary>
    public WidgetWorld WithFaderTemplate()
    {
        Content.Write("Resources/UI/VrlScreenFader.template.yaml", "name: VrlScreenFader\ncomponents:\n  - type: VrlScreenFader\n");
        return this;
    }

    /// <summary>The view bits of the application state.</summary>
    public VorlinAppUIViewMode Bits => App!.uiViewMode;

    /// <summary>Press and release over the button, as a tap delivers them.</summary>
    public static void Tap<TSettings>(ButtonWidgetCore<TSettings> button) where TSettings : ButtonWidgetSettingsBase, new()
    {
        button.OnMouseDownMT();
        button.OnMouseUpAsButtonMT();
    }

    public void Dispose()
    {
        Content.Dispose();
        Host.Dispose();
    }
}
