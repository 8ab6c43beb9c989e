// What materials and cameras can hold as a picture: a texture with pixels in memory
// (Texture2D) or one drawn into on the device (RenderTexture).
// AnisoLevel sharpens textures seen at a slant; it reaches devices that can filter that way
// (IAnisotropicFiltering) with each upload, and is kept but unused on others.
using System;
using System.Numerics;

namespace Engine;

/// <summary>A graphics device that filters textures anisotropically.</summary>
public interface IAnisotropicFiltering
{
    /// <summary>Level 0 or 1 is plain filtering; 2..16 the most samples along a slant (a device may round to what it has).</summary>
    void SetAnisoLevel(TextureHandle texture, int level);
}

public abstract class Texture : EngineObject
{
    public const int MaxAnisoLevel = 16;

    private int anisoLevel = 1;

    /// <summary>Anisotropic filtering: 0 or 1 off, up to 16.</summary>
    public int AnisoLevel
    {
        get => anisoLevel;
        set
        {
            if (value < 0 || value > MaxAnisoLevel)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"An aniso level is 0..{MaxAnisoLevel}.");
            if (anisoLevel == value) return;
            anisoLevel = value;
            SamplingChanged();
        }
    }

    /// <summary>Sampling settings changed: the device copy needs them again.</summary>
    private protected virtual void SamplingChanged() { }

    // Every upload resets a texture's filtering on the device, so the level goes with each one.
    private protected void SendAniso(IGraphicsDevice target, TextureHandle handle)
    {
        if (target is IAnisotropicFiltering aniso) aniso.SetAnisoLevel(handle, anisoLevel);
    }

    public abstract int Width { get; }

    public abstract int Height { get; }

    public abstract FilterMode FilterMode { get; set; }

    public abstract TextureWrapMode WrapMode { get; set; }

    /// <summary>The size of one texel in UV units.</summary>
    public Vector2 TexelSize => new(1f / Width, 1f / Height);

    /// <summary>The device copy, made or refreshed as needed.</summary>
    internal abstract TextureHandle Prepare(IGraphicsDevice target);

    private static Texture2D? white;

    /// <summary>A shared 4x4 opaque white texture (materials and meshes with no picture).</summary>
    public static Texture2D WhiteTexture
    {
        get
        {
            if (white.IsAlive()) return white!;
            white = new Texture2D(4, 4) { Name = "White" };
            var px = new Color32[16];
            System.Array.Fill(px, new Color32(255, 255, 255, 255));
            white.SetPixels32(px);
            return white;
        }
    }

    internal static void ResetShared() => white = null;
}
