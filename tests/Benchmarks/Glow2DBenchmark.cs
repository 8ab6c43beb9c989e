using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Effects.PostProcessing.Glow2D;
using Tiko.ToolKit.Extensions;

namespace Benchmarks;

/// <summary>A frame with a glow object over a small scene, against the same frame without it (null device
/// that records no draws, the repository's shaders). Target: 0 B per frame with the glow, once its
/// textures exist (its render texture and the pooled temporaries are reused while the sizes hold, and
/// the post-processing and blit path allocates nothing).</summary>
public class Glow2DBenchmark : EffectFrameBenchmark
{
    private SceneObject glowObject = null!;

    [Params(false, true)]
    public bool WithGlow;

    protected override void Build()
    {
        glowObject = new SceneObject("glow");
        glowObject.SetActive(false);
        var glow = glowObject.AddComponent<Glow2DObject>();
        glow.SizeMode = EffectSizeMode.FitChildren;
        glow.PixelsPerUnit = 20f;
        glow.Accumulation = 0.5f;
        for (int i = 0; i < 8; i++)
            MeshSpriteHelper.Sprite(new Rect(i - 4, -1, 0.8f, 2f), false).Transform.SetParent(glowObject.Transform, false);
        glowObject.SetActive(WithGlow);
    }
}
