// The program's flags. Unknown flags, missing or empty values and bad numbers are errors with a
// usage line, never silently ignored. Values that need the content (--lang, --set) are checked
// by the host once it has read it.
using System;
using System.Collections.Generic;
using System.Globalization;

namespace Yamzo.Desktop;

public sealed class Options
{
    public string Edition { get; set; } = "first";
    public string? Language { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public int? Frames { get; set; }
    public string? Screenshot { get; set; }
    public bool Headless { get; set; }
    public bool Uncapped { get; set; }
    /// <summary>Every frame drawn, also when nothing changed (for measuring what drawing costs).</summary>
    public bool RedrawAlways { get; set; }

    /// <summary>Every drawn frame is drawn and presented whole, never only its changed part.</summary>
    public bool WholeFrames { get; set; }
    /// <summary>The frame rate the window is held at; headless runs step 1/N s a frame.</summary>
    public int? Fps { get; set; }
    /// <summary>The rate the window slows to while nothing but idle motion moves (0: never slower); by default 30,
    /// unless --fps holds the rate or the run is counted in frames (--frames, --input-script).</summary>
    public int? IdleFps { get; set; }
    /// <summary>Commands on standard input, answers on standard output (a window test's view and finger).</summary>
    public bool Control { get; set; }
    public string? ContentDir { get; set; }
    public string? DataDir { get; set; }
    public bool Debug { get; set; }
    public bool CheckContent { get; set; }
    public string? InputScript { get; set; }
    public bool Help { get; set; }

    /// <summary>"key=value" overrides of the desktop settings (content/desktop.yaml), in order.</summary>
    public List<string> Settings { get; } = new();
}

public sealed class CommandLineException : Exception
{
    public CommandLineException(string message) : base(message) { }
}

public static class CommandLine
{
    public const string Usage =
        "usage: Yamzo.Desktop [--edition first|second] [--lang CODE] [--width W --height H] [--frames N]\n" +
        "                     [--screenshot FILE] [--headless] [--uncapped | --fps N] [--idle-fps N] [--redraw-always] [--whole-frames] [--content DIR]\n" +
        "                     [--data-dir DIR] [--debug] [--check-content] [--input-script FILE] [--control]\n" +
        "                     [--set KEY=VALUE]...";

    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{a} needs a value.");
                // An empty folder or file name would silently mean the current folder, or fail far from here.
                if (string.IsNullOrWhiteSpace(args[i + 1])) throw new CommandLineException($"{a} needs a value, not an empty text.");
                return args[++i];
            }
            int Number(int min)
            {
                var v = Value();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min)
                    throw new CommandLineException($"{a} needs a whole number of at least {min}, not '{v}'.");
                return n;
            }
            switch (a)
            {
                case "--edition":
                    o.Edition = Value();
                    if (o.Edition is not ("first" or "second")) throw new CommandLineException($"--edition is first or second, not '{o.Edition}'.");
                    break;
                case "--lang": o.Language = Value(); break;
                case "--width": o.Width = Number(64); break;
                case "--height": o.Height = Number(64); break;
                case "--frames": o.Frames = Number(1); break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--headless": o.Headless = true; break;
                case "--uncapped": o.Uncapped = true; break;
                case "--redraw-always": o.RedrawAlways = true; break;
                case "--whole-frames": o.WholeFrames = true; break;
                case "--fps":
                    o.Fps = Number(1);
                    if (o.Fps > 1000) throw new CommandLineException($"--fps is at most 1000, not {o.Fps}.");
                    break;
                case "--idle-fps":
                    o.IdleFps = Number(0);
                    if (o.IdleFps > 1000) throw new CommandLineException($"--idle-fps is at most 1000, not {o.IdleFps}.");
                    break;
                case "--control": o.Control = true; break;
                case "--content": o.ContentDir = Value(); break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--debug": o.Debug = true; break;
                case "--check-content": o.CheckContent = true; break;
                case "--input-script": o.InputScript = Value(); break;
                case "--set":
                    var setting = Value();
                    if (setting.IndexOf('=') <= 0) throw new CommandLineException($"--set takes key=value, not '{setting}'.");
                    o.Settings.Add(setting);
                    break;
                case "--help" or "-h": o.Help = true; break;
                default: throw new CommandLineException($"Unknown argument '{a}'.");
            }
        }
        if (o.Uncapped && o.Fps is not null)
            throw new CommandLineException("--uncapped and --fps contradict each other: give one.");
        if (o.Screenshot is not null && o.Headless)
            throw new CommandLineException("--screenshot needs the window: it cannot be used with --headless.");
        return o;
    }
}
