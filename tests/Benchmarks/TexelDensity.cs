// How much bigger than drawn the pictures on screen are: for each texture the frame on screen draws, its size, the most
// screen pixels one of its draws covers and its texels per drawn pixel along a side (1 is a texel a pixel; 3 means the
// sampler reads a texture three times finer than the screen, and its bilinear gather walks memory far apart), and
// whether it moved over a few seconds of idling (what the idle frames draw again). Read on the loop from the draws the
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
    private readonly record struct Use(string Name, int Width, int Height, double Pixels, double Density, bool Moved);

    /// <summary>Snapshots of the shown draws over <paramref name="seconds"/>, summed up per texture, largest texel area first.</summary>
    public static string Report(double seconds)
    {
        var snapshots = new List<List<OnDemandDevice.ShownDraw>>();
        for (int i = 0; i <= 4; i++)
        {
            if (i > 0) Thread.Sleep(TimeSpan.FromSeconds(seconds / 4));
            snapshots.Add(MemoryFootprint.OnLoop(() => Graphics.Device is OnDemandDevice d ? d.ShownDraws() : new List<OnDemandDevice.ShownDraw>()));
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
            // Moved: its draws' boxes are not the same in every snapshot.
            var boxes = snapshots.Select(s => string.Join(";", s.Where(d => d.Texture == group.Key).Select(d => d.Box.ToString()))).Distinct().Count();
            uses.Add(new Use(t.Name, t.Width, t.Height, largest.Pixels, density, boxes > 1));
        }
        var text = new StringBuilder();
        foreach (var u in uses.OrderByDescending(u => u.Density * u.Density * u.Pixels))
            text.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"  {(u.Moved ? "moves" : "still")} {u.Name}: {u.Width}x{u.Height} texels, drawn over {u.Pixels:F0} px at {u.Density:F2} texels a pixel"));
        return text.ToString();
    }
}
