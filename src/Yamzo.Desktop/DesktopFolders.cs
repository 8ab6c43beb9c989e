// Where the program keeps its files: user data under $XDG_DATA_HOME/<identifier>/ and
// preferences under $XDG_CONFIG_HOME/<identifier>/; a data folder given on the command line
// (or YAMZO_DATA_DIR) holds both instead, which keeps tests and trials apart from real use.
// What it can lose without harm (the runtime's start-up profile) goes under $XDG_CACHE_HOME/yamzo/, or the data
// folder's "cache" beside the other two; it is known before the edition's identifier is read, so both editions share it.
using System;
using System.IO;

namespace Yamzo.Desktop;

public sealed record DesktopFolders(string Data, string Config)
{
    public static DesktopFolders Resolve(string identifier, string? dataDirFlag, Func<string, string?> env)
    {
        if (string.IsNullOrWhiteSpace(identifier) || identifier.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || identifier.Contains(".."))
            throw new ArgumentException($"The application identifier '{identifier}' cannot name a folder.", nameof(identifier));
        var root = dataDirFlag ?? NonEmpty(env("YAMZO_DATA_DIR"));
        if (root is not null)
        {
            root = Path.GetFullPath(root);
            return new DesktopFolders(Path.Combine(root, "data"), Path.Combine(root, "config"));
        }
        var home = NonEmpty(env("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // XDG: relative values are invalid and must be ignored.
        var dataHome = Absolute(env("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share");
        var configHome = Absolute(env("XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config");
        return new DesktopFolders(Path.Combine(dataHome, identifier), Path.Combine(configHome, identifier));
    }

    /// <summary>The folder of files the program may lose (they only make it faster).</summary>
    public static string CacheFolder(string? dataDirFlag, Func<string, string?> env)
    {
        var root = dataDirFlag ?? NonEmpty(env("YAMZO_DATA_DIR"));
        if (root is not null) return Path.Combine(Path.GetFullPath(root), "cache");
        var home = NonEmpty(env("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(Absolute(env("XDG_CACHE_HOME")) ?? Path.Combine(home, ".cache"), "yamzo");
    }

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;

    private static string? Absolute(string? s) => NonEmpty(s) is { } v && Path.IsPathRooted(v) ? v : null;
}
