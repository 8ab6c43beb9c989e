using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;

namespace Yamzo.Desktop.Tests.Games.Play.Plays;

/// <summary>The child waits for the hint hand to show what is still to colour, then scribbles to and fro over the
/// whole picture, band after band, each in a colour from the pots (paint stays inside each zone's outline), until
/// every zone is coloured. A painting
/// of an earlier visit in the gallery frame is put away first: the green sheet, then the green tick.</summary>
public sealed class CafePaintingPlay : GamePlay
{
    public override string Scene => "CafePainting";

    private static readonly string[] Pots = { "Red", "Orange", "Yellow", "Green", "Blue", "Purple", "Pink", "Brown" };

    public override TimeSpan Limit => TimeSpan.FromMinutes(5);

    public override void Act(ChildPlayer child)
    {
        var program = child.Program;
        bool OnScreen(ShownObject o) => o.InsideScreen(program.Width, program.Height);
        if (program.Find("Gallery/Again").FirstOrDefault(OnScreen) is { } again)
        {
            program.Tap(again.Centre);
            var yes = program.Until(() => program.Find("Gallery/Yes").FirstOrDefault(OnScreen), TimeSpan.FromSeconds(20), "the green tick");
            program.Tap(yes.Centre);
            program.RunFor(1.0);
            return;
        }
        // The hand fades in and out as it scribbles over a zone, and goes back below the screen between zones.
        if (child.FollowTheHand("HintHand/HAND", TimeSpan.FromSeconds(40), program.Height * 0.15f, visible: 0.05f).Count == 0) return;
        // Every zone is drawn on one quad, the picture's (the cupcake's or the ice cream's, whichever is in hand).
        if ((program.Find("Picture/plate").FirstOrDefault() ?? program.Find("IceCream/saucer").FirstOrDefault()) is not { Rect: { } picture }) return;
        float row = program.Height * 0.04f;
        var (x0, y0, x1, y1) = picture;
        int band = 0;
        for (float top = y1 - row / 2; top > y0; top -= row * 4, band++)
        {
            var points = new List<Vector2>();
            for (int k = 0; k < 4 && top - k * row > y0; k++)
            {
                float y = top - k * row;
                bool right = k % 2 == 0;
                points.Add(new Vector2(right ? x0 : x1, y));
                points.Add(new Vector2(right ? x1 : x0, y));
            }
            if (points.Count < 2) continue;
            // A new colour for each band, from the pots.
            if (program.Find("Palette/" + Pots[band % Pots.Length]).FirstOrDefault(OnScreen) is { } pot)
            {
                program.Tap(pot.Centre);
                program.RunFor(0.3);
            }
            child.Trace($"band {band} of the picture", points, program.Height * 1.2f);
        }
    }
}
