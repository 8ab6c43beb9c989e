// Render textures: a texture the device draws into (a camera's target, Graphics.Blit), usable
// as a material's texture afterwards. The device copy is made on first use and made again
// after a size change or on another device. Active is where Texture2D.ReadPixels reads
// and Graphics.Clear clears. Temporary ones are pooled by size, depth and format: a
// released one is handed out again by the next request of the same kind, and those not
// asked for again within a few frames are released.
using System;
using System.Collections.Generic;

namespace Engine;

public enum RenderTextureFormat
{
    ARGB32 = 0,
    Depth = 1,
    Default = 7,
    R8 = 16,
}

public sealed class RenderTexture : Texture
{
    private int width, height;
    private FilterMode filterMode = FilterMode.Bilinear;
    private TextureWrapMode wrapMode = TextureWrapMode.Clamp;
    private IGraphicsDevice? device;
    private RenderTargetHandle handle;

    public RenderTexture(int width, int height, int depth = 24, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        CheckSize(width, height);
        if (depth != 0 && depth != 16 && depth != 24 && depth != 32) throw new ArgumentOutOfRangeException(nameof(depth), depth, "Depth bits are 0, 16, 24 or 32.");
        this.width = width;
        this.height = height;
        Depth = depth;
        Format = format;
        Name = $"RenderTexture {width}x{height}";
    }

    public override int Width => width;

    public override int Height => height;

    public int Depth { get; }

    public RenderTextureFormat Format { get; }

    public override FilterMode FilterMode { get => filterMode; set { filterMode = value; Release(); } }

    public override TextureWrapMode WrapMode { get => wrapMode; set { wrapMode = value; Release(); } }

    /// <summary>Changes the size; the device copy is made again (its pixels are lost).</summary>
    public void SetSize(int newWidth, int newHeight)
    {
        CheckSize(newWidth, newHeight);
        if (newWidth == width && newHeight == height) return;
        Release();
        width = newWidth;
        height = newHeight;
    }

    /// <summary>The device copy exists.</summary>
    public bool IsCreated() => handle.IsValid && device == Graphics.DeviceOrNull;

    public bool Create()
    {
        PrepareTarget(Graphics.Device);
        return true;
    }

    /// <summary>Frees the device copy; the next use makes a new one.</summary>
    public void Release()
    {
        if (handle.IsValid && device is not null && device == Graphics.DeviceOrNull) device.DestroyRenderTarget(handle);
        handle = default;
        device = null;
    }

    internal RenderTargetHandle PrepareTarget(IGraphicsDevice target)
    {
        if (IsRemoved) throw new InvalidOperationException($"Render texture '{Name}' was destroyed.");
        if (device != target || !handle.IsValid)
        {
            Release();
            handle = target.CreateRenderTarget(width, height, filterMode, wrapMode);
            device = target;
        }
        return handle;
    }

    internal override TextureHandle Prepare(IGraphicsDevice target) => PrepareTarget(target).Texture;

    internal override void RemoveNow()
    {
        if (IsRemoved) return;
        if (active == this) active = null;
        Release();
        base.RemoveNow();
    }

    private static RenderTexture? active;

    /// <summary>The texture ReadPixels and Graphics.Clear use (null: the screen).</summary>
    public static RenderTexture? Active
    {
        get => active.IsAlive() ? active : null;
        set
        {
            active = value;
            GL.TargetChanged();
            if (!RenderPass.InFrame) return;
            RenderPass.EndBatch();
            RenderPass.RestoreTarget(Graphics.Device);
        }
    }

    private sealed class Pooled
    {
        public RenderTexture Texture = null!;
        public bool InUse;
        public int ReleasedFrame;
    }

    private static readonly List<Pooled> pool = new();

    /// <summary>How many frames a released temporary texture waits for a new request before it is freed.</summary>
    public const int TemporaryKeepFrames = 15;

    /// <summary>A pooled texture of that kind; hand it back with ReleaseTemporary.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        CheckSize(width, height);
        Trim();
        foreach (var p in pool)
        {
            var t = p.Texture;
            if (!p.InUse && t.IsAlive() && t.width == width && t.height == height && t.Depth == depth && t.Format == format)
            {
                p.InUse = true;
                return t;
            }
        }
        var fresh = new RenderTexture(width, height, depth, format) { Name = $"TempBuffer {width}x{height}" };
        pool.Add(new Pooled { Texture = fresh, InUse = true });
        return fresh;
    }

    public static void ReleaseTemporary(RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        foreach (var p in pool)
        {
            if (p.Texture != texture) continue;
            if (!p.InUse) throw new InvalidOperationException($"'{texture.Name}' was released twice.");
            p.InUse = false;
            p.ReleasedFrame = Time.FrameCount;
            if (active == texture) active = null;
            return;
        }
        throw new ArgumentException($"'{texture.Name}' did not come from GetTemporary.", nameof(texture));
    }

    /// <summary>Temporary textures made so far and not yet freed (tests, diagnostics).</summary>
    public static int TemporaryCount => pool.Count;

    private static void Trim()
    {
        for (int i = pool.Count - 1; i >= 0; i--)
        {
            var p = pool[i];
            if (!p.InUse && Time.FrameCount - p.ReleasedFrame > TemporaryKeepFrames)
            {
                DestroyImmediate(p.Texture);
                pool.RemoveAt(i);
            }
        }
    }

    internal static void ResetAll()
    {
        pool.Clear();
        active = null;
    }

    private static void CheckSize(int w, int h)
    {
        if (w <= 0 || h <= 0 || w > Texture2D.MaxSize || h > Texture2D.MaxSize)
            throw new ArgumentOutOfRangeException(nameof(w), $"A render texture of {w}x{h} pixels is not possible (1..{Texture2D.MaxSize} each way).");
    }
}
