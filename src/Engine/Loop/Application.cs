// What the program knows about itself: identity, folders, build kind, frame rate, quit,
// URLs and reachability. The desktop host fills it in at start-up.
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Net.NetworkInformation;
using System.Reflection;

namespace Engine;

public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
    LinuxEditor,
    WSAPlayerX86,
    WSAPlayerX64,
    WSAPlayerARM,
    tvOS,
}

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

public enum SystemLanguage
{
    Unknown,
    English,
    Russian,
    German,
    French,
    Spanish,
    Italian,
    Portuguese,
    Polish,
    Ukrainian,
    Turkish,
    Arabic,
    Chinese,
    Japanese,
    Korean,
    Dutch,
    Czech,
    Hebrew,
    Belarusian,
    ChineseSimplified,
    ChineseTraditional,
    Indonesian,
    Hindi,
}

/// <summary>Marks a static method to run once before the first scene loads, or after it with AfterFirstScene.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class OnApplicationLoadAttribute : Attribute
{
    public bool AfterFirstScene { get; set; }
}

public static class Application
{
    private static readonly Stopwatch clock = Stopwatch.StartNew();

    public static string Identifier { get; set; } = "com.yamzo.app";
    public static string ProductName { get; set; } = "Yamzo";
    public static string CompanyName { get; set; } = "Yamzo";
    public static string Version { get; set; } = "0.0.0";

    /// <summary>The engine's own name (its assembly's), for support texts and diagnostics.</summary>
    public static string EngineName { get; } = typeof(Application).Assembly.GetName().Name ?? "Engine";

    /// <summary>The engine's version: its assembly's informational version without build metadata ("1.0.0").</summary>
    public static string EngineVersion { get; } = ReadEngineVersion();

