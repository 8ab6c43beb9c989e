using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Engine.Testing;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.LegacyDrawing;
using Tiko.ToolKit.LegacyDrawing.ScenarioCommands;
using Tiko.ToolKit.LegacyInput;
using Xunit;
using Zoriri.Infrastructure.SceneInfo;

namespace Yamzo.Games.Tests;

/// <summary>The colouring room played headless with the shipped content: the child picks colours from the pots and
/// colours the six zones of the café picture with scripted finger strokes; each zone's measured completeness rises
/// while paint outside it counts for nothing; when all are coloured enough the painting is saved and the fanfares fly to
/// the shell. On the next visit the gallery frame shows the saved painting, and the green sheet clears it for a new one;
/// the easel there opens the free sheet, painted anywhere with nothing to finish, and kept for the visits after.</summary>
public sealed class CafePaintingPlayTests : IDisposable
{
    private static readonly string[] ZoneNames = { "plate", "wrapper", "cream", "cherry", "mug", "heart" };
    private readonly EngineTestHost host = new(sceneName: "CafePainting");
    private readonly string previousContent = Application.ContentPath;
    private int fanfaresDone;

    public CafePaintingPlayTests()
    {
        Graphics.Device = new NullGraphicsDevice(1024, 768) { RecordDraws = false };
        var content = global::Yamzo.Tests.ShippedContent.DefaultRoot;
        Application.ContentPath = content;
        Resources.SetContentRoot(content);
        SceneManager.Source = new ContentSceneSource(content);
        ProjectContext.InstallerNames = new() { nameof(Zoriri.Tests.FanfaresInstaller) };
        _ = InputMT.Instance;
        FanfaresDoneListener.OnFanfaresDone += CountFanfaresDone;
    }

    public void Dispose()
    {
        FanfaresDoneListener.OnFanfaresDone -= CountFanfaresDone;
        Application.ContentPath = previousContent;
        Resources.SetContentRoot(null);
        host.Dispose();
    }

    private void CountFanfaresDone() => fanfaresDone++;

    private static readonly string[] IceCreamZones = { "saucer", "cone", "scoop", "topscoop", "cherry", "wafer" };

    // Found under the root: the picture not in hand is inactive.
    private static ContourDrawable Zone(string name, string picture = "Picture") =>
        SceneObject.Find("Root")!.Transform.Find(picture + "/" + name)!.SceneObject.GetComponent<ContourDrawable>()!;

    private static SceneObject PictureObject(string picture) => SceneObject.Find("Root")!.Transform.Find(picture)!.SceneObject;

    // Found under the root: an inactive object is not found by path.
    private static SceneObject Gallery => SceneObject.Find("Root")!.Transform.Find("Gallery")!.SceneObject;

    private static SceneObject SheetView => SceneObject.Find("Root")!.Transform.Find("SheetView")!.SceneObject;

    private static ContourDrawable Sheet => SheetView.Transform.Find("Sheet")!.SceneObject.GetComponent<ContourDrawable>()!;

    /// <summary>How many pixels of each tile of the free sheet have the colour.</summary>
    private static System.Collections.Generic.Dictionary<Int2D, int> SheetPaint(Func<Color32, bool> colour)
    {
        var tiles = Sheet.painter?.Tiles;
        Assert.NotNull(tiles);
        return tiles!.Where(t => t.Value.pixmap != null)
            .ToDictionary(t => t.Key, t => t.Value.pixmap!.Pixels.Count(colour));
    }

    private static bool Red(Color32 c) => c.R > 200 && c.G < 110 && c.B < 110;

    private static FsmComponent Game => SceneObject.Find("Game")!.GetComponent<FsmComponent>()!;

    private void Open()
    {
        Zoriri.Tests.FoodsTestApp.Start(host, Tiko.ToolKit.VorlinAppUILang.en);
        SceneManager.LoadScene("CafePainting");
        host.Step(5);
    }

