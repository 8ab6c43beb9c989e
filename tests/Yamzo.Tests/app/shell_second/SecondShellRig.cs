using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Injection;
using Engine.Testing;
using LegacyScripts.StateMachine.States;
using Tiko.ToolKit.Extensions;
using IExitableState = Zoriri.Infrastructure.StateMachine.IExitableState;
using IGameStateMachine = Zoriri.Infrastructure.StateMachine.IGameStateMachine;
using GameStateMachine = Zoriri.Infrastructure.StateMachine.GameStateMachine;

namespace LegacyScripts.Lifecycle.Tests;

/// <summary>The second edition as the program starts it: the shipped content, its build list and project installers, from scene 0.</summary>
public sealed class SecondShellRig : IDisposable
{
    private readonly string previousContent = Application.ContentPath;

    public SecondShellRig(int width = 960, int height = 540)
    {
        Graphics.Device = new NullGraphicsDevice(width, height) { RecordDraws = false };
        var content = global::Yamzo.Tests.ShippedContent.DefaultRoot;
        Application.ContentPath = content;
        Resources.SetContentRoot(content);
        var edition = BuildConfig.Load(content)["second"];
        Application.Identifier = edition.Identifier;
        SceneManager.Source = new ContentSceneSource(content);
        SceneManager.SetBuildList(edition.Scenes);
        ProjectContext.InstallerNames = new(edition.Installers);
    }

    public EngineTestHost Host { get; } = new();

    public void Dispose()
    {
        Host.Dispose();
        Application.ContentPath = previousContent;
    }

    public void Start()
    {
        // The age check's answer on the loop, after its frames: from a worker thread it comes in real time, which a
        // stepped host outruns on a busy machine, and the logo would still be waiting at the test's limit.
        Engine.External.DesktopSettings.Override("ageSignals.workerThread", "false");
        Application.RunLoadHooks(afterFirstScene: false, new[] { typeof(EngineObject).Assembly, typeof(SecondShellRig).Assembly, typeof(SceneLoaderState).Assembly });
        SceneManager.LoadScene(0);
    }

    public DiContainer Container => ProjectContext.Instance.Container;

    public IExitableState? ActiveState => ((GameStateMachine)Container.Resolve<IGameStateMachine>()).ActiveState;

    public string ActiveScene => SceneManager.GetActiveScene().Name;

    public static SceneObject Find(string name) => SceneObjects.ByName(name).First(o => o.IsAlive());

    /// <summary>A press and release on the object's position as the main camera sees it.</summary>
    public void TapOn(SceneObject obj)
    {
        var at = Camera.Main!.WorldToScreenPoint(obj.Transform.Position);
        Host.Tap(new Vector2(at.X, at.Y));
        Host.Step(3);
    }

    /// <summary>Steps frames until the condition holds, at most the seconds' frames.</summary>
    public int StepUntil(Func<bool> condition, float seconds)
    {
        int budget = (int)(seconds * 60), frames = 0;
        while (!condition())
        {
            if (frames >= budget) throw new TimeoutException($"Condition not met within {budget} frames (scene {ActiveScene}, state {ActiveState?.GetType().Name ?? "none"}).");
            Host.Step();
            frames++;
        }
        return frames;
    }
}
