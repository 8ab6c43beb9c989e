/*
 * Checks the shadow pose a caster computes, its membership in a plane and the condition for
 * casting. The pose is computed by UpdateShadow, put on the object by ToShadow and taken off by
 * FromShadow, in that order. Membership is tested through host frames and through changes of
 * Enabled and ShadowPlane.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Tiko.ToolKit.Effects.PostProcessing.Shadow2D.Tests;

public sealed class Shadow2DCasterTests : Shadow2DFixture
{
    /// <summary>
    /// The caster sits at (3, 0, -2), 2 above the plane at 0. Without a light the shadow moves by
    /// that distance in x and y, to (5, 2). A light at (1, 1, -10) projects it with factor 10 / 8 =
    /// 1.25: x is 1 + 2 × 1.25 = 3.5 and y is 1 - 1.25 = -0.25. A light level with the caster
    /// leaves position and scale alone and marks the shadow with a fade of -1.
    /// </summary>
    public static TheoryData<float, float, float, Vector3?, float, Vector2, float> Poses => new()
    {
        // fading, distance, alpha, light, fade, shadow x y, scale factor
        { 1f, 2f, 1f, null, 0.75f, new Vector2(5f, 2f), 1f },
        { 0f, 2f, 1f, null, 0f, new Vector2(5f, 2f), 1f },
        { 0f, 2f, 0.5f, null, 0.5f, new Vector2(5f, 2f), 1f },            // filter mode: 1 − the shadow colour's alpha
        { 0f, 2f, 1f, new Vector3(1f, 1f, -10f), 0f, new Vector2(3.5f, -0.25f), 1.25f },
        { 0f, 2f, 1f, new Vector3(1f, 1f, -2f), -1f, new Vector2(3f, 0f), 1f },   // the light is no higher than the caster
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void TheShadowPoseIsShiftedOrProjectedAndFlattenedOntoThePlaneSlab(float fading, float distance, float alpha, Vector3? light,
        float fade, Vector2 xy, float k)
    {
        var manager = new SceneObject("m").AddComponent<Shadow2DManager>();
        manager.ShadowFading = fading;
        manager.ShadowSpaceDepth = 0.2f;
        if (light is { } l) manager.LightObject = new SceneObject("light") { Transform = { Position = l } }.Transform;
        var caster = Caster("c", new Vector3(3f, 0f, -2f), distance);
        caster.Transform.LocalScale = new Vector3(2f, 3f, 1f);
        // The child has a caster of its own at distance 0, but UpdateShadow is called on the
        // parent. The fade must still reach the child's renderer.
        var child = Caster("child", new Vector3(3f, 0f, -2f), 0f, parent: caster.Transform);

        caster.UpdateShadow(0f, alpha, manager);

        Assert.True(caster.IsShadowCalculated);
        // The depth is half of ShadowSpaceDepth, the middle of the slab: 0.2 / 2 = 0.1.
        Near(new Vector3(xy, 0.1f), caster.ShadowPosition);
        Near(new Vector3(2f * k, 3f * k, 0f), caster.ShadowScale);
        foreach (var r in new[] { caster.GetComponent<MeshRenderer>()!, child.GetComponent<MeshRenderer>()! })
        {
            var block = new MaterialPropertyBlock();
            r.GetPropertyBlock(block);
            Assert.Equal(fade, block.GetFloat(Shadow2DCaster.FadeProperty), 5);
        }
        // The pose is applied and undone without touching the object's own pose.
        caster.ToShadow();
        Near(new Vector3(xy, 0.1f), caster.Transform.Position);
        caster.FromShadow(true);
        Assert.Equal((new Vector3(3f, 0f, -2f), new Vector3(2f, 3f, 1f)), (caster.Transform.Position, caster.Transform.LocalScale));
        Assert.False(caster.IsShadowCalculated);
    }

    [Fact]
    public void ACasterJoinsThePlaneNamedAtItsFirstFrameAndFollowsItsOwnStateAndPlane()
    {
        var byName = Plane(Shadow2DCaster.DefaultPlaneName, 0f);
        var other = Plane("other", 1f);
        var caster = Caster("c", new Vector3(0f, 0f, -1f), 1f);
        // The caster was given no plane, so it looks up the default name during this frame; the
        // plane called other stays without it.
        host.Step();
        Assert.Same(byName, caster.ShadowPlane);
        Assert.Contains(caster, byName.Casters);

        caster.Enabled = false;
        Assert.DoesNotContain(caster, byName.Casters);
        caster.ShadowPlane = other;                  // disabled: remembered, not registered
        Assert.Empty(other.Casters);
        // Enabling registers the caster with the plane assigned while it was off.
        caster.Enabled = true;
        Assert.Contains(caster, other.Casters);
        Assert.DoesNotContain(caster, byName.Casters);

        // Destruction takes effect without a frame. The caster still holds its reference, so the
        // plane has to be tested with IsAlive and not against null.
        EngineObject.DestroyImmediate(other.SceneObject);
        Assert.Null(Shadow2DPlane.Find("other"));
        Assert.False(caster.ShadowPlane.IsAlive());
        host.Step();                                 // a caster whose plane is gone casts nothing, and nothing fails
    }

    [Theory]
    [InlineData(1f, true, true)]
    [InlineData(0f, true, false)]
    [InlineData(1f, false, false)]
    public void OnlyACasterAboveItsPlaneThatIsOnCanCast(float distance, bool enabled, bool canCast)
    {
        // There is no plane in this scene and no frame is stepped, so the answer rests on the
        // distance and the enabled state.
        var caster = Caster("c", Vector3.Zero, distance);
        caster.Enabled = enabled;
        Assert.Equal(canCast, caster.CanCast);
    }
}
