using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Text.Json;
using SkiaSharp;
using Xunit;
using Yamzo.Desktop.Tests.Games;
using Yamzo.Desktop.Tests.Games.Play;
using static Yamzo.Desktop.Tests.PixelShare;

namespace Yamzo.Desktop.Tests.Parents;

/// <summary>
/// The one-page survey's answers in the running program, in each edition: a section opened shows its answers in a row
/// with the middle one larger, a drag across the row slides them and they come to rest on the next answer, and a tap
/// chooses the answer in the middle, which the survey stores and reports as before. Shots of the row before and after
/// the drag land in the run's survey-scroll folder (TestShots).
/// </summary>
public class SurveyScrollWindowTests
{
    private const int W = 1280, H = 720;
    private const string Window = "OnePageSurvey(Clone)";
    private const string Row = Window + "/FEWQUESTIONS_PAGE/Sections/Age/Answers";
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(90);
    private static readonly string Shots = TestShots.Folder("survey-scroll");
    private static readonly string[] Ages = { "AGE_1_2", "AGE_3", "AGE_4", "AGE_5", "AGE_6_plus" };

    /// <summary>The second edition shows its start-of-session survey on the third start; these counters say two went by.</summary>
    private const string SecondAfterTwoStarts =
        "{\"second/ApplicationLaunches\":{\"int\":2},\"second/MeetingFirstFirstShow\":{\"int\":1},\"second/MeetingFirstShow\":{\"int\":-1},"
        + "\"second/MeetingNextShow\":{\"int\":5},\"second/MeetingMaxShow\":{\"int\":2}}";

    private const string OnePage = "{\"Type\":4,\"EnablePoll\":true,\"EnableSkipButton\":true,\"EnableCloseButtonButton\":true,"
        + "\"SurveyQuestions\":[{\"SlideName\":\"START_PAGE\"},{\"SlideName\":\"FEWQUESTIONS_PAGE\"}]}";

    private static bool Orange(SKColor c) => Near(c, 0xF3, 0x9A, 0x3C, 30);

    /// <summary>The pill's drawn width: the run of its orange along the row through its centre, in pixels.</summary>
    private static int OrangeRun(SKBitmap shot, ShownObject option)
    {
        int y = H - (int)option.Centre.Y, x = (int)option.Centre.X;
        int left = x, right = x;
        // Down from the highlight to the pill's body, where the orange runs from one rounded end to the other.
        y += (int)(option.Height * 0.15f);
        while (left > 0 && Orange(shot.PixelAt(left - 1, y))) left--;
        while (right < W - 1 && Orange(shot.PixelAt(right + 1, y))) right++;
        return right - left;
    }

    /// <summary>The look, kept in <paramref name="file"/>, at the row's answers come to rest and <paramref name="ready"/>,
    /// with the answers as that picture drew them.</summary>
    private static (SKBitmap Picture, IReadOnlyList<ShownObject> Row) LookAtRest(ControlledProgram program, Func<IReadOnlyList<ShownObject>, bool> ready,
        string what, string file) =>
        program.LookAtRest(string.Join("|", Ages.Select(a => Row + "/" + a)), o => o.Count == Ages.Length && ready(o), what, file, Wait);

    private static ShownObject Middle(IReadOnlyList<ShownObject> row, float x) => row.OrderBy(o => Math.Abs(o.Centre.X - x)).First();

    [WindowTheory]
    [InlineData("first", "en")]
    [InlineData("second", "de")]
    public void The_answers_slide_under_a_drag_rest_on_the_next_one_larger_and_a_tap_chooses_it(string edition, string lang)
    {
        Directory.CreateDirectory(Shots);
        using var display = new XvfbSession(W, H);
        using var run = new ProgramRun();
        var remote = SurveyWindowTests.RemoteValues(run.WorkDir, OnePage);
        if (edition == "second")
        {
            Directory.CreateDirectory(Path.Combine(run.DataDir, "config"));
            File.WriteAllText(Path.Combine(run.DataDir, "config", "prefs.json"), SecondAfterTwoStarts);
        }
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 30,
            new[] { "--edition", edition, "--lang", lang, "--set", "remoteConfig.cloud.file=" + remote });
        ShownObject WaitFor(string path) => program.Until(() => program.Find(Window + "/" + path).FirstOrDefault(), Wait, path);

