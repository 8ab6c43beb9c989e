/*
 * Supplies the test doubles for the content download tests. The addressing fake answers
 * initialisation, catalogue and size requests with operations that have already succeeded, but
 * leaves a download open for the test to settle. The asset provider serves the lists of shipped
 * and remote scenes, and two recorders keep scene loads and analytics events in call order for the
 * assertions.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.Web;
using Tiko.ToolKit;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Configuration;
using Zoriri.Infrastructure.StateMachine;

namespace Tiko.CrossPromotion.Tests;

/// <summary>An addressing system driven by hand: sizes are answered at once, downloads stay open until the test ends them.</summary>
internal sealed class HandAddressing : IContentAddressing
{
    /// <summary>
    /// Copied into the answer when a size is requested, so a later change does not affect an
    /// operation already handed out.
    /// </summary>
    public long Size = 1000;
    /// <summary>
    /// Holds the latest download only: null until the first request, then replaced by each new one,
    /// while Downloads keeps the total.
    /// </summary>
    public AddressingOperation<bool>? Download;
    public DownloadStatus Status;
    public readonly List<string> Sized = new();
    public int Downloads;

    public AddressingOperation InitializeAsync() => Done(new AddressingOperation<bool>("init"));
    public AddressingOperation LoadContentCatalogAsync(string path) => Done(new AddressingOperation<bool>("catalogue"));

    public AddressingOperation<long> GetDownloadSizeAsync(string key)
    {
        Sized.Add(key);
        var op = new AddressingOperation<long>($"GetDownloadSizeAsync({key})") { Result = Size };
        op.Succeed();
        return op;
    }

    public AddressingOperation<bool> DownloadDependenciesAsync(string key)
    {
        Downloads++;
        // The lambda reads the field at call time, so a test moves the progress by assigning
        // Status after the download has begun.
        Download = new AddressingOperation<bool>($"DownloadDependenciesAsync({key})") { StatusSource = () => Status };
        return Download;
    }

    private static AddressingOperation Done(AddressingOperation<bool> op)
    {
        op.Succeed();
        return op;
    }

    /// <summary>A failure as the engine's addressing reports a bundle that could not be fetched.</summary>
    public static Exception Remote(string error, WebRequestResult result, long code = 0) =>
        new AggregateException("1 bundle(s) could not be loaded", new RemoteProviderException("bundle: " + error, "http://127.0.0.1/x", code, error) { Result = result });
}

internal sealed class GroupsProvider : IAssetProvider
{
    /// <summary>
    /// Stays null when the provider is built without lists, and Load then answers null for the
    /// groups config as if the asset were absent.
    /// </summary>
    private readonly AddressedAssetsGroupsConfig? config;

    public GroupsProvider(string[] shipped, string[] remote)
    {
        config = new AddressedAssetsGroupsConfig();
        config.sceneNamesIncludeInBuild.AddRange(shipped);
        config.sceneNamesRemote.AddRange(remote);
    }

    public GroupsProvider() { }

    /// <summary>A template of that name, as the built-in resources would hold it.</summary>
    public string? Shipped { get; init; }

    /// <summary>
    /// Matches the path first, then casts with "as", so asking for a known path under another type
    /// gives null and not an exception.
    /// </summary>
    public T? Load<T>(string path) where T : EngineObject =>
        path == nameof(AddressedAssetsGroupsConfig) ? config as T : path == Shipped ? new SceneObject(path) as T : null;
    public T? LoadData<T>(string path) where T : class => null;
    public T[] LoadAll<T>(string path) where T : EngineObject => Array.Empty<T>();
    public T? LoadFormBundle<T>(string path, string name) where T : EngineObject => null;
    public AssetBundle? LoadBundle(string path) => null;
    public T? LoadFromLoadedBundle<T>(AssetBundle bundle, string name) where T : EngineObject => null;
    public void UnloadBundle(AssetBundle assetBundle) { }
}

/// <summary>
/// Turns each call into a short text, such as "scene Bakery" for LoadSceneBy("Bakery"), so a test
/// can compare the whole sequence at once.
/// </summary>
internal sealed class SceneLoadRecorder : IApplicationSceneLoad
{
    public readonly List<string> Calls = new();
    public void LoadMap() => Calls.Add("map");
    public void LoadNextGame() => Calls.Add("next");
    public void ReloadGame() => Calls.Add("reload");
    public void LoadStartScene() => Calls.Add("start");
    public void LoadSceneBy(string sceneName) => Calls.Add("scene " + sceneName);
}

internal sealed class EventRecorder : IAnalyticsClient
{
    /// <summary>
    /// Both TrackEvent overloads end up here. The first stores the caller's dictionary itself, not
    /// a copy, so changes made to it afterwards would show in the recorded event.
    /// </summary>
    public readonly List<(string Key, Dictionary<string, object?>? Args)> Events = new();
    public void Initialize() { }
    public void TrackEvent(string @event, Dictionary<string, object?>? args) => Events.Add((@event, args));
    public void TrackEvent(IAnalyticsEvent @event) => Events.Add((@event.Key.ToString(), @event.ToDictionary()));
}
