using System;
using System.IO;
using System.Numerics;
using Engine.Testing;

namespace Engine.Tests;

/// <summary>A headless world with a camera over a 320x180 null device and a folder for picture files: what tests of
/// pictures being drawn, sent and let go stand on.</summary>
public sealed class PictureScene : IDisposable
{
    public readonly EngineTestHost Host = new();
    public readonly NullGraphicsDevice Device = new(320, 180);
    private readonly string dir = Path.Combine(Path.GetTempPath(), "picture-scene-" + Guid.NewGuid().ToString("N"));

    public PictureScene()
    {
        Graphics.Device = Device;
        Directory.CreateDirectory(dir);
        var cam = Host.Create("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.OrthographicSize = 5f;
    }

    /// <summary>The path of NAME.svg in the folder, written with <paramref name="svg"/> the first time.</summary>
    public string SvgFile(string name, string svg)
    {
        var path = Path.Combine(dir, name + ".svg");
        if (!File.Exists(path)) File.WriteAllText(path, svg);
        return path;
    }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(dir, true);
    }
}
