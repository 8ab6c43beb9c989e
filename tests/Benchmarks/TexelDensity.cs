// How much bigger than drawn the pictures on screen are: for each texture the frame on screen draws, its size, the most
// screen pixels one of its draws covers and its texels per drawn pixel along a side (1 is a texel a pixel; 3 means the
// sampler reads a texture three times finer than the screen, and its bilinear gather walks memory far apart), and
// whether it changed (moved, or changed its colour or values) over a few seconds of idling (what the idle frames draw again). Read on the loop from the draws the
// on-demand device keeps of the frame on screen.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Text;
using System.Threading;
using Engine;

namespace Benchmarks;

internal static class TexelDensity
{
    private readonly record struct Use(string Name, int Width, int Height, double Pixels, double Density, bool Moved, long InBoxes);

    /// <summary>Snapshots of the shown draws over <paramref name="seconds"/>, summed up per texture, largest texel area first.</summary>
    public static string Report(double seconds)
    {
        var snapshots = new List<List<OnDemandDevice.ShownDraw>>();
        var regions = new List<string>();
        var boxes = new List<List<RectInt>>();
        for (int i = 0; i <= 4; i++)
        {
            if (i > 0) Thread.Sleep(TimeSpan.FromSeconds(seconds / 4));
            var (draws, drawnLast) = MemoryFootprint.OnLoop(() => Graphics.Device is OnDemandDevice d
                ? (d.ShownDraws(), d.LastRegions.ToList())
                : (new List<OnDemandDevice.ShownDraw>(), new List<RectInt>()));
            snapshots.Add(draws);
            boxes.Add(drawnLast);
            regions.Add(drawnLast.Count > 0 ? string.Join(" ", drawnLast.Select(r => $"{r.Width}x{r.Height}@{r.X},{r.Y}")) : "whole");
        }
        var names = MemoryFootprint.OnLoop(() =>
            Pictures.LoadedTextures().Where(t => t.DeviceHandle.IsValid)
                .GroupBy(t => t.DeviceHandle.Id).ToDictionary(g => g.Key, g => (g.First().Name, g.First().Width, g.First().Height)));
        var uses = new List<Use>();
        foreach (var group in snapshots.SelectMany(s => s).Where(d => d.Texture != 0 && d.Pixels >= 1).GroupBy(d => d.Texture))
        {
            if (!names.TryGetValue(group.Key, out var t)) t = ("#" + group.Key, 0, 0);
            var largest = group.MaxBy(d => d.Pixels);
            double density = t.Width > 0 ? Math.Sqrt(largest.TextureShare * t.Width * t.Height / largest.Pixels) : 0;
            // Changed: its draws are not the same in every snapshot.
            var places = snapshots.Select(s => string.Join(";", s.Where(d => d.Texture == group.Key).Select(d => d.Hash))).Distinct().Count();
            // Pixels of its draws' boxes inside the drawn boxes, over the snapshots: what the partial frames draw of it.
            long inBoxes = 0;
            for (int i = 0; i < snapshots.Count; i++)
                foreach (var d in snapshots[i].Where(d => d.Texture == group.Key))
                    foreach (var r in boxes[i])
                        inBoxes += (long)Math.Max(0, Math.Min(d.Box.XMax, r.XMax) - Math.Max(d.Box.XMin, r.XMin)) * Math.Max(0, Math.Min(d.Box.YMax, r.YMax) - Math.Max(d.Box.YMin, r.YMin));
            uses.Add(new Use(t.Name, t.Width, t.Height, largest.Pixels, density, places > 1, inBoxes / snapshots.Count));
        }
        var text = new StringBuilder();
        text.AppendLine("  the boxes the last drawn frame drew, in turn: " + string.Join("; ", regions));
        foreach (var u in uses.OrderByDescending(u => u.Density * u.Density * u.Pixels))
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"  {(u.Moved ? "changes" : "still")} {u.Name}: {u.Width}x{u.Height} texels, drawn over {u.Pixels:F0} px at {u.Density:F2} texels a pixel, {u.InBoxes} px of its boxes in the drawn boxes"));
        return text.ToString();
    }
}
