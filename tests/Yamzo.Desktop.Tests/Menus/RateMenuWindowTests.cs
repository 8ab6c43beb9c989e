/*
 * Shows the star rating menu in a real window, taps a star and judges the result from the pixels
 * on screen. The test builds a camera and the app state, opens the menu, and captures one frame
 * before the tap and one after it. Check mark positions come from projecting world points through
 * the same camera, and At and Near turn those points into colour checks. The positions have to be
 * read in step with the frames, because the mark moves between them.
 */
using System;
using System.IO;
using System.Numerics;
using Engine;
using Engine.Backend;
using Engine.Testing;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.StandardMenus.RateApp;
using Tiko.ToolKit.State;
using Xunit;

namespace Yamzo.Desktop.Tests.Menus;

/// <summary>The shipped rate menu drawn by the GPU in a real window, a star tapped.</summary>
[Collection(InProcessEngine.Name)]
public class RateMenuWindowTests
{
    private const int W = 480, H = 270;
    private static readonly Color Sky = new(0.6f, 0.8f, 1f, 1f);

    /// <summary>
    /// Rows run from the bottom, four bytes a pixel, so screen point (4, 4) starts at byte (4 * 480
    /// + 4) * 4 = 7696. The point must lie inside the window, as nothing clamps it.
    /// </summary>
    private static Color32 At(byte[] px, Vector3 screen)
    {
        int x = (int)MathF.Round(screen.X), y = (int)MathF.Round(screen.Y);
        int i = (y * W + x) * 4;
        return new Color32(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    private static bool Near(Color32 expected, Color32 got, int tolerance = 24) =>
        Math.Abs(expected.R - got.R) <= tolerance && Math.Abs(expected.G - got.G) <= tolerance && Math.Abs(expected.B - got.B) <= tolerance;

    private static Camera MainCamera(EngineTestHost host)
    {
        var cam = host.Create("Main Camera").AddComponent<Camera>();
        cam.SceneObject.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.Orthographic = true;
        // Half the view's height in world units: 270 pixels over 5.4 units gives 50 pixels a unit.
        cam.OrthographicSize = 2.7f;
        cam.BackgroundColor = Sky;
        return cam;
    }

    [WindowFact]
    public void The_star_menu_draws_its_panel_over_a_dimmed_screen_and_a_tapped_star_takes_the_check_mark()
    {
        WindowWorld.Run("rate menu", W, H, (host, window) =>
        {
            Application.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
            var cam = MainCamera(host);
            var sceneManager = new AppSceneManager();
            sceneManager.Init(SettingsAsset.CreateInstance<SceneSettings>());
            host.Add<AppState>(AppState.ObjectName).Init(sceneManager, SettingsAsset.CreateInstance<AppSettings>());
            RateAppBootstrap.Configure(shareAppText: "https://share.example/foods");

            Assert.True(new RateAppMenu().Show("stars_ok_panda", _ => { }, _ => { }));
            WindowWorld.ScreenFrame(host, window);
            var view = EngineObject.FindObjectOfType<RateAppStarsWithOkButtonUIView>()!;
            var check = view.checkButton!.Transform;
            // The badge's green just above its white tick.
            var aboveTick = new Vector3(0f, 4f, 0f);
            // The offset is added after projection, so it is 4 pixels, not world units. This point
            // is kept from before the tap, since check.Position changes with the selected star.
            var atFive = cam.WorldToScreenPoint(check.Position) + aboveTick;
            var before = WindowWorld.ScreenFrame(host, window);

            var two = view.rateButtons.Find(m => m.StarNumber == 2)!.Button!;
            // The tap calls the button's handlers directly, press before release, so no pointer
            // input is involved.
            two.OnMouseDownMT();
            two.OnMouseUpAsButtonMT();
            byte[] after = Array.Empty<byte>();
            // Only the last of the 40 frames is kept, once the mark has had time to move.
            for (int i = 0; i < 40; i++) after = WindowWorld.ScreenFrame(host, window);
            var atTwo = cam.WorldToScreenPoint(check.Position) + aboveTick;

            var green = new Color32(63, 163, 77, 255);
            var cream = new Color32(255, 244, 220, 255);
            // 45% sky mixed with 55% of the dark backdrop (59, 42, 34), cut to whole bytes: (101,
            // 114, 133).
            var dimmedSky = new Color32((byte)(153 * 0.45 + 59 * 0.55), (byte)(204 * 0.45 + 42 * 0.55), (byte)(255 * 0.45 + 34 * 0.55), 255);
            Assert.Equal(2, view.selectedStar);
            // Fifty pixels is one world unit here.
            Assert.True(atTwo.X < atFive.X - 50, $"the check mark moved from x {atFive.X} to {atTwo.X}");
            Assert.True(Near(green, At(before, atFive)), $"check mark over star 5 at first: {At(before, atFive)}");
            Assert.True(Near(green, At(after, atTwo)), $"check mark over star 2 after the tap: {At(after, atTwo)}");
            Assert.False(Near(green, At(after, atFive)), $"no check mark left over star 5: {At(after, atFive)}");
            Assert.True(Near(cream, At(after, cam.WorldToScreenPoint(new Vector3(0f, -0.75f, 0f)))), "the panel's cream between the stars and OK");
            Assert.True(Near(dimmedSky, At(after, new Vector3(4f, 4f, 0f))), $"the backdrop dims the screen's corner: {At(after, new Vector3(4f, 4f, 0f))}");
            Assert.Empty(EngineLog.Errors);
        });
    }
}
