/*
 * Checks what SystemInfo reports about machine, graphics device and installation. The machine
 * tests point SystemRoot at a folder of their own, so Linux system files can be imitated or left
 * out. The graphics values come from an adapter that a reset removes. The device id is kept in a
 * file in the persistent data folder, so it outlives a reset but differs between folders.
 */
using System;
using System.IO;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class SystemInfoTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly string root;

    public SystemInfoTests()
    {
        root = Path.Combine(host.DataDir, "root");
        Directory.CreateDirectory(root);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The path must be relative: Path.Combine would drop the root if it began with a slash.
    /// </summary>
    private void Write(string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Fixed answers in place of an open window's graphics device.
    /// </summary>
    private sealed class FakeAdapter : IGraphicsAdapter
    {
        public string DeviceName => "Mesa llvmpipe";
        public string DeviceVendor => "Mesa";
        public string DeviceVersion => "OpenGL 3.3 (Core Profile) Mesa 22.3.6";
        public int MemorySize => 512;
    }

    [Fact]
    public void TheMachineIsDescribedFromTheSystemsFiles()
    {
        Write("etc/os-release", "NAME=\"Debian GNU/Linux\"\nPRETTY_NAME=\"Debian GNU/Linux 12 (bookworm)\"\nVERSION_ID=\"12\"\n");
        Write("proc/cpuinfo", "processor\t: 0\nvendor_id\t: GenuineIntel\nmodel name\t: Intel(R) Core(TM) i5-8250U CPU @ 1.60GHz\n\nprocessor\t: 1\nmodel name\t: Intel(R) Core(TM) i5-8250U CPU @ 1.60GHz\n");
        Write("proc/sys/kernel/osrelease", "6.1.0-18-amd64\n");
        Write("proc/meminfo", "MemTotal:        8049324 kB\nMemFree:         1234567 kB\n");
        Write("sys/devices/virtual/dmi/id/product_name", "ThinkPad X1\n");
        Write("sys/devices/virtual/dmi/id/sys_vendor", "LENOVO\n");
        // From here the descriptions come from the files above, while processor count and machine
        // name still come from the runtime.
        SystemInfo.SystemRoot = root;

        Assert.Equal("Debian GNU/Linux 12 (bookworm) (Linux 6.1.0-18-amd64)", SystemInfo.OperatingSystem);
        Assert.Equal("Intel(R) Core(TM) i5-8250U CPU @ 1.60GHz", SystemInfo.ProcessorType);
        // 8049324 kB / 1024 = 7860.67, cut to whole megabytes and not rounded up.
        Assert.Equal(7860, SystemInfo.SystemMemorySize);
        Assert.Equal("ThinkPad X1 (LENOVO)", SystemInfo.DeviceModel);
        Assert.Equal(DeviceType.Desktop, SystemInfo.DeviceType);
        Assert.Equal(Environment.ProcessorCount, SystemInfo.ProcessorCount);
        Assert.Equal(Environment.MachineName, SystemInfo.DeviceName);
    }

    /// <summary>
    /// Without the files the properties must still answer from the runtime, and not throw or come
    /// back empty.
    /// </summary>
    [Fact]
    public void MissingFilesFallBackToWhatTheRuntimeKnows()
    {
        SystemInfo.SystemRoot = root; // an empty folder
        Assert.Equal(System.Runtime.InteropServices.RuntimeInformation.OSDescription.Trim(), SystemInfo.OperatingSystem);
        Assert.Equal(System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture.ToString(), SystemInfo.ProcessorType);
        Assert.EndsWith(" PC", SystemInfo.DeviceModel);
        Assert.True(SystemInfo.SystemMemorySize > 0);
    }

    [Fact]
    public void TheGraphicsDeviceIsTheWindowsOnceOneIsOpen()
    {
        // Before an adapter is set the name is a placeholder and the memory is 0.
        Assert.Equal(("Null Device", 0), (SystemInfo.GraphicsDeviceName, SystemInfo.GraphicsMemorySize));
        SystemInfo.GraphicsAdapter = new FakeAdapter();
        Assert.Equal(("Mesa llvmpipe", "Mesa", 512), (SystemInfo.GraphicsDeviceName, SystemInfo.GraphicsDeviceVendor, SystemInfo.GraphicsMemorySize));
        Assert.StartsWith("OpenGL 3.3", SystemInfo.GraphicsDeviceVersion);
        EngineState.Reset();
        Assert.Equal("Null Device", SystemInfo.GraphicsDeviceName);
    }

    [Fact]
    public void TheDeviceIdIsMadeOnceAndKeptInTheDataFolder()
    {
        var id = SystemInfo.DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        var file = Path.Combine(Application.PersistentDataPath, SystemInfo.DeviceIdFileName);
        // The file holds the bare id, without a line break.
        Assert.Equal(id, File.ReadAllText(file));

        EngineState.Reset(); // a new run over the same folder
        // Set again after the reset. With the state cleared, the same id can only have come from
        // the file.
        Application.PersistentDataPath = Path.GetDirectoryName(file)!;
        Assert.Equal(id, SystemInfo.DeviceUniqueIdentifier);

        // No reset comes between, so an id remembered for one folder must not be handed out for
        // another.
        Application.PersistentDataPath = Path.Combine(host.DataDir, "other");
        Assert.NotEqual(id, SystemInfo.DeviceUniqueIdentifier); // another data folder, another installation
    }

    /// <summary>
    /// Content that is not a valid id is overwritten with a new one. If nothing can be stored, the
    /// id lives in memory for the run and an error is logged.
    /// </summary>
    [Fact]
    public void ABrokenIdFileIsReplacedAndAnUnwritableFolderStillGivesAnId()
    {
        var data = Application.PersistentDataPath;
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, SystemInfo.DeviceIdFileName), "not an id");
        var id = SystemInfo.DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(Path.Combine(data, SystemInfo.DeviceIdFileName)));

        // A data folder under a file cannot be made.
        var blocker = Path.Combine(host.DataDir, "blocker");
        // An ordinary file in the folder's place makes creating "data" below it fail.
        File.WriteAllText(blocker, "");
        Application.PersistentDataPath = Path.Combine(blocker, "data");
        EngineLog.Errors.Clear();
        var temporary = SystemInfo.DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", temporary);
        Assert.Equal(temporary, SystemInfo.DeviceUniqueIdentifier); // the same for the rest of the run
        Assert.Contains(EngineLog.Errors, e => e.Contains("device id"));
    }
}
