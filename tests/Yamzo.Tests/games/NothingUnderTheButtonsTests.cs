using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Xunit;

namespace Yamzo.Games.Tests;

/// <summary>Every game of the build list, at 16:9 and at 4:3: no touchable object of the play at rest (an object with an active
/// 2D collider that is not one of the scene's end buttons) lies under the back button's circle, so that the child
/// never has to reach under the button for a piece of the game.</summary>
public sealed class NothingUnderTheButtonsTests
{
    private static readonly string[] NotGames = { "ZUVLogo", "Bootstrap", "ICONS" };

    /// <summary>(scene, width, height) for every game scene of the first edition's build list, at both shapes.</summary>
    public static IEnumerable<object[]> Games()
    {
        var build = File.ReadAllText(Path.Combine(global::Yamzo.Tests.ShippedContent.DefaultRoot, "build.yaml"));
        var list = Regex.Match(build, @"scenes: \[(.*?)\]", RegexOptions.Singleline).Groups[1].Value;
        foreach (var scene in list.Split(',').Select(s => s.Trim()).Where(s => s.Length > 0 && !NotGames.Contains(s)))
        {
            yield return new object[] { scene, 1280, 720 };
            yield return new object[] { scene, 960, 720 };
        }
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void NoTouchableObjectOfThePlayLiesUnderTheBackButton(string scene, int width, int height)
    {
        using var world = new GameSceneWorld(scene);
        Graphics.Device = new NullGraphicsDevice(width, height) { RecordDraws = false };
        world.Load();
        // The games lay their pieces out in their first second or two.
        world.Host.Step(150);
        var roots = SceneManager.GetSceneByName(scene)!.GetRootObjects();
        var buttons = roots.First(o => o.Name == "Buttons");
        var back = buttons.Transform.Find("Back")!.SceneObject;
        var circle = back.GetComponent<CircleCollider2D>()!;
        var centre = new Vector2(back.Transform.Position.X, back.Transform.Position.Y);
        float radius = circle.Radius * MathF.Abs(back.Transform.LossyScale.X);
        // A piece that travels across the screen (a planet flying by, a bubble rising) passes under the button and
        // goes on: only what stands still for half a second is a piece the child would have to reach under it for.
        var colliders = roots.Where(o => o != buttons && o.ActiveInHierarchy).SelectMany(o => o.GetComponentsInChildren<Collider2D>(false)).ToList();
        var before = colliders.ToDictionary(c => c, c => c.Bounds);
        world.Host.Step(30);
        var under = new List<string>();
        foreach (var c in colliders)
        {
            if (!c.IsAlive() || !c.Enabled || !c.SceneObject.ActiveInHierarchy) continue;
            var b = c.Bounds;
            if (Vector3.Distance(b.Center, before[c].Center) > 1f) continue;
            var nearest = Vector2.Clamp(centre, new Vector2(b.Min.X, b.Min.Y), new Vector2(b.Max.X, b.Max.Y));
            if (Vector2.Distance(nearest, centre) < radius) under.Add($"{NameOf(c.Transform)} ({b.Min.X:0},{b.Min.Y:0})..({b.Max.X:0},{b.Max.Y:0})");
        }
        Assert.True(under.Count == 0, $"{scene} at {width}x{height}: under the back button at {centre.X:0},{centre.Y:0} (r {radius:0}) lie {string.Join("; ", under)}");
    }

    private static string NameOf(Transform t) => t.Parent is null ? t.SceneObject.Name : NameOf(t.Parent) + "/" + t.SceneObject.Name;
}
