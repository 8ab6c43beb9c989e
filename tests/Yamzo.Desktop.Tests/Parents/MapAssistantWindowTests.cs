using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests.Parents;

/// <summary>
/// The second edition's carrot in the running program changes its pose with each reaction: it greets in its hello pose,
/// chatters in a mood's pose when nobody has touched the screen for 15 seconds, and giggles when touched; at rest between
/// them it shows its friendly face. Shots in the run's map-assistant folder (TestShots).
/// </summary>
public class MapAssistantWindowTests
{
    private const int W = 960, H = 540;
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private const string Carrot = "MapAssistanceContainer(Clone)/CarrotAssistanceControl(Clone)/Rig/Body/Pose";
    private static readonly string Shots = TestShots.Folder("map-assistant");

    /// <summary>The idle chatter's clips and the pose each shows, by mood and level.</summary>
    private static readonly Dictionary<string, string> IdlePoses = new()
    {
        ["CAT_WAIT_TO_EMBARK"] = "Impatience1", ["GOING_TO_START_PLAY"] = "Impatience2", ["I_WANT_TO_PLAY"] = "Impatience3",
        ["CANT_WAIT_TO_START"] = "Impatience4", ["IT_SEEMS_YOU_FORGOT_ME"] = "Impatience5",
        ["WHY_ARE_NOT_WE_PLAYING"] = "Bored1", ["SEEEMS_WE_HERE_TOO_LONG"] = "Bored2", ["BORED_LETS_PLAY"] = "Bored3",
        ["I_AM_ABOUT_TO_FALL_ASLEEP"] = "Bored4", ["I_AM_ABOUT_TO_WITHER_AWAY"] = "Bored5",
        ["ZUV_SO_MUCH_STAF"] = "Interested1", ["WHAT_WILL_WE_PLAY"] = "Interested2", ["THESE_GAMES_ARE_SO_FUN"] = "Interested3",
    };

    private static readonly string[] Giggles = { "I_AM_SO_TICKISH", "HA_HA_ZIB 1", "HA_HA_ZIB 2", "HA_HA_ZIB 3" };

    [WindowFact]
    public void TheCarrotGreetsChattersAndGigglesEachInItsOwnPose()
    {
        using var display = new XvfbSession(1280, 720);
        using var run = new ProgramRun();
        using var program = new ControlledProgram(run, display.DisplayName, W, H, 30, new[] { "--edition", "second", "--lang", "en" });
        var heard = new List<StartedClip>();
        StartedClip? Heard(Func<string, bool> clip)
        {
            heard.AddRange(program.Clips());
            return heard.LastOrDefault(c => clip(c.Clip));
        }
        // The one face picture the carrot shows now (only the pose's face is active).
        string? Face() => program.Find(Carrot + "/Face/*").Select(o => o.Path[(o.Path.LastIndexOf('/') + 1)..]).SingleOrDefault();
        string Posed(string face, string what) => program.Until(() => Face() == face ? face : null, TimeSpan.FromSeconds(10), what);

        program.Until(() => program.ActiveScene == "DefaultMap" && program.Find(Carrot + "/Picture").SingleOrDefault() is { Width: > 90 } c
            && c.InsideScreen(W, H), Wait, "the carrot on the map");

        // The first start on this device: the welcome, in the hello pose.
        program.Until(() => Heard(c => c == "WELCOM_TO_YZ_ORVEL"), TimeSpan.FromSeconds(20), "the carrot's welcome");
        Posed("Hello", "the carrot's hello pose while it welcomes");
        program.Picture(Path.Combine(Shots, "hello.png")).Dispose();
        Posed("Smile", "the carrot at rest after the welcome");
        program.Picture(Path.Combine(Shots, "rest.png")).Dispose();

        // Nobody touches the screen: 15 seconds later a mood's chatter, in that mood's pose at its level.
        var idle = program.Until(() => Heard(IdlePoses.ContainsKey), TimeSpan.FromSeconds(30), "the carrot's idle chatter");
        Posed(IdlePoses[idle.Clip], $"the carrot's {IdlePoses[idle.Clip]} pose while it says {idle.Clip}");
        program.Picture(Path.Combine(Shots, "idle-" + IdlePoses[idle.Clip] + ".png")).Dispose();
        Posed("Smile", "the carrot at rest after its chatter");

        // A tap on its head: it giggles.
        var picture = program.Find(Carrot + "/Picture").Single();
        program.Tap(new Vector2(picture.Centre.X, picture.Rect!.Value.Y1 - picture.Height * 0.3f));
        program.Until(() => Heard(Giggles.Contains), TimeSpan.FromSeconds(10), "the carrot's giggle");
        Posed("Giggle", "the carrot's giggle pose");
        program.Picture(Path.Combine(Shots, "giggle.png")).Dispose();
    }
}
