using System.Linq;
using System.Numerics;
using MaskEffect = Common.Scripts.Independent.MiniGames.MaskEffect.MaskEffect;
using Engine;
using Engine.Testing;
using Xunit;

namespace Yamzo.MiniGames.Tests;

/// <summary>The mask effect: a sprite or camera mask's rectangle and texture reach the targets' own properties once a
/// frame, computed once per mask however many components share it, written only on change; a target that leaves, a
/// component that goes and a mask without picture give the unbounded rectangle and plain white.</summary>
public sealed class MaskEffectTests
{
    private static readonly int Rect = Shader.PropertyToID("_MaskRect"), Tex = Shader.PropertyToID("_MaskTex");

    private static SpriteRenderer Sprite(string name, Vector3 at, float side, Texture2D picture)
    {
        var r = new SceneObject(name).AddComponent<SpriteRenderer>();
        r.Sprite = Engine.Sprite.Create(picture, new Vector2(0.5f, 0.5f), picture.Width / side);
        r.Transform.Position = at;
        return r;
    }

    private static (Vector4 Rectangle, Texture? Texture) Applied(Renderer r)
    {
        var block = new MaterialPropertyBlock();
        r.GetPropertyBlock(block);
        return (block.GetVector(Rect), block.GetTexture(Tex));
    }

    private static MaskEffect Effect(SceneObject on, SceneObject? mask, bool children = false)
    {
        var e = on.AddComponent<MaskEffect>();
        e.Mask = mask;
        e.AffectChildren = children;
        return e;
    }

    [Fact]
    public void ASpriteMaskReachesItsTargetsOnceAFrameAndOnlyWhenItChanges()
    {
        using var host = new EngineTestHost();
        var picture = new Texture2D(8, 8);
        var mask = Sprite("Mask", new Vector3(10, 20, 0), 100, picture);
        var a = Sprite("A", Vector3.Zero, 10, new Texture2D(4, 4));
        var b = Sprite("B", Vector3.Zero, 10, new Texture2D(4, 4));
        Effect(a.SceneObject, mask.SceneObject);
        Effect(b.SceneObject, mask.SceneObject);

        long computed = MaskEffect.Computations, applied = MaskEffect.Applications;
        host.Step();
        // Lower-left corner, then width and height; both targets, from one computation.
        var expected = new Vector4(-40, -30, 100, 100);
        Assert.All(new[] { a, b }, r =>
        {
            var (rect, tex) = Applied(r);
            Assert.True(Vector4.Distance(expected, rect) < 1e-3f, $"{r.SceneObject.Name} got {rect}");
            Assert.Same(picture, tex);
        });
        Assert.Equal(1, MaskEffect.Computations - computed);
        Assert.Equal(2, MaskEffect.Applications - applied);

        // Unchanged: computed again next frame, but nothing written.
        host.Step(3);
        Assert.Equal(2, MaskEffect.Applications - applied);
        Assert.Equal(4, MaskEffect.Computations - computed);

        // The mask moves: written again.
        mask.Transform.Position = new Vector3(60, 20, 0);
        host.Step();
        Assert.Equal(4, MaskEffect.Applications - applied);
        Assert.True(Vector4.Distance(new Vector4(10, -30, 100, 100), Applied(a).Rectangle) < 1e-3f);
    }

    [Fact]
    public void WhatLeavesTheMaskGetsTheUnboundedRectangleAndWhite()
    {
        using var host = new EngineTestHost();
        var mask = Sprite("Mask", Vector3.Zero, 50, new Texture2D(8, 8));
        var parent = Sprite("Parent", Vector3.Zero, 10, new Texture2D(4, 4));
        var child = Sprite("Child", Vector3.Zero, 10, new Texture2D(4, 4));
        child.Transform.SetParent(parent.Transform, false);
        var effect = Effect(parent.SceneObject, mask.SceneObject, children: true);
        host.Step();
        Assert.NotEqual(MaskEffect.MaxRectangle, Applied(child).Rectangle);

        // The children leave the targets: the child is reset at the next application (the mask moves).
        effect.AffectChildren = false;
        mask.Transform.Position = new Vector3(5, 0, 0);
        host.Step();
        Assert.Equal(MaskEffect.MaxRectangle, Applied(child).Rectangle);
        Assert.Same(Texture.WhiteTexture, Applied(child).Texture);
        Assert.NotEqual(MaskEffect.MaxRectangle, Applied(parent).Rectangle);

        // Switched off and on: the first frame applies whatever was applied before.
        long applied = MaskEffect.Applications;
        effect.Enabled = false;
        host.Step();
        effect.Enabled = true;
        host.Step();
        Assert.Equal(applied + 1, MaskEffect.Applications);

        // The component goes: its target shows everything again.
        EngineObject.Destroy(effect);
        host.Step();
        Assert.Equal(MaskEffect.MaxRectangle, Applied(parent).Rectangle);
        Assert.Same(Texture.WhiteTexture, Applied(parent).Texture);
    }

    [Fact]
    public void AMaskWithoutPictureHidesNothing()
    {
        using var host = new EngineTestHost();
        // A camera drawing to the screen has no texture; an object with neither renderer nor camera, or no mask at all, neither.
        var camera = new SceneObject("Cam").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5;
        var bare = new SceneObject("Bare");
        var targets = new[] { camera.SceneObject, bare, null }
            .Select((m, i) => (Target: Sprite("T" + i, Vector3.Zero, 10, new Texture2D(4, 4)), Mask: m)).ToList();
        foreach (var (t, m) in targets) Effect(t.SceneObject, m);
        host.Step();
        Assert.All(targets, t =>
        {
            Assert.Equal(MaskEffect.MaxRectangle, Applied(t.Target).Rectangle);
            Assert.Same(Texture.WhiteTexture, Applied(t.Target).Texture);
        });

        // A camera that draws into a texture masks by its view and that texture.
        var into = new RenderTexture(64, 64);
        camera.TargetTexture = into;
        camera.Transform.Position = new Vector3(1, 2, -10);
        host.Step();
        var (rect, tex) = Applied(targets[0].Target);
        float w = 2f * 5f * camera.Aspect;
        Assert.True(Vector4.Distance(new Vector4(1 - w / 2, -3, w, 10), rect) < 1e-3f, $"got {rect}");
        Assert.Same(into, tex);
    }
}
