using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Backend;
using Engine.Testing;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.LegacyInput;
using Tiko.ToolKit.StandardMenus.Gate;
using Tiko.ToolKit.StandardMenus.Gate.Dialogs;
using Tiko.ToolKit.StandardMenus.Widgets;
using Tiko.ToolKit.StandardMenus.Widgets.UIView;
using Tiko.ToolKit.State;
using Xunit;
using Yamzo.Desktop.Tests.Games;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests.Menus;

/// <summary>A parent meets the shipped parental gate in a real window: a gated button opens it, an answer
/// decides it, and what shows afterwards is read from the screen. The gate's numbers are drawn at random,
/// so the test runs the world itself (a fixed input script could not know the right answer) and taps the
/// answer buttons where they are drawn.</summary>
[Collection(InProcessEngine.Name)]
public class ParentalGateWindowTests
{
    private const int W = 960, H = 540;          // 50 pixels a unit with a camera of orthographic size 5.4
    private static readonly Color32 Meadow = new(190, 230, 150, 255);
    private static readonly Color32 Cream = new(255, 244, 220, 255);
    private static readonly Vector2 GatedButton = new(-7f, -3.5f);

    private static Vector2 Pixel(float x, float y) => new(W / 2f + x * 50f, H / 2f + y * 50f);

    // Interface views lay out in points under the UI container (a camera of size 682 is one point a unit) and
    // scale their panel 190 times: one of the panel's own units is this many world units here.
    private const float PanelUnit = 190f * 5.4f / Zoriri.UI.UIContainerAdaptation.BaseCameraSize;

    private static Vector2 PanelPixel(float x, float y) => Pixel(x * PanelUnit, y * PanelUnit);

