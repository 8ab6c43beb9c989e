using System;
using System.IO;
using System.Numerics;
using Common.Scripts.Modules.UiTools;
using Engine;
using Engine.Localization;
using SkiaSharp;
using Xunit;

namespace Yamzo.Desktop.Tests.Parents;

/// <summary>The shipped privacy banner drawn in a real window over a green map, in a language of two lines, a
/// right-to-left language of one and a long one: the cream card reaches just past its text above and below, its
/// two ends drawn as one card with no seam. Shots land in the run's privacy-banner folder (TestShots).</summary>
[Collection(InProcessEngine.Name)]
public class PrivacyBannerWindowTests
{
    private const int W = 1280, H = 720;
    private static readonly Color32 Map = new(190, 230, 150, 255);
    private static readonly Color32 Cream = new(255, 244, 220, 255);
    private static readonly string Shots = TestShots.Folder("privacy-banner");

    private static Color32 At(byte[] px, Vector2 p) // rows from the bottom
    {
        int i = ((int)p.Y * W + (int)p.X) * 4;
        return new Color32(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    private static bool Near(Color32 a, Color32 b, int tolerance = 14) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    private static void Save(byte[] px, string file)
    {
        using var bitmap = new SKBitmap(W, H, SKColorType.Rgba8888, SKAlphaType.Premul);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                int i = ((H - 1 - y) * W + x) * 4;
                bitmap.SetPixel(x, y, new SKColor(px[i], px[i + 1], px[i + 2]));
            }
        using var f = File.Create(file);
        bitmap.Encode(f, SKEncodedImageFormat.Png, 100);
    }

    [WindowTheory]
    [InlineData("en")]
    [InlineData("ar")]
    [InlineData("de")]
    [InlineData("ru")]
    public void TheCardIsDrawnJustTallerThanItsTextAsOneCard(string language)
    {
        Directory.CreateDirectory(Shots);
        WindowWorld.Run("privacy banner", W, H, (host, window) =>
        {
            LocalizationManager.Load(Path.Combine(AppContext.BaseDirectory, "content", "Localization"));
            try
            {
                Assert.True(LocalizationManager.TrySetLanguage(language));
                var cam = host.Create("Main Camera");
                cam.Tag = "MainCamera";
                cam.Transform.Position = new Vector3(0f, 0f, -10f);
                var camera = cam.AddComponent<Camera>();
                camera.Orthographic = true;
                camera.OrthographicSize = 550f;
                camera.ClearFlags = CameraClearFlags.SolidColor;
                camera.BackgroundColor = Map;
                var banner = EngineObject.Instantiate(Resources.Load<SceneObject>("PrivacyBanner")!);
                var label = banner.Transform.Find("Card/label")!.SceneObject.GetComponent<TextMesh>()!;
                var box = banner.Transform.Find("Card/box")!.SceneObject.GetComponent<SetPreferedSizeForText>()!;
                var top = banner.Transform.Find("Card/box/top")!.SceneObject.GetComponent<SpriteRenderer>()!;
                var bottom = banner.Transform.Find("Card/box/bottom")!.SceneObject.GetComponent<SpriteRenderer>()!;
                float Height() => top.Bounds.Max.Y - bottom.Bounds.Min.Y;
                host.StepUntil(() => MathF.Abs(Height() - label.PreferredHeight - box.offset) < 0.5f);
                var px = WindowWorld.ScreenFrame(host, window);
                Save(px, Path.Combine(Shots, $"{language}.png"));

                Vector2 Pixel(float x, float y)
                {
                    var s = camera.WorldToScreenPoint(new Vector3(x, y, 0f));
                    return new Vector2(s.X, s.Y);
                }
                // Left of the text, inside the card's outline: the card's cream from just below its upper edge to just
                // above its lower edge, the seam between the ends included; the map just outside those edges.
                float x = top.Bounds.Min.X + 60f, upper = top.Bounds.Max.Y, lower = bottom.Bounds.Min.Y;
                // Where everything stood, for a failure that shows the card somewhere else than its bounds say (written
                // only then: a banner gone by then, as an accepted banner goes, is said as such).
                string Where() => !banner.IsAlive() ? "the banner is gone" :
                    $"banner at {banner.Transform.Position}, card at {banner.Transform.Find("Card")?.Position}, top at {top.Transform.Position}, "
                    + $"bottom at {bottom.Transform.Position}, pixel of the card's left at {Pixel(x, (upper + lower) / 2)}, screen {window.Width}x{window.Height}, {px.Length / 4} pixels read";
                for (float y = lower + 30f; y <= upper - 30f; y += 10f)
                    if (!Near(Cream, At(px, Pixel(x, y))))
                        Assert.Fail($"{language}: {At(px, Pixel(x, y))} at {y} inside the card {lower}..{upper} (see {language}.png); {Where()}");
                Assert.True(Near(Map, At(px, Pixel(x, upper + 15f))), $"{language}: above the card {At(px, Pixel(x, upper + 15f))}");
                Assert.True(Near(Map, At(px, Pixel(x, lower - 15f))), $"{language}: below the card {At(px, Pixel(x, lower - 15f))}");
                // Past the round corners, the map: no end's side sticks out there.
                float left = top.Bounds.Min.X;
                foreach (var y in new[] { upper - 8f, lower + 8f })
                    Assert.True(Near(Map, At(px, Pixel(left + 8f, y))), $"{language}: {At(px, Pixel(left + 8f, y))} outside a corner at {y} (see {language}.png)");
                // The text sits inside the card with a margin above and below it.
                var text = label.Bounds;
                Assert.True(text.Max.Y < upper - 20f && text.Min.Y > lower + 20f, $"{language}: text {text.Min.Y}..{text.Max.Y} in the card {lower}..{upper}");
            }
            finally { LocalizationManager.Reset(); }
        });
    }
}
