/*
 * Two window tests start the program on a virtual display with survey settings written to a file,
 * drive it by taps, and judge the cat by scene objects, started sound clips and the share of
 * fur-coloured pixels in screenshots. Each test builds its own display, run folder and program, so
 * they share only constants and helpers. Clips are gathered into a list while the waits poll, and
 * a clip once collected stays found for later checks. The steps must stay in order, because each
 * wait proves the state that the next tap or picture relies on.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using SkiaSharp;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;
using static Yamzo.Desktop.Tests.PixelShare;

namespace Yamzo.Desktop.Tests.Parents;

/// <summary>
/// The survey's cat in the running program: it stands in the bottom-left corner beside the window, greets the parent,
/// and says the age page's question with its mouth moving once the parent has started; on the one-page survey it
/// points at the answers in its pointing pose. Shots in the run's survey-assistant folder (TestShots).
/// </summary>
public class SurveyAssistantWindowTests
{
    private const int W = 1280, H = 720;
    private const string Window = "BaseSurvey(Clone)";
    private const string Cat = "UIKidsAssistanceContainer(Clone)/Place/Cat_ASSISTANT_CONTROL(Clone)";
    private static readonly string Shots = TestShots.Folder("survey-assistant");

    private static bool CatFur(SKColor c) => Near(c, 0x9F, 0xB3, 0xC8, 18);

    [WindowFact]
    public void The_cat_greets_the_parent_and_speaks_the_age_question_beside_the_window()
    {
        Directory.CreateDirectory(Shots);
        // Disposal runs in reverse order of these declarations: the program ends first, then its
        // run, and the display it draws on goes last.
        using var display = new XvfbSession(W, H);
        using var run = new ProgramRun();
        // Written before the program starts, since its path is one of the start arguments.
        var remote = SurveyWindowTests.RemoteValues(run.WorkDir);
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 30,
            new[] { "--lang", "en", "--set", "remoteConfig.cloud.file=" + remote });
        // An object in place: found as asked and where it was at the poll before (it no longer moves or grows).
        ShownObject Settled(string path)
        {
            // Rest needs two polls in a row with the same rectangle, so the first sighting never
            // passes. A poll that finds nothing sets this back to null and the comparison starts
            // over.
            ShownObject? last = null;
            return program.Until(() =>
            {
                var now = program.Find(path).FirstOrDefault();
                bool still = now is not null && last is not null && now.Rect == last.Rect;
                last = now;
                return still ? now : null;
            }, TimeSpan.FromSeconds(30), path + " at rest");
        }
        var heard = new List<StartedClip>();
        // Only searches what has been collected; Listen must run first in each poll, or the wait
        // would never see a new clip.
        bool Heard(string clip) => heard.Any(c => c.Clip == clip);
        void Listen() => heard.AddRange(program.Clips());

        var start = program.Until(() => program.Find(Window + "/START_PAGE/Continue").FirstOrDefault(), TimeSpan.FromSeconds(60), "the survey's start page");
        program.Until(() => { Listen(); return Heard("WELCOME_TO_THE_YAMZO_ORVEL"); }, TimeSpan.FromSeconds(20), "the cat's greeting");
        var greeting = heard.First(c => c.Clip == "WELCOME_TO_THE_YAMZO_ORVEL");
        // A clip without a path counts as an empty string, so it fails this assertion instead of
        // throwing.
        Assert.Contains("KidsAssistance/Onboarding/Cat", greeting.Path ?? "", StringComparison.OrdinalIgnoreCase);
        // The cat has popped up when its picture is (nearly) in full size; it breathes, so it never stands quite still.
        program.Until(() => program.Find(Cat + "/Rig/Body/Pose/Picture").FirstOrDefault() is { Width: > 170 } ? "up" : null,
            TimeSpan.FromSeconds(10), "the cat popped up");
        var welcome = program.Picture(Path.Combine(Shots, "assistant-welcome.png"));
        // Picture rows count from the top, so H - 300 to H is rows 420 to 720. Over 205 columns
        // that is 61,500 pixels, of which 12% is 7,380.
        double fur = Share(welcome, 0, H - 300, 205, H, CatFur);
        Assert.True(fur > 0.12, $"the cat's fur covers {fur:P0} of the bottom-left corner (see assistant-welcome.png)");
        double panelFur = Share(welcome, 300, 200, 1000, 600, CatFur);
        Assert.True(panelFur < 0.01, $"the cat stays out of the window's middle ({panelFur:P1}, see assistant-welcome.png)");

        // Found again because the first sighting may have caught the button still moving, and a
        // tap at that old centre could miss.
        start = Settled(Window + "/START_PAGE/Continue");
        program.Tap(start.Centre);
        program.Until(() => program.Find(Window + "/AGE_PAGE/AGE_4").FirstOrDefault(), TimeSpan.FromSeconds(30), "the age page");
        program.Until(() => { Listen(); return Heard("HOW_OLD_IS_MY_NEW_FRIEND"); }, TimeSpan.FromSeconds(20), "the cat's age question");
        program.Until(() => program.Find(Cat + "/Rig/Body/Pose/Mouth/Picture").FirstOrDefault() is { Width: > 4 } ? "open" : null,
            TimeSpan.FromSeconds(10), "the cat's mouth open while it speaks");
        var speaking = program.Picture(Path.Combine(Shots, "assistant-age.png"));
        fur = Share(speaking, 0, H - 300, 205, H, CatFur);
        Assert.True(fur > 0.12, $"the cat's fur covers {fur:P0} of the bottom-left corner on the age page (see assistant-age.png)");

        var analytics = Directory.EnumerateFiles(run.DataDir, "analytics.jsonl", SearchOption.AllDirectories).SelectMany(File.ReadAllLines).ToList();
        Assert.Contains(analytics, l => l.Contains("app_sc_mainCharacterShow", StringComparison.Ordinal) && l.Contains("SurveyStart", StringComparison.Ordinal));
        // The quotes are needed: without them the SurveyStart line above would satisfy this check
        // too.
        Assert.Contains(analytics, l => l.Contains("app_sc_mainCharacterShow", StringComparison.Ordinal) && l.Contains("\"Survey\"", StringComparison.Ordinal));
    }

    private const string OnePage = "{\"Type\":4,\"EnablePoll\":true,\"EnableSkipButton\":true,\"EnableCloseButtonButton\":true,"
        + "\"SurveyQuestions\":[{\"SlideName\":\"START_PAGE\"},{\"SlideName\":\"FEWQUESTIONS_PAGE\"}]}";

    [WindowFact]
    public void On_the_one_page_survey_the_cat_says_its_phrase_and_then_points_at_the_answers_in_its_pointing_pose()
    {
        const string onePage = "OnePageSurvey(Clone)";
        Directory.CreateDirectory(Shots);
        using var display = new XvfbSession(W, H);
        using var run = new ProgramRun();
        var remote = SurveyWindowTests.RemoteValues(run.WorkDir, OnePage);
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 30,
            new[] { "--lang", "en", "--set", "remoteConfig.cloud.file=" + remote });
        var heard = new List<StartedClip>();
        // Unlike its namesake in the other test, this one fetches new clips itself before
        // searching, so each call also extends the list.
        bool Heard(string clip)
        {
            heard.AddRange(program.Clips());
            return heard.Any(c => c.Clip == clip);
        }
        // The one face picture the cat shows now (only the pose's face is active).
        string? Face() => program.Find(Cat + "/Rig/Body/Pose/Face/*").Select(o => o.Path[(o.Path.LastIndexOf('/') + 1)..]).SingleOrDefault();

        program.Until(() => program.Find(onePage + "/START_PAGE_SIMPLE/Continue/Ready/Picture").FirstOrDefault(), TimeSpan.FromSeconds(60), "the welcome's continue");
        // Face keeps what follows the last slash, so a path ending in Face/Smile gives Smile. No
        // face gives null and the wait goes on; two at once would throw.
        program.Until(() => Face() == "Smile" ? "rest" : null, TimeSpan.FromSeconds(10), "the cat at rest on the welcome");
        program.Tap(program.UntilInPlace(onePage + "/START_PAGE_SIMPLE/Continue", TimeSpan.FromSeconds(30), "the welcome's continue").Single().Centre);
        program.Until(() => Heard(SurveyPhraseFewQuestions), TimeSpan.FromSeconds(20), "the cat's phrase on the one page");
        // Once the phrase has ended the cat points: its pointing face with the mitten, and the sound after the gesture.
        program.Until(() => Face() == "Look" ? "pointing" : null, TimeSpan.FromSeconds(20), "the cat's pointing pose");
        // Taken as soon as the pointing face is seen, because the cat returns to its resting face
        // afterwards.
        using (var pointing = program.Picture(Path.Combine(Shots, "assistant-points.png")))
        {
            double fur = Share(pointing, 0, H - 300, 205, H, CatFur);
            Assert.True(fur > 0.12, $"the cat's fur covers {fur:P0} of the bottom-left corner while it points (see assistant-points.png)");
        }
        program.Until(() => Heard("cat_point_enjoy"), TimeSpan.FromSeconds(10), "the pointing sound");
        // Smile was also the face before pointing, so this proves a return only because Look was
        // seen in between.
        program.Until(() => Face() == "Smile" ? "rest" : null, TimeSpan.FromSeconds(10), "the cat back at rest after pointing");
    }

    private const string SurveyPhraseFewQuestions = "I_AM_SO_EXCITED";
}
