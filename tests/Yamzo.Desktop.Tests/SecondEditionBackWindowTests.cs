using System;
using System.IO;
using System.Linq;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;
using static Yamzo.Desktop.Tests.SecondEditionWindowTests;

namespace Yamzo.Desktop.Tests;

/// <summary>The second edition's back button as a child meets it in a game: chance taps keep the game, a finger held
/// on it for a second (a ring fills round its mark) leaves to the map, and the back key leaves at once. On the map a tap
/// still leads to the start screen.</summary>
public class SecondEditionBackWindowTests
{
    private const int W = 960, H = 540;
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(120);
    private const string BackArt = "NavigationButtonsManager(Clone)/Back/Art";

    [WindowFact]
    public void InAGameATapKeepsTheGameAHeldBackLeavesToTheMapAndTheBackKeyLeavesAtOnce()
    {
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 60, new[] { "--edition", "second", "--lang", "en" });
        string shots = TestShots.Folder("second-edition-back");
        Directory.CreateDirectory(shots);

        OpenMushrooms(program);
        var back = program.Find(BackArt).Single().Centre;
        // A child's taps: about 120 ms each, two of them; the game stays, its back button with it.
        for (int tap = 0; tap < 2; tap++)
        {
            int tapped = Press(program, back, 7);
            program.RunFor(1.5);
            UntilReleased(program, tapped);
            Assert.Equal("Mushrooms", program.ActiveScene);
        }
        Assert.True(ButtonShown(program, "Back"), "the back button went after a tap");
        Assert.DoesNotContain(program.Find("NavigationButtonsManager(Clone)/Back/HoldRing"), r => r.Rect is not null);

        // Held: the ring shows round the mark while the finger stays, and the map comes once it is full.
        int held = Press(program, back, 90);
        var ring = program.Until(() => program.Find("NavigationButtonsManager(Clone)/Back/HoldRing").FirstOrDefault(r => r.Rect is not null),
            Wait, "the ring round the held back button");
        Assert.InRange(ring.Centre.X, back.X - 40, back.X + 40);
        // About half full: the picture shows the ring's arc beside the mark.
        program.RunFor(0.4);
        program.Shot(Path.Combine(shots, "ring.png"));
        program.Until(() => program.ActiveScene == "DefaultMap" && Uncovered(program) && ButtonShown(program, "Back"), Wait, "the map after the held back button");
        // The ring fills in a second of the game's time, fewer frames than the press when frames are slow: a tap while
        // the finger still holds would be a drag from the back button.
        UntilReleased(program, held);

        // The back key leaves a game at once.
        OpenMushrooms(program);
        program.Key("Escape");
        program.Until(() => program.ActiveScene == "DefaultMap" && Uncovered(program) && ButtonShown(program, "Back"), Wait, "the map after the back key");

        // On the map a tap is enough: the start screen.
        program.Tap(program.Find(BackArt).Single().Centre);
        program.Until(() => program.ActiveScene == "StartScreen" && Uncovered(program), Wait, "the start screen after a tap on the map's back");
    }

    /// <summary>A press at <paramref name="at"/> for <paramref name="frames"/> frames, started without waiting for it;
    /// the last frame it holds.</summary>
    private static int Press(ControlledProgram program, System.Numerics.Vector2 at, int frames) =>
        program.Ask(FormattableString.Invariant($"hold {at.X} {at.Y} {frames}")).GetProperty("until").GetInt32();

    private static void UntilReleased(ControlledProgram program, int until) =>
        program.Until(() => program.Frame > until, Wait, $"the press's release after frame {until}");

    private static void OpenMushrooms(ControlledProgram program)
    {
        program.Until(() => program.ActiveScene == "DefaultMap" && Uncovered(program) && ButtonShown(program, "Back"), Wait, "the map with its buttons");
        program.Tap(program.Until(() => program.Find("Icons/Mushrooms").SingleOrDefault(), Wait, "the mushrooms icon").Centre);
        program.Until(() => program.ActiveScene == "Mushrooms" && Uncovered(program) && ButtonShown(program, "Back"), Wait, "the mushrooms game with its back button");
    }

    /// <summary>Holds a game's back button until the game goes (a press the fading cover takes is pressed again).</summary>
    internal static void HoldBack(ControlledProgram program, string scene)
    {
        for (int attempt = 0; attempt < 5 && program.ActiveScene == scene; attempt++)
        {
            var back = program.Until(() => program.Find(BackArt).SingleOrDefault(b => b.InsideScreen(program.Width, program.Height)), Wait, "the game's back button");
            // About a second and a half at 60 frames a second.
            program.Drag(back.Centre, back.Centre, 90);
            try { program.Until(() => program.ActiveScene != scene, TimeSpan.FromSeconds(20), "another scene after back"); }
            catch (TimeoutException) when (attempt < 4) { }
        }
    }
}
