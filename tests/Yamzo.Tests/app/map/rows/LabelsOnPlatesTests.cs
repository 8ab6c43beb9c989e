using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Common.Scripts.Modules.ParentZone;
using Engine;
using Engine.Localization;
using SkiaSharp;
using Tiko.ToolKit.StandardMenus.Widgets;
using Xunit;
using Zoriri.Infrastructure.Flow.Tests;
using Zoriri.Infrastructure.StateMachine;

namespace Zoriri.Map.Tests;

/// <summary>
/// Every name the map and the parents' zone show for a category, in every interface language, in a 1280x720 window,
/// headless: on the map each card's name, the favourites card's name and the page title (any category's name, as the
/// title shows the current one); in the zone the name under each shelf medal and on each row's plate. Each stays
/// inside its plate (the card's tile; the band between the cards and the game tiles; the medal's cell of the shelf;
/// the row's plate), is drawn at least 18 pixels tall in capitals, and has every character in a font.
/// </summary>
public sealed class LabelsOnPlatesTests : IDisposable
{
    private const int W = 1280, H = 720;
    private const float MinCapHeight = 18f;

    private static readonly string[] Categories =
    {
        "NUMBERS", "COUNTING", "MATH", "COLORS", "FORMS_AND_SIZES", "LOGIC_AND_THINKING", "CREATION", "PUZZLES",
        "MEMORY_AND_ATTENTION", "FUNNY_GAMES", "LETTERS", "FAVOURITES", "CARTOONS",
    };

    private readonly ShellFlowRig rig = new();
    private readonly List<string> faults = new();

    public LabelsOnPlatesTests() => Graphics.Device = new NullGraphicsDevice(W, H);

    public void Dispose() => rig.Dispose();

    private static Camera MapCamera => SceneManager.GetSceneByName("ICONS")!.GetRootObjects().First(o => o.Name == "Main Camera").GetComponent<Camera>()!;

    // Andika's capital height in ems: the size measure of every label, whatever its script.
    private static readonly float CapHeight = ReadCapHeight();

    private static float ReadCapHeight()
    {
        using var face = SKTypeface.FromFile(Path.Combine(Yamzo.Tests.ShippedContent.DefaultRoot, "Fonts", Font.DefaultFileName));
        using var font = new SKFont(face, 1f);
        return font.Metrics.CapHeight;
    }

    /// <summary>A screen box, pixels from the lower left.</summary>
    private readonly record struct Box(float X0, float Y0, float X1, float Y1)
    {
        public bool Holds(Box b) => b.X0 >= X0 - 0.01f && b.X1 <= X1 + 0.01f && b.Y0 >= Y0 - 0.01f && b.Y1 <= Y1 + 0.01f;
        public bool OverlapsX(Box b) => b.X0 < X1 && b.X1 > X0;
        public override string ToString() => $"({X0:F0},{Y0:F0})-({X1:F0},{Y1:F0})";
    }

    private static Box OnScreen(Bounds b)
    {
        var cam = MapCamera;
        var a = cam.WorldToScreenPoint(b.Min);
        var c = cam.WorldToScreenPoint(b.Max);
        return new Box(MathF.Min(a.X, c.X), MathF.Min(a.Y, c.Y), MathF.Max(a.X, c.X), MathF.Max(a.Y, c.Y));
    }

