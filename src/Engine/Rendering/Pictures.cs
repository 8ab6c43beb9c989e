// Picture files to textures and sprites: ".svg" is rasterised with Svg.Skia at the picture's
// own size times its raster scale, read so that it cannot reach outside itself (SafeSvgReader),
// ".png" is decoded as is; neither may exceed MaxSide pixels a side. Import settings come from the
// optional NAME.svg.yaml / NAME.png.yaml beside the file (PictureImportSettings).
// A picture holds no pixels until it is first drawn or read: an SVG is read and checked at load and kept
// as Skia's recording of its drawing, rasterised on first use; a PNG is decoded at load to check it and
// decoded again from its file then. Once on the device the pixels leave managed memory again
// (Texture2D.PixelsFrom), so a scene's pictures that are not on screen yet (the map's icons past the
// edge) cost a few kilobytes each, not four bytes a pixel.
// Each file is loaded once: its texture and sprite are cached by full path until
// ClearCache (or an engine reset; a test process may keep an SVG's reading and raster across
// resets, see ContentFileCache). The content loaders for both extensions are registered
// when the engine assembly loads (see RenderingStartup), so Resources finds pictures
// without any set-up call.
// What a request gets: a Sprite when it asks for Sprite, a Mesh (the sprite's quad in units,
// with its pivot and texture coordinates, for a mesh renderer whose material shows the picture)
// when it asks for Mesh, the Texture2D when it asks for Texture2D or a base type (the texture is
// the file's main asset), nothing otherwise.
using System;
using System.Collections.Generic;
using System.IO;

namespace Engine;

public static class Pictures
{
    /// <summary>The largest raster a picture file may give, in pixels a side (an SVG after its raster scale):
    /// larger ones are refused rather than decoded into hundreds of megabytes.</summary>
    public const int MaxSide = 4096;

    private sealed class Entry
    {
        public Entry(Texture2D texture, PictureImportSettings settings, float rasterScale)
        {
            Texture = texture;
            Settings = settings;
            RasterScale = rasterScale;
        }

        /// <summary>The raster scale applied (SVG only; PNG pixels are what they are).</summary>
        public float RasterScale { get; }

        public Texture2D Texture { get; }
        public PictureImportSettings Settings { get; }
        public Sprite? Sprite { get; set; }
        public Mesh? Mesh { get; set; }
    }

    private static readonly object gate = new();
    private static readonly Dictionary<string, Entry> cache = new(StringComparer.Ordinal);
    private static readonly Func<AssetRequest, object?> loader = LoadForRequest;
    private static bool registered;

    /// <summary>The picture file's texture (cached).</summary>
    public static Texture2D Load(string path) => Get(path).Texture;

    /// <summary>The picture file's sprite: the whole picture with its import settings (cached).</summary>
    public static Sprite LoadSprite(string path)
    {
        var entry = Get(path);
        lock (gate)
        {
            if (entry.Sprite.IsAlive()) return entry.Sprite!;
            // Pixels per unit counts the picture's own pixels: a higher raster scale sharpens, it never grows.
            entry.Sprite = Sprite.Create(entry.Texture, entry.Settings.Pivot, entry.Settings.PixelsPerUnit * entry.RasterScale);
            entry.Sprite.Border = entry.Settings.Border * entry.RasterScale;
            return entry.Sprite;
        }
    }

    /// <summary>Whether a file name is a picture these loaders read.</summary>
    public static bool IsPicture(string path) =>
        path.EndsWith(".svg", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".png", StringComparison.OrdinalIgnoreCase);

    /// <summary>Forgets every loaded picture (the next load reads the files again).</summary>
    public static void ClearCache()
    {
        lock (gate) cache.Clear();
    }

    /// <summary>The loaded pictures, how many of them hold their pixels in managed memory and those pixels' bytes.</summary>
    internal static (int Pictures, int HoldingPixels, long PixelBytes) Held()
    {
        lock (gate)
        {
            int pictures = 0, holding = 0;
            long bytes = 0;
            foreach (var entry in cache.Values)
            {
                if (!entry.Texture.IsAlive()) continue;
                pictures++;
                if (!entry.Texture.HoldsPixels) continue;
                holding++;
                bytes += entry.Texture.HeldPixelBytes;
            }
            return (pictures, holding, bytes);
        }
    }

    /// <summary>The loaded pictures' textures (a copy: the cache may change while the caller looks).</summary>
    internal static List<Texture2D> LoadedTextures()
    {
        lock (gate)
        {
            var result = new List<Texture2D>(cache.Count);
            foreach (var entry in cache.Values)
                if (entry.Texture.IsAlive()) result.Add(entry.Texture);
            return result;
        }
    }

    internal static void EnsureRegistered()
    {
        lock (gate)
        {
            if (registered) return;
            registered = true;
        }
        AssetLoaders.Register(".svg", loader);
        AssetLoaders.Register(".png", loader);
        EngineLoop.AddResetAction(ClearCache);
    }