    // A point of Picture.svg (256 units, y down; the ice cream's frame is the same) on the screen.
    private static Vector2 Screen(float x, float y)
    {
        var world = PictureObject("Picture").Transform.TransformPoint(new Vector3(x - 128f, 128f - y, 0f));
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static Vector2 WorldOnScreen(float x, float y)
    {
        var p = Camera.Main!.WorldToScreenPoint(new Vector3(x, y, 0f));
        return new Vector2(p.X, p.Y);
    }

    private void Drag(Vector2 from, Vector2 to, int frames = 20)
    {
        host.Script.Drag(from, to, host.NextFrame, frames);
        host.Step(frames + 6);
    }

    private void Tap(string path)
    {
        var p = Camera.Main!.WorldToScreenPoint(SceneObject.Find(path)!.Transform.Position);
        host.Script.Hold(new Vector2(p.X, p.Y), host.NextFrame, 4);
        host.Step(8);
    }

    private static SceneObject PotGlow => SceneObject.Find("Root/Palette")!.GetComponentsInChildren<SpriteRenderer>(true)
        .First(r => r.SceneObject.Name == "Chosen" && r.Sprite!.Name.Contains("Pot", StringComparison.Ordinal)).SceneObject;

    private static SceneObject BrushGlow => SceneObject.Find("Root/Palette")!.GetComponentsInChildren<SpriteRenderer>(true)
        .First(r => r.SceneObject.Name == "Chosen" && r.Sprite!.Name.Contains("Brush", StringComparison.Ordinal)).SceneObject;

    /// <summary>The width on the screen, in pixels, of the brush that paints the zone now.</summary>
    private static float BrushOnScreen(ContourDrawable zone)
    {
        zone.UpdateBrush();
        var s = ContourAnalyzisSettings.Instance!;
        float canvasPixels = s.MarkerBrushPreset.GetBrushCollection(zone).current_brush.BrushSize;
        float world = canvasPixels * zone.canvas_coodrsys!.Transform.LossyScale.X;
        var cam = Camera.Main!;
        return (cam.WorldToScreenPoint(new Vector3(world, 0f, 0f)) - cam.WorldToScreenPoint(Vector3.Zero)).X;
    }

    private static Rect ScreenRect(SceneObject obj)
    {
        var b = obj.GetComponent<SpriteRenderer>()!.Bounds;
        var cam = Camera.Main!;
        var lo = cam.WorldToScreenPoint(b.Min);
        var hi = cam.WorldToScreenPoint(b.Max);
        return Rect.MinMaxRect(lo.X, lo.Y, hi.X, hi.Y);
    }

    private static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    /// <summary>Strokes row after row over the zone's inside (its reference points, in Picture.svg units).</summary>
    private void ColourZone(string name, string picture = "Picture")
    {
        var zone = Zone(name, picture);
        var metadata = zone.deriv_info!.Metadata!;
        var map = metadata.RefMap!;
        var rows = metadata.Points!.GroupBy(p => p.y).OrderBy(g => g.Key);
        foreach (var row in rows)
        {
            float y = 256f - (row.Key + 0.5f) * 256f / map.Height;
            float x0 = row.Min(p => p.x) * 256f / map.Width, x1 = (row.Max(p => p.x) + 1) * 256f / map.Width;
            Drag(Screen(x0, y), Screen(x1, y), 12);
        }
    }

    private float Measured(ContourDrawable zone)
    {
        // The completeness is counted on a worker thread, which a busy machine may not run for many quick frames.
        host.WaitFor(() => zone.CompletenessIsCalculated && zone.ProcessingFinished || zone.IsComplete, 60);
        host.Step(2);
        return zone.Completeness;
    }

    [Fact]
    public void TheHintHandKeepsShowingAZoneLeftUnfinishedUntilAllAreDone()
    {
        Open();
        var hint = DrawableHintAnimator.Instance!;
        var plate = Zone("plate");
        Tap("Root/Palette/Blue");
        Drag(Screen(20f, 228f), Screen(128f, 228f));
        Assert.InRange(Measured(plate), 0.05f, 0.7f);
        foreach (var name in ZoneNames.Where(n => n != "plate"))
        {
            ColourZone(name);
            Assert.True(Measured(Zone(name)) > 0.75f, $"{name}: {Zone(name).Completeness}");
        }
        Assert.False(plate.IsComplete);

        // The child waits: the hand comes, shows the half-coloured plate and nothing else, and goes by itself. After
        // a dab of paint and another wait it comes again to the plate, and so on, as long as the plate is not done.
        for (int round = 0; round < 3; round++)
        {
            Assert.True(host.StepUntil(() => !hint.hand_is_hidden && hint.hand_renderer!.Enabled, 1500) < 1500, $"round {round}: no hint hand");
            int shown = 0;
            Assert.True(host.StepUntil(() =>
            {
                // (no zone: on its way back to rest)
                if (!hint.hand_is_hidden && hint.drawable is { } shownZone) Assert.True(plate == shownZone, $"round {round}: the hand shows {shownZone.Name}, which is done");
                shown++;
                return hint.hand_is_hidden;
            }, 3000) < 3000, $"round {round}: the hand never went");
            Assert.True(shown > 30, $"round {round}: the hand showed for {shown} frames only");
            Drag(Screen(200f, 230f), Screen(204f, 230f), 4);
        }
        ColourZone("plate");
        Assert.True(host.StepUntil(() => fanfaresDone > 0, 1200) < 1200, "the fanfares reach the shell");
    }

    [Fact]
    public void TheBrushOnThePaperIsAboutAsLoudAsATapOnAPot()
    {
        static double Rms(string path)
        {
            var clip = Resources.Load<AudioClip>(path);
            Assert.NotNull(clip);
            var samples = new float[clip!.Samples * clip.Channels];
            Assert.True(clip.GetData(samples, 0));
            return Math.Sqrt(samples.Average(x => (double)x * x));
        }
        double db = 20 * Math.Log10(Rms("Sounds/GAMES/CafePainting/scribble") / Rms("Sounds/GAMES/CafePainting/pick"));
        Assert.InRange(db, -8, 3);
    }

    /// <summary>Another scenario of the room starts (made of the shipped commands), as a second player would.</summary>
    private void StartAnotherScenario()
    {
        var other = new SceneObject("Another");
        var player = other.AddComponent<Tiko.ToolKit.Scenario.ScenarioPlayer>();
        player.InitOnStart = false;
        player.SourceCode = new Tiko.ToolKit.Scenario.TextWithFields.TextWithFieldsScriptable { Lines = new string?[] { "wait 0.2", "timescale 1" } };
        Assert.True(player.TryStart());
        host.Step(20);
        Assert.False(player.IsPlaying());
    }

    [Fact]
    public void AnotherScenarioStartingWhileTheChildColoursThrowsNothingAway()
    {
        Open();
        var zones = ZoneNames.Select(n => Zone(n)).ToArray();
        Tap("Root/Palette/Blue");
        var plate = Zone("plate");
        Drag(Screen(20f, 228f), Screen(128f, 228f));
        float half = Measured(plate);
        Assert.InRange(half, 0.05f, 0.7f);

        // The picture: the zones stay paintable with the paint on them, the draw line goes on, no fanfares.
        StartAnotherScenario();
        Assert.Equal(1, StageDraw.SequenceCount);
        Assert.All(zones, z => Assert.True(z.DrawingEnabled, z.Name + " was taken from the child"));
        Assert.Equal(half, Measured(plate));
        Assert.Equal("Play", Game.ActiveStateName);
        StageDraw.CurrentEntry!.AutoWin();
        Assert.True(host.StepUntil(() => fanfaresDone > 0, 1200) < 1200, "the fanfares reach the shell");

        // The free sheet of the next visit: every stroke is saved as unsaved work, and stays so.
        SceneManager.LoadScene("CafePainting");
        host.Step(35);
        Tap("Root/Gallery/FreeSheet");
        host.StepUntil(() => Sheet.FadeAlpha >= 1f, 120);
        Tap("Root/Palette/Red");
        Drag(WorldOnScreen(-300f, 260f), WorldOnScreen(100f, 290f));
        PaintingFiles.WaitForPendingWrites();
        string unsaved = Path.Combine(Application.PersistentDataPath, ContourDrawable.SavePath_Temporary, "GlobalTiles", "Sheet.painting");
        Assert.True(File.Exists(unsaved), "the stroke was not saved");
        var painted = SheetPaint(Red).Where(t => t.Value > 0).ToDictionary(t => t.Key, t => t.Value);
        StartAnotherScenario();
        Assert.True(File.Exists(unsaved), "starting another scenario deleted the sheet's unsaved painting");
        Assert.True(Sheet.DrawingEnabled);

        // Back in the gallery the sheet is kept with the stroke; it opens as it was.
        Tap("Root/SheetView/Back");
        host.Step(10);
        var kept = SheetPaint(Red).Where(t => t.Value > 0).ToDictionary(t => t.Key, t => t.Value);
        Assert.Subset(kept.ToHashSet(), painted.ToHashSet());
        SceneManager.LoadScene("CafePainting");
        host.Step(35);
        Tap("Root/Gallery/FreeSheet");
        host.Step(30);
        Assert.Equal(kept, SheetPaint(Red).Where(t => t.Value > 0).ToDictionary(t => t.Key, t => t.Value));
    }

    private static bool Blue(Color32 c) => c.B > 200 && c.R < 100 && c.A > 128;

    private static int Painted(ContourDrawable zone, Func<Color32, bool> colour) => zone.PaintingPixmap.Pixels.Count(colour);

    /// <summary>The child leaves mid-painting without finishing (the shell's back button loads another scene); a
    /// stroke ended just before leaving is kept too, one still under the finger is not.</summary>
    [Fact]
    public void APaintingLeftUnfinishedIsTakenUpOnTheNextVisitAsAtItsLastStroke()
    {
        Open();
        Tap("Root/Palette/Blue");
        Drag(Screen(20f, 228f), Screen(128f, 228f));
        float first = Measured(Zone("plate"));
        Assert.InRange(first, 0.05f, 0.7f);
        // A second stroke, on the mug, and the room is left the frame the finger lifts.
        host.Script.Drag(Screen(152f, 114f), Screen(231f, 146f), host.NextFrame, 12);
        host.Step(14);
        SceneManager.LoadScene("CafePainting");
        host.Step(5);
        Assert.False(Gallery.ActiveSelf, "an unfinished painting shows as a finished one");
        Assert.All(ZoneNames, n => Assert.True(Zone(n).DrawingEnabled, n + " is not paintable"));
        Assert.Equal(first, Measured(Zone("plate")), 3);
        float mug = Measured(Zone("mug"));
        Assert.True(mug > 0.05f, $"the stroke just before leaving was lost: {mug}");
        int plate = Painted(Zone("plate"), Blue);
        Assert.True(plate > 1000, $"{plate} blue pixels on the plate");

        // Leaving mid-stroke: the next visit shows the painting as the last finished stroke left it.
        host.Script.Drag(Screen(20f, 200f), Screen(128f, 200f), host.NextFrame, 40);
        host.Step(20);
        SceneManager.LoadScene("CafePainting");
        host.Step(5);
        Assert.Equal(first, Measured(Zone("plate")), 3);
        Assert.Equal(plate, Painted(Zone("plate"), Blue));
        Assert.Equal(mug, Measured(Zone("mug")), 3);

        // Finished, it is the gallery's painting, and nothing is left unfinished.
        foreach (var name in ZoneNames) ColourZone(name);
        Assert.True(host.StepUntil(() => fanfaresDone > 0, 1200) < 1200, "the fanfares reach the shell");
        SceneManager.LoadScene("CafePainting");
        host.Step(5);
        Assert.True(Gallery.ActiveSelf, "no gallery for the finished painting");
    }

    [Fact]
    public void TheChildColoursEveryZoneToTheFanfaresAndFindsThePaintingAgainInTheGallery()
    {
        Open();
        var zones = ZoneNames.Select(n => Zone(n)).ToArray();
        Assert.All(zones, z => Assert.True(z.DrawingEnabled, z.Name + " is not paintable"));
        Assert.False(Gallery.ActiveSelf);

        // A child who waits sees the hint hand tracing a zone still to colour.
        var hint = DrawableHintAnimator.Instance!;
        Assert.True(host.StepUntil(() => !hint.hand_is_hidden && hint.hand_renderer!.Enabled, 600) < 600, "no hint hand for a waiting child");
        Assert.Contains(hint.drawable!, zones);
        host.Step(30);
        var hand = hint.hand_renderer!.Transform.Position;
        // Its fingertip is on the picture (a 256-unit frame, 2.4 times larger, around its centre).
        var centre = hint.drawable!.Transform.Position;
        Assert.True(MathF.Abs(hand.X - centre.X) < 1.2f * 256f && MathF.Abs(hand.Y - centre.Y) < 1.2f * 256f, $"the hand is off the picture: {hand}");

        // A stroke on the wall above the mug, inside the picture's frame, colours nothing.
        Drag(Screen(140f, 30f), Screen(240f, 50f));
        Assert.All(zones, z => Assert.Equal(0f, Measured(z)));

        // The glow marks the red pot and the fat brush the room starts with; a tap moves it to the pot or brush tapped.
        Assert.Equal("Red", PotGlow.Transform.Parent!.SceneObject.Name);
        Assert.Equal("Fat", BrushGlow.Transform.Parent!.SceneObject.Name);
        Tap("Root/Palette/Blue");
        Assert.Equal(0x3F, ContourAnalyzisSettings.Instance!.MarkerColor.R);
        Assert.Equal("Blue", PotGlow.Transform.Parent!.SceneObject.Name);
        Assert.True(PotGlow.ActiveInHierarchy);
        var plate = Zone("plate");
        // A fat brush for a small finger and a thin one for details, their widths on the screen whatever the zone.
        float fat = BrushOnScreen(plate);
        Assert.InRange(fat, 36f, 52f);
        Assert.Equal(fat, BrushOnScreen(Zone("cherry")), 1);
        Tap("Root/Palette/Thin");
        Assert.Equal("Thin", BrushGlow.Transform.Parent!.SceneObject.Name);
        float thin = BrushOnScreen(plate);
        Assert.InRange(thin, 10f, 18f);
        Tap("Root/Palette/Fat");
        Assert.Equal("Fat", BrushGlow.Transform.Parent!.SceneObject.Name);
        Assert.Equal(fat, BrushOnScreen(plate), 1);
        Drag(Screen(20f, 228f), Screen(128f, 228f));
        // The brush scribbled on the paper while it moved.
        var stroke = ContourAnalyzisSettings.Instance!.BrushPresets![0]!.paintSoundState.sound;
        Assert.True(stroke is not null && stroke.Name == "scribble" && stroke.IsPlaying, "the brush made no sound on the paper");
        float half = Measured(plate);
        Assert.InRange(half, 0.05f, 0.7f);
        Assert.False(plate.IsComplete);
        Assert.Equal(0f, Measured(Zone("mug")));

        foreach (var (name, pot) in new[] { ("plate", "Blue"), ("wrapper", "Green"), ("cream", "Pink"), ("cherry", "Red"), ("mug", "Yellow"), ("heart", "Purple") })
        {
            Tap("Root/Palette/" + pot);
            ColourZone(name);
            Assert.True(Measured(Zone(name)) > 0.75f, $"{name}: {Zone(name).Completeness}");
        }
        Assert.True(host.StepUntil(() => fanfaresDone > 0, 1200) < 1200, "the fanfares reach the shell");
        Assert.True(plate.AverageColor.B > 200 && plate.AverageColor.R < 100, $"the plate is blue: {plate.AverageColor}");

        // Saved for the next visit.
        var saved = Path.Combine(Application.PersistentDataPath, ContourDrawable.SavePath_Final);
        PaintingFiles.WaitForPendingWrites();
        Assert.All(ZoneNames, n => Assert.True(File.Exists(Path.Combine(saved, "CafePainting", n + ".painting")), n + " was not saved"));

        // The next visit: the gallery frame shows the painting until the green sheet is tapped.
        SceneManager.LoadScene("CafePainting");
        host.Step(5);
        Assert.True(Gallery.ActiveSelf, "no gallery");
        Assert.All(ZoneNames, n => Assert.True(Zone(n).UserPaintingExists, n + " shows no painting"));
        Assert.False(Zone("plate").DrawingEnabled);
        host.Step(30);
        // Nothing to paint here: the palette is put away; the green sheet and the easel stand beside the frame.
        Assert.False(SceneObject.Find("Root")!.Transform.Find("Palette")!.SceneObject.ActiveSelf);
        var frame = ScreenRect(Gallery.Transform.Find("Frame")!.SceneObject);
        foreach (var button in new[] { "Again", "Yes", "FreeSheet" })
            Assert.False(Overlap(frame, ScreenRect(Gallery.Transform.Find(button)!.SceneObject)), button + " sits over the framed painting");

        // The easel opens the blank free sheet in place of the picture; red paint goes anywhere on it, even where
        // the picture was, and nothing is asked of it: no completeness, no fanfares, the sheet stays open.
        Tap("Root/Gallery/FreeSheet");
        host.Step(30);
        Assert.True(SheetView.ActiveSelf, "the easel opened no sheet");
        Assert.False(Gallery.ActiveSelf);
        Assert.False(SceneObject.Find("Root")!.Transform.Find("Picture")!.SceneObject.ActiveSelf);
        Assert.True(Sheet.DrawingEnabled && !Sheet.HasTemplate);
        Assert.Empty(Sheet.painter!.Tiles!);
        host.StepUntil(() => Sheet.FadeAlpha >= 1f, 120);
        Tap("Root/Palette/Red");
        // The brushes are as wide on the sheet as on the picture.
        Assert.Equal(fat, BrushOnScreen(Sheet), 1);
        Tap("Root/Palette/Thin");
        Assert.Equal(thin, BrushOnScreen(Sheet), 1);
        Tap("Root/Palette/Fat");
        Drag(WorldOnScreen(-300f, 260f), WorldOnScreen(100f, 290f));
        Drag(WorldOnScreen(-340f, -40f), WorldOnScreen(160f, 0f));
        var painted = SheetPaint(Red).Where(t => t.Value > 0).Select(t => t.Key).ToHashSet();
        Assert.True(painted.Count >= 3, $"the strokes left paint on {painted.Count} tiles");
        host.Step(120);
        Assert.Equal(0f, Sheet.Completeness);
        Assert.False(Sheet.IsComplete);
        Assert.True(SheetView.ActiveSelf);
        Assert.Equal("Play", Game.ActiveStateName);
        Assert.Equal(1, fanfaresDone);

        // The framed cupcake goes back to the gallery; the sheet is kept under its own room-wide key.
        Tap("Root/SheetView/Back");
        host.Step(10);
        Assert.False(SheetView.ActiveSelf);
        Assert.True(Gallery.ActiveSelf, "the back button did not go back to the gallery");
        PaintingFiles.WaitForPendingWrites();
        Assert.True(File.Exists(Path.Combine(saved, "GlobalTiles", "Sheet.painting")), "the free sheet was not saved");
        var kept = SheetPaint(Red).Where(t => t.Value > 0).ToDictionary(t => t.Key, t => t.Value);
        Assert.Subset(kept.Keys.ToHashSet(), painted);

        // A later visit: the sheet opens with the same painting, tile by tile.
        SceneManager.LoadScene("CafePainting");
        host.Step(35);
        Tap("Root/Gallery/FreeSheet");
        host.Step(30);
        Assert.True(Sheet.DrawingEnabled);
        Assert.Equal(kept, SheetPaint(Red).Where(t => t.Value > 0).ToDictionary(t => t.Key, t => t.Value));
        Tap("Root/SheetView/Back");
        host.Step(10);

        // One touch on the green sheet only asks, so does a second one on it: the painting stays, and the green tick
        // that appeared goes again when the child does not want it.
        Tap("Root/Gallery/Again");
        Tap("Root/Gallery/Again");
        host.Step(10);
        var yes = Gallery.Transform.Find("Yes")!.SceneObject;
        Assert.True(Gallery.ActiveSelf && yes.ActiveSelf, "the sheet did not ask");
        Assert.All(ZoneNames, n => Assert.True(Zone(n).UserPaintingExists, n + " was wiped by a touch"));
        host.StepSeconds(7f);
        Assert.False(yes.ActiveSelf, "the question stays");
        Assert.True(Gallery.ActiveSelf);
        Assert.All(ZoneNames, n => Assert.True(Zone(n).UserPaintingExists, n + " was wiped"));

        // The sheet, then the tick: the picture starts anew and reaches the fanfares.
        Tap("Root/Gallery/Again");
        host.Step(20);
        Tap("Root/Gallery/Yes");
        host.Step(10);
        Assert.False(Gallery.ActiveSelf);
        Assert.True(SceneObject.Find("Root/Palette") is not null, "the palette is not back");
        Assert.All(ZoneNames, n => Assert.True(Zone(n).DrawingEnabled, n + " cannot be coloured anew"));
        Assert.All(ZoneNames, n => Assert.Equal(0f, Zone(n).Completeness));
        foreach (var name in ZoneNames) ColourZone(name);
        Assert.True(host.StepUntil(() => fanfaresDone > 1, 1200) < 1200, "the fanfares of the second picture reach the shell");
    }

    private static bool Pink(Color32 c) => c.R > 200 && c.G < 200 && c.B > 120 && c.A > 128;

    private static bool ShowsPainting(string picture, string[] zones, Func<Color32, bool> colour) =>
        zones.All(n => Zone(n, picture).UserPaintingExists && colour(Zone(n, picture).AverageColor));

    /// <summary>The gallery offers the other picture: the ice cream, coloured to the fanfares, is saved under its own
    /// keys, and the gallery turns from one painting to the other, the cupcake's kept as it was.</summary>
    [Fact]
    public void TheGalleryOffersTheIceCreamWhosePaintingIsKeptApartFromTheCupcakes()
    {
        Open();
        Assert.False(PictureObject("IceCream").ActiveSelf, "a first visit begins on the cupcake");
        Tap("Root/Palette/Blue");
        foreach (var name in ZoneNames) ColourZone(name);
        Assert.True(host.StepUntil(() => fanfaresDone > 0, 1200) < 1200, "the cupcake's fanfares");

        // The gallery frames the cupcake and offers the ice cream beside it; a tap starts it blank.
        SceneManager.LoadScene("CafePainting");
        host.Step(35);
        Assert.True(Gallery.ActiveSelf && PictureObject("Picture").ActiveSelf);
        Assert.True(Gallery.Transform.Find("ToIceCream")!.SceneObject.ActiveSelf, "no ice cream offered");
        Assert.False(Gallery.Transform.Find("ToCupcake")!.SceneObject.ActiveSelf);
        var frame = ScreenRect(Gallery.Transform.Find("Frame")!.SceneObject);
        foreach (var button in new[] { "Again", "Yes", "FreeSheet", "ToIceCream", "ToCupcake" })
            Assert.False(Overlap(frame, ScreenRect(Gallery.Transform.Find(button)!.SceneObject)), button + " sits over the framed painting");
        Tap("Root/Gallery/ToIceCream");
        host.Step(10);
        Assert.False(Gallery.ActiveSelf, "the ice cream did not open");
        Assert.True(PictureObject("IceCream").ActiveSelf && !PictureObject("Picture").ActiveSelf);
        Assert.All(IceCreamZones, n => Assert.True(Zone(n, "IceCream").DrawingEnabled, n + " is not paintable"));
        Assert.All(IceCreamZones, n => Assert.Equal(0f, Zone(n, "IceCream").Completeness));
        Assert.All(ZoneNames, n => Assert.False(Zone(n).DrawingEnabled, n + " of the hidden cupcake takes paint"));

        Tap("Root/Palette/Pink");
        foreach (var name in IceCreamZones)
        {
            ColourZone(name, "IceCream");
            Assert.True(Measured(Zone(name, "IceCream")) > 0.75f, $"{name}: {Zone(name, "IceCream").Completeness}");
        }
        Assert.True(host.StepUntil(() => fanfaresDone > 1, 1200) < 1200, "the ice cream's fanfares");
        var saved = Path.Combine(Application.PersistentDataPath, ContourDrawable.SavePath_Final, "CafePainting");
        PaintingFiles.WaitForPendingWrites();
        Assert.All(IceCreamZones, n => Assert.True(File.Exists(Path.Combine(saved, "IceCream", n + ".painting")), n + " was not saved"));
        Assert.All(ZoneNames, n => Assert.True(File.Exists(Path.Combine(saved, n + ".painting")), n + " of the cupcake is gone"));

        // The next visit: the cupcake's painting first, blue; the ice cream's, pink, a tap away; and back.
        SceneManager.LoadScene("CafePainting");
        host.Step(35);
        Assert.True(Gallery.ActiveSelf);
        Assert.True(ShowsPainting("Picture", ZoneNames, Blue), "the cupcake's painting is not framed");
        Tap("Root/Gallery/ToIceCream");
        host.Step(10);
        Assert.True(Gallery.ActiveSelf, "the gallery closed on a painted picture");
        Assert.True(PictureObject("IceCream").ActiveSelf && !PictureObject("Picture").ActiveSelf);
        Assert.True(ShowsPainting("IceCream", IceCreamZones, Pink), "the ice cream's painting is not framed");
        Assert.False(Zone("cherry", "IceCream").DrawingEnabled);
        Assert.True(Gallery.Transform.Find("ToCupcake")!.SceneObject.ActiveSelf, "the cupcake is not offered back");
        Tap("Root/Gallery/ToCupcake");
        host.Step(10);
        Assert.True(Gallery.ActiveSelf && PictureObject("Picture").ActiveSelf && !PictureObject("IceCream").ActiveSelf);
        Assert.True(ShowsPainting("Picture", ZoneNames, Blue), "the cupcake's painting changed");
    }

    /// <summary>The ice cream left mid-painting is the picture the next visit takes up, as its last stroke left it.</summary>
    [Fact]
    public void AnIceCreamLeftUnfinishedIsTakenUpOnTheNextVisit()
    {
        Open();
        StageDraw.CurrentEntry!.AutoWin();
        Assert.True(host.StepUntil(() => fanfaresDone > 0, 1200) < 1200, "the cupcake's fanfares");
        SceneManager.LoadScene("CafePainting");
        host.Step(35);
        Tap("Root/Gallery/ToIceCream");
        host.Step(10);
        Tap("Root/Palette/Blue");
        var saucer = Zone("saucer", "IceCream");
        Drag(Screen(20f, 230f), Screen(128f, 230f));
        float first = Measured(saucer);
        Assert.InRange(first, 0.05f, 0.7f);

        SceneManager.LoadScene("CafePainting");
        host.Step(5);
        Assert.False(Gallery.ActiveSelf, "the cupcake's gallery shows over the unfinished ice cream");
        Assert.True(PictureObject("IceCream").ActiveSelf && !PictureObject("Picture").ActiveSelf);
        Assert.All(IceCreamZones, n => Assert.True(Zone(n, "IceCream").DrawingEnabled, n + " is not paintable"));
        Assert.Equal(first, Measured(Zone("saucer", "IceCream")), 3);
        foreach (var name in IceCreamZones) ColourZone(name, "IceCream");
        Assert.True(host.StepUntil(() => fanfaresDone > 1, 1200) < 1200, "the ice cream's fanfares");
    }
}
