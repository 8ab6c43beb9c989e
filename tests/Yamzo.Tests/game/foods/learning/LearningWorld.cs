/*
 * Builds the static state that letter requests depend on, so tests can call LSController without a
 * real game scene. The constructor starts the host, then the log capture, then the app state; Use
 * must follow before letters are requested or ratings are read, because Settings is null until
 * then. Each call to Use replaces the shared storage and controller settings, so one test can
 * compare several documents in the same world.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.Testing;
using Tiko.ToolKit;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core.Tests;
using Tiko.ToolKit.State;

namespace Zoriri.LearningSystem.Tests;

/// <summary>A headless world for the learning system: an application state in one language, an active
/// scene of a given name, settings made from the given documents, and the log lines written.</summary>
internal sealed class LearningWorld : IDisposable
{
    public readonly EngineTestHost Host;
    public readonly LogCapture Log;
    public readonly AppState App;
    public LSSettingsAsset Settings = null!;

    public LearningWorld(string scene = "TONGUE_FOOD", VorlinAppUILang lang = VorlinAppUILang.en)
    {
        Host = new EngineTestHost(sceneName: scene);
        Log = new LogCapture();
        // A fixed seed makes random letter choices repeat from run to run.
        Random.InitState(7);
        App = Zoriri.Tests.FoodsTestApp.Start(Host, lang);
    }

    /// <summary>Settings from documents; the ones not given are empty objects.</summary>
    public LSSettingsAsset Use(string groups, string ratings, string sceneTypes = "{\"TONGUE_FOOD\": \"Teaching\"}",
        string intersections = "{\"en\": [\"en\"]}", string badWords = "{\"en\": []}", string foodExceptions = "{}")
    {
        var storage = SettingsAsset.CreateInstance<LSDataStorage>();
        storage.sceneTypes = sceneTypes;
        storage.langCharGroups = groups;
        storage.charsRating = ratings;
        storage.langsBadWordsIntersections = intersections;
        storage.langsBadWords = badWords;
        storage.sceneFoodExceptions = foodExceptions;
        // The storage is put in place before Load, and the controller receives the settings only
        // once they are loaded.
        LSSettingsAsset.DataStorage = storage;
        Settings = SettingsAsset.CreateInstance<LSSettingsAsset>();
        Settings.Load();
        LSController.lsSettings = Settings;
        return Settings;
    }

    public float Rating(string letter, VorlinAppUILang lang = VorlinAppUILang.en)
        => Array.Find(Settings.charsRating[lang], r => r.chr == letter)!.rating;

    /// <summary>
    /// Changes the loaded English entry in place; a letter without a rating fails on the null
    /// result.
    /// </summary>
    public void SetRating(string letter, float rating) => Array.Find(Settings.charsRating[VorlinAppUILang.en], r => r.chr == letter)!.rating = rating;

    public List<string> Warnings()
    {
        var list = new List<string>();
        foreach (var (type, text) in Log.Lines)
            if (type is LogType.Warning) list.Add(text);
        return list;
    }

    /// <summary>
    /// Logged exceptions count as errors too.
    /// </summary>
    public List<string> Errors()
    {
        var list = new List<string>();
        foreach (var (type, text) in Log.Lines)
            if (type is LogType.Error or LogType.Exception) list.Add(text);
        return list;
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}