    /// <summary>The box of the text's ink: its glyph quads without the distance field's padding.</summary>
    private static Box Ink(TextMesh text)
    {
        var info = text.TextInfo;
        float pad = (float)Font.Spread / Font.SampleSize * text.UsedFontSize / TextMesh.PointsPerUnit;
        var m = text.Transform.LocalToWorldMatrix;
        var cam = MapCamera;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < info.CharacterCount; i++)
        {
            var c = info[i];
            if (!c.IsVisible) continue;
            foreach (var corner in new[] { c.BottomLeft + new Vector3(pad, pad, 0), c.TopRight - new Vector3(pad, pad, 0) })
            {
                var p = cam.WorldToScreenPoint(Vector3.Transform(corner, m));
                x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
                y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
            }
        }
        return new Box(x0, y0, x1, y1);
    }

    /// <summary>How tall the text's capitals are on the screen.</summary>
    private static float CapPixels(TextMesh text)
    {
        var t = text.Transform;
        float em = text.UsedFontSize / TextMesh.PointsPerUnit;
        var cam = MapCamera;
        var a = cam.WorldToScreenPoint(t.TransformPoint(Vector3.Zero));
        var b = cam.WorldToScreenPoint(t.TransformPoint(new Vector3(0f, em * CapHeight, 0f)));
        return MathF.Abs(b.Y - a.Y);
    }

    private void Check(string where, TextMesh text, string shown, Box plate)
    {
        text.Text = shown;
        var ink = Ink(text);
        if (!plate.Holds(ink)) faults.Add($"{where} \"{shown}\": ink {ink} outside its plate {plate}");
        float cap = CapPixels(text);
        if (cap < MinCapHeight) faults.Add($"{where} \"{shown}\": capitals {cap:F1} px tall");
        var info = text.TextInfo;
        for (int i = 0; i < info.CharacterCount; i++)
        {
            if (info[i].IsMissingGlyph) faults.Add($"{where} \"{shown}\": no font draws '{info[i].Character}'");
            // A line may end after a space or a hyphen, or between two Chinese or Japanese characters; never inside a word.
            if (i > 0 && info[i].LineNumber != info[i - 1].LineNumber && info[i - 1].Character is not (' ' or '-')
                && !(Ideograph(info[i - 1].Character) && Ideograph(info[i].Character)))
                faults.Add($"{where} \"{shown}\": a line breaks inside a word, before '{info[i].Character}'");
        }
    }

    private static bool Ideograph(char c) => c is >= '\u3040' and <= '\u30FF' or >= '\u4E00' and <= '\u9FFF';

    private static string Name(string term) => LocalizationManager.TryGetTranslation(term, out var t) ? t : "";

    private static IEnumerable<Renderer> Drawn(SceneObject root) =>
        root.GetComponentsInChildren<Renderer>().Where(r => r.Enabled && r.SceneObject.ActiveInHierarchy && r is not TextMesh);

    private void ToTheMap()
    {
        rig.Start();
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 60);
        rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 30);
        rig.Host.StepSeconds(1f);
    }

    private void AssertNoFaults() => Assert.True(faults.Count == 0, faults.Count + " labels do not fit:\n" + string.Join("\n", faults.Take(60)));

    [Fact]
    public void Every_category_name_on_the_map_fits_its_card_and_the_title_its_band_in_every_language()
    {
        ToTheMap();
        var pagination = ShellFlowRig.Find("GamesScroller").GetComponent<ScrollMenuControll>()!.categoryScroll!.GetComponent<PaginationControl>()!;
        var title = pagination.CentralCategoryName!.GetComponent<TextMesh>()!;
        var strip = ShellFlowRig.Find("CurIconsHolder");
        foreach (var language in LocalizationManager.GetAllLanguagesCode())
        {
            LocalizationManager.CurrentLanguageCode = language;
            rig.Host.Step(2);
            // The cards beside the current one show their names (the current one opens into the big sign above the title).
            foreach (var card in pagination.Cards.Where(c => c != pagination.curItem))
            {
                var visual = card.Transform.GetChild(card.Transform.ChildCount - 1);
                var label = visual.GetChild(1).SceneObject.GetComponent<TextMesh>()!;
                var tile = OnScreen(card.Transform.Find("Tile")!.SceneObject.GetComponent<MeshRenderer>()!.Bounds);
                // Inside the tile's outline.
                float edge = (tile.X1 - tile.X0) * 0.04f;
                var inside = new Box(tile.X0 + edge, tile.Y0 + edge, tile.X1 - edge, tile.Y1 - edge);
                string own = label.Text;
                foreach (var category in Categories)
                    Check($"{language} card {card.Name} with {category}", label, Name("Map/Categories/" + category), inside);
                label.Text = own;
            }

            // The title under the middle of the band: below every card and the current category's sign, above the game tiles.
            string shown = title.Text;
            foreach (var category in Categories)
            {
                title.Text = Name("Map/Categories/" + category);
                var ink = Ink(title);
                float above = Drawn(pagination.SceneObject.Transform.Parent!.SceneObject)
                    .Where(r => r.SceneObject.Name is not ("Background" or "Overlay")).Select(r => OnScreen(r.Bounds))
                    .Where(b => b.OverlapsX(ink) && b.Y0 > ink.Y0).Select(b => b.Y0).DefaultIfEmpty(H).Min();
                float below = Drawn(strip).Select(r => OnScreen(r.Bounds)).Where(b => b.OverlapsX(ink) && b.Y1 < ink.Y1)
                    .Select(b => b.Y1).DefaultIfEmpty(0f).Max();
                Check($"{language} title with {category}", title, title.Text, new Box(0f, below, W, above));
            }
            title.Text = shown;
        }
        AssertNoFaults();
    }

    [Fact]
    public void Every_category_name_in_the_parents_zone_fits_its_medals_cell_and_its_rows_plate_in_every_language()
    {
        ToTheMap();
        WidgetGate.Show = (success, refused) =>
        {
            success();
            return true;
        };
        rig.TapOn(ShellFlowRig.Find("ParentZone"), MapCamera);
        rig.StepUntil(() => QE_ParentZoneProgressOfCategory.RowsFilled, 600);
        var medals = QE_ParentZoneRewards.RewardMedals;
        // The entrance flies the shelf's medals into their rows of four.
        rig.StepUntil(() => medals.Count > 0 && medals.Select((m, i) => Vector3.Distance(m.LocalPosition, ShelfPlace(i))).Max() < 0.01f, 1200);

        var rows = QE_ParentZoneProgressOfCategory.ProgressCategories;
        var cells = medals.Select(m => OnScreen(MedalBounds(m))).ToList();
        float pitchX = cells[1].X0 - cells[0].X0, pitchY = cells[0].Y0 - cells[4].Y0;
        foreach (var language in LocalizationManager.GetAllLanguagesCode())
        {
            LocalizationManager.CurrentLanguageCode = language;
            for (int i = 0; i < medals.Count; i++)
            {
                var medal = medals[i];
                string category = medal.SceneObject.Name[..medal.SceneObject.Name.LastIndexOf('_')];
                var caption = medal.SceneObject.GetComponentInChildren<TextMesh>()!;
                // Its column's share of the shelf, from under the medal to the top of the medal below.
                var m = cells[i];
                float cx = (m.X0 + m.X1) / 2f;
                var cell = new Box(cx - pitchX / 2f + 3f, m.Y0 - (pitchY - (m.Y1 - m.Y0)) + 3f, cx + pitchX / 2f - 3f, m.Y0);
                Check($"{language} medal {category}", caption, ProgressCategory.Caption(category), cell);
            }
            foreach (var row in rows)
            {
                var plate = row.categoryProgressForm!.Transform.GetChild(0);
                var caption = plate.SceneObject.GetComponentInChildren<TextMesh>()!;
                var b = OnScreen(plate.SceneObject.GetComponent<SpriteRenderer>()!.Bounds);
                // Within the plate's outline and clear of its round ends.
                float h = b.Y1 - b.Y0;
                Check($"{language} row {row.Name}", caption, ProgressCategory.Caption(row.Name), new Box(b.X0 + h * 0.3f, b.Y0 + h * 0.06f, b.X1 - h * 0.3f, b.Y1 - h * 0.06f));
            }
        }
        AssertNoFaults();
    }

    private static Vector3 ShelfPlace(int i) =>
        new(i % 4 * QE_ParentZoneRewards.DistanceXBetweenRewards + QE_ParentZoneRewards.CorrectionPosition.X,
            -(i / 4) * QE_ParentZoneRewards.DistanceYBetweenRewards + QE_ParentZoneRewards.CorrectionPosition.Y, -1f);

    // The medal's own picture: the shown one of its gold and grey sprites, without the shine or the caption.
    private static Bounds MedalBounds(Transform medal) => medal.SceneObject.GetComponent<SpriteRenderer>()!.Bounds;
}
