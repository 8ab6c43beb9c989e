// Turns a zone's SVG (or PNG) picture into the distance-field picture of its shape, as PNG:
//   dotnet run --project tools/ZoneMaps -- IN.svg OUT.png [--scale S] [--quality Q] [--spread PX] [--threshold A]
// The picture is rendered as the engine renders it (its NAME.svg.yaml raster scale included);
// its pixels with alpha of at least A (default 128) are the zone. Exits 2 on bad arguments,
// 1 when the picture cannot be read or the PNG written.
// A colouring picture whose zones are separate shapes (ids "zone-NAME") gives every zone's
// four-channel distance-field picture, its import settings and its contour metadata:
//   dotnet run --project tools/ZoneMaps -- --zones IN.svg OUTDIR [--outline PX] [--spread PX] [--threshold A]
// writing OUTDIR/NAME.png, NAME.png.yaml (the picture's size in units) and NAME.bytes, and
// printing each zone's mask distance-field size for its derivative info.
using System;
using System.Globalization;
using System.IO;
using Engine;
using Tiko.ToolKit.Utilities.ImageProcessing;

if (args.Length > 0 && args[0] == "--zones") return ZoneSetTool.Run(args[1..]);

string? input = null, output = null;
float scale = 1f, quality = 1f, spread = ZoneDistanceMap.DefaultSpread;
int threshold = ZoneDistanceMap.DefaultThreshold;
for (int i = 0; i < args.Length; i++)
{
    var a = args[i];
    if (a is "--scale" or "--quality" or "--spread" or "--threshold")
    {
        if (i + 1 >= args.Length) return Usage($"{a} needs a value");
        var v = args[++i];
        bool ok = a == "--threshold"
            ? int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out threshold)
            : float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && Assign(a, f);
        if (!ok) return Usage($"{a} takes a number, got '{v}'");
    }
    else if (a is "-h" or "--help") return Usage(null);
    else if (a.StartsWith("--", StringComparison.Ordinal)) return Usage($"unknown option {a}");
    else if (input is null) input = a;
    else if (output is null) output = a;
    else return Usage($"unexpected argument '{a}'");
}
if (input is null || output is null) return Usage("IN and OUT.png are needed");

Pixmap<Color32> picture;
try
{
    picture = (Pixmap<Color32>)Pictures.Load(input);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or FormatException)
{
    Console.Error.WriteLine($"ZoneMaps: {input}: {e.Message}");
    return 1;
}

Pixmap<Color32> map;
try
{
    map = ZoneDistanceMap.FromPicture(picture, scale, quality, spread, threshold);
}
catch (ArgumentOutOfRangeException e)
{
    return Usage(e.Message.Split(Environment.NewLine)[0]);
}

try
{
    Screenshot.SavePng(output, map.ToBytes(), map.Width, map.Height);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"ZoneMaps: {output}: {e.Message}");
    return 1;
}
Console.WriteLine($"{Path.GetFullPath(output)}: {map.Width}x{map.Height} distance field of {input} ({picture.Width}x{picture.Height})");
return 0;

bool Assign(string option, float value)
{
    switch (option)
    {
        case "--scale": scale = value; break;
        case "--quality": quality = value; break;
        default: spread = value; break;
    }
    return true;
}

static int Usage(string? problem)
{
    if (problem is not null) Console.Error.WriteLine("ZoneMaps: " + problem);
    Console.Error.WriteLine("usage: ZoneMaps IN.svg OUT.png [--scale S] [--quality Q] [--spread PX] [--threshold A]");
    return problem is null ? 0 : 2;
}
