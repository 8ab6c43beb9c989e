// A zone's painting on the device: one ".painting" file per zone under the persistent data
// folder, in "TemporaryTextures" while a picture is being coloured and in "SavedTextures" once
// it is finished. A painting in progress is written there at the end of every stroke and stays
// until the picture is finished, however the child left the room (back button, a killed
// program): the next visit takes it up again. Paintings are the child's work, so: the bytes are made in the frame and
// written off it by PaintingFiles (temp file, flush, rename, so a killed save leaves the old
// file whole); a file that is short or holds impossible sizes (a tile size outside 2..2048
// pixels, a canvas placed or scaled by no number) is reported, kept aside and never replaces a
// good painting; a file ends with a check mark ("YPNT" and the first 8 bytes of the SHA-256 of
// what comes before), so flipped bytes in the paint are caught too (a file without the mark, as
// older saves are, is read as before); the temporary files of a picture replace the saved ones all together
// or not at all. A zone's key comes from content and never leads outside its folder.
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Utilities.ImageProcessing;

namespace Tiko.ToolKit.LegacyDrawing;

public partial class ContourDrawable
{
    public const short TagHalfDepth = 0x4444;
    public const int TagFullDepth = 0x8888;

    private static ILog Log => LogFactory.CreateFor<ContourDrawable>();

    public string SaveKey => HasTemplate
        ? deriv_info?.SrcPath ?? ""
        : SaveTilesGlobal ? "GlobalTiles/" + Name : (deriv_info?.SrcPath ?? "") + "_" + Name;

    /// <summary>The file of this zone's painting in the folder <paramref name="superdir"/> of the data folder.</summary>
    /// <exception cref="InvalidDataException">The key is an absolute path or leads out of that folder.</exception>
    public string UserPaintingSavePath(string superdir) => PaintingPath(superdir, SaveKey);

    /// <summary>The file of the painting <paramref name="key"/> (a relative path, "/" between folders) in <paramref name="superdir"/>.</summary>
    /// <exception cref="InvalidDataException">The key is an absolute path or leads out of that folder.</exception>
    public static string PaintingPath(string superdir, string key)
    {
        string root = Path.GetFullPath(Application.PersistentDataPath + "/" + superdir);
        string path = Application.PersistentDataPath + "/" + superdir + "/" + key + ".painting";
        bool escapes = Path.IsPathRooted(key) || key.Split('/', '\\').Contains("..")
            || !Path.GetFullPath(path).StartsWith(root + "/", StringComparison.Ordinal);
        if (escapes) throw new InvalidDataException($"The painting key \"{key}\" is not a path inside the folder {superdir}");
        return path;
    }

    /// <summary>Writes this zone's painting into the temporary folder: <paramref name="finished"/> when its drawing has
    /// ended (a template zone's painting is then shown over its fill colour, as the gallery wants it), else as the
    /// child left it at a stroke's end, to be painted on further.</summary>
    public void SaveUserPainting(bool finished = true)
    {
        if ((deriv_info?.ReproductionMode ?? false) || !UserPaintingExists) return;
        if (SavePathOf(SavePath_Temporary) is not { } path) return;
        byte[] bytes;
        try
        {
            bytes = SerializeUserPainting(finished);
        }
        catch (Exception e)
        {
            Log.Error($"The painting of {Name} could not be prepared: {e.Message}");
            PaintingFiles.MarkFailed(path);
            return;
        }
        var zone = this;
        // The handler is told on the main loop, in the frame after the file is in place.
        PaintingFiles.Write(path, bytes, ok =>
        {
            if (ok) Engine.External.ExternalLoop.Post(() => ContourAnalyzisSettings.DrawingSaveHandler?.Invoke(zone));
        });
    }

    // The zone's file, or none (reported) when its key from content would lead outside the folder.
    private string? SavePathOf(string superdir)
    {
        try
        {
            return UserPaintingSavePath(superdir);
        }
        catch (InvalidDataException e)
        {
            Log.Error($"The painting of {Name} is neither saved nor loaded: {e.Message}");
            return null;
        }
    }

