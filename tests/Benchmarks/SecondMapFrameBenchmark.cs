using System.Collections.Generic;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Testing;
using LegacyScripts.Map.Services;
using Pivra.Animation;

namespace Benchmarks;

/// <summary>A frame of the second edition's map with 50 icons while it scrolls: the icons follow the track, three
/// background layers follow at their rates and the idle loop asks the icons whether they are on screen.
/// Target: under 2 ms of CPU a frame, and the frame allocates nothing.</summary>
[MemoryDiagnoser]
public class SecondMapFrameBenchmark
{
    private const int Icons = 50;
    private EngineTestHost host = null!;
    private ScrollerManager scroller = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineTestHost();
        // The test device's record of every draw is bookkeeping a window does not do: not part of the frame.
        ((NullGraphicsDevice)Graphics.Device).RecordDraws = false;
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 682f;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var picture = Sprite.Create(new Texture2D(16, 16), new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f), 1f);

        var icons = new SceneObject("Icons");
        var container = icons.AddComponent<MapIconsContainer>();
        var names = new List<string>();
        for (int i = 0; i < Icons; i++)
        {
            var icon = new SceneObject("G" + i);
            icon.Transform.SetParent(icons.Transform, false);
            var art = new SceneObject("Art");
            art.Transform.SetParent(icon.Transform, false);
            art.Transform.LocalScale = new Vector3(280f, 280f, 1f);
            art.AddComponent<SpriteRenderer>().Sprite = picture;
            art.AddComponent<GameIconAnimation>();
            container.IconContainers.Add(icon.AddComponent<IconContainer>());
            names.Add(icon.Name);
        }
        var placed = new List<IconPlacement>();
        IconsPlacer.Layout(new[] { names }, placed, new List<ConnectorPlacement>());
        for (int i = 0; i < Icons; i++) container.IconContainers[i].Transform.Position = new Vector3(placed[i].X, placed[i].Y, 0f);

        var scrollerObject = new SceneObject("Scroller");
        var track = new SceneObject("Track");
        track.Transform.SetParent(scrollerObject.Transform, false);
        var size = track.AddComponent<TrackAdaptation>();
        size.iconsRoot = icons;
        size.AdaptateSize();
        scroller = scrollerObject.AddComponent<ScrollerManager>();
        scroller.track = track;
        scroller.icons = icons;

        var parallax = new SceneObject("Parallax").AddComponent<ParallaxBackground>();
        parallax.scrollerContainer = track;
        foreach (var (name, rate) in new[] { ("Clouds", 0.15f), ("Hills", 0.3f), ("Meadow", 0.6f) })
        {
            var layer = new SceneObject(name);
            layer.AddComponent<SpriteRenderer>().Sprite = picture;
            parallax.layers.Add(new ParallaxLayer { Layer = layer, ParallaxCoefficient = rate });
        }
        var animations = new SceneObject("Animations").AddComponent<AnimationManagerMap>();
        animations.GameIconsContainer = icons;
        host.Step(2);
        scroller.Initialize();
        animations.Initialize();
        host.Step(120); // the loop has gone round and met the icons on screen
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame()
    {
        // A slow drag back and forth over the first screens of the track.
        scroller.ScrollBy((frame++ / 300) % 2 == 0 ? -8f : 8f);
        EngineLoop.Current.Step(1f / 60f);
    }
}
