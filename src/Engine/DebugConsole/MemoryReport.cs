// What each live scene holds, for a developer chasing memory: the pictures its renderers, sprites and
// interface graphics use (their size on the device, and the managed pixels of those that still hold
// them), its meshes and its sound clips; the loaded pictures no scene uses; and the process's private
// memory and managed heap. A picture shared by two scenes counts in both: the question is what a
// scene keeps alive, not a sum.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Engine.UI;

namespace Engine.DebugConsole;

public static class MemoryReport
{
    /// <summary>One scene's holdings (or the loaded pictures in no scene, under "(no scene)").</summary>
    public readonly record struct Holding(string Scene, int Pictures, long DeviceBytes, int HoldingPixels, long PixelBytes,
        int Meshes, long Vertices, int Clips, long SampleBytes);

    public readonly record struct Process(long PrivateKb, long ManagedBytes);

    public const string NoScene = "(no scene)";

    /// <summary>The live scenes in load order, then the loaded pictures no scene uses.</summary>
    public static List<Holding> Scenes()
    {
        var result = new List<Holding>();
        var used = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
        foreach (var scene in SceneManager.AllLiveScenes())
        {
            var holds = new Holds();
            var roots = new List<SceneObject>();
            scene.GetRootObjects(roots);
            foreach (var root in roots) Walk(root, holds);
            used.UnionWith(holds.Textures);
            result.Add(holds.Sum(scene.Name));
        }
        var loose = new Holds();
        foreach (var asset in ObjectRegistry.FindAllLoaded(typeof(Texture2D)))
            if (asset is Texture2D t && !used.Contains(t)) loose.Textures.Add(t);
        if (loose.Textures.Count > 0) result.Add(loose.Sum(NoScene));
        return result;
    }

    /// <summary>Private memory from /proc/self/smaps_rollup (what the system's task manager shows as the program's own; 0
    /// where the file is not there) and the managed heap as the collector last saw it.</summary>
    public static Process Now() => new(PrivateKb(), GC.GetTotalMemory(false));

    public static long PrivateKb()
    {
        const string file = "/proc/self/smaps_rollup";
        long kb = 0;
        try
        {
            if (!File.Exists(file)) return 0;
            foreach (var line in File.ReadLines(file))
                if (line.StartsWith("Private_Clean:", StringComparison.Ordinal) || line.StartsWith("Private_Dirty:", StringComparison.Ordinal))
                    kb += Kb(line);
        }
        catch (IOException) { return 0; }
        catch (UnauthorizedAccessException) { return 0; }
        return kb;
    }

    // "Private_Dirty:      1234 kB"
    private static long Kb(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    /// <summary>A scene's holdings as one line of text.</summary>
    public static string Describe(Holding h) => string.Create(CultureInfo.InvariantCulture,
        $"pictures {h.Pictures} ({Mb(h.DeviceBytes)} on the device; {h.HoldingPixels} holding pixels, {Mb(h.PixelBytes)}); "
        + $"meshes {h.Meshes} ({h.Vertices} vertices); clips {h.Clips} ({Mb(h.SampleBytes)})");

    public static string Describe(Process p) => "private " + Mb(p.PrivateKb * 1024L) + ", managed heap " + Mb(p.ManagedBytes);

    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture) + " MB";

    private sealed class Holds
    {
        public readonly HashSet<Texture> Textures = new(ReferenceEqualityComparer.Instance);
        public readonly HashSet<Mesh> Meshes = new(ReferenceEqualityComparer.Instance);
        public readonly HashSet<AudioClip> Clips = new(ReferenceEqualityComparer.Instance);

        public void Add(Texture? t)
        {
            if (t.IsAlive()) Textures.Add(t!);
        }

        public void Add(Material? m)
        {
            if (!m.IsAlive()) return;
            foreach (var e in m!.Properties.Entries.Values) Add(e.Texture);
        }

        public Holding Sum(string scene)
        {
            long device = 0, pixels = 0, vertices = 0, samples = 0;
            int holding = 0;
            foreach (var t in Textures)
            {
                device += DeviceBytes(t);
                if (t is Texture2D t2 && t2.HoldsPixels)
                {
                    holding++;
                    pixels += t2.HeldPixelBytes;
                }
            }
            foreach (var m in Meshes) vertices += m.VertexCount;
            foreach (var c in Clips) samples += (long)c.Samples * c.Channels * sizeof(float);
            return new Holding(scene, Textures.Count, device, holding, pixels, Meshes.Count, vertices, Clips.Count, samples);
        }
    }

    // RGBA of every level: a full mip chain adds a third. A picture not on the device (not drawn yet, or let go with
    // its scene) holds nothing there.
    private static long DeviceBytes(Texture t)
    {
        if (t is Texture2D { OnDevice: false }) return 0;
        long bytes = (long)t.Width * t.Height * (t is Texture2D t2 ? Texture2D.BytesPerPixel(t2.Format) : 4);
        return t is Texture2D { MipChain: true } ? bytes * 4 / 3 : bytes;
    }

    private static void Walk(SceneObject so, Holds holds)
    {
        foreach (var c in so.Components)
        {
            switch (c)
            {
                case Renderer r:
                    foreach (var m in r.SharedMaterials) holds.Add(m);
                    if (r is SpriteRenderer { Sprite: { } sprite } && sprite.IsAlive()) holds.Add(sprite.Texture);
                    break;
                case MeshFilter { SharedMesh: { } mesh } when mesh.IsAlive():
                    holds.Meshes.Add(mesh);
                    break;
                case Graphic g:
                    holds.Add(g.MainTexture);
                    holds.Add(g.Material);
                    break;
                case AudioSource { Clip: { } clip } when clip.IsAlive():
                    holds.Clips.Add(clip);
                    break;
            }
        }
        var t = so.Transform;
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).SceneObject, holds);
    }
}
