// What the program knows about the machine it runs on: model, name and kind of device, the
// operating system, processor and memory, the graphics adapter, and an identifier of the
// installation. On Linux the answers come from /etc/os-release, /proc and the firmware's DMI
// table under /sys; anything missing falls back to what .NET reports. The graphics answers
// come from the window backend once a window is open (it sets GraphicsAdapter), else from the
// headless device ("Null Device"). The unique identifier is made once and kept in the data
// folder, so it stays the same from run to run until that folder is removed.
using System;
using System.Globalization;
using System.IO;
using System.Runtime.InteropServices;
using Engine.External;

namespace Engine;

public enum DeviceType
{
    Unknown,
    Handheld,
    Console,
    Desktop,
}

public enum OperatingSystemFamily
{
    Other,
    MacOSX,
    Windows,
    Linux,
}

/// <summary>The graphics adapter as a window backend reports it.</summary>
public interface IGraphicsAdapter
{
    /// <summary>The renderer's name (the driver's renderer string).</summary>
    string DeviceName { get; }

    string DeviceVendor { get; }

    /// <summary>The graphics interface and driver version.</summary>
    string DeviceVersion { get; }

    /// <summary>Video memory in megabytes; 0 when the driver does not tell.</summary>
    int MemorySize { get; }
}

public static class SystemInfo
{
    public const string NullDeviceName = "Null Device";
    public const string NullDeviceVendor = "None";
    public const string NullDeviceVersion = "Null";

    /// <summary>The file in the data folder that keeps <see cref="DeviceUniqueIdentifier"/>.</summary>
    public const string DeviceIdFileName = "device-id";

    private static string systemRoot = "/";
    private static string? operatingSystem, processorType, deviceModel;
    private static int? memoryMb;
    private static string? deviceId, deviceIdFolder;

    static SystemInfo() => EngineLoop.AddResetAction(Reset);

    /// <summary>The window's adapter; null: the headless device.</summary>
    public static IGraphicsAdapter? GraphicsAdapter { get; set; }

    /// <summary>Where the system's files are read from ("/"; tests point it at a fixture).</summary>
    internal static string SystemRoot
    {
        get => systemRoot;
        set
        {
            systemRoot = value;
            operatingSystem = processorType = deviceModel = null;
            memoryMb = null;
        }
    }

    /// <summary>The machine's maker and model ("product (vendor)" from the firmware), else its processor architecture.</summary>
    public static string DeviceModel => deviceModel ??= ReadDeviceModel();

    /// <summary>The machine's host name.</summary>
    public static string DeviceName => Environment.MachineName;

    public static DeviceType DeviceType => Application.IsMobilePlatform ? DeviceType.Handheld : DeviceType.Desktop;

    /// <summary>The system's name and version with the kernel's release, e.g. "Debian GNU/Linux 12 (bookworm) (Linux 6.1.0-18-amd64)".</summary>
    public static string OperatingSystem => operatingSystem ??= ReadOperatingSystem();

    public static OperatingSystemFamily OperatingSystemFamily =>
        System.OperatingSystem.IsLinux() ? OperatingSystemFamily.Linux
        : System.OperatingSystem.IsWindows() ? OperatingSystemFamily.Windows
        : System.OperatingSystem.IsMacOS() ? OperatingSystemFamily.MacOSX
        : OperatingSystemFamily.Other;

    /// <summary>The processor's model name, else its architecture.</summary>
    public static string ProcessorType => processorType ??= ReadProcessorType();

    /// <summary>Logical processors.</summary>
    public static int ProcessorCount => Environment.ProcessorCount;

    /// <summary>Physical memory in megabytes.</summary>
    public static int SystemMemorySize => memoryMb ??= ReadMemoryMb();

    public static string GraphicsDeviceName => GraphicsAdapter?.DeviceName ?? NullDeviceName;

    public static string GraphicsDeviceVendor => GraphicsAdapter?.DeviceVendor ?? NullDeviceVendor;

    public static string GraphicsDeviceVersion => GraphicsAdapter?.DeviceVersion ?? NullDeviceVersion;

