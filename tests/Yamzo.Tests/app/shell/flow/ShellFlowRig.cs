using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Injection;
using Engine.Testing;
using Tiko.ToolKit.Extensions;
using Zoriri.Infrastructure.StateMachine;

namespace Zoriri.Infrastructure.Flow.Tests;

/// <summary>The first edition as the program starts it: the shipped content, its build list and project installers, from scene 0.</summary>
public sealed class ShellFlowRig : IDisposable
{
    private readonly string previousContent = Application.ContentPath;

    public ShellFlowRig()
    {
        Graphics.Device = new NullGraphicsDevice(960, 540) { RecordDraws = false };
        var content = global::Yamzo.Tests.ShippedContent.DefaultRoot;
        Application.ContentPath = content;
        Resources.SetContentRoot(content);
        var edition = BuildConfig.Load(content)["first"];
        SceneManager.Source = new ContentSceneSource(content);
        SceneManager.SetBuildList(edition.Scenes);
        ProjectContext.InstallerNames = new(edition.Installers) { typeof(RecordingInterstitialAdsInstaller).FullName! };
        TypeRegistry.AddAssembly(typeof(RecordingInterstitialAdsInstaller).Assembly);
    }

    public EngineTestHost Host { get; } = new();

    public void Dispose()
    {
        Host.Dispose();
        Application.ContentPath = previousContent;
    }

    /// <summary>As the program starts: the load hooks of the system, scene 0, and after its first frame the hooks that
    /// wait for the first scene (the main-thread dispatcher among them).</summary>
    public void Start()
    {
        var assemblies = new[] { typeof(EngineObject).Assembly, typeof(ShellFlowRig).Assembly, typeof(SceneLoaderState).Assembly };
        Application.RunLoadHooks(afterFirstScene: false, assemblies);
        SceneManager.LoadScene(0);
        Host.Step();
        Application.RunLoadHooks(afterFirstScene: true, assemblies);
    }

    public DiContainer Container => ProjectContext.Instance.Container;

    public IExitableState? ActiveState => ((GameStateMachine)Container.Resolve<IGameStateMachine>()).ActiveState;

    public string ActiveScene => SceneManager.GetActiveScene().Name;

    public static SceneObject Find(string name) => SceneObjects.ByName(name).First(o => o.IsAlive());

    /// <summary>The icon of a game entry (0S) in the category row the map shows.</summary>
    public static SceneObject MapIcon(string entry)
    {
        var row = Find("CurIconsHolder").Transform.GetChild(0);
        for (int i = 0; i < row.ChildCount; i++)
            if (row.GetChild(i).SceneObject.Name == entry) return row.GetChild(i).SceneObject;
        throw new InvalidOperationException($"The map's row {row.SceneObject.Name} shows no icon {entry}.");
    }

    /// <summary>From the start to a game opened as a child opens it: the map on screen, the category of the layout
    /// entry brought in (rows are named by the category in capitals with underscores between its words), a tap on
    /// the entry's icon, and the game uncovered.</summary>
    public void OpenFromTheMap(string category, string entry)
    {
        Start();
        StepUntil(() => ActiveState is MapSceneState, 12);
        StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 3);
        Host.StepSeconds(1.1f);
        string row = System.Text.RegularExpressions.Regex.Replace(category, "(?<=[a-z])(?=[A-Z])", "_").ToUpperInvariant();
        if (Find("CurIconsHolder").Transform.GetChild(0).SceneObject.Name != row)
        {
            EngineObject.FindObjectsOfType<Zoriri.Map.ScrollMenuControll>().Single().ChangeCategories(row, true);
            Host.StepSeconds(1.5f);
        }
        var map = SceneManager.GetSceneByName("ICONS")!.GetRootObjects().First(o => o.Name == "Main Camera").GetComponent<Camera>()!;
        BringOnScreen(MapIcon(entry), map);
        TapOn(MapIcon(entry), map);
        StepUntil(() => ActiveState is MiniGameSceneState, 15);
        StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 3);
    }

    /// <summary>A row longer than the screen is dragged slowly, as a child scrolls it, until the icon stands whole on the
    /// screen (an icon is about a fifth of the screen's height across).</summary>
    public void BringOnScreen(SceneObject icon, Camera camera)
    {
        float margin = Screen.Height * 0.1f;
        for (int tries = 0; tries < 4; tries++)
        {
            var at = camera.WorldToScreenPoint(icon.Transform.Position);
            if (at.X >= margin && at.X <= Screen.Width - margin) return;
            float dx = Math.Clamp(Screen.Width / 2f - at.X, -Screen.Width * 0.4f, Screen.Width * 0.4f);
            var from = new Vector2(Screen.Width / 2f - dx / 2f, at.Y);
            Host.Script.Drag(from, from + new Vector2(dx, 0), Host.NextFrame, 40);
            Host.Step(42);
            Host.StepSeconds(1.5f);
        }
    }

    /// <summary>A press and release on the object's position as its scene's camera sees it.</summary>
    public void TapOn(SceneObject obj, Camera camera)
    {
        var at = camera.WorldToScreenPoint(obj.Transform.Position);
        Host.Tap(new Vector2(at.X, at.Y));
        Host.Step(3);
    }

    /// <summary>Ends the running game the way a game ends itself (the shell's <see cref="Zoriri.Infrastructure.SceneInfo.GameFinish"/>):
    /// its fanfares follow, then the shell's end of game. For tests of the shell that need a game over, not played.</summary>
    public void FinishGame()
    {
        Zoriri.Infrastructure.SceneInfo.GameFinish.FinishCurrentGame();
        Host.Step(3);
    }

    /// <summary>A finger held on the object's position, as its scene's camera sees it, for the seconds, then lifted:
    /// the back button leaves only once held so long.</summary>
    public void HoldOn(SceneObject obj, Camera camera, float seconds = BackHoldSeconds)
    {
        var at = camera.WorldToScreenPoint(obj.Transform.Position);
        int frames = (int)MathF.Ceiling(seconds / Host.FrameDelta);
        Host.Script.Hold(new Vector2(at.X, at.Y), Host.NextFrame, frames);
        Host.Step(frames + 2);
    }

    /// <summary>Somewhat longer than the back button's hold, so a held finger surely leaves.</summary>
    public const float BackHoldSeconds = 1.25f;

    /// <summary>Steps frames until the condition holds: at most the seconds' frames, and never before as many seconds of
    /// real time have passed too, since some of the shell's waits (a spoken game name) count real seconds while a
    /// headless test runs its frames far faster. The frames it took.</summary>
    public int StepUntil(Func<bool> condition, float seconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int budget = (int)(seconds * 60), frames = 0;
        while (!condition())
        {
            if (frames >= budget)
            {
                if (clock.Elapsed.TotalSeconds >= seconds) throw new TimeoutException($"Condition not met within {budget} frames and {seconds} s.");
                System.Threading.Thread.Sleep(2);
            }
            Host.Step();
            frames++;
        }
        return frames;
    }
}
