using System;
using System.Linq;

namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>A child who looks at the bubble's letter: on the first row it taps a mushroom with another letter (the
/// character jumps there and back), then on every row the mushroom with the bubble's letter. The row in play is the
/// highest one on the screen; a row below the screen has been climbed.</summary>
public sealed class MushroomsPlay : GamePlay
{
    // One play serves the programs that run side by side: each child keeps its own memory.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<ChildPlayer, System.Runtime.CompilerServices.StrongBox<bool>> wrongTried = new();

    public override string Scene => "Mushrooms";

    public override void Act(ChildPlayer child)
    {
        var tried = wrongTried.GetOrCreateValue(child);
        var program = child.Program;
        string? wanted = program.Find("StartLetter/Letter").FirstOrDefault()?.Text;
        var letters = program.Find("Letter")
            .Where(l => l.Path.Contains("/Slot", StringComparison.Ordinal) && !string.IsNullOrEmpty(l.Text) && l.InsideScreen(program.Width, program.Height))
            .ToList();
        if (string.IsNullOrEmpty(wanted) || letters.Count == 0)
        {
            program.RunFor(0.5);
            return;
        }
        // Screen points run up from the lower edge: the row in play is the highest.
        float top = letters.Max(l => l.Centre.Y);
        var row = letters.Where(l => top - l.Centre.Y < program.Height * 0.05f).ToList();
        var pick = tried.Value ? row.FirstOrDefault(l => l.Text == wanted) : row.FirstOrDefault(l => l.Text != wanted);
        tried.Value = true;
        if (pick is null)
        {
            program.RunFor(0.5);
            return;
        }
        program.Tap(pick.Centre);
        // The jump there (and, when wrong, back) and the camera's climb.
        program.RunFor(pick.Text == wanted ? 3.0 : 3.5);
    }
}
