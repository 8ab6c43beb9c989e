using System;
using System.Linq;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests.Parents;

/// <summary>The parents' zone's page once its entrance has played out, for a picture or a tap on it.</summary>
internal static class ZonePageAtRest
{
    private const string Page = "ParentZonePrefab(Clone)/Content/Page";

    /// <summary>Waits until the rows' counts and percentages have counted up and slid in, the close button has grown in
    /// and the shelf's medals have flown in from below the screen.</summary>
    public static void Wait(ControlledProgram program)
    {
        program.UntilAtRest(() => program.Find(Page + "/Progress/*/Fraction").Concat(program.Find(Page + "/Progress/*/Bars/Percent"))
            .Concat(program.Find(Page + "/Close")).ToList(), TimeSpan.FromSeconds(30), "the zone's rows and close button");
        program.UntilInPlace(() => program.Find(Page + "/Shelf/*").Select(m => m.Centre).ToList(), TimeSpan.FromSeconds(30), "the zone's shelf");
    }
}
