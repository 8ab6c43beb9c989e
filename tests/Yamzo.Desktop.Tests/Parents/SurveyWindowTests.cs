using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using SkiaSharp;
using Xunit;
using Yamzo.Desktop.Tests.Games;
using Yamzo.Desktop.Tests.Games.Play;
using static Yamzo.Desktop.Tests.PixelShare;

namespace Yamzo.Desktop.Tests.Parents;

/// <summary>
/// The parents' survey in the running program, met as a parent meets it at the start of a session: the welcome page,
/// the age, gender and interests questions answered by taps, and the board that closes it. The answers are in the
/// preference file and the analytics record afterwards. Shots of the welcome and the age page land in
/// the run's survey folder (TestShots).
/// </summary>
public class SurveyWindowTests
{
    private const int W = 1280, H = 720;
    private const string Window = "BaseSurvey(Clone)";
    private static readonly string Shots = TestShots.Folder("survey");

    /// <summary>Remote values with a start-of-session meeting that asks for the survey on the first visit of the map;
    /// a survey document given replaces the shipped one.</summary>
    internal static string RemoteValues(string dir, string? survey = null)
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content", "RemoteConfig", "cloud.json");
        var values = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(content))!;
        var meeting = "{\"UsedType\":\"Start, Game\",\"meetingSettings\":{\"Start\":{\"MaxShow\":4,\"FirstShow\":1,\"NextShow\":1,\"Units\":[\"Questionnaire\"]},"
            + "\"Game\":{\"MaxShow\":4,\"FirstShow\":0,\"NextShow\":-1,\"Units\":[]}}}";
        var all = values.ToDictionary(kv => kv.Key, kv => (object)kv.Value);
        all["vtk_pu_Meeting"] = meeting;
        all["vtk_pu_MeetingFirst"] = meeting;
        if (survey is not null) all["app_pu_SurveyConfig"] = survey;
        var file = Path.Combine(dir, "survey-remote.json");
        File.WriteAllText(file, JsonSerializer.Serialize(all));
        return file;
    }

    /// <summary>A stored value as text: the store writes each as an object of its kind ({"int": 1}, {"string": "..."}).</summary>
    private static string Text(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => v.EnumerateObject().Select(p => Text(p.Value)).FirstOrDefault() ?? "",
        JsonValueKind.String => v.GetString()!,
        _ => v.ToString(),
    };

    /// <summary>Every "poll/" and "pool/" entry of a stored JSON file, however deep, as text.</summary>
    internal static void Collect(JsonElement e, Dictionary<string, string> found)
    {
        if (e.ValueKind == JsonValueKind.Object)
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name.StartsWith("poll/", StringComparison.Ordinal) || p.Name.StartsWith("pool/", StringComparison.Ordinal))
                    found[p.Name] = Text(p.Value);
                else Collect(p.Value, found);
            }
        else if (e.ValueKind == JsonValueKind.Array)
            foreach (var i in e.EnumerateArray()) Collect(i, found);
    }

    private static bool Cream(SKColor c) => Near(c, 0xFF, 0xF4, 0xDC, 14);

    private static bool Green(SKColor c) => c.Green > 150 && c.Red < 140 && c.Blue < 110;

    [WindowFact]
    public void A_parent_answers_the_survey_from_its_welcome_to_its_board_and_the_answers_are_stored_and_reported()
    {
        Directory.CreateDirectory(Shots);
        using var display = new XvfbSession(W, H);
        using var run = new ProgramRun();
        var remote = RemoteValues(run.WorkDir);
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 30,
            new[] { "--lang", "en", "--set", "remoteConfig.cloud.file=" + remote });
        ShownObject WaitFor(string path) => program.Until(() => program.Find(Window + "/" + path).FirstOrDefault(), TimeSpan.FromSeconds(60), path);
        // A tap once the page has settled in its place (its entrance slides it in).
        void Tap(string path)
        {
            WaitFor(path);
            program.RunFor(0.6);
            program.Tap(WaitFor(path).Centre);
            program.RunFor(0.5);
        }

        var start = WaitFor("START_PAGE/Continue");
        program.UntilInPlace(Window + "/START_PAGE/Continue", TimeSpan.FromSeconds(60), "the welcome page");
        var welcome = program.Picture(Path.Combine(Shots, "welcome.png"));
        double cream = Share(welcome, W / 2 - 300, H / 2 + 100, W / 2 + 300, H / 2 + 120, Cream);
        Assert.True(cream > 0.6, $"the welcome panel's cream covers {cream:P0} of a strip in the middle (see welcome.png)");
        // "Later" stands inside the panel, clear of its frame and rounded corner.
        var panel = program.Find(Window + "/Background/Panel").Single().Rect!.Value;
        var later = program.Find(Window + "/START_PAGE/Skip/Picture").Single().Rect!.Value;
        Assert.True(later.X1 < panel.X1 - 40 && later.Y0 > panel.Y0 + 40, $"'Later' at {later} stands inside the panel {panel} (see welcome.png)");
        program.Tap(start.Centre);

        Tap("AGE_PAGE/AGE_4");
        WaitFor("AGE_PAGE/AGE_4");
        // The chosen button is read in the look that is the picture, once the page has settled.
        var (agePicture, ages) = program.LookAtRest(Window + "/AGE_PAGE/AGE_4", o => o.Count == 1 && o[0].Rect is not null,
            "the chosen age button", Path.Combine(Shots, "age.png"), TimeSpan.FromSeconds(60));
        var (x0, y0, x1, y1) = ages[0].Rect!.Value;
        double green = Share(agePicture, (int)x0 + 20, H - (int)y1 + 10, (int)x1 - 20, H - (int)y0 - 10, Green);
        Assert.True(green > 0.4, $"the chosen age button is green over {green:P0} (see age.png)");
        // Its label reads at the size of a button's text, not of small print.
        var label = WaitFor("AGE_PAGE/AGE_4/Look/Label");
        Assert.True(label.Height > H * 0.024f, $"the age button's label is {label.Height} px high (see age.png)");
        // The page dots under the panel: the current one is orange, big enough to see.
        double dot = Share(agePicture, W / 2 - 120, H - 50, W / 2 + 120, H - 15, c => Near(c, 0xF0, 0x8A, 0x24, 30));
        Assert.True(dot > 0.02, $"the current page's dot covers {dot:P1} of the band under the panel (see age.png)");
        Tap("SharedControls/Next");
        Tap("GENDER_PAGE/Girl");
        Tap("SharedControls/Next");
        Tap("INTERESTS_PAGE/Buttons/Colors");
        Tap("INTERESTS_PAGE/Buttons/Numbers");
        Tap("SharedControls/Next");
        WaitFor("BOARD_PAGE/Board/Percent");
        program.Until(() => program.Find(Window).Count == 0, TimeSpan.FromSeconds(90), "the survey window closed after its board");

        var stored = new Dictionary<string, string>();
        foreach (var f in Directory.EnumerateFiles(run.DataDir, "*.json", SearchOption.AllDirectories))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(f));
                Collect(doc.RootElement, stored);
            }
            catch (JsonException) { }
        }
        Assert.Equal("2", stored.GetValueOrDefault("poll/SelectedAge"));
        Assert.Equal("1", stored.GetValueOrDefault("poll/SelectedGender"));
        Assert.Equal("Colors,Numbers", stored.GetValueOrDefault("poll/SelectedInterestsByName"));
        Assert.Equal(("1", "1"), (stored.GetValueOrDefault("pool/AnyAnswerSelected"), stored.GetValueOrDefault("pool/BoardPageViewed")));
        var analytics = Directory.EnumerateFiles(run.DataDir, "analytics.jsonl", SearchOption.AllDirectories).SelectMany(File.ReadAllLines).ToList();
        foreach (var e in new[] { "app_pu_openSurvey", "app_pu_surveyAge", "app_pu_surveyGender", "app_pu_surveyChildSkills", "app_pu_closeSurvey" })
            Assert.Contains(analytics, l => l.Contains("\"" + e, StringComparison.Ordinal));
        Assert.Contains(analytics, l => l.Contains("app_pu_surveyAge", StringComparison.Ordinal) && l.Contains("AGE_4", StringComparison.Ordinal));
    }

    private static bool Sky(SKColor c) => Near(c, 0xDF, 0xF1, 0xFB, 14);

    /// <summary>The window the remote document names opens at the start of a session; the page shown is pictured
    /// (in the run's survey folder, see TestShots), and the band of the top row, where the page titles stand, is the survey's own sky
    /// and no longer the map's bar.</summary>
    [WindowTheory]
    [InlineData("SurveyA", 1, "[\"START_PAGE\",\"ENJOY_PAGE\",\"BOARD_PAGE\"]", "START_PAGE/Continue", "ENJOY_PAGE/Buttons/Puzzles")]
    [InlineData("SurveyB", 2, "[\"START_PAGE\",\"GENDER_PAGE\",\"BOARD_PAGE\"]", "START_PAGE/Continue", "GENDER_PAGE/Girl")]
    [InlineData("SurveyC", 3, "[\"START_PAGE\",\"FEWQUESTIONS_PAGE\",\"BOARD_PAGE\"]", "START_PAGE/Continue", "FEWQUESTIONS_PAGE/Sections/Age/Header")]
    [InlineData("OnePageSurvey", 4, "[\"START_PAGE\",\"FEWQUESTIONS_PAGE\"]", "START_PAGE_SIMPLE/Continue", "FEWQUESTIONS_PAGE/Sections/Interests/Header")]
    public void The_window_the_remote_document_names_opens_and_its_question_page_reads_clearly(string window, int type, string slides, string welcome, string tap)
    {
        Directory.CreateDirectory(Shots);
        using var display = new XvfbSession(W, H);
        using var run = new ProgramRun();
        var slideList = string.Join(",", JsonSerializer.Deserialize<string[]>(slides)!.Select(n => "{\"SlideName\":\"" + n + "\"}"));
        var survey = "{\"Type\":" + type + ",\"EnablePoll\":true,\"EnableSkipButton\":true,\"EnableCloseButtonButton\":true,\"SurveyQuestions\":[" + slideList + "]}";
        var remote = RemoteValues(run.WorkDir, survey);
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 30,
            new[] { "--lang", "en", "--set", "remoteConfig.cloud.file=" + remote });
        var root = window + "(Clone)/";
        ShownObject WaitFor(string path) => program.Until(() => program.Find(root + path).FirstOrDefault(), TimeSpan.FromSeconds(60), path);

        WaitFor(welcome);
        program.UntilInPlace(root + welcome, TimeSpan.FromSeconds(60), welcome);
        program.Picture(Path.Combine(Shots, window + "-welcome.png"));
        program.Tap(WaitFor(welcome).Centre);
        var target = WaitFor(tap);
        program.RunFor(0.8);
        program.Tap(WaitFor(tap).Centre);
        program.RunFor(1.2);
        var shot = program.Picture(Path.Combine(Shots, window + ".png"));
        // The top row's band between the corner buttons, beside the title: sky, not the map's bar.
        double sky = Share(shot, 160, 8, 360, 20, Sky) + Share(shot, W - 360, 8, W - 160, 20, Sky);
        Assert.True(sky > 1.6, $"the top band is the survey's sky over {sky / 2:P0} (see {window}.png)");
        Assert.NotEmpty(program.Find(root + tap));
    }
}
