// Downsampling and blurring of render textures with the fast-blur shader: pass 0 downsamples, 1 and
// 2 are the two directions of the standard Gaussian, 3 and 4 those of the cheaper one. Each pass is a
// material of its own (the shader's keyword variant), made once, so a blur switches no keywords per
// frame; the intermediate textures come from and go back to the engine's temporary pool.
using System;
using System.Linq;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.ToolKit.Effects.PostProcessing.Blur;

public enum BlurType
{
    StandardGauss = 0,
    SgxGauss = 1,
}

public static class BlurRenderer
{
    public const string ShaderName = "Tiko.ToolKit/Effects.PostProcessing/Blur/FastBlurRGBA";

    // Passes 0 to 4, then the plain copy the glow writes its results with.
    private static readonly string?[] PassKeywords = { null, "BLUR_GAUSS_H", "BLUR_GAUSS_V", "BLUR_SGX_H", "BLUR_SGX_V", "BLUR_COPY" };

    private const int CopyPass = 5;

    public static readonly int ParameterID = Shader.PropertyToID("_Parameter");

    private static readonly ILog Log = LogFactory.Create(typeof(BlurRenderer), null);

    private static Material?[]? passes;

    /// <summary>The pass-0 material (null until the shader is found).</summary>
    public static Material? blurMaterial => passes?[0];

    /// <summary>The material of one pass, 0 to 4 (5: the copy) (null until the shader is found).</summary>
    internal static Material? PassMaterial(int pass) => passes?[pass];

    /// <summary>Whether the blur shader is there; makes the pass materials on first success.</summary>
    public static bool Initialize()
    {
        if (passes is not null && AllAlive(passes)) return true;
        if (!Shader.DeclaredNames.Contains(ShaderName))
        {
            Log.Error("Cannot blur, there is no shader {0}", ShaderName);
            return false;
        }
        var shader = Shader.Find(ShaderName);
        passes = new Material?[PassKeywords.Length];
        for (int i = 0; i < passes.Length; i++)
        {
            var m = new Material(shader) { Name = $"FastBlur pass {i}", HideFlags = HideFlags.HideAndDontSave };
            if (PassKeywords[i] is { } keyword) m.EnableKeyword(keyword);
            passes[i] = m;
        }
        return true;
    }

    /// <summary>A temporary texture of the given size (the source's format, no depth, bilinear) holding the source, downsampled.</summary>
    public static RenderTexture Downsample(Texture source, int width, int height)
    {
        var format = source is RenderTexture rt ? rt.Format : RenderTextureFormat.ARGB32;
        var target = Temporary(width, height, format);
        Downsample(source, target);
        return target;
    }

    /// <summary>Fills <paramref name="target"/> from <paramref name="source"/> with the downsample pass, or a plain copy without the shader.</summary>
    public static void Downsample(Texture source, RenderTexture target)
    {
        if (Initialize()) Graphics.Blit(source, target, passes![0]!);
        else Graphics.Blit(source, target);
    }

    /// <summary>Replaces <paramref name="target"/> (null: the screen) with <paramref name="source"/>, without blending.</summary>
    public static void Copy(Texture source, RenderTexture? target)
    {
        if (Initialize()) Graphics.Blit(source, target, passes![CopyPass]!);
        else Graphics.Blit(source, target);
    }

    /// <summary>Blurs <paramref name="rt"/> (a temporary texture) in place: each iteration runs the type's two passes
    /// with the spread "_Parameter" = (size, −size, 0, 0), then widens the spread by 1. The reference ends on the
    /// last temporary texture; the ones before go back to the pool.</summary>
    public static void Blur(ref RenderTexture rt, float size, int iterations, BlurType type)
    {
        if (!Initialize()) return;
        int first = type == BlurType.SgxGauss ? 3 : 1;
        var a = passes![first]!;
        var b = passes[first + 1]!;
        for (int i = 0; i < iterations; i++)
        {
            var parameter = new Vector4(size, -size, 0f, 0f);
            a.SetVector(ParameterID, parameter);
            b.SetVector(ParameterID, parameter);
            int w = rt.Width, h = rt.Height;
            var format = rt.Format;
            var once = Temporary(w, h, format);
            Graphics.Blit(rt, once, a);
            RenderTexture.ReleaseTemporary(rt);
            var twice = Temporary(w, h, format);
            Graphics.Blit(once, twice, b);
            RenderTexture.ReleaseTemporary(once);
            rt = twice;
            size += 1f;
        }
    }

    private static bool AllAlive(Material?[] materials)
    {
        foreach (var m in materials)
            if (!m.IsAlive()) return false;
        return true;
    }

    internal static RenderTexture Temporary(int width, int height, RenderTextureFormat format)
    {
        var t = RenderTexture.GetTemporary(Math.Max(1, width), Math.Max(1, height), 0, format);
        if (t.FilterMode != FilterMode.Bilinear) t.FilterMode = FilterMode.Bilinear;
        return t;
    }
}
