/*
 * Draws a rounded-rectangle mesh and a screen fader in a real window and compares single pixels of
 * the frames read back with expected colours. Each test runs inside WindowWorld.Run, adds the
 * camera first for its sky background, renders through ScreenFrame, then reads spots with At and
 * Near. The camera maps one world unit to one pixel with the origin at the window's centre, (80,
 * 60), so sizes translate directly into pixel offsets.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Utilities.Gui.Effects;
using Tiko.ToolKit.Utilities.Gui.UI;
using Xunit;

namespace Yamzo.Desktop.Tests.Widgets;

/// <summary>The rounded rectangle and the screen fader drawn by the GPU in a real window.</summary>
[Collection(InProcessEngine.Name)]
public class WidgetWindowTests
{
    private const int W = 160, H = 120;
    /// <summary>
    /// In bytes this is 153, 204, 255, the colour the tests expect wherever nothing covers the
    /// background.
    /// </summary>
    private static readonly Color Sky = new(0.6f, 0.8f, 1f, 1f);

    private static void Camera(EngineTestHost host)
    {
        var cam = host.Create("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.Orthographic = true;
        // The size is half the view's height: 2 * 60 units over 120 pixels. It has to change along
        // with H.
        cam.OrthographicSize = 60f;   // one unit a pixel
        cam.BackgroundColor = Sky;
    }

    private static Color32 At(byte[] px, int x, int y) // y from the bottom
    {
        int i = (y * W + x) * 4;
        return new Color32(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    /// <summary>
    /// Allows 12 steps a channel for rounding and blending; alpha is not compared.
    /// </summary>
    private static void Near(Color32 expected, Color32 got, string where) =>
        Assert.True(Math.Abs(expected.R - got.R) <= 12 && Math.Abs(expected.G - got.G) <= 12 && Math.Abs(expected.B - got.B) <= 12,
            $"{where}: expected {expected}, got {got}");

    [WindowFact]
    public void ARoundedRectangleFillsItsShapeAndLeavesItsCornersOpen()
    {
        WindowWorld.Run("round rect", W, H, (host, window) =>
        {
            Camera(host);
            var shape = host.Create("shape").AddComponent<RoundRectMesh>();
            // Centred on (80, 60), the shape spans x 30..130 and y 20..100.
            shape.size = new Vector2(100f, 80f);
            shape.color = new Color(0.9f, 0.3f, 0.2f, 1f);
            shape.roundRect = new RoundRect { borderRadius = 30f, borderSize = 6f, borderColor = new Color(0.35f, 0.23f, 0.18f, 1f) };
            WindowWorld.ScreenFrame(host, window);
            var px = WindowWorld.ScreenFrame(host, window);
            // Comes before the pixel checks, so a logged engine error is reported rather than the
            // wrong colour it may cause.
            Assert.Empty(EngineLog.Errors);
            Near(new Color32(230, 77, 51, 255), At(px, 80, 60), "centre");
            // The 6-unit border takes up y 94..100 here, and 97 is its middle.
            Near(new Color32(89, 59, 46, 255), At(px, 80, 60 + 37), "border at the top edge");
            // Inside the bounding box but outside the arc: the corner's centre is (60, 50), and
            // (32, 22) is about 39.6 away, beyond the radius of 30.
            Near(new Color32(153, 204, 255, 255), At(px, 32, 22), "rounded-off corner");
            Near(new Color32(153, 204, 255, 255), At(px, 5, 60), "outside");
        });
    }

    [WindowFact]
    public void TheFaderCoversTheWholeScreenAndClearsAgain()
    {
        WindowWorld.Run("fader", W, H, (host, window) =>
        {
            Camera(host);
            VrlScreenFaderController.Run(new FadingParams { color = new Color(0.1f, 0.1f, 0.1f, 1f), duration = 0.2f, mode = VorlinAppFadingMode.OutContinued, isAutoSetUIViewMode = false });
            byte[] px = Array.Empty<byte>();
            // The frames have to outlast the 0.2 s fade; at 60 a second, 20 of them take about
            // 0.33 s.
            for (int i = 0; i < 20; i++) px = WindowWorld.ScreenFrame(host, window);
            // Opposite corners, each 2 pixels in from the edges, show that the cover reaches
            // across the whole screen.
            Near(new Color32(26, 26, 26, 255), At(px, 2, 2), "lower-left corner");
            Near(new Color32(26, 26, 26, 255), At(px, W - 3, H - 3), "upper-right corner");
            // Starts from the covered screen the first fade left, so the order of the two runs
            // matters.
            VrlScreenFaderController.Run(VorlinAppFadingMode.In, 0.2f);
            for (int i = 0; i < 20; i++) px = WindowWorld.ScreenFrame(host, window);
            Near(new Color32(153, 204, 255, 255), At(px, 80, 60), "centre after the fade in");
        });
    }
}
