using System;
using System.Globalization;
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

namespace Yamzo.Desktop.Tests.Menus;

/// <summary>A parent meets the shipped parental gate in a real window: a gated button opens it, an answer
/// decides it, and what shows afterwards is read from the screen. The gate's numbers are drawn at random,
/// so the test runs the world itself (a fixed input script could not know the right answer) and taps the
/// answer buttons where they are drawn.</summary>
public class ParentalGateWindowTests
{
    private const int W = 960, H = 540;          // 50 pixels a unit with a camera of orthographic size 5.4
    private static readonly Color32 Meadow = new(190, 230, 150, 255);
    private static readonly Color32 Cream = new(255, 244, 220, 255);
    private static readonly Vector2 GatedButton = new(-7f, -3.5f);

    private static Vector2 Pixel(float x, float y) => new(W / 2f + x * 50f, H / 2f + y * 50f);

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
            Assert.True(Near(Cream, At(px, Pixel(-2.5f, -1.5f))), $"the info view's card: {At(px, Pixel(-2.5f, -1.5f))}");
            var close = At(px, Pixel(2.75f + 0.3f, 1.65f - 0.3f));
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
}
