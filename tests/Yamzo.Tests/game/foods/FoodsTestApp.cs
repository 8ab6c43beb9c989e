/*
 * Builds an AppState for tests without running it: the scene manager is initialised before the
 * state receives it, the component is disabled before Init, and the language is set last, after
 * Init.
 */
using Engine;
using Engine.Testing;
using Tiko.ToolKit;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.State;

namespace Zoriri.Tests;

internal static class FoodsTestApp
{
    /// <summary>An application state in the given language, as start-up leaves it.</summary>
    public static AppState Start(EngineTestHost host, VorlinAppUILang lang)
    {
        var sceneManager = new AppSceneManager();
        sceneManager.Init(SettingsAsset.CreateInstance<SceneSettings>());
        var app = host.Add<AppState>(AppState.ObjectName);
        app.Enabled = false;
        app.Init(sceneManager, SettingsAsset.CreateInstance<AppSettings>());
        app.currentLang = lang;
        return app;
    }
}
