using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Engine.Testing;
using Tiko.ToolKit;
using Tiko.ToolKit.LegacyInput;
using Zoriri;
using Zoriri.Hints;
using Zoriri.Runtime;
using Zoriri.Tests;
using Xunit;

namespace Yamzo.Games.Tests;

/// <summary>A shipped game scene, headless, in English (or the language set), with the fanfares bound; the child's taps
/// at objects' screen positions, the hint hand and the sounds heard.</summary>
public sealed class GameSceneWorld : IDisposable
{
    public readonly EngineTestHost Host;
    private readonly string scene;
    private readonly string previousContent = Application.ContentPath;

    private readonly Tiko.ToolKit.State.AppState app;

    public GameSceneWorld(string scene)
    {
        this.scene = scene;
        Host = new EngineTestHost(sceneName: scene);
        Graphics.Device = new NullGraphicsDevice(1280, 720) { RecordDraws = false };
        var content = global::Yamzo.Tests.ShippedContent.DefaultRoot;
        Application.ContentPath = content;
        Resources.SetContentRoot(content);
        SceneManager.Source = new ContentSceneSource(content);
        DownloadedRoom.LoadBundleOf(scene, content);
        ProjectContext.InstallerNames = new() { nameof(FanfaresInstaller) };
        _ = InputMT.Instance;
        AudioStartLog.Enabled = true;
        app = FoodsTestApp.Start(Host, VorlinAppUILang.en);
    }

    public void Dispose()
    {
        Application.ContentPath = previousContent;
        Resources.SetContentRoot(null);
        AudioStartLog.Enabled = false;
        Host.Dispose();
    }

    /// <summary>The child's language, set before the game opens.</summary>
    public VorlinAppUILang Language { set => app.currentLang = value; }

    public void Load()
    {
        // Last, so that whatever the test bound of its own stands.
        if (!ProjectContext.InstallerNames.Contains(nameof(GameShellServicesInstaller))) ProjectContext.InstallerNames.Add(nameof(GameShellServicesInstaller));
        SceneManager.LoadScene(scene);
        Host.Step(5);
    }

    /// <summary>The machine of the scene's "Game" object.</summary>
    public static FsmComponent Game => SceneObject.Find("Game")!.GetComponent<FsmComponent>()!;

    public static SceneObject HandObject => SceneObject.Find("HelpHand/HAND")!;

    public static QC_HelpHandControl Hand => (QC_HelpHandControl)HandObject.GetComponent<FsmComponent>()!.Fsm!.GetState("Hint")!.Actions[0];

    public static float HandAlpha => HandObject.GetComponent<MeshRenderer>()!.Material.Color.A;

    /// <summary>The numbers said since the world was made (clips "1" to "10"), in order, each as the resource path of
    /// its clip ("Sounds/RU/3").</summary>
    public static System.Collections.Generic.List<string?> NumbersSaid() =>
        AudioStartLog.Entries.Where(e => int.TryParse(e.Clip, out int n) && n is >= 1 and <= 10).Select(e => e.Path).ToList();

    /// <summary>The box of a text's drawn ink in the world's x-y plane (the text neither turned nor mirrored).</summary>
    public static Bounds InkInWorld(TextMesh text)
    {
        var ink = FitTextInBox.InkBounds(text);
        var t = text.Transform;
        var box = new Bounds(t.TransformPoint(ink.Min), Vector3.Zero);
        box.Encapsulate(t.TransformPoint(ink.Max));
        return box;
    }

    /// <summary>What is wrong with where a text's ink is drawn (null when nothing is): it must lie inside the place (x and y
    /// of the world) and be centred, within two units, on the text's pivot.</summary>
    public static string? InkOffPlace(TextMesh text, Bounds place)
    {
        var ink = InkInWorld(text);
        var centre = text.Transform.Position;
        bool off = ink.Min.X < place.Min.X || ink.Max.X > place.Max.X || ink.Min.Y < place.Min.Y || ink.Max.Y > place.Max.Y
            || MathF.Abs(ink.Center.X - centre.X) > 2f || MathF.Abs(ink.Center.Y - centre.Y) > 2f;
        return off ? $"{text.Text}: x {ink.Min.X:0}..{ink.Max.X:0} y {ink.Min.Y:0}..{ink.Max.Y:0} "
            + $"in x {place.Min.X:0}..{place.Max.X:0} y {place.Min.Y:0}..{place.Max.Y:0} about {centre.X:0}, {centre.Y:0}" : null;
    }

    /// <summary>A box of the world's x-y plane from its corners.</summary>
    public static Bounds Box(float minX, float minY, float maxX, float maxY)
    {
        var box = new Bounds();
        box.SetMinMax(new Vector3(minX, minY, 0f), new Vector3(maxX, maxY, 0f));
        return box;
    }

    public static bool Playing(string clip) => SoundActionKit.ControllerSources().Any(s => s.Clip is { } c && c.Name == clip && s.IsPlaying);

    /// <summary>Steps until the condition holds, at most the frames; whether it holds.</summary>
    public bool Until(Func<bool> condition, int frames)
    {
        for (int i = 0; i < frames && !condition(); i++) Host.Step();
        return condition();
    }

