using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Xunit;
using Xunit.Abstractions;
using Zoriri;
using Zoriri.Infrastructure.StateMachine;
using Zoriri.Infrastructure.Flow.Tests;

namespace Yamzo.Map.Tests;

/// <summary>The map at rest, as the shell shows it: what its frame sends to be rasterised. A software rasteriser pays
/// for every pixel a draw covers, seen or not, so the cover faded out above everything and the clear surface that only
/// takes the map's touches must cost nothing, and the whole frame stays within a small number of screens.</summary>
public sealed class MapFrameFillTests : IDisposable
{
    private readonly ShellFlowRig rig = new();
    private readonly ITestOutputHelper output;

    public MapFrameFillTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => rig.Dispose();

    [Fact]
    public void TheMapAtRestSendsNothingClearAndShadesUnderTwoAndAHalfScreens()
    {
        rig.Start();
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 12);
        rig.StepUntil(() => FadeDispatcher.CurrentState == FadeDispatcher.FadeState.Unfaded, 3);
        rig.Host.StepSeconds(1.5f);
        var device = (NullGraphicsDevice)Graphics.Device;
        // The headless device of these tests keeps no draws unless asked.
        device.RecordDraws = true;
        rig.Host.Step();
        Assert.NotEmpty(device.Draws);

        var clear = device.Draws.Where(d => d.Vertices.All(v => v.Color.A <= 0f) || d.Value("_Color") is { Kind: ShaderValueKind.Color } c && c.Value.W <= 0f)
            .Where(d => d.Blend is BlendMode.Alpha or BlendMode.Over).ToList();
        Assert.True(clear.Count == 0, $"{clear.Count} draws with nothing to show were sent, covering {clear.Sum(d => Screens(d, device)):0.00} screens: " + string.Join(", ", clear.Select(d => device.GetShader(d.Shader)!.Name)));
        Assert.True(Graphics.Stats.Clear >= 2, $"the clear cover and touch surface were expected among the draws left out; {Graphics.Stats.Clear} were");
        double screens = device.Draws.Sum(d => Screens(d, device));
        output.WriteLine($"{device.Draws.Count} draws, {screens:0.00} screens, {Graphics.Stats.Clear} left out");
        Assert.True(screens < 2.5, $"the map's frame shades {screens:0.00} screens of pixels");
    }

    /// <summary>The share of the screen a draw's triangles cover, each clipped to the screen.</summary>
    private static double Screens(NullGraphicsDevice.DrawRecord d, NullGraphicsDevice device)
    {
        double area = 0;
        for (int i = 0; i + 2 < d.Indices.Length; i += 3)
        {
            var poly = new List<Vector2>(3);
            for (int k = 0; k < 3; k++)
            {
                var p = d.Vertices[d.Indices[i + k]].Position;
                poly.Add(new Vector2(p.X, p.Y));
            }
            area += Math.Abs(Area(Clip(poly, device.ScreenWidth, device.ScreenHeight)));
        }
        return area / (device.ScreenWidth * (double)device.ScreenHeight);
    }

    private static double Area(List<Vector2> p)
    {
        double a = 0;
        for (int i = 0; i < p.Count; i++)
        {
            var u = p[i];
            var v = p[(i + 1) % p.Count];
            a += (double)u.X * v.Y - (double)v.X * u.Y;
        }
        return a / 2;
    }

    // The polygon cut by each edge of the screen in turn.
    private static List<Vector2> Clip(List<Vector2> poly, float w, float h)
    {
        foreach (var (inside, cut) in new (Func<Vector2, bool>, Func<Vector2, Vector2, Vector2>)[]
        {
            (p => p.X >= 0, (a, b) => Vector2.Lerp(a, b, (0 - a.X) / (b.X - a.X))),
            (p => p.X <= w, (a, b) => Vector2.Lerp(a, b, (w - a.X) / (b.X - a.X))),
            (p => p.Y >= 0, (a, b) => Vector2.Lerp(a, b, (0 - a.Y) / (b.Y - a.Y))),
            (p => p.Y <= h, (a, b) => Vector2.Lerp(a, b, (h - a.Y) / (b.Y - a.Y))),
        })
        {
            var next = new List<Vector2>();
            for (int i = 0; i < poly.Count; i++)
            {
                var a = poly[i];
                var b = poly[(i + 1) % poly.Count];
                if (inside(a))
                {
                    next.Add(a);
                    if (!inside(b)) next.Add(cut(a, b));
                }
                else if (inside(b)) next.Add(cut(a, b));
            }
            poly = next;
            if (poly.Count == 0) break;
        }
        return poly;
    }
}
