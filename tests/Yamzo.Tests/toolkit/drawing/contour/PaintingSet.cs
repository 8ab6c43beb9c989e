using System;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Utilities.ImageProcessing;

namespace Tiko.ToolKit.LegacyDrawing.Tests;

// A picture of several template zones saved the way the colouring room saves it: each zone's file into the
// temporary folder, then all made final at once. Every pixel and the contour count of generation g carry g,
// so a file that is torn, or a picture that mixes two generations, shows when it is read back.
internal static class PaintingSet
{
    public const int Zones = 6;

    public static string Key(int zone) => "Picture/zone" + zone;

    public static Color32 Colour(int generation) =>
        new((byte)generation, (byte)(generation >> 8), (byte)(generation * 37), 255);

    public static ZoneRig Rig(EngineTestHost host, int size)
    {
        var rig = new ZoneRig(host, 2f, 2f);
        rig.Settings.DrawableResolutionOverride = size;
        rig.Settings.TileSize = 8;
        rig.Zone.NonemptyTiles = new() { [new Int2D(0, 0)] = true };
        return rig;
    }

    /// <summary>Writes the temporary file of every zone (queued, as the room does).</summary>
    public static void SaveTemporary(ZoneRig rig, int generation)
    {
        var zone = rig.Zone;
        Array.Fill(zone.PaintingPixmap.Pixels, Colour(generation));
        zone.ContourCount = generation;
        for (int i = 0; i < Zones; i++)
        {
            zone.deriv_info!.SrcPath = Key(i);
            zone.SaveUserPainting();
        }
    }

    /// <summary>The generation of each saved zone as it loads (-1: none loaded), -2 when its pixels are not all of it.</summary>
    public static int[] Generations(EngineTestHost host, int size)
    {
        var found = new int[Zones];
        for (int i = 0; i < Zones; i++)
        {
            var rig = Rig(host, size);
            rig.Zone.deriv_info!.SrcPath = Key(i);
            rig.Zone.LoadUserPainting();
            int g = rig.Zone.ContourCount;
            found[i] = !rig.Zone.WasLoadedFromSave ? -1
                : Array.TrueForAll(rig.Zone.PaintingPixmap.Pixels, p => p.Equals(Colour(g))) ? g : -2;
            rig.Remove();
        }
        return found;
    }
}