    /// <summary>Asserts that the fanfares, once started, end and the shell hears their end once (the counter the test
    /// keeps of <c>FanfaresDoneListener.OnFanfaresDone</c>), with the game's machine resting in its last state.</summary>
    public void FanfaresEndTheGame(Func<int> ended)
    {
        Assert.True(Until(() => ended() > 0, 2400), "the fanfares end and the shell hears it");
        Assert.Equal("Done", Game.ActiveStateName);
        Assert.Equal(1, ended());
    }

    /// <summary>Asserts that the hint hand, once the child's turn has come, shows itself after the first mode's four
    /// seconds of waiting at the point (in the x-y plane).</summary>
    public void HandShowsAfterTheWaitAt(Func<Vector3> point)
    {
        var readyAt = Engine.External.DesktopClock.Now;
        Xunit.Assert.True(Until(() => HandAlpha > 0f, 600), "the hint hand shows itself");
        Xunit.Assert.InRange((Engine.External.DesktopClock.Now - readyAt).TotalSeconds, 3.9, 4.2);
        Vector3 at = point(), hand = HandObject.Transform.Position;
        Xunit.Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(hand.X, hand.Y)) < 1f, $"the hand shows {at}, it is at {hand}");
    }

    /// <summary>A finger pressed at the first scene point for three frames, moved through the rest about
    /// <paramref name="step"/> units a frame, lifted after the last; <paramref name="eachFrame"/> looks at every frame.</summary>
    public void Finger(System.Collections.Generic.IReadOnlyList<Vector3> points, float step, Action? eachFrame = null)
    {
        static Vector2 Screen(Vector3 w) { var p = Camera.Main!.WorldToScreenPoint(w); return new Vector2(p.X, p.Y); }
        int frame = Host.NextFrame;
        Host.Script.Hold(Screen(points[0]), frame, 3);
        frame += 3;
        for (int i = 1; i < points.Count; i++)
        {
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(points[i - 1], points[i]) / step));
            for (int k = 1; k <= steps; k++, frame++) Host.Script.Hold(Screen(Vector3.Lerp(points[i - 1], points[i], k / (float)steps)), frame, 1);
        }
        for (int n = frame - Host.NextFrame + 3; n > 0; n--)
        {
            Host.Step();
            eachFrame?.Invoke();
        }
    }

    /// <summary>Taps where the child sees the scene point, holding the press three frames.</summary>
    public void TapAt(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        Host.Script.Hold(new Vector2(p.X, p.Y), Host.NextFrame, 3);
        Host.Step(4);
    }
}

/// <summary>What both editions' project containers give every game beside the fanfares, where the test bound none of its
/// own: the loading flag, the voice prompts (switched off, as they are until the remote switch turns them on) and the
/// routine runner.</summary>
public sealed class GameShellServicesInstaller : Installer
{
    public override void InstallBindings()
    {
        if (!Container.HasBinding<Common.Scripts.Modules.MiniGameLoading.IMiniGameLoading>())
            Container.Bind<Common.Scripts.Modules.MiniGameLoading.IMiniGameLoading>().To<Common.Scripts.Modules.MiniGameLoading.MiniGameLoading>().AsSingle();
        if (!Container.HasBinding<Common.Scripts.Modules.VoicePrompts.Scripts.IVoicePrompt>())
            Container.Bind<Common.Scripts.Modules.VoicePrompts.Scripts.IVoicePrompt>().FromMethod(static _ => new Common.Scripts.Modules.VoicePrompts.Scripts.VoicePromptService(
                Tiko.ToolKit.State.AppState.Instance!, new Common.Scripts.Modules.VoicePrompts.Scripts.VoicePromptRemoteSettings())).AsSingle();
        if (!Container.HasBinding<Tiko.ToolKit.Core.Engine.Threading.Routines.IRoutineRunner>())
            Tiko.ToolKit.Core.Engine.Threading.Dispatcher.Inject.InjectExtensions.BindMainThreadDispatcher(Container);
    }
}

/// <summary>A game room the program does not ship as a built-in scene but in a bundle of the content's catalogue
/// (the rooms of Downloads/): its bundle loaded from the shipped folder, checked against the catalogue's content hash
/// as the program does, and its scenes found by name next to the built-in ones.</summary>
public static class DownloadedRoom
{
    public static void LoadBundleOf(string scene, string content)
    {
        if (File.Exists(Path.Combine(content, "Scenes", scene + SceneManager.SceneFileExtension))) return;
        var file = Path.Combine(content, "StreamingAssets", "aa", "catalog.json");
        var catalogue = Catalogue.Parse(File.ReadAllText(file), file, new Uri(Path.Combine(content, "Downloads") + Path.DirectorySeparatorChar));
        var entry = catalogue.GetEntry(scene) ?? throw new InvalidOperationException($"{scene} is neither a built-in scene nor in the catalogue");
        var bundle = catalogue.GetBundle(entry.Bundle)!;
        if (AssetBundle.GetLoaded(bundle.Name) is null)
            AssetBundle.LoadFromFile(new Uri(bundle.Url).LocalPath, bundle.Crc, BundleLoadOptions.Game(bundle.Hash));
        SceneManager.Source = AssetBundle.ScenesOver(SceneManager.Source);
    }
}
