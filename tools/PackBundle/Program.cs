// Packs a content folder into a bundle zip with its manifest:
//   dotnet run --project tools/PackBundle -- SRC OUT.zip --name NAME [--version N]
// Prints the manifest's name, hash and counts; exits 2 on bad arguments, 1 when packing fails.
using System;
using System.Globalization;
using System.IO;
using Engine;

// Null means not given yet. The first two plain arguments fill source and output in that order,
// and a third is refused.
string? source = null, output = null, name = null;
int version = 1;
for (int i = 0; i < args.Length; i++)
{
    var a = args[i];
    if (a is "--name" or "--version")
    {
        // Checked before the index moves on, since an option at the very end has no value to read.
        if (i + 1 >= args.Length) return Usage($"{a} needs a value");
        // Advancing i here consumes the value, so the loop does not see it again as a plain
        // argument.
        var v = args[++i];
        // TryParse writes straight into version. 0 is accepted, while -1 or "1.5" ends the run
        // with the usage text.
        if (a == "--name") name = v;
        else if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out version) || version < 0) return Usage($"--version takes a whole number, got '{v}'");
    }
    else if (a is "-h" or "--help") return Usage(null);
    else if (a.StartsWith("--", StringComparison.Ordinal)) return Usage($"unknown option {a}");
    else if (source is null) source = a;
    else if (output is null) output = a;
    else return Usage($"unexpected argument '{a}'");
}
if (source is null || output is null) return Usage("SRC and OUT.zip are needed");
// Without --name the bundle is named after the output file: "out/room.zip" gives "room".
name ??= Path.GetFileNameWithoutExtension(output);

try
{
    var manifest = BundlePacker.Pack(source, output, name, version);
    Console.WriteLine($"{Path.GetFullPath(output)}: bundle '{manifest.Name}' version {manifest.Version}, hash {manifest.Hash}, {manifest.Assets.Count} asset(s), {manifest.Scenes.Count} scene(s)");
    return 0;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidDataException)
{
    Console.Error.WriteLine("PackBundle: " + e.Message);
    return 1;
}

// A null error means help was asked for: the usage text is printed alone and the exit code is 0.
// With an error, its message comes first and the code is 2.
static int Usage(string? error)
{
    if (error is not null) Console.Error.WriteLine("PackBundle: " + error);
    Console.Error.WriteLine("usage: PackBundle SRC OUT.zip [--name NAME] [--version N]");
    return error is null ? 0 : 2;
}
