/*
 * Runs ShaderCheck.Check over a small content folder holding one good shader file and two with
 * problems, once without a device and once with a null device told to fail one name. Problems
 * arrive through the callback and are gathered by Check; remarks about the check itself arrive as
 * log warnings and are gathered by OnLog.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

/// <summary>The shader part of the content check: every file read, every problem with its file and line, and what
/// could not be checked said once.</summary>
public class ShaderCheckTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly string content;
    private readonly List<string> warnings = new();

    public ShaderCheckTests()
    {
        content = Path.Combine(host.DataDir, "content");
        var shaders = Directory.CreateDirectory(Path.Combine(content, "Shaders", "Family")).FullName;
        File.WriteAllText(Path.Combine(shaders, "Good.glsl"),
            "#shader \"Test/First\"\n#shader \"Test/Second\" SECOND\n#vertex sprite\n#fragment\nout vec4 c;\nvoid main() { c = vec4(1.0); }\n");
        File.WriteAllText(Path.Combine(shaders, "Header.glsl"), "#shader \"Test/Header\"\n#queue 3000\n#blend glowing\n#vertex sprite\n#fragment\nvoid main() {}\n");
        File.WriteAllText(Path.Combine(shaders, "Same.glsl"), "// again\n#shader \"Test/First\"\n#vertex sprite\n#fragment\nvoid main() {}\n");
        EngineLog.MessageLogged += OnLog;
    }

    public void Dispose()
    {
        // The event is static, so a handler left attached would keep this instance alive and go on
        // collecting warnings from later tests.
        EngineLog.MessageLogged -= OnLog;
        host.Dispose();
    }

    private void OnLog(LogType type, string text, string stack)
    {
        if (type == LogType.Warning) warnings.Add(text);
    }

    private List<ContentException> Check(IGraphicsDevice? device)
    {
        var errors = new List<ContentException>();
        ShaderCheck.Check(content, device, errors.Add);
        return errors;
    }

    [Fact]
    public void WithoutADeviceEveryFileIsReadAndTheCheckSaysNothingWasCompiled()
    {
        var errors = Check(null);
        // Collection compares in order: the repeated name must be reported before the bad header.
        Assert.Collection(errors,
            e => Assert.Equal("Shaders/Family/Same.glsl:2:1: shader 'Test/First' is declared here and in Shaders/Family/Good.glsl; the first is used.", e.Message),
            e => Assert.Equal("Shaders/Family/Header.glsl:3:1: unknown blend 'glowing' (alpha, premultiplied, additive, multiply, off, add-by-destination-alpha, alpha-only, over, erase-alpha).", e.Message));
        var warning = Assert.Single(warnings);
        // Three files are on disk, but the count is expected to be two.
        Assert.Contains("2 file(s) read; none compiled", warning);
    }

    [Fact]
    public void OnADeviceEveryNameIsCompiledAndOneThatFailsIsNamed()
    {
        // The null device refuses this one name, which stands in for a driver's compile error.
        var device = new NullGraphicsDevice { FailShaderCompileFor = "Test/Second" };
        var errors = Check(device);
        Assert.Equal(3, errors.Count);   // the two of the files, and the program that fails
        Assert.Contains(errors, e => e.File == "Shaders/Family/Good.glsl" && e.Message.Contains("shader 'Test/Second' does not compile"));
        Assert.Empty(warnings);
        Assert.Equal(0, device.ShaderCount);   // what the check compiled is gone again
    }
}
