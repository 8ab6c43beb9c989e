using System;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Engine.Testing;
using Tiko.ToolKit.LegacyInput;
using Zoriri.Infrastructure.SceneInfo;

namespace Yamzo.Games.Tests;

/// <summary>A game's play test on the shipped content, headless, with the fanfares bound and their end counted as the
/// shell hears it.</summary>
public abstract class ShippedGameTest : IDisposable
{
    protected readonly EngineTestHost host;
    private readonly string previousContent = Application.ContentPath;
    protected int fanfaresDone;

    protected ShippedGameTest(string scene)
    {
        host = new EngineTestHost(sceneName: scene);
        Graphics.Device = new NullGraphicsDevice(1024, 768) { RecordDraws = false };
        var content = global::Yamzo.Tests.ShippedContent.DefaultRoot;
        Application.ContentPath = content;
        Resources.SetContentRoot(content);
        SceneManager.Source = new ContentSceneSource(content);
        ProjectContext.InstallerNames = new() { nameof(Zoriri.Tests.FanfaresInstaller) };
        _ = InputMT.Instance;
        FanfaresDoneListener.OnFanfaresDone += CountFanfaresDone;
    }

    public virtual void Dispose()
    {
        FanfaresDoneListener.OnFanfaresDone -= CountFanfaresDone;
        Application.ContentPath = previousContent;
        Resources.SetContentRoot(null);
        host.Dispose();
    }

    private void CountFanfaresDone() => fanfaresDone++;

    /// <summary>The machine of the scene's "Game" object.</summary>
    protected static FsmComponent Game => SceneObject.Find("Game")!.GetComponent<FsmComponent>()!;
}