        // The welcome's continue is ready a moment after the page shows.
        WaitFor("START_PAGE_SIMPLE/Continue/Ready/Picture");
        program.Tap(program.UntilInPlace(Window + "/START_PAGE_SIMPLE/Continue", Wait, "the welcome's continue").Single().Centre);
        program.Tap(program.UntilInPlace(Window + "/FEWQUESTIONS_PAGE/Sections/Age/Header", Wait, "the age section's header").Single().Centre);
        WaitFor("FEWQUESTIONS_PAGE/Sections/Age/Answers/AGE_4");

        // The row opens on its middle answer, drawn larger than its neighbours.
        // Each answer's run is measured where the picture drew it: the row is read in the look that is the picture.
        var (first, before) = LookAtRest(program, _ => true, "the age row", Path.Combine(Shots, $"{edition}-{lang}-row.png"));
        float middleX = before[2].Centre.X;
        using (var shot = first)
        {
            int centred = OrangeRun(shot, before[2]), beside = OrangeRun(shot, before[3]);
            Assert.True(centred > beside * 1.15, $"the middle answer is {centred} px wide, its neighbour {beside} px (see {edition}-{lang}-row.png)");
        }
        Assert.Equal("AGE_4", Middle(before, middleX).Path.Split('/').Last());

        // A quick drag to the left, from the next answer to the middle: the row slides and comes to rest on that answer.
        program.Drag(before[3].Centre, before[2].Centre, 6);
        var (dragged, after) = LookAtRest(program, row => Math.Abs(row[3].Centre.X - middleX) < 3f, "the next answer in the middle",
            Path.Combine(Shots, $"{edition}-{lang}-after-drag.png"));
        Assert.True(after[3].Width > after[2].Width * 1.15, $"the answer now in the middle is {after[3].Width} wide, the one before it {after[2].Width}");
        using (var shot = dragged)
        {
            int centred = OrangeRun(shot, after[3]), beside = OrangeRun(shot, after[2]);
            Assert.True(centred > beside * 1.15, $"the middle answer is {centred} px wide, its neighbour {beside} px (see {edition}-{lang}-after-drag.png)");
        }
        // Sliding chose nothing: no answer has turned green.
        Assert.Empty(program.Find(Row + "/*/Look/Selected"));

        // A tap on the answer in the middle chooses it; continue ends the survey with it stored and reported.
        program.Tap(after[3].Centre);
        WaitFor("FEWQUESTIONS_PAGE/Sections/Age/Answers/AGE_5/Look/Selected");
        // The other rows open the same way, each on its middle answer (pictured with the rest of the page).
        foreach (var section in new[] { "Gender", "Interests" })
        {
            program.Tap(program.UntilInPlace(Window + "/FEWQUESTIONS_PAGE/Sections/" + section + "/Header", Wait, "the header of " + section).Single().Centre);
            WaitFor("FEWQUESTIONS_PAGE/Sections/" + section + "/Answers/*");
        }
        program.UntilAtRest(() => program.Find(Window + "/FEWQUESTIONS_PAGE/Sections/*/Answers/*"), Wait, "every row");
        program.Picture(Path.Combine(Shots, $"{edition}-{lang}-all.png")).Dispose();
        program.Tap(program.UntilInPlace(Window + "/FEWQUESTIONS_PAGE/Continue", Wait, "the page's continue").Single().Centre);
        program.Until(() => program.Find(Window).Count == 0, Wait, "the survey window closed");
        program.Until(() => Stored(run).GetValueOrDefault("poll/SelectedAge") == "3", Wait, "the age stored as the fourth answer");
        program.Until(() => Directory.EnumerateFiles(run.DataDir, "analytics.jsonl", SearchOption.AllDirectories).SelectMany(File.ReadAllLines)
            .Any(l => l.Contains("app_pu_surveyAge", StringComparison.Ordinal) && l.Contains("AGE_5", StringComparison.Ordinal)), Wait, "the age answer reported");
    }

    /// <summary>The survey's stored entries, as text, from every preference file of the run.</summary>
    private static Dictionary<string, string> Stored(ProgramRun run)
    {
        var stored = new Dictionary<string, string>();
        foreach (var f in Directory.EnumerateFiles(run.DataDir, "*.json", SearchOption.AllDirectories))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(f));
                SurveyWindowTests.Collect(doc.RootElement, stored);
            }
            catch (Exception e) when (e is JsonException or IOException) { }
        }
        return stored;
    }
}