    private static Color32 At(byte[] px, Vector2 p) // rows from the bottom
    {
        int i = ((int)p.Y * W + (int)p.X) * 4;
        return new Color32(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    private static bool Near(Color32 a, Color32 b, int tolerance = 14) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    private sealed class Scene
    {
        public AppState App = null!;
        public EngineTestHost Host = null!;
        public RaylibWindow Window = null!;

        public byte[] Frames(int n)
        {
            byte[] px = Array.Empty<byte>();
            for (int i = 0; i < n; i++) px = WindowWorld.ScreenFrame(Host, Window);
            return px;
        }

        public byte[] Press(Vector2 pixel)
        {
            Host.Script.Hold(pixel, Host.NextFrame, 3);
            return Frames(40);
        }
    }

    /// <summary>A meadow-green screen with one gated button that opens the info view, under the shipped gate.</summary>
    private static void Run(Action<Scene> test) => WindowWorld.Run("parental gate", W, H, (host, window) =>
    {
        var sceneManager = new AppSceneManager();
        sceneManager.Init(SettingsAsset.CreateInstance<SceneSettings>());
        var app = host.Add<AppState>(AppState.ObjectName);
        app.Init(sceneManager, SettingsAsset.CreateInstance<AppSettings>());
        var cam = host.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5.4f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Meadow;
        var container = host.Create("UIContainer");
        container.Transform.SetParent(cam.Transform, false);
        container.AddComponent<Zoriri.UI.UIContainerAdaptation>();

        var button = host.Create("Parents");
        button.Transform.Position = new Vector3(GatedButton, 0f);
        var sprite = button.AddComponent<SpriteRenderer>();
        sprite.Sprite = Resources.Load<Sprite>("UI/Sprites/GateAnswer");
        sprite.Color = new Color(0.55f, 0.35f, 0.75f, 1f);
        button.AddComponent<CircleCollider2D>().Radius = 1f;
        button.SetActive(false);
        var open = button.AddComponent<OpenUIView>();
        open.modeUIView = VorlinAppUIViewMode.InfoView;
        open.uriUIView = "UI/infoUIView";
        button.SetActive(true);

        ParentalGate.Install();
        _ = InputMT.Instance;
        var scene = new Scene { App = app, Host = host, Window = window };
        scene.Frames(4);
        test(scene);
    });

    private static ParentalGateSelectAnswer Answer(bool right)
    {
        var gate = EngineObject.FindObjectOfType<ParentalGateControllerUni>() ?? throw new InvalidOperationException("no gate is shown");
        var truth = gate.TrueAnswer.ToString(CultureInfo.InvariantCulture);
        foreach (var b in gate.SceneObject.GetComponentsInChildren<ParentalGateSelectAnswer>())
            if (!b.isCloseButton && (b.Answer == truth) == right) return b;
        throw new InvalidOperationException("no such answer");
    }

    private static Vector2 PixelOf(Camera camera, SceneObject so)
    {
        var p = camera.WorldToScreenPoint(so.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    private static void AssertGateShown(byte[] px)
    {
        // The veil dims the corners; the card is cream above the question; the three answers are green, orange and blue.
        var corner = At(px, new Vector2(8f, 8f));
        Assert.True(corner.G < Meadow.G * 0.6f && corner.R < Meadow.R * 0.6f, $"veiled corner: {corner}");
        Assert.True(Near(Cream, At(px, Pixel(-4f, 2f))), $"card: {At(px, Pixel(-4f, 2f))}");
        var green = At(px, Pixel(-3f + 0.5f, -1.5f - 0.5f));
        var orange = At(px, Pixel(0.5f, -1.5f - 0.5f));
        var blue = At(px, Pixel(3f + 0.5f, -1.5f - 0.5f));
        Assert.True(green.G > green.R + 40 && green.G > green.B + 40, $"green answer: {green}");
        Assert.True(orange.R > orange.G + 40 && orange.G > orange.B + 40, $"orange answer: {orange}");
        Assert.True(blue.B > blue.R + 60, $"blue answer: {blue}");
    }

    [WindowFact]
    public void TheRightAnswerOpensTheAdultView()
    {
        Run(scene =>
        {
            var px = scene.Press(Pixel(GatedButton.X, GatedButton.Y));
            AssertGateShown(px);
            Assert.True(scene.App.isShowParentalGate);

            px = scene.Press(PixelOf(Camera.Main!, Answer(right: true).SceneObject));
            Assert.False(scene.App.isShowParentalGate);
            Assert.True((scene.App.uiViewMode & VorlinAppUIViewMode.InfoView) != 0, "the info view's bit is set");
            Assert.NotNull(SceneObject.Find("infoUIView(Clone)"));
            Assert.True(Near(Meadow, At(px, new Vector2(8f, 8f))), $"the veil is gone: {At(px, new Vector2(8f, 8f))}");
            Assert.True(Near(Cream, At(px, PanelPixel(-2.5f, -1.5f))), $"the info view's card: {At(px, PanelPixel(-2.5f, -1.5f))}");
            var close = At(px, PanelPixel(2.75f + 0.3f, 1.65f - 0.3f));
            Assert.True(close.R > 200 && close.G < 110, $"the info view's red close button: {close}");
        });
    }

    [WindowFact]
    public void AWrongAnswerClosesTheGateAndNothingOpens()
    {
        Run(scene =>
        {
            var px = scene.Press(Pixel(GatedButton.X, GatedButton.Y));
            AssertGateShown(px);

            px = scene.Press(PixelOf(Camera.Main!, Answer(right: false).SceneObject));
            Assert.Equal((VorlinAppUIViewMode)0, scene.App.uiViewMode);
            Assert.Null(EngineObject.FindObjectOfType<ParentalGateControllerUni>());
            Assert.Null(SceneObject.Find("infoUIView(Clone)"));
            foreach (var p in new[] { new Vector2(8f, 8f), Pixel(-2.5f, -1.5f), Pixel(-4f, 2f), Pixel(0.5f, -2f) })
                Assert.True(Near(Meadow, At(px, p)), $"nothing over the meadow at {p}: {At(px, p)}");
        });
    }

    [WindowFact]
    public void TheAgeGateShowsItsPadAndPassesAGrownUpsYear()
    {
        Run(scene =>
        {
            var camera = Camera.Main!;
            var view = EngineObject.Instantiate(Resources.Load<SceneObject>("UI/parentalGateAgeUIView")!).GetComponent<ParentalGateAgeUIView>()!;
            ParentalGateEventArgs? result = null;
            view.Closed += e => result = e;
            view.SetCamera(camera);
            view.Initialize();
            var px = scene.Frames(3);
            // The veil, the card, the yellow keys and the empty places.
            var corner = At(px, new Vector2(8f, 8f));
            Assert.True(corner.G < Meadow.G * 0.6f, $"veiled corner: {corner}");
            Vector2 Key(string name) => PixelOf(camera, view.SceneObject.FindChild(name)!);
            foreach (var key in new[] { "1", "5", "9", "0" })
            {
                var c = At(px, Key(key) + new Vector2(12f, -12f));
                Assert.True(c.R > 220 && c.G > 170 && c.B < 120, $"yellow key {key}: {c}");
            }
            var place = At(px, PixelOf(camera, view.SceneObject.FindChild("place0")!.Transform.Find("empty")!.SceneObject));
            Assert.True(place.R < 200, $"the first empty place: {place}");

            foreach (var digit in (ParentalGateUserAge.GetCurrentYear() - 40).ToString(CultureInfo.InvariantCulture))
            {
                scene.Host.Script.Hold(Key(digit.ToString()), scene.Host.NextFrame, 3);
                px = scene.Frames(25);
            }
            px = scene.Frames(30);
            Assert.Equal(ParentalGateCloseAction.Success, result?.CloseAction);
            Assert.Equal(40, result!.Answer);
            Assert.True(Near(Meadow, At(px, new Vector2(8f, 8f))), $"the gate is gone: {At(px, new Vector2(8f, 8f))}");
        });
    }

    /// <summary>The scene of the program runs below: the meadow and the gated button that opens the info view.</summary>
    private const string GateScene = """
        # A parents' button behind the gate, over a meadow.
        objects:
          - name: Main Camera
            tag: MainCamera
            transform: { position: [0, 0, -10] }
            components:
              - { type: Camera, orthographic: true, orthographicSize: 5.4, clearFlags: SolidColor, backgroundColor: "#BEE696" }
            children:
              - name: UIContainer
                components: [ { type: UIContainerAdaptation } ]
          - name: Context
            components: [ { type: SceneContext } ]
          - name: Parents
            transform: { position: [-7, -3.5, 0] }
            components:
              - { type: SpriteRenderer, sprite: { asset: UI/Sprites/GateAnswer }, color: "#8C59BF" }
              - { type: CircleCollider2D, radius: 1 }
              - { type: OpenUIView, modeUIView: InfoView, uriUIView: UI/infoUIView }
        """;

    /// <summary>The whole program with the swipe gate in the arithmetic gate's place (its outcome does not hang
    /// on random numbers): the parents' button is tapped where the program draws it; once the gate stands shown it is
    /// pictured, or gets either two fingers drawn down (the mouse's two: both buttons held, through the X server) or
    /// one tap, and what shows once the screen has come to rest after the gate went is pictured.</summary>
    [WindowTheory]
    [InlineData("shown")]
    [InlineData("swipe")]
    [InlineData("tap")]
    public void TheProgramOpensTheAdultViewOnlyBehindAPassedGate(string step)
    {
        bool swipe = step == "swipe";
        using var run = new ProgramRun();
        var content = run.CopyContent();
        System.IO.File.WriteAllText(System.IO.Path.Combine(content, "Scenes", "GateCheck.scene.yaml"), GateScene);
        System.IO.File.WriteAllText(System.IO.Path.Combine(content, "Resources", "UI", "parentalGateUIView (CanvasUI).template.yaml"),
            "name: parentalGateUIView\ninstance: UI/ParentalGate/SwipeGate\n");
        var build = System.IO.Path.Combine(content, "build.yaml");
        // The first edition's lists (the first of each in the file), whatever they hold today.
        var text = System.IO.File.ReadAllText(build);
        text = new System.Text.RegularExpressions.Regex(@"installers: \[[^\]]*\]").Replace(text, "installers: [ToolKitInstaller, VeskInstaller]", 1);
        text = new System.Text.RegularExpressions.Regex(@"scenes: \[[^\]]*\]").Replace(text, "scenes: [GateCheck]", 1);
        System.IO.File.WriteAllText(build, text);
        // The content's copy is made before the display is taken: the display's slot is for a running program.
        using var display = new XvfbSession(1280, 720);
        using var program = new ControlledProgram(run, display.DisplayName, W, H, fps: 60, new[] { "--content", content });
        var limit = GameWindow.Limit;
        // The pointer layer is made in the third frame of the application's staged start-up and runs from the next: a
        // press that began before it saw the press begin is no tap for it. The button is tapped once, when it is drawn
        // and the pointer layer is there.
        string pointer = typeof(InputMT).FullName!;
        var parents = program.Until(() => program.Find(pointer).Count > 0 && program.Find("Parents").SingleOrDefault() is { Rect: not null } p ? p : null,
            limit, "the parents' button drawn and the pointer layer made");
        IReadOnlyList<ShownObject> Gate() => program.Find("parentalGateUIView(Clone)/*");
        program.Tap(parents.Screen!.Value);
        // The gate comes a moment after the button's press reaction.
        program.Until(() => Gate().Count > 0, limit, $"the gate after a tap on the parents' button at {parents.Screen}");
        // The gate stands shown once its parts have come to rest (and it listens from the frame after it came).
        program.UntilAtRest(Gate, limit, "the gate");
        // The picture of a frame at which <moment> held before and after it was taken (rows from the top).
        SkiaSharp.SKBitmap PictureWhen(Func<bool> moment, string what) => program.ShotWhen(moment, what, run.WorkDir);
        string Shown() => string.Join(", ", program.Find("*").Select(o => o.Path));
        SkiaSharp.SKBitmap bitmap;
        if (step == "shown") bitmap = PictureWhen(() => Gate().Count > 0, "the gate shown");
        else
        {
            if (swipe) TwoFingersDown(program, display.DisplayName);
            else program.Tap(new Vector2(480, 200));
            program.Until(() => Gate().Count == 0, limit, $"the gate gone after the {step}");
            // Whatever the gate's answer opens has come in: nothing on the screen comes or moves any more.
            program.UntilInPlace(() => program.Find("*").Select(o => o.Centre).ToList(), limit, "the screen after the gate");
            bool Opened() => program.Find("infoUIView(Clone)").Count > 0;
            Assert.True(Opened() == swipe, $"the info view {(swipe ? "is not" : "is")} there after the {step}: {Shown()}");
            bitmap = PictureWhen(() => Gate().Count == 0 && Opened() == swipe, "the screen after the gate");
        }
        using var _ = bitmap;
        Color32 Top(Vector2 p) // pixels to the picture's top-left rows
        {
            var c = bitmap.PixelAt((int)p.X, H - 1 - (int)p.Y);
            return new Color32(c.Red, c.Green, c.Blue, 255);
        }
        if (step == "shown")
        {
            var veiled = Top(Pixel(-9.4f, 5.2f));
            Assert.True(veiled.G < Meadow.G * 0.6f, $"the gate's veil: {veiled}\n{Shown()}");
            Assert.True(Near(Cream, Top(Pixel(-4f, 2f))), $"the gate's card: {Top(Pixel(-4f, 2f))}");
            return;
        }
        Assert.True(Near(Meadow, Top(Pixel(-9.4f, 5.2f))), $"no veil is left: {Top(Pixel(-9.4f, 5.2f))}\n{Shown()}");
        if (swipe)
        {
            Assert.True(Near(Cream, Top(PanelPixel(-2.5f, -1.5f))), $"the info view's card: {Top(PanelPixel(-2.5f, -1.5f))}\n{Shown()}");
            var close = Top(PanelPixel(2.75f + 0.3f, 1.65f - 0.3f));
            Assert.True(close.R > 200 && close.G < 110, $"the info view's close button: {close}");
        }
        else Assert.True(Near(Meadow, Top(PanelPixel(-2.5f, -1.5f))), $"nothing opened: {Top(PanelPixel(-2.5f, -1.5f))}\n{Shown()}");
    }

    /// <summary>Two fingers drawn down the middle of the window, 200 pixels: the mouse's two fingers (the right button
    /// held, then the left, at one point) moved in steps that the program sees one by one, over more than the longest
    /// tap; both fingers land together and lift together (the left button first).</summary>
    private static void TwoFingersDown(ControlledProgram program, string display)
    {
        ulong window;
        using (var shots = new XWindowShots(display, "Yamzo", TimeSpan.FromSeconds(30))) window = shots.Window;
        var mouse = new XMouse(display, window);
        void Seen(double seconds) => program.Until(After(program, 2, seconds), GameWindow.Limit, "the program's frames after a move of the mouse");
        const int X = 480, Top = H - 330, Steps = 20, Length = 200;
        mouse.Move(X, Top);
        mouse.Down(XMouse.Right);
        Seen(0.05);
        mouse.Down(XMouse.Left);
        try
        {
            Seen(0.05);
            for (int i = 1; i <= Steps; i++)
            {
                mouse.Move(X, Top + Length * i / Steps);
                Seen(0.05);
            }
        }
        finally
        {
            mouse.Up(XMouse.Left);
            mouse.Up(XMouse.Right);
        }
    }

    /// <summary>A condition that holds once <paramref name="frames"/> frames and <paramref name="seconds"/> of the
    /// program's clock have passed from now.</summary>
    private static Func<bool> After(ControlledProgram program, int frames, double seconds)
    {
        var start = program.Ask("state");
        int frame = start.GetProperty("frame").GetInt32();
        double time = start.GetProperty("time").GetDouble();
        return () => program.Ask("state") is var now && now.GetProperty("frame").GetInt32() >= frame + frames
            && now.GetProperty("time").GetDouble() >= time + seconds;
    }
}
