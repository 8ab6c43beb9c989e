// The shader part of the content check. Every file under Shaders/ is read as the registry reads
// it (names, duplicates, the whole header and both stages); on a real graphics device every
// name is also compiled as it draws: without keywords and with each keyword its stages test,
// one at a time. Without a device (headless) nothing can be compiled: the check says so once,
// as a warning, and reports only what reading finds.
using System;
using System.Collections.Generic;
using System.IO;

namespace Engine;

public static class ShaderCheck
{
    /// <summary>Checks the shaders of a content folder, on <see cref="Graphics.Device"/> unless that is the null device.</summary>
    public static void Check(string contentDir, Action<ContentException> error) =>
        Check(contentDir, Graphics.Device is NullGraphicsDevice ? null : Graphics.Device, error);

    /// <summary>Checks the shaders of a content folder; compiles them on <paramref name="device"/> when one is given.</summary>
    public static void Check(string contentDir, IGraphicsDevice? device, Action<ContentException> error)
    {
        ArgumentNullException.ThrowIfNull(error);
        var root = Path.GetFullPath(contentDir);
        string Label(string path) => Path.GetRelativePath(root, path).Replace('\\', '/');
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var problem in Shader.Scan(Path.Combine(root, "Shaders"), names, Label)) error(problem);

        // One fault of a family file shows in every name compiled from it: reported once, with how many it hit.
        var faults = new Dictionary<(string File, int Line, string Log), (ContentException First, int More)>();
        var order = new List<(string, int, string)>();
        int compiled = 0;
        var files = new SortedSet<string>(names.Values, StringComparer.Ordinal);
        foreach (var path in files)
        {
            ShaderSource src;
            try { src = ShaderSource.Parse(File.ReadAllText(path), Label(path)); }
            catch (ContentException e) { error(e); continue; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error(new ContentException(Label(path), e.Message)); continue; }
            if (device is null) continue;
            foreach (var shader in Shader.AllOf(src, path))
            {
                // A name another file declared first is that file's to check.
                if (names.TryGetValue(shader.Name, out var owner) && owner != path) continue;
                var keywords = new SortedSet<string>(StringComparer.Ordinal);
                ShaderSource.TestedKeywords(shader.VertexSource, src.Switches, keywords);
                ShaderSource.TestedKeywords(shader.FragmentSource, src.Switches, keywords);
                foreach (var key in Variants(keywords))
                {
                    try
                    {
                        device.DestroyShader(shader.Compile(device, key));
                        compiled++;
                    }
                    catch (ShaderCompileException e)
                    {
                        var problem = ShaderDiagnostics.Describe(shader, key, e);
                        var at = (problem.File, problem.Line, e.Log.Replace(shader.Name, "", StringComparison.Ordinal));
                        if (faults.TryGetValue(at, out var seen)) faults[at] = (seen.First, seen.More + 1);
                        else
                        {
                            faults[at] = (problem, 0);
                            order.Add(at);
                        }
                        if (key.Length == 0) break;   // a fault without keywords repeats in every keyword set
                    }
                }
            }
        }
        foreach (var at in order)
        {
            var (first, more) = faults[at];
            error(more == 0 ? first : new ContentException(first.File, first.Line, first.Column, $"{first.Reason} (and {more} more of its names or keyword sets)"));
        }
        if (device is null && files.Count > 0)
            EngineLog.Warning($"Shaders: {files.Count} file(s) read; none compiled, as there is no graphics device (run the check with a display to compile them).");
        else if (device is not null)
            EngineLog.Info($"Shaders: {compiled} program(s) compiled from {files.Count} file(s).");
    }

    private static IEnumerable<string> Variants(SortedSet<string> keywords)
    {
        yield return "";
        foreach (var k in keywords) yield return k;
    }
}
