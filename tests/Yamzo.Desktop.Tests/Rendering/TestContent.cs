/*
 * Builds a content folder inside a test's work folder that the program can be started on. The
 * constructor copies in the shaders and fonts found beside the test assembly and writes the build
 * list. A test then adds its scene and other files through the write methods and hands Root to the
 * program, so the files a run needs must be written before it starts.
 */
using System;
using System.IO;
using Engine;

namespace Yamzo.Desktop.Tests;

/// <summary>A content folder for one window test: the program's shaders and fonts, a build list of one scene, and what the test adds.</summary>
internal sealed class TestContent
{
    public TestContent(string workDir, string scene)
    {
        Root = Path.Combine(workDir, "content");
        Directory.CreateDirectory(Root);
        var built = Path.Combine(AppContext.BaseDirectory, "content");
        CopyFolder(Path.Combine(built, "Shaders"), Path.Combine(Root, "Shaders"));
        CopyFolder(Path.Combine(built, "Fonts"), Path.Combine(Root, "Fonts"));
        // The scene name must match the file the test adds: "Tags" goes with
        // Scenes/Tags.scene.yaml.
        Write("build.yaml", $"first:\n  identifier: com.yamzo.rendertest\n  productName: Render test\n  version: \"0.0.1\"\n  installers: []\n  scenes: [{scene}]\n");
    }

    public string Root { get; }

    public void Write(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Resources/Pictures/NAME.png: 64x64 of one colour, 64 pixels a unit.</summary>
    public void SolidPicture(string name, Color32 color)
    {
        var px = new byte[64 * 64 * 4];
        // Four bytes a pixel, red first and alpha last, 16384 in all.
        for (int i = 0; i < px.Length; i += 4) { px[i] = color.R; px[i + 1] = color.G; px[i + 2] = color.B; px[i + 3] = color.A; }
        var folder = Path.Combine(Root, "Resources", "Pictures");
        Directory.CreateDirectory(folder);
        Screenshot.SavePng(Path.Combine(folder, name + ".png"), px, 64, 64);
        File.WriteAllText(Path.Combine(folder, name + ".png.yaml"), "pixelsPerUnit: 64\n");
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var dest = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            // Copies without overwriting, so a second instance over the same work folder throws an
            // IOException.
            File.Copy(file, dest);
        }
    }
}
