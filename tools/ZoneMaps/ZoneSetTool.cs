// The --zones mode of ZoneMaps: one SVG of a colouring picture in, every zone's files out.
using System;
using System.Globalization;
using System.IO;
using Engine;
using Tiko.ToolKit.LegacyDrawing;
using Tiko.ToolKit.Utilities.ImageProcessing;

/// <summary>
/// Splits one SVG of a colouring picture into its zones and writes a distance-field PNG, an import
/// settings file and a metadata file for each. Run parses the arguments and turns exceptions into
/// exit codes, while MakeAll does the work and can be called without a command line. Each zone
/// passes through a temporary SVG, which is loaded as a picture, made into a zone and saved under
/// the zone's name.
/// </summary>
internal static class ZoneSetTool
{
    /// <summary>
    /// Takes the arguments after "--zones" and returns the exit code: 0 when done, 1 when reading,
    /// making or writing fails, 2 on bad arguments.
    /// </summary>
    public static int Run(string[] args)
    {
        string? input = null, outDir = null;
        float outline = ContourZoneMaker.DefaultOutlineWidth, spread = ContourZoneMaker.DefaultSpread;
        int threshold = ZoneDistanceMap.DefaultThreshold;
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (a is "--outline" or "--spread" or "--threshold")
            {
                if (i + 1 >= args.Length) return Usage($"{a} needs a value");
                // The next argument is consumed whatever it looks like, so "--spread --threshold"
                // fails as a non-number instead of starting a new option.
                var v = args[++i];
                bool ok = a == "--threshold"
                    ? int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out threshold)
                    : float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && Assign(a, f, ref outline, ref spread);
                if (!ok) return Usage($"{a} takes a number, got '{v}'");
            }
            else if (a.StartsWith("--", StringComparison.Ordinal)) return Usage($"unknown option {a}");
            else if (input is null) input = a;
            else if (outDir is null) outDir = a;
            else return Usage($"unexpected argument '{a}'");
        }
        if (input is null || outDir is null) return Usage("IN.svg and OUTDIR are needed");
        try
        {
            // MakeAll returns its list only after the last zone, so a failure midway prints no
            // report lines.
            foreach (var line in MakeAll(input, outDir, outline, spread, threshold)) Console.WriteLine(line);
            return 0;
        }
        catch (ArgumentOutOfRangeException e)
        {
            // This catch must stay ahead of the next one, whose ArgumentException would also
            // match. Only the first line of the message is kept, as .NET may add the actual value
            // on a further line.
            return Usage(e.Message.Split(Environment.NewLine)[0]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or FormatException or System.Xml.XmlException)
        {
            Console.Error.WriteLine($"ZoneMaps: {input}: {e.Message}");
            return 1;
        }
    }

    /// <summary>Writes every zone's files; one report line per zone.</summary>
    public static System.Collections.Generic.List<string> MakeAll(string input, string outDir, float outline, float spread, int threshold)
    {
        var settings = PictureImportSettings.ForPicture(input);
        var zones = ContourZoneMaker.SplitSvg(File.ReadAllText(input));
        Directory.CreateDirectory(outDir);
        // Pictures.Load is given a path, so each zone's SVG needs a file of its own on disk.
        var scratch = Directory.CreateTempSubdirectory("zonemaps");
        var report = new System.Collections.Generic.List<string>();
        try
        {
            string settingsFile = PictureImportSettings.SettingsPathFor(input);
            foreach (var (name, svg) in zones)
            {
                var one = Path.Combine(scratch.FullName, name + ".svg");
                File.WriteAllText(one, svg);
                // The zone is rendered at the picture's own raster scale.
                if (File.Exists(settingsFile)) File.Copy(settingsFile, PictureImportSettings.SettingsPathFor(one));
                var shape = (Pixmap<Color32>)Pictures.Load(one);
                // Both widths are given in unscaled picture pixels: at raster scale 2 an outline
                // of 3 becomes 6 rendered pixels.
                var zone = ContourZoneMaker.Make(name, shape, outline * settings.RasterScale, spread * settings.RasterScale, threshold);
                var png = Path.Combine(outDir, name + ".png");
                Screenshot.SavePng(png, zone.DistanceField.ToBytes(), zone.DistanceField.Width, zone.DistanceField.Height);
                // The zone's quad is as large in units as the picture: its pixels per unit grow with the raster scale.
                float ppu = settings.PixelsPerUnit * settings.RasterScale;
                // With 100 pixels per unit and raster scale 2 this writes 200, so 800 rendered
                // pixels span 4 units, as 400 do at 100. The invariant culture keeps the decimal
                // point a dot.
                File.WriteAllText(PictureImportSettings.SettingsPathFor(png), string.Create(CultureInfo.InvariantCulture,
                    $"# Made by tools/ZoneMaps from {Path.GetFileName(input)}: the zone's quad covers the whole picture.\npixelsPerUnit: {ppu}\n"));
                File.WriteAllBytes(Path.Combine(outDir, name + ".bytes"), ContourZoneMaker.MetadataBytes(zone.Metadata));
                var m = zone.Metadata;
                report.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{name}: {zone.DistanceField.Width}x{zone.DistanceField.Height}, MaskDFSize [{zone.MaskDFSize.X}, {zone.MaskDFSize.Y}], {m.TotalCount} cells, {m.Points!.Count} points, radius {m.AverageRadius:0.####}"));
            }
        }
        finally
        {
            // Runs on failure too, but removes only the temporary files: zones already written to
            // outDir stay.
            scratch.Delete(true);
        }
        return report;
    }

    /// <summary>
    /// Returns true so that it can follow the parse in an &amp;&amp; chain, whose result then
    /// depends on the parse alone.
    /// </summary>
    private static bool Assign(string option, float value, ref float outline, ref float spread)
    {
        if (option == "--outline") outline = value;
        else spread = value;
        return true;
    }

    private static int Usage(string problem)
    {
        Console.Error.WriteLine("ZoneMaps: " + problem);
        Console.Error.WriteLine("usage: ZoneMaps --zones IN.svg OUTDIR [--outline PX] [--spread PX] [--threshold A]");
        return 2;
    }
}