    private static string ReadEngineVersion()
    {
        var asm = typeof(Application).Assembly;
        var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            int plus = info.IndexOf('+');
            return plus > 0 ? info[..plus] : info;
        }
        return asm.GetName().Version?.ToString() ?? "0.0.0";
    }
    public static RuntimePlatform Platform { get; set; } = OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer : RuntimePlatform.LinuxPlayer;
    public static bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
    public static bool IsEditor => false;
    public static bool IsDebugBuild { get; set; }
    public static bool IsPlaying { get; internal set; }
    public static bool IsQuitting { get; private set; }
    public static bool IsFocused { get; internal set; } = true;
    public static bool RunInBackground { get; set; } = true;
    public static SystemLanguage SystemLanguage { get; set; } = SystemLanguage.English;

    /// <summary>Frames per second the host aims for; -1 leaves it to the host (60 by default).</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>The writable data folder ($XDG_DATA_HOME/identifier, or the data folder given).</summary>
    public static string PersistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "yamzo-data");

    /// <summary>Where preferences live ($XDG_CONFIG_HOME/identifier, or the data folder given).</summary>
    public static string ConfigPath { get; set; } = Path.Combine(Path.GetTempPath(), "yamzo-config");

    /// <summary>The content folder.</summary>
    public static string ContentPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    public static string StreamingAssetsPath => Path.Combine(ContentPath, "StreamingAssets");

    public static string DataPath => ContentPath;

    public static string TemporaryCachePath => Path.Combine(Path.GetTempPath(), Identifier);

    /// <summary>Set by the host (or tests) to override what the machine reports.</summary>
    public static NetworkReachability? ReachabilityOverride { get; set; }

    public static NetworkReachability InternetReachability
    {
        get
        {
            if (ReachabilityOverride is { } r) return r;
            try { return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable; }
            catch (Exception) { return NetworkReachability.NotReachable; }
        }
    }

    /// <summary>Seconds since the process started.</summary>
    public static double RealClockSeconds => clock.Elapsed.TotalSeconds;

    /// <summary>Raised when quitting; a handler returning false cancels (as wantsToQuit).</summary>
    public static event Func<bool>? WantsToQuit;
    public static event Action? Quitting;
    public static event Action<bool>? FocusChanged;

    /// <summary>URLs asked to be opened, newest last (kept for tests and the debug console).</summary>
    public static List<string> OpenedUrls { get; } = new();

    /// <summary>Opens a URL with the desktop (http, https, mailto and market only). False when refused.</summary>
    public static Func<string, bool>? UrlOpener { get; set; }

    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto" or "market"))
        {
            EngineLog.Warning($"OpenURL refused '{url}': only http, https, mailto and market links are opened.");
            return false;
        }
        OpenedUrls.Add(url);
        // The address as given: a normalised copy adds a slash before the query of a store link ("market://details/?id="),
        // which the store does not read.
        return UrlOpener?.Invoke(url) ?? false;
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    public static void Quit()
    {
        if (IsQuitting) return;
        var ask = WantsToQuit;
        if (ask is not null)
            foreach (Func<bool> h in ask.GetInvocationList())
                if (!h()) return;
        IsQuitting = true;
    }

    /// <summary>The status the host ends with: 0, or the one a program that cannot go on asked for.</summary>
    public static int ExitCode { get; private set; }

    /// <summary>Ends the program after this frame with the status <paramref name="exitCode"/>, for a program that cannot
    /// go on (its reason already reported): no quit handler may hold it back.</summary>
    public static void Quit(int exitCode)
    {
        ExitCode = exitCode;
        IsQuitting = true;
    }

    /// <summary>Host side of quitting: application-quit messages, then the quitting event.</summary>
    internal static void RunQuitCallbacks()
    {
        EngineLoop.SendApplicationMessage(static b => b.OnApplicationQuit());
        Quitting?.Invoke();
        // Downloads still waiting for their storage's turn are not started on the way out.
        Web.StorageTurns.CancelWaiting();
        IsPlaying = false;
    }

    // The host reports focus every frame: the messages are fixed delegates, since a lambda
    // over the argument would make a closure on every call, changed or not, and the memory that
    // garbage touches grows for hours before the collector first runs.
    private static readonly Action<Behaviour> FocusGained = static b => b.OnApplicationFocus(true);
    private static readonly Action<Behaviour> FocusLost = static b => b.OnApplicationFocus(false);
    private static readonly Action<Behaviour> Paused = static b => b.OnApplicationPause(true);
    private static readonly Action<Behaviour> Resumed = static b => b.OnApplicationPause(false);

    internal static void SetFocus(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        EngineLoop.SendApplicationMessage(focused ? FocusGained : FocusLost);
        FocusChanged?.Invoke(focused);
    }

    internal static void SetPaused(bool paused) => EngineLoop.SendApplicationMessage(paused ? Paused : Resumed);

    /// <summary>Runs the [OnApplicationLoad] methods of the given phase in every registered assembly.</summary>
    public static void RunLoadHooks(bool afterFirstScene, IEnumerable<Assembly> assemblies)
    {
        foreach (var a in assemblies)
        {
            Type[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = Array.FindAll(e.Types, t => t is not null)!; }
            foreach (var t in types)
                foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var attr = m.GetCustomAttribute<OnApplicationLoadAttribute>();
                    if (attr is null || attr.AfterFirstScene != afterFirstScene) continue;
                    if (m.GetParameters().Length != 0) throw new InvalidOperationException($"{t.FullName}.{m.Name} is marked to run on load but takes parameters.");
                    try { m.Invoke(null, null); }
                    catch (TargetInvocationException e) { EngineLog.Exception(e.InnerException ?? e, $"Load hook {t.Name}.{m.Name}"); }
                }
        }
    }

    internal static void Reset()
    {
        IsPlaying = false;
        IsQuitting = false;
        ExitCode = 0;
        IsFocused = true;
        TargetFrameRate = -1;
        IsDebugBuild = false;
        ReachabilityOverride = null;
        WantsToQuit = null;
        Quitting = null;
        FocusChanged = null;
        OpenedUrls.Clear();
        UrlOpener = null;
    }
}
