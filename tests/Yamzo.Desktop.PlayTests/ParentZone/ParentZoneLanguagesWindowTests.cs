/*
 * Checks a real program run once per interface language, started with --lang on an X display of
 * its own. Each run waits for the map, taps the parents'-zone button and answers the gate
 * correctly, then lets the page come to rest before anything is measured. The expected words come
 * from LocalizationManager in the test process, asked for the same language code, and are compared
 * with what the running program reports as shown.
 */
using System;
using System.IO;
using System.Linq;
using Engine.Localization;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;
using Yamzo.Desktop.Tests.Parents;

namespace Yamzo.Desktop.Tests.ParentZone;

/// <summary>
/// The parents' zone of a new player (no favourites yet) opened through the gate in several interface languages: its captions, category names and status
/// title are the language's own, each drawn with some width and inside the screen. Shots land in
/// the run's parents-zone-languages folder (TestShots) as zone-CODE.png.
/// </summary>
[Collection(InProcessEngine.Name)]
public class ParentZoneLanguagesWindowTests
{
    private const int W = 1280, H = 720;
    private const string Zone = "ParentZonePrefab(Clone)/Content/Page";
    private static readonly string Shots = TestShots.Folder("parents-zone-languages");

    [WindowTheory]
    [InlineData("ru")]
    [InlineData("ar")]
    [InlineData("ja")]
    [InlineData("de")]
    [InlineData("fr")]
    [InlineData("es")]
    [InlineData("it")]
    [InlineData("pt")]
    [InlineData("tr")]
    [InlineData("uk")]
    [InlineData("hi")]
    [InlineData("id")]
    [InlineData("ms")]
    [InlineData("ko")]
    [InlineData("zh-CN")]
    [InlineData("zh-TW")]
    public void TheZoneSpeaksTheInterfaceLanguage(string code)
    {
        Directory.CreateDirectory(Shots);
        // Disposal runs in reverse order, so the program ends before its run and the display it
        // draws on.
        using var display = new XvfbSession(W, H);
        using var run = new ProgramRun();
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 30, new[] { "--lang", code });
        new ChildPlayer(program, Shots, 30).WaitForMap();
        var button = program.Until(() => program.Find("LeftBar/ParentZone").FirstOrDefault(), TimeSpan.FromSeconds(30), "the parents'-zone button");
        program.Tap(button.Centre);
        ParentZoneWindowTests.GateAnswer(program, right: true);
        // This row's appearance shows that the list is filled; the wait after it lets movement
        // end, since widths and positions are read below.
        program.Until(() => program.Find(Zone + "/Progress/CARTOONS/Fraction").FirstOrDefault(), TimeSpan.FromSeconds(30), "the zone's last row");
        ZonePageAtRest.Wait(program);
        program.Picture(Path.Combine(Shots, $"zone-{code}.png"));

        // Each pair is a path below the page and the term under Texts/PARENT_ZONE/ whose
        // translation must stand there.
        var expected = new[]
        {
            ("CategoriesTitle", "CATEGORIES"), ("Gender/Child/Caption", "TAKE_SURVEY"),
            ("Privacy", "PRIVACY"), ("Status/Group/Titles/*", "STATUS_0"), ("Progress/MEMORY_AND_ATTENTION/MEMORY_AND_ATTENTION/Caption", "MEMORY_AND_ATTENTION"), ("Progress/MATH/MATH/Caption", "MATH"),
        };
        foreach (var (path, term) in expected)
        {
            var found = program.Find(Zone + "/" + path);
            if (found.Count != 1)
                Assert.Fail($"one {path} expected, beside it: {string.Join(", ", program.Find(Zone + "/" + path[..Math.Max(path.LastIndexOf('/'), 0)] + "/*").Select(o => o.Path))}");
            var shown = found[0];
            Assert.True(LocalizationManager.TryGetTranslation("Texts/PARENT_ZONE/" + term, out var text, code));
            // Text equal to the English one fails here, otherwise a language falling back to
            // English would pass the comparison below.
            Assert.NotEqual(text, LocalizationManager.TryGetTranslation("Texts/PARENT_ZONE/" + term, out var english, "en") ? english : "");
            Assert.Equal(text, shown.Text);
            Assert.True(shown.Width > 10 && shown.InsideScreen(W, H), $"{path} \"{shown.Text}\" is drawn on the screen: {shown.Rect}");
        }

        // Every category's name stays on its plate: each row wears its category's own plate, named as the row.
        var captions = program.Find(Zone + "/Progress/*/*/Caption").Where(c => c.Path.Split('/')[^2] == c.Path.Split('/')[^3]).ToList();
        // The minimum keeps the loop from passing on an empty list. A path ending in
        // MATH/MATH/Caption is kept because its two parent names match.
        Assert.True(captions.Count >= 12, $"the rows' plates: {captions.Count}");
        foreach (var caption in captions)
        {
            var plate = program.Find(caption.Path[..caption.Path.LastIndexOf('/')]).Single();
            // The caption must be at least 8 narrower than its plate: on a plate 200 wide, 192
            // passes and 193 fails.
            Assert.True(caption.Width > 10 && caption.Width <= plate.Width - 8, $"\"{caption.Text}\" ({caption.Width:F0} wide) fits its plate ({plate.Width:F0})");
        }
    }
}