    /// <summary>Video memory in megabytes; 0 when unknown (and for the headless device).</summary>
    public static int GraphicsMemorySize => GraphicsAdapter?.MemorySize ?? 0;

    /// <summary>32 hexadecimal digits, made on first use and kept in the data folder. When the folder cannot be
    /// written the id lasts for this run only (and the failure is logged).</summary>
    public static string DeviceUniqueIdentifier
    {
        get
        {
            var folder = Application.PersistentDataPath;
            if (deviceId is not null && deviceIdFolder == folder) return deviceId;
            deviceIdFolder = folder;
            return deviceId = LoadOrMakeDeviceId(Path.Combine(folder, DeviceIdFileName));
        }
    }

    private static string LoadOrMakeDeviceId(string path)
    {
        var stored = DataFiles.ReadOrNull(path)?.Trim();
        if (stored is not null)
        {
            if (IsDeviceId(stored)) return stored;
            EngineLog.Warning($"'{path}' does not hold a device id (32 hexadecimal digits); a new one replaces it.");
        }
        var id = Guid.NewGuid().ToString("N");
        try { DataFiles.WriteAtomic(path, id); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Cannot keep the device id in '{path}': {e.Message}; it holds for this run only.");
        }
        return id;
    }

    private static bool IsDeviceId(string text)
    {
        if (text.Length != 32) return false;
        foreach (char c in text)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    // .NET's own description on Linux is the distribution's name alone; the kernel's release is added to it.
    private static string ReadOperatingSystem()
    {
        var release = ReadText("etc/os-release") ?? ReadText("usr/lib/os-release");
        var pretty = release is null ? null : KeyValue(release, "PRETTY_NAME", '=');
        if (string.IsNullOrEmpty(pretty)) return RuntimeInformation.OSDescription.Trim();
        var kernel = Clean(ReadText("proc/sys/kernel/osrelease"));
        return kernel is null ? pretty : $"{pretty} (Linux {kernel})";
    }

    private static string ReadProcessorType()
    {
        var cpu = ReadText("proc/cpuinfo");
        var model = cpu is null ? null : KeyValue(cpu, "model name", ':') ?? KeyValue(cpu, "Model", ':');
        return string.IsNullOrEmpty(model) ? RuntimeInformation.ProcessArchitecture.ToString() : model;
    }

    private static int ReadMemoryMb()
    {
        var info = ReadText("proc/meminfo");
        var total = info is null ? null : KeyValue(info, "MemTotal", ':');
        if (total is not null)
        {
            var number = total.Split(' ', StringSplitOptions.RemoveEmptyEntries)[0];
            if (long.TryParse(number, NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb) && kb > 0)
                return (int)Math.Min(int.MaxValue, kb / 1024);
        }
        return (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    private static string ReadDeviceModel()
    {
        var product = Clean(ReadText("sys/devices/virtual/dmi/id/product_name"));
        var vendor = Clean(ReadText("sys/devices/virtual/dmi/id/sys_vendor"));
        if (product is not null) return vendor is null ? product : $"{product} ({vendor})";
        return RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant() + " PC";
    }

    private static string? Clean(string? text)
    {
        var t = text?.Trim();
        return string.IsNullOrEmpty(t) ? null : t;
    }

    /// <summary>The value of the first line "key SEP value" (quotes removed), or null.</summary>
    private static string? KeyValue(string text, string key, char separator)
    {
        foreach (var raw in text.Split('\n'))
        {
            int at = raw.IndexOf(separator);
            if (at <= 0 || !raw[..at].Trim().Equals(key, StringComparison.Ordinal)) continue;
            var value = raw[(at + 1)..].Trim();
            if (value.Length >= 2 && (value[0] is '"' or '\'') && value[^1] == value[0]) value = value[1..^1];
            return value;
        }
        return null;
    }

    private static string? ReadText(string relative)
    {
        var path = Path.Combine(systemRoot, relative);
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static void Reset()
    {
        SystemRoot = "/";
        GraphicsAdapter = null;
        deviceId = deviceIdFolder = null;
    }
}