    /// <summary>The picture file's quad: the sprite's corners in units, its texture coordinates and two triangles (cached).</summary>
    public static Mesh LoadMesh(string path)
    {
        var sprite = LoadSprite(path);
        var entry = Get(path);
        lock (gate)
        {
            if (entry.Mesh.IsAlive()) return entry.Mesh!;
            var corners = sprite.Vertices;
            var vertices = new System.Numerics.Vector3[corners.Length];
            for (int i = 0; i < corners.Length; i++) vertices[i] = new System.Numerics.Vector3(corners[i], 0f);
            var triangles = sprite.Triangles;
            var mesh = new Mesh { Name = sprite.Texture.Name, Vertices = vertices, UV = sprite.UV };
            mesh.Triangles = Array.ConvertAll(triangles, t => (int)t);
            entry.Mesh = mesh;
            return mesh;
        }
    }

    private static object? LoadForRequest(AssetRequest request)
    {
        var wanted = request.RequestedType;
        if (wanted == typeof(Sprite)) return LoadSprite(request.FilePath);
        if (wanted == typeof(Mesh)) return LoadMesh(request.FilePath);
        if (wanted.IsAssignableFrom(typeof(Texture2D))) return Load(request.FilePath);
        return null;
    }

    private static Entry Get(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        lock (gate)
        {
            if (cache.TryGetValue(full, out var cached) && cached.Texture.IsAlive()) return cached;
        }
        var entry = Read(path, full);
        lock (gate) cache[full] = entry;
        return entry;
    }

    private static Entry Read(string shownPath, string fullPath)
    {
        if (!IsPicture(fullPath))
            throw new ArgumentException($"{shownPath}: not a picture (pictures are .svg or .png files).", nameof(shownPath));
        if (!File.Exists(fullPath)) throw new FileNotFoundException($"{shownPath}: picture file not found.", fullPath);
        var settings = PictureImportSettings.ForPicture(fullPath);
        bool svg = fullPath.EndsWith(".svg", StringComparison.OrdinalIgnoreCase);
        var texture = new Texture2D(1, 1)
        {
            Name = Path.GetFileNameWithoutExtension(fullPath),
            // Clamped so that filtering at a sprite's edge never pulls in the opposite edge.
            WrapMode = TextureWrapMode.Clamp,
        };
        if (svg)
        {
            // Read and checked now, so a bad file fails its load; rasterised when first drawn or read.
            // The recording is only ever drawn from, so one reading may serve every load of the file.
            var picture = ContentFileCache.GetOrRead("svg", fullPath, settings.RasterScale.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
                () => ImageCodec.OpenSvg(fullPath, settings.RasterScale, MaxSide), static (_, bytes) => bytes * 2);
            texture.PixelsFrom(picture.Width, picture.Height, () => RasterOf(picture));
            return new Entry(texture, settings, settings.RasterScale);
        }
        var stamp = Stamp(fullPath);
        var image = DecodePng(shownPath, fullPath);
        // Decoded once to check it; the file gives the pixels again when they are wanted, and a file changed since would
        // give other pixels than the picture was loaded with, so it is refused then.
        texture.PixelsFrom(image.Width, image.Height, () =>
        {
            if (Stamp(fullPath) != stamp)
                throw new IOException($"{shownPath}: the picture file changed since it was loaded.");
            return DecodePng(shownPath, fullPath);
        });
        return new Entry(texture, settings, 1f);
    }

    // A texture may write to its pixels, so it gets a copy of the kept raster, made once for each reading of its file.
    private static DecodedImage RasterOf(SvgPicture picture)
    {
        if (!ContentFileCache.Enabled) return picture.Rasterize();
        var kept = ContentFileCache.GetOrMake("svg raster", picture.Id.ToString(System.Globalization.CultureInfo.InvariantCulture),
            () => new KeptRaster(picture.Rasterize()), static r => r.Image.Pixels.LongLength * 4);
        return kept.Image with { Pixels = (Color32[])kept.Image.Pixels.Clone() };
    }

    private sealed record KeptRaster(DecodedImage Image);

    private static (long Length, DateTime Written) Stamp(string fullPath)
    {
        var info = new FileInfo(fullPath);
        if (!info.Exists) throw new FileNotFoundException($"{fullPath}: picture file not found.", fullPath);
        return (info.Length, info.LastWriteTimeUtc);
    }

    private static DecodedImage DecodePng(string shownPath, string fullPath)
    {
        var data = File.ReadAllBytes(fullPath);
        if (!ImageCodec.TryReadSize(data, out int w, out int h)) throw new InvalidDataException($"{shownPath}: not a readable PNG picture.");
        if (w > MaxSide || h > MaxSide)
            throw new InvalidDataException($"{shownPath}: {w}x{h} pixels is larger than {MaxSide} pixels a side.");
        return ImageCodec.Decode(data) ?? throw new InvalidDataException($"{shownPath}: not a readable PNG picture.");
    }
}
