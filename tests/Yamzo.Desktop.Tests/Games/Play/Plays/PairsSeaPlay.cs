using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;

namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>The sea's shells.</summary>
public sealed class PairsSeaPlay : PairsRoomPlay
{
    public override string Scene => "PairsSea";
}

/// <summary>The attic's chests.</summary>
public sealed class PairsChestsPlay : PairsRoomPlay
{
    public override string Scene => "PairsChests";
}

/// <summary>The picnic's baskets.</summary>
public sealed class PairsPicnicPlay : PairsRoomPlay
{
    public override string Scene => "PairsPicnic";
}

/// <summary>A child who remembers what the containers of a pairs room showed: the first turn it opens two of different
/// foods (a wrong pair), then it opens the two of one food after another. A container counts as open when its lid stands
/// well above its food; foods that have jumped off the screen are gone.</summary>
public abstract class PairsRoomPlay : GamePlay
{
    // One play serves the programs that run side by side: each child keeps its own memory.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<ChildPlayer, System.Runtime.CompilerServices.StrongBox<bool>> wrongPairTried = new();

    public sealed record Food(string Name, Vector2 At, bool Open);

    private static string FoodName(string path)
    {
        int at = path.IndexOf("/Body/Pers/", StringComparison.Ordinal) + "/Body/Pers/".Length;
        return path[at..path.IndexOf('/', at)];
    }

    public static List<Food> Foods(ControlledProgram program)
    {
        var lids = program.Find("Body/Lid");
        return program.Find("PERS")
            .Where(p => p.Path.Contains("/Body/Pers/", StringComparison.Ordinal) && p.InsideScreen(program.Width, program.Height))
            .Select(p =>
            {
                // Its own container's lid is the nearest one in its column that is not below it: the open lid of the
                // container below stands about as near, under it (containers of one colour share their paths).
                var lid = lids.Where(l => Math.Abs(l.Centre.X - p.Centre.X) < program.Width * 0.06f && l.Centre.Y > p.Centre.Y - program.Height * 0.02f)
                        .MinBy(l => l.Centre.Y - p.Centre.Y)
                    ?? lids.MinBy(l => Math.Abs(l.Centre.X - p.Centre.X) + Math.Abs(l.Centre.Y - p.Centre.Y));
                // Screen points run up from the lower edge: an open lid stands well above its food.
                bool open = lid is not null && lid.Centre.Y - p.Centre.Y > program.Height * 0.1f;
                return new Food(FoodName(p.Path), p.Centre, open);
            })
            .ToList();
    }

    public override void Act(ChildPlayer child)
    {
        var tried = wrongPairTried.GetOrCreateValue(child);
        var program = child.Program;
        var foods = Foods(program);
        var closed = foods.Where(f => !f.Open).ToList();
        var open = foods.Where(f => f.Open).ToList();
        // One shell of a turn open: its partner, or (the first time) another food.
        if (open.Count == 1)
        {
            var partner = tried.Value
                ? closed.FirstOrDefault(f => f.Name == open[0].Name)
                : closed.FirstOrDefault(f => f.Name != open[0].Name);
            tried.Value = true;
            if (partner is not null) TapAndWatch(program, partner.At, 2.0);
            else program.RunFor(0.3);
            return;
        }
        var pair = closed.GroupBy(f => f.Name).FirstOrDefault(g => g.Count() == 2);
        if (open.Count > 1 || pair is null)
        {
            program.RunFor(0.3);
            return;
        }
        TapAndWatch(program, pair.First().At, 0.5);
    }

    private static void TapAndWatch(ControlledProgram program, Vector2 at, double seconds)
    {
        program.Tap(at);
        program.RunFor(seconds);
    }
}
