using System;
using System.IO;
using Engine;
using Engine.Testing;
using Tiko.ToolKit;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.State;

namespace Tiko.Legacy.ToolKit.Tests;

/// <summary>An application state speaking English (the default language) over a content folder of language pictures and meshes.</summary>
internal sealed class LangWorld : IDisposable
{
    // Meshes have no file kind of their own; a stand-in file gives an empty mesh named after it.
    static LangWorld() => AssetLoaders.Register(".testmesh", static r => new Mesh { Name = Path.GetFileName(r.FilePath) });

    public LangWorld()
    {
        Content = new ContentFolder().Use();
        var project = SettingsAsset.CreateInstance<PrjSettings>();
        project.ActivePlatformSettings = new PrjPlatformSettings { AppStore = VorlinAppStore.google };
        PrjSettings.instance = project;
        var settings = SettingsAsset.CreateInstance<AppSettings>();
        AppSettings.instance = settings;
        var sceneManager = new AppSceneManager();
        sceneManager.Init(SettingsAsset.CreateInstance<SceneSettings>());
        State = Host.Add<AppState>(AppState.ObjectName);
        State.Init(sceneManager, settings);
        AppState.Instance = State;
        State.currentLang = VorlinAppUILang.en;
    }

    public EngineTestHost Host { get; } = new();

    public ContentFolder Content { get; }

    public AppState State { get; }

    /// <summary>A 1x1 picture at the resource path.</summary>
    public void Picture(string resourcePath) =>
        Content.Write("Resources/" + resourcePath + ".svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"1\" height=\"1\"><rect width=\"1\" height=\"1\"/></svg>");

    public void MeshFile(string resourcePath) => Content.Write("Resources/" + resourcePath + ".testmesh", "");

    /// <summary>A renderer whose material has an alpha-map slot, for the switcher to fill.</summary>
    public MeshRenderer Renderer(string name)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var renderer = obj.AddComponent<MeshRenderer>();
        var material = new Material(Shader.Find(Shader.SpriteDefaultName));
        material.SetTexture("_AlphaMap", null);
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>Adds the switcher to the inactive object, sets it up and wakes it.</summary>
    public T Switcher<T>(SceneObject obj, Action<T>? setup = null) where T : BaseLangSwitcher, new()
    {
        obj.SetActive(false);
        var switcher = obj.AddComponent<T>();
        setup?.Invoke(switcher);
        obj.SetActive(true);
        return switcher;
    }

    public void Dispose()
    {
        Host.Dispose();
        Content.Dispose();
    }
}