    /// <summary>The file's bytes for this zone as it is now.</summary>
    public byte[] SerializeUserPainting(bool finished = true)
    {
        var s = Settings;
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms))
        {
            if (HasTemplate) WriteTemplate(w, s, finished);
            else WriteCanvas(w);
        }
        return WithCheckMark(ms.ToArray());
    }

    private static readonly byte[] CheckMarkHead = "YPNT"u8.ToArray();
    private const int CheckMarkLength = 12;

    /// <summary>The painting's bytes followed by their check mark.</summary>
    public static byte[] WithCheckMark(byte[] body)
    {
        var all = new byte[body.Length + CheckMarkLength];
        body.CopyTo(all, 0);
        CheckMarkHead.CopyTo(all, body.Length);
        System.Security.Cryptography.SHA256.HashData(body).AsSpan(0, 8).CopyTo(all.AsSpan(body.Length + 4));
        return all;
    }

    /// <summary>The painting's bytes without their check mark; a file without one is taken whole.</summary>
    /// <exception cref="InvalidDataException">The mark does not match the bytes.</exception>
    private static byte[] CheckedBody(byte[] bytes)
    {
        if (bytes.Length < CheckMarkLength || !bytes.AsSpan(bytes.Length - CheckMarkLength, 4).SequenceEqual(CheckMarkHead)) return bytes;
        var body = bytes.AsSpan(0, bytes.Length - CheckMarkLength);
        Span<byte> digest = stackalloc byte[32];
        System.Security.Cryptography.SHA256.HashData(body, digest);
        if (!digest[..8].SequenceEqual(bytes.AsSpan(bytes.Length - 8)))
            throw new InvalidDataException("its bytes do not match their check mark");
        return body.ToArray();
    }

    private static void ReadToTheEnd(BinaryReader r)
    {
        long left = r.BaseStream.Length - r.BaseStream.Position;
        if (left != 0) throw new InvalidDataException($"{left} bytes after the painting");
    }

    private void WriteTemplate(BinaryWriter w, ContourAnalyzisSettings? s, bool finished)
    {
        w.Write(TileSize);
        var keys = NonemptyTiles ?? new Dictionary<Int2D, bool>();
        w.Write(keys.Count);
        foreach (var key in keys.Keys)
        {
            w.Write((short)key.X);
            w.Write((short)key.Y);
        }
        float scale = finished ? MathF.Min(SaveScale * (s?.SaveScale ?? 1f) * FinalSpatialResolution, 1f) : 1f;
        var pm = PaintingPixmap;
        // A painting in progress keeps only the paint: the fill colour blended in would be taken up as paint.
        if (finished && BakedMaskPixmap != null && BakedMaskPixmap.Width == pm.Width && BakedMaskPixmap.Height == pm.Height)
            pm = BlendFill(pm, BakedMaskPixmap, FillColour(), FillingAlphaMax);
        WritePixmap(w, pm, scale, s?.SaveHalfDepth ?? false, s?.SaveDither ?? false, "");
        w.Write(ContourCount);
        w.Write(ColorHelper.ToRgba(AverageColor));
    }

    private Color32 FillColour()
    {
        var zone = ZoneMaterial;
        return zone.IsAlive() ? (Color32)zone!.GetColor("_ColorR") : new Color32(0, 0, 0, 0);
    }

    /// <summary>The painting over the zone's fill colour, visible where the mask's red says so.</summary>
    public static Pixmap<Color32> BlendFill(Pixmap<Color32> painting, Pixmap<Color32> mask, Color32 fill, float fillingAlphaMax)
    {
        var q = new Pixmap<Color32>(painting.Width, painting.Height);
        var src = painting.Pixels;
        var dst = q.Pixels;
        var m = mask.Pixels;
        for (int i = 0; i < src.Length; i++)
        {
            var c = src[i];
            if (fillingAlphaMax > 0f && m[i].R != 0)
            {
                int f = (int)(fillingAlphaMax * m[i].R);
                int wf = f * (255 - c.A), wp = 255 * c.A, W = wf + wp;
                dst[i] = W == 0 ? default : new Color32((byte)((wf * fill.R + wp * c.R) / W), (byte)((wf * fill.G + wp * c.G) / W),
                    (byte)((wf * fill.B + wp * c.B) / W), (byte)(W / 255));
            }
            else dst[i] = c;
        }
        return q;
    }

    private void WriteCanvas(BinaryWriter w)
    {
        var t = canvas_coodrsys!.Transform;
        w.Write(t.LocalPosition.X);
        w.Write(t.LocalPosition.Y);
        w.Write(t.LocalPosition.Z);
        w.Write(t.LocalScale.X);
        w.Write(t.LocalScale.Y);
        w.Write(t.LocalScale.Z);
        w.Write(TileSize);
        var tiles = _painter?.Tiles ?? new Dictionary<Int2D, CanvasPainter.TextureTile>();
        int n = 0;
        foreach (var tile in tiles.Values) if (tile.pixmap != null) n++;
        w.Write(n);
        foreach (var (key, tile) in tiles)
        {
            if (tile.pixmap == null) continue;
            w.Write((short)key.X);
            w.Write((short)key.Y);
            WritePixmap(w, tile.pixmap, 1f, false, false, "");
        }
    }

    public static void WritePixmap(BinaryWriter w, Pixmap<Color32> pm, float scale, bool half_depth, bool dither, string path)
    {
        bool scaled = scale < 1f;
        if (scaled) pm = pm.Resampled((int)MathF.Ceiling(pm.Width * scale), (int)MathF.Ceiling(pm.Height * scale));
        w.Write((short)pm.Width);
        w.Write((short)pm.Height);
        if (half_depth)
        {
            w.Write((int)TagHalfDepth);
            if (!scaled) pm = pm.Copy();
            if (dither) pm.DitherFloydSteinberg(Color32Palette.Rgba4444);
            w.Write(pm.ToBytes(TexturePixelFormat.RGBA4444));
        }
        else
        {
            w.Write(TagFullDepth);
            w.Write(pm.ToBytes(TexturePixelFormat.RGBA32));
        }
    }

    /// <summary>A pixmap block as stored: its size, format and bytes; none when the block is not whole.</summary>
    private static (int w, int h, TexturePixelFormat format, byte[] bytes) ReadPixmapBlock(BinaryReader r)
    {
        int w = r.ReadInt16(), h = r.ReadInt16();
        int tag = r.ReadInt32();
        if (w <= 0 || h <= 0) throw new InvalidDataException($"a raster of {w} x {h} pixels");
        var format = tag == TagHalfDepth ? TexturePixelFormat.RGBA4444 : TexturePixelFormat.RGBA32;
        long length = (long)w * h * (tag == TagHalfDepth ? 2 : 4);
        return (w, h, format, ReadExactly(r, length));
    }

    private static byte[] ReadExactly(BinaryReader r, long length)
    {
        long left = r.BaseStream.Length - r.BaseStream.Position;
        if (length < 0 || length > left) throw new InvalidDataException($"{length} bytes announced, {left} left");
        return r.ReadBytes((int)length);
    }

    // The largest tile a painting may ask for: a tile is allocated whole as soon as the child paints on it.
    private const int MaxStoredTileSize = 2048;

    private static int ReadTileSize(BinaryReader r)
    {
        int size = r.ReadInt32();
        if (size < 2 || size > MaxStoredTileSize) throw new InvalidDataException($"tiles of {size} pixels");
        return size;
    }

    private static System.Numerics.Vector3 ReadFiniteVector(BinaryReader r, string what)
    {
        var v = new System.Numerics.Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) throw new InvalidDataException($"a canvas {what} of {v}");
        return v;
    }

    private static int ReadCount(BinaryReader r, int bytesEach)
    {
        int n = Math.Max(r.ReadInt32(), 0);
        long left = r.BaseStream.Length - r.BaseStream.Position;
        if ((long)n * bytesEach > left) throw new InvalidDataException($"{n} entries announced, {left} bytes left");
        return n;
    }

    public void LoadUserPainting(bool makeNoLongerReadable = false) => LoadPainting(SavePath_Final, makeNoLongerReadable);

    /// <summary>Takes up the painting the child left unfinished on an earlier visit (in the temporary folder), to paint
    /// on further; true when there was one.</summary>
    public bool LoadUnsavedPainting() => !UserPaintingExists && LoadPainting(SavePath_Temporary, false) && UserPaintingExists;

    private bool LoadPainting(string superdir, bool makeNoLongerReadable)
    {
        if ((deriv_info?.ReproductionMode ?? false) || UserPaintingExists) return false;
        NonemptyTiles ??= new Dictionary<Int2D, bool>();
        if (SavePathOf(superdir) is not { } path) return false;
        PaintingFiles.WaitForPendingWrites();
        PaintingFiles.Recover(FolderOf(SavePath_Temporary), FolderOf(SavePath_Final));
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return false;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The painting {path} could not be read: {e.Message}");
            return false;
        }
        try
        {
            var body = CheckedBody(bytes);
            if (HasTemplate) ReadTemplate(body, makeNoLongerReadable, superdir == SavePath_Temporary);
            else ReadCanvas(body);
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or ArgumentException)
        {
            Log.Error($"The painting {path} is damaged ({e.Message}); it is kept as {PaintingFiles.KeepAside(path)}");
            return false;
        }
        WasLoadedFromSave = true;
        return true;
    }

    // Everything is read and checked before the zone changes, so a damaged file changes nothing.
    private void ReadTemplate(byte[] bytes, bool makeNoLongerReadable, bool toPaintOn)
    {
        using var r = new BinaryReader(new MemoryStream(bytes));
        int tileSize = ReadTileSize(r);
        int n = ReadCount(r, 4);
        var keys = new List<Int2D>(n);
        for (int i = 0; i < n; i++) keys.Add(new Int2D(r.ReadInt16(), r.ReadInt16()));
        var (w, h, format, data) = ReadPixmapBlock(r);
        int count = r.ReadInt32();
        var average = ColorHelper.FromRgba(r.ReadInt32());
        ReadToTheEnd(r);

        _TileSize = tileSize;
        var size = toPaintOn ? PaintingTextureSize : new Int2D(w, h);
        bool resized = !makeNoLongerReadable && !size.Equals(new Int2D(w, h));
        // A raster painted in a window of another size is fitted to the zone's raster now; its tiles are found again.
        if (resized) keys = AllTileKeys(size, tileSize);
        foreach (var key in keys) NonemptyTiles![key] = true;
        if (makeNoLongerReadable)
        {
            var tex = RuntimeAssets.MarkGC(new Texture2D(w, h, format, false))!;
            tex.WrapMode = TextureWrapMode.Clamp;
            tex.LoadRawTextureData(data);
            tex.Apply(false, true);
            PaintingTexture = tex;
        }
        else
        {
            var pm = new Pixmap<Color32>(w, h);
            pm.FromBytes(data, format);
            _PaintingPixmap = resized ? pm.Resampled(size.X, size.Y) : pm;
            UpdatePaintingTexture();
        }
        ContourCount = count;
        AssignAverageColor(average.R, average.G, average.B, 1f);
    }

    // Every tile over a raster of that size (tiles overlap by a pixel, as the painter lays them).
    private static List<Int2D> AllTileKeys(Int2D size, int tileSize)
    {
        int step = tileSize - 1;
        var keys = new List<Int2D>();
        for (int y = 0; y <= (size.Y + 1) / step; y++)
            for (int x = 0; x <= (size.X + 1) / step; x++) keys.Add(new Int2D(x, y));
        return keys;
    }

    private void ReadCanvas(byte[] bytes)
    {
        using var r = new BinaryReader(new MemoryStream(bytes));
        var pos = ReadFiniteVector(r, "position");
        var scale = ReadFiniteVector(r, "scale");
        int tileSize = ReadTileSize(r);
        int count = ReadCount(r, 12);
        var tiles = new List<(int tx, int ty, byte[] data)>(count);
        for (int i = 0; i < count; i++)
        {
            int tx = r.ReadInt16(), ty = r.ReadInt16();
            var (w, h, _, data) = ReadPixmapBlock(r);
            if (w != tileSize || h != tileSize) throw new InvalidDataException($"a tile of {w} x {h} pixels in a canvas of {tileSize}");
            tiles.Add((tx, ty, data));
        }
        ReadToTheEnd(r);

        canvas_coodrsys = null;
        var obj = new SceneObject("CanvasCoordSystem");
        obj.Transform.SetParent(Transform, false);
        obj.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        obj.Transform.LocalPosition = pos;
        obj.Transform.LocalScale = scale;
        _canvas_coodrsys = obj;
        _TileSize = tileSize;
        var p = painter!;
        p.Begin();
        foreach (var (tx, ty, data) in tiles)
            p.TileAction(tx, ty, tile => tile.pixmap?.FromBytes(data, TexturePixelFormat.RGBA32));
        p.End();
    }

    public void ForceLoadUserPainting()
    {
        if ((deriv_info?.ReproductionMode ?? false) || (deriv_info?.UseSource ?? false) || LoadedUserTextureMaterial.IsAlive()) return;
        LoadUserPainting(true);
        if (!HasTemplate || IsLiving) return;
        var r = OwnRenderer;
        if (UserPaintingExists)
        {
            var mat = RuntimeAssets.MarkGC(new Material(Shader.Find("Unlit/TintedTextureShader")))!;
            mat.MainTexture = PaintingTexture;
            LoadedUserTextureMaterial = mat;
            if (r != null) r.SharedMaterial = mat;
            LoadUserDataAtStart = true;
        }
        else if (Shader.DeclaredNames.Contains("Custom/UserTexturesNotFound") && r != null && r.SharedMaterial.IsAlive())
        {
            var mat = RuntimeAssets.MarkGC(new Material(r.SharedMaterial!))!;
            SetShaderKeepQueue(mat, Shader.Find("Custom/UserTexturesNotFound"));
            mat.EnableKeyword("VECTOR_AA");
            mat.DisableKeyword("VECTOR_ON");
            UpdateAA(mat);
            LoadedUserTextureMaterial = mat;
            r.SharedMaterial = mat;
            if (UpdateAntialiasing) SceneObject.EnsureComponent<AntialiasUpdater>().drawable = this;
        }
        Enabled = false;
    }

    private static string FolderOf(string superdir) => Application.PersistentDataPath + "/" + superdir;

    /// <summary>Throws the unsaved paintings away (after finishing a replacement a killed process left half done).</summary>
    public static void TemporarySaves_Clear()
    {
        PaintingFiles.WaitForPendingWrites();
        PaintingFiles.Recover(FolderOf(SavePath_Temporary), FolderOf(SavePath_Final));
        PaintingFiles.Discard(FolderOf(SavePath_Temporary));
    }

    /// <summary>
    /// The unsaved paintings become the saved ones, all together; false (reported) when one of them is missing or the
    /// disk refused, and then the saved paintings are as they were and the unsaved ones are thrown away.
    /// </summary>
    public static bool TemporarySaves_MakeFinal() =>
        PaintingFiles.ReplaceFolder(FolderOf(SavePath_Temporary), FolderOf(SavePath_Final));
}
