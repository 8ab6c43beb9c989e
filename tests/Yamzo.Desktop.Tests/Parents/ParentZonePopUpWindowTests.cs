using System;
using System.IO;
using System.Linq;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests.Parents;

/// <summary>
/// The invitation into the parents' zone, met at the start of a session when the pop-up schedule asks for it: its card
/// grows in to its full size, its medal then breathes, and its buttons take their own taps: the close button (over the
/// map bar's parents'-zone button) takes it away, the play button (over the map's tiles) asks the parental gate.
/// A shot of the settled invitation lands in the run's parents-zone-pop-up folder (TestShots).
/// </summary>
public class ParentZonePopUpWindowTests
{
    private const int W = 1280, H = 720;
    private const string PopUp = "ParentZonePopUp(Clone)";
    private static readonly string Shots = TestShots.Folder("parents-zone-pop-up");

    /// <summary>The pop-up schedule that shows the invitation on the first visit of the map.</summary>
    private const string Schedule = "{\"UsedType\":\"Start\",\"meetingSettings\":{\"Start\":{\"MaxShow\":4,\"FirstShow\":1,\"NextShow\":1,\"Units\":[\"ParentZonePopUp\"]}}}";

    private static float Width(ShownObject o) => o.Rect is { } r ? r.X1 - r.X0 : 0f;

    [WindowTheory]
    [InlineData("Close", false)]
    [InlineData("Body/Play", true)]
    public void The_invitation_grows_in_its_medal_breathes_and_its_buttons_take_their_own_taps(string button, bool gate)
    {
        Directory.CreateDirectory(Shots);
        using var display = new XvfbSession(W, H);
        using var run = new ProgramRun();
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 30,
            new[] { "--content", run.CopyContentWithRemote("app_pu_MeetingPopUp", Schedule), "--lang", "en" });

        program.Until(() => program.Find(PopUp + "/Body").FirstOrDefault(b => b.Rect is not null), TimeSpan.FromSeconds(90), "the invitation's card");
        // Grown in: the card takes a good part of the screen's width and keeps that size.
        float CardWidth() => program.Find(PopUp + "/Body").FirstOrDefault() is { } b ? Width(b) : 0f;
        float card = (float)program.Until(() =>
        {
            float before = CardWidth();
            program.RunFor(0.3);
            float after = CardWidth();
            return after > W * 0.45f && MathF.Abs(after - before) < after * 0.01f ? (object)after : null;
        }, TimeSpan.FromSeconds(10), $"the card grown in and still (now {CardWidth()} wide)");

        // Then its medal breathes: its size changes while the card keeps its own.
        float MedalWidth() => program.Find(PopUp + "/Body/Medal").FirstOrDefault() is { } m ? Width(m) : 0f;
        float medal = MedalWidth();
        program.Until(() => MathF.Abs(MedalWidth() - medal) > medal * 0.02f, TimeSpan.FromSeconds(10), $"the medal breathing (it stays {medal} wide)");
        Assert.InRange(CardWidth(), card * 0.99f, card * 1.01f);
        program.Picture(Path.Combine(Shots, "invitation-" + button.Replace('/', '-') + ".png"));

        // The close button stands over the bar's parents'-zone button and the play button over the map's tiles: each tap
        // is the pop-up's. Play asks the parental gate on the way to the zone; close asks nothing and opens nothing.
        program.Tap(program.Find(PopUp + "/" + button).Single().Centre);
        program.Until(() => program.Find(PopUp).Count == 0, TimeSpan.FromSeconds(10), $"the invitation gone after its {button}");
        if (gate) program.Until(() => program.Find("parentalGateUIView(Clone)/questionBanner").FirstOrDefault(), TimeSpan.FromSeconds(10), "the parental gate");
        else
        {
            program.RunFor(1);
            Assert.Empty(program.Find("parentalGateUIView(Clone)/questionBanner"));
        }
        Assert.Empty(program.Find("ParentZonePrefab(Clone)"));
        Assert.Equal("ICONS", program.ActiveScene);
    }
}
