// What materials and cameras can hold as a picture: a texture with pixels in memory
// (Texture2D) or one drawn into on the device (RenderTexture).
using System.Numerics;

namespace Engine;

public abstract class Texture : EngineObject
{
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
