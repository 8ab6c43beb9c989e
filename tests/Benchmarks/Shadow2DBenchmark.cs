using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Effects.PostProcessing.Shadow2D;
using Tiko.ToolKit.Extensions;

namespace Benchmarks;

/// <summary>A frame with one shadow plane and eight casters, in texture mode and in filter mode (null device that
/// records no draws, the repository's shaders). Target: 0 B per frame once the plane's texture exists (kept while
/// its size holds; the casters' poses, bounds and fades and the cameras' hooks allocate nothing).</summary>
public class Shadow2DBenchmark : EffectFrameBenchmark
{
    [Params(false, true)]
    public bool AsFilter;

    protected override void Build()
    {
        new SceneObject(Shadow2DCaster.DefaultPlaneName).AddComponent<Shadow2DPlane>();
        Shadow2DManager.Instance!.AsFilter = AsFilter;
        for (int i = 0; i < 8; i++)
        {
            var sprite = MeshSpriteHelper.Sprite(new Rect(i - 4, -1, 0.8f, 2f), false);
            sprite.Transform.Position = new Vector3(0f, 0f, -1f);
            sprite.AddComponent<Shadow2DCaster>().DistanceToPlane = 0.3f;
        }
    }
}
