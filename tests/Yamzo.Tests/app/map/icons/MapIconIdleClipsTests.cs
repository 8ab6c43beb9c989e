using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Testing;
using Xunit;

namespace Zoriri.Map.Icons.Tests;

/// <summary>The map icons' idle clips, as shipped: each one ends with every object of the icon where it rests. A clip
/// that keys a pose from zero on a food placed off its tile's centre moved it there for good after its first hop (the
/// map's window pictures then no longer matched the rows at rest).</summary>
public sealed class MapIconIdleClipsTests : IDisposable
{
    private const string Folder = "Prefabs/MAP/ICONS_CONTAINER/S";
    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    public static IEnumerable<object[]> Icons() =>
        Directory.EnumerateFiles(Path.Combine(Yamzo.Tests.ShippedContent.DefaultRoot, "Resources", Folder), "*.template.yaml")
            .Select(f => Path.GetFileName(f)[..^".template.yaml".Length]).Order(StringComparer.Ordinal).Select(n => new object[] { n });

    private static List<(Transform t, Vector3 position, Vector3 angles, Vector3 scale)> Poses(SceneObject root) =>
        root.GetComponentsInChildren<Transform>(true).Select(t => (t, t.LocalPosition, t.LocalEulerAngles, t.LocalScale)).ToList();

    [Theory]
    [MemberData(nameof(Icons))]
    public void EveryIdleClipEndsWithTheIconAtRest(string icon)
    {
        var template = Resources.Load<SceneObject>(Folder + "/" + icon);
        Assert.NotNull(template);
        var made = EngineObject.Instantiate(template!);
        var rest = Poses(made);
        var animations = made.GetComponentsInChildren<ClipAnimation>(true);
        foreach (var animation in animations)
            foreach (var state in animation)
            {
                state.Clip.SampleAnimation(animation.SceneObject, state.Length);
                foreach (var (t, position, angles, scale) in rest)
                {
                    string what = $"{icon}: after {state.Name}, {t.SceneObject.Name}";
                    Assert.True(Vector3.Distance(t.LocalPosition, position) < 0.01f, $"{what} stands at {t.LocalPosition}, rests at {position}");
                    Assert.True(Vector3.Distance(t.LocalScale, scale) < 0.001f, $"{what} is sized {t.LocalScale}, rests at {scale}");
                    float turn = MathF.Abs(((t.LocalEulerAngles.Z - angles.Z) % 360f + 540f) % 360f - 180f);
                    Assert.True(turn < 0.01f, $"{what} is turned {t.LocalEulerAngles.Z}, rests at {angles.Z}");
                }
            }
    }
}
