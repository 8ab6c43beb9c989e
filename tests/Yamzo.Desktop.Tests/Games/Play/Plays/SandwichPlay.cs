using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;

namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>A child who follows the arrow: it traces the stroke the arrow points at along its dots, taps a bowl when the
/// bowls have come, a sauce when the sauces have, and at the feeding drags the sandwich to the character the game asks
/// for (the hint hand's drag).</summary>
public sealed class SandwichPlay : GamePlay
{
    public override string Scene => "Sandwich";

    private static List<Vector2> Points(ControlledProgram program, int stroke)
    {
        var points = new List<Vector2>();
        for (int i = 0; program.Find($"Stroke{stroke}/Points/P{i}").FirstOrDefault() is { } p; i++) points.Add(p.Centre);
        return points;
    }

    private static ShownObject? OnScreen(ControlledProgram program, string path) =>
        program.Find(path).FirstOrDefault(o => o.InsideScreen(program.Width, program.Height));

    /// <summary>Traces the stroke the arrow points at, when the arrow shows; false when there is none to trace.</summary>
    public static bool TraceTheStrokeTheArrowShows(ControlledProgram program)
    {
        // The arrow stands beside the letter, pointing at the start of the stroke to trace next.
        if (OnScreen(program, "Arrow") is null) return false;
        // A stroke already traced shows its ink to its last dot; the next may start where it did (P, B, D, R).
        string LastInk(int k, int count) => $"Stroke{k}/Ink/I{count - 2}";
        var strokes = Enumerable.Range(1, 4).Select(k => (k, p: Points(program, k)))
            .Where(s => s.p.Count > 1 && program.Find(LastInk(s.k, s.p.Count)).Count == 0).ToList();
        // The strokes are traced in order: the first not yet inked is the one the arrow points at.
        if (strokes.Count == 0) return false;
        var (stroke, next) = strokes[0];
        program.Path(next, Math.Max(20, next.Count * 3));
        // The trace is taken once the stroke's ink reaches its last dot; one not taken is traced again on the next turn.
        try { program.Until(() => program.Find(LastInk(stroke, next.Count)).Count > 0, TimeSpan.FromSeconds(20), $"stroke {stroke} inked"); }
        catch (TimeoutException) { }
        return true;
    }

    public override void Act(ChildPlayer child)
    {
        var program = child.Program;
        if (TraceTheStrokeTheArrowShows(program)) return;
        foreach (var path in new[] { "Bowls/Bowl1", "Sauces/Sauce2" })
            if (OnScreen(program, path) is { } target)
            {
                program.Tap(target.Centre);
                program.RunFor(1.0);
                return;
            }
        if (OnScreen(program, "Plate/Sandwich") is { } sandwich && program.GlobalObject("Sandwich/TrueFood") is { } food
            && food.InsideScreen(program.Width, program.Height))
        {
            program.Drag(sandwich.Centre, food.Centre, Math.Max(20, child.Fps));
            program.RunFor(1.5);
            return;
        }
        program.RunFor(0.3);
    }
}
