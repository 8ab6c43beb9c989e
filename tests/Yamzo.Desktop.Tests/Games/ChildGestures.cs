using System;
using System.Collections.Generic;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>A play from the tile to the transfer menu in which the child's turns go through a cycle of gestures: the
/// gestures made, what the child had to see on a turn but was outside the window, and a failure told with the child's
/// log.</summary>
public sealed class ChildGestures(ChildFromTheTile play, params string[] cycle)
{
    public List<string> Ways { get; } = new();

    public List<string> CutOff { get; } = new();

    /// <summary>The cycle's next gesture, noted as made.</summary>
    public string Next()
    {
        string way = cycle[Ways.Count % cycle.Length];
        Ways.Add(way);
        return way;
    }

    /// <summary>Notes each of <paramref name="seen"/> that is not inside the window.</summary>
    public void MustSee(IEnumerable<ShownObject> seen)
    {
        foreach (var o in seen)
            if (!o.InsideScreen(play.Program.Width, play.Program.Height) && CutOff.Count < 10) CutOff.Add($"{o.Path} {o.Rect}");
    }

    /// <summary>Plays <paramref name="turn"/> until the transfer menu; a failure other than an assertion tells the play.</summary>
    public void PlayToTheTransferMenu(Action turn)
    {
        try { play.PlayToTheTransferMenu(turn); }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            throw new Exception(e.Message + "\n" + play.Report(), e);
        }
    }

    /// <summary>The first <paramref name="turns"/> gestures of the cycle, in order.</summary>
    public IEnumerable<string> Cycle(int turns)
    {
        for (int k = 0; k < turns; k++) yield return cycle[k % cycle.Length];
    }
}
