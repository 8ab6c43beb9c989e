// A temporary content folder for tests: files written by relative path, made the engine's
// content (resources and scenes) by Use, deleted on Dispose.
using System;
using System.IO;

namespace Engine.Testing;

public sealed class ContentFolder : IDisposable
{
    private readonly string previousContentPath = Application.ContentPath;

    public ContentFolder()
    {
        Dir = Path.Combine(Path.GetTempPath(), "yamzo-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
    }

    public string Dir { get; }

    public string Write(string relativePath, string text)
    {
        var full = Path.Combine(Dir, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    public string WriteBytes(string relativePath, byte[] bytes)
    {
        var full = Path.Combine(Dir, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    /// <summary>Makes this folder the engine's content: resources and scenes.</summary>
    public ContentFolder Use()
    {
        Application.ContentPath = Dir;
        Resources.SetContentRoot(Dir);
        SceneManager.Source = new ContentSceneSource(Dir);
        return this;
    }

    public void Dispose()
    {
        Application.ContentPath = previousContentPath;
        try { Directory.Delete(Dir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
