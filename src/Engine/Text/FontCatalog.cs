// The fonts text falls back on when its own font lacks a character: the fonts shipped in the
// content folder's Fonts/ (one face per family, the default font's family first, then by file
// name; a file that cannot be read is reported once and left out), and last, when fontconfig is
// installed, a system font that really has the character (one question per block of 128
// characters, since a script's letters share a font). A character none of them has is drawn
// as a box by the text's font.
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;

namespace Engine;

internal static class FontCatalog
{
    private static string? root;
    private static readonly List<FontFace> shipped = new();
    private static readonly Dictionary<int, FontFace?> systemFaces = new();
    private static bool fontconfigMissing;

    /// <summary>The font files of a content folder's Fonts/, in name order.</summary>
    public static IEnumerable<string> FilesIn(string contentDir)
    {
        var dir = Path.Combine(contentDir, "Fonts");
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        var files = new List<string>();
        foreach (var f in Directory.GetFiles(dir))
            if (IsFontFile(f)) files.Add(f);
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    public static bool IsFontFile(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)
        || path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase);

    /// <summary>The shipped faces in fallback order.</summary>
    public static IReadOnlyList<FontFace> Shipped
    {
        get
        {
            var now = Resources.ContentRoot;
            if (root == now) return shipped;
            root = now;
            shipped.Clear();
            var files = new List<string>(FilesIn(now));
            // The default font's family leads.
            int first = files.FindIndex(f => string.Equals(Path.GetFileName(f), Font.DefaultFileName, StringComparison.OrdinalIgnoreCase));
            if (first > 0) { var d = files[first]; files.RemoveAt(first); files.Insert(0, d); }
            var families = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (var f in files)
                if (FontFace.Open(f) is { } face && families.Add(face.FamilyName)) shipped.Add(face);
            return shipped;
        }
    }

    /// <summary>The first of the text's own face, the shipped faces and a system font that has the character.</summary>
    public static FontFace? For(int codepoint, FontFace? own)
    {
        if (own is not null && own.Has(codepoint)) return own;
        foreach (var f in Shipped)
            if (f.Has(codepoint)) return f;
        return SystemFace(codepoint);
    }

    private static FontFace? SystemFace(int codepoint)
    {
        var face = SystemFile(-1 - (codepoint >> 7), codepoint);
        if (face is not null && face.Has(codepoint)) return face;
        face = SystemFile(codepoint, codepoint);
        return face is not null && face.Has(codepoint) ? face : null;
    }

    // The system's font files are not ours to report: one that does not open is passed over quietly.
    private static FontFace? SystemFile(int key, int codepoint)
    {
        if (!systemFaces.TryGetValue(key, out var face))
        {
            var file = AskFontconfig(codepoint);
            face = file is null || !File.Exists(file) ? null : FontFace.Open(file, report: false);
            systemFaces[key] = face;
        }
        return face;
    }

    // The file fontconfig offers for a character; null without fontconfig or on any failure.
    private static string? AskFontconfig(int codepoint)
    {
        if (fontconfigMissing) return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add($":charset={codepoint:x}");
            using var p = Process.Start(psi);
            if (p is null) { fontconfigMissing = true; return null; }
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000)) { p.Kill(); return null; }
            return p.ExitCode == 0 && output.Length > 0 ? output.Trim() : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            fontconfigMissing = true;
            return null;
        }
    }

    /// <summary>Looks at the content folder's fonts again on next use.</summary>
    internal static void Reset()
    {
        root = null;
        shipped.Clear();
    }
}
