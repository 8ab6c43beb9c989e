using System;
using System.IO;
using System.Linq;
using System.Numerics;
using SkiaSharp;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;
using Yamzo.Desktop.Tests.Games.Play.Plays;
using static Yamzo.Desktop.Tests.Games.CafePaintingScreen;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The colouring room's two pictures in a real window from the map: the cupcake coloured to the fanfares;
/// on the next visit the gallery frames it and offers the ice cream beside it, which opens blank and is coloured to
/// the fanfares too; on the visit after, the gallery frames the cupcake's painting again and turns to the ice cream's
/// at a tap, each painted as the child left it.</summary>
public class CafePaintingPicturesWindowTests
{
    private static bool Paper(SKColor c) => c.Red > 235 && c.Green > 235 && c.Blue > 235;

    private static double PaperAround(SKBitmap shot, Vector2 at, int half) => ShareAround(shot, at, half, half, Paper);

    // Inside the cone, between its criss-cross lines, and inside the cupcake's wrapper.
    private static readonly Vector2 InCone = PicturePoint(128f, 190f), InWrapper = PicturePoint(60f, 186f);

    [WindowFact]
    public void TheGalleryOffersTheIceCreamAndKeepsEachPicturesOwnPainting()
    {
        using var display = new XvfbSession(1280, 1024);
        using var run = new ProgramRun();
        var shots = TestShots.Folder("painting-pictures");
        Directory.CreateDirectory(shots);
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 30, new[] { "--lang", "en" });
        var child = new ChildPlayer(program, shots, 30);
        var play = new CafePaintingPlay();
        child.WaitForMap();
        child.PlayWhole(play);

        // The gallery: the cupcake framed, the ice cream offered small beside it; a tap opens it blank.
        child.OpenFromMap(Room);
        var offered = program.Until(() => program.Find("Gallery/ToIceCream").FirstOrDefault(o => o.InsideScreen(W, H)),
            TimeSpan.FromSeconds(60), "the ice cream offered in the gallery");
        var frame = program.Find("Gallery/Frame").Single().Rect!.Value;
        Assert.True(offered.Rect!.Value.X0 > frame.X1, $"the ice cream {offered.Rect} sits over the frame {frame}");
        using (var gallery = program.Picture(Path.Combine(shots, "1-gallery-cupcake.png")))
            Assert.True(PaperAround(gallery, InWrapper, 6) < 0.2, "the framed cupcake is not painted");
        program.Tap(offered.Centre);
        program.Until(() => program.Find("IceCream/saucer").Any() && !program.Find("Gallery/Again").Any(),
            TimeSpan.FromSeconds(30), "the ice cream to colour");
        using (var blank = program.Picture(Path.Combine(shots, "2-ice-cream-blank.png")))
            Assert.True(PaperAround(blank, InCone, 4) > 0.8, "the ice cream does not open blank");
        child.PlayUntilTheFanfares(play);
        if (child.WaitForTransferMenu(Room).Count > 0) child.BackToMap(Room);
        else child.WaitForMap();

        // The visit after: the cupcake's painting first, then the ice cream's at a tap, still in the gallery.
        child.OpenFromMap(Room);
        offered = program.Until(() => program.Find("Gallery/ToIceCream").FirstOrDefault(o => o.InsideScreen(W, H)),
            TimeSpan.FromSeconds(60), "the ice cream offered again");
        program.Tap(offered.Centre);
        program.Until(() => program.Find("Gallery/ToCupcake").FirstOrDefault(o => o.InsideScreen(W, H)),
            TimeSpan.FromSeconds(30), "the cupcake offered back");
        Assert.NotEmpty(program.Find("Gallery/Again"));
        SKBitmap? seen = null;
        try
        {
            program.Until(() =>
            {
                seen?.Dispose();
                seen = program.Picture(Path.Combine(shots, "3-gallery-ice-cream.png"));
                return PaperAround(seen, InCone, 4) < 0.2;
            }, TimeSpan.FromSeconds(30), "the ice cream's painting in the frame");
        }
        finally { seen?.Dispose(); }
        Assert.Empty(program.Find("Picture/plate"));
    }
}
