using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;

namespace Zoriri.Cutting.Layouts.Tests;

public sealed class RegroupComposeTests : LayoutTestScene
{
    // How far each child is lowered, in steps, for groups of 1 to 10 (the first row is the first half, rounded up).
    public static TheoryData<int, int[]> Arches() => new()
    {
        { 1, new[] { 0 } },
        { 2, new[] { 0, 0 } },
        { 3, new[] { 1, 0, 1 } },
        { 4, new[] { 2, 0, 0, 2 } },
        { 5, new[] { 2, 1, 0, 1, 2 } },
        { 6, new[] { 3, 2, 3, 3, 2, 3 } },
        { 7, new[] { 3, 2, 2, 3, 3, 2, 3 } },
        { 8, new[] { 4, 3, 3, 4, 4, 3, 3, 4 } },
        { 9, new[] { 4, 3, 2, 3, 4, 4, 3, 3, 4 } },
        { 10, new[] { 5, 4, 3, 4, 5, 5, 4, 3, 4, 5 } },
    };

    [Theory]
    [MemberData(nameof(Arches))]
    public void EachRowIsLoweredAlongAnArchWhoseMiddleStaysHighest(int n, int[] steps)
    {
        var group = host.Create("Arch");
        for (int i = 0; i < n; i++) host.Create("C" + i).Transform.SetParent(group.Transform, false);
        // A scaled group: the steps are global units.
        group.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        RegroupComposeAction.CurveChecker(10f, group.Transform);
        Assert.Equal(steps.Select(s => -10f * s), Enumerable.Range(0, n).Select(i => group.Transform.GetChild(i).Position.Y));
    }

    private (SceneObject Group, BoxCollider2D Box, RegroupComposeAction Action, FsmBool Resize, FsmInt Count) Setup<T>(
        int n, FsmArray? record = null, bool resetScale = true) where T : RegroupComposeAction, new()
    {
        var group = Group(n);
        var box = group.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(300f, 200f);
        var resize = new FsmBool();
        var count = new FsmInt();
        var action = new T
        {
            FoodGroup = Of(group), ComposeMask = new FsmSceneObject { Value = Mask() }, Count = count, resize = resize,
            resetScale = new FsmBool { Value = resetScale }, curveDelta = new FsmFloat { Value = 10f },
        };
        if (record is not null) action.SaveVectorArray = record;
        return (group, box, action, resize, count);
    }

    private static Vector3[] Places(SceneObject group) =>
        Enumerable.Range(0, group.Transform.ChildCount).Select(i => group.Transform.GetChild(i).LocalPosition).ToArray();

    [Fact]
    public void TheSecondVersionSpreadsThePlacesLowersTheArchAndComposesOnlyOnce()
    {
        var (group, box, action, resize, count) = Setup<QF_SPA_FoodMaskCompose_V2>(3);
        group.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        group.Transform.LocalPosition = new Vector3(40f, 50f, 0f);
        action.OnEnter();
        Assert.True(resize.Value);
        Assert.Equal(3, count.Value);
        // The holders are gone: the foods are the group's children again, in their order.
        Assert.Equal(new[] { "Food0", "Food1", "Food2" }, Enumerable.Range(0, 3).Select(i => group.Transform.GetChild(i).SceneObject.Name));
        // Anchors 0-2 shifted two half steps (100), spread by 1.1 and then by 1.15; the outer two a step lower.
        var expected = new[] { new Vector3(126.5f, -10f, 0f), new Vector3(253f, 0f, 0f), new Vector3(379.5f, -10f, 0f) };
        var places = Places(group);
        for (int i = 0; i < 3; i++) Assert.True(Vector3.Distance(expected[i], places[i]) < 1e-3f, $"food {i} at {places[i]}");
        Assert.Equal(Vector3.Zero, group.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, group.Transform.Rotation);
        Assert.Equal(new Vector2(0f, 180f), box.Offset);
        // One food fits one cell, measured as it stood turned: its box is 2 (25 cos a + 20 sin a) wide.
        float s = 150f / (2f * (25f * System.MathF.Cos(0.5f) + 20f * System.MathF.Sin(0.5f)));
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(Vector3.Distance(new Vector3(s, s, 0.01f), group.Transform.GetChild(i).LocalScale) < 1e-4f));
        Assert.All(Enumerable.Range(0, 3), i => { Assert.Equal(1, group.Transform.GetChild(i).ChildCount); Assert.Equal("Pic(Clone)", group.Transform.GetChild(i).GetChild(0).SceneObject.Name); });

        // The foods now carry the scale: a second entry leaves everything as it is.
        action.OnEnter();
        Assert.False(resize.Value);
        Assert.Equal(places, Places(group));
    }

    [Fact]
    public void RecordingLeavesTheFoodsWhereTheirHoldersStoodAndAnEmptyGroupIsNotComposed()
    {
        var record = new FsmArray { ElementKind = VariableKind.Vector3 };
        var (group, _, action, resize, _) = Setup<QF_SPA_FoodMaskCompose_V2>(3, record);
        action.OnEnter();
        Assert.True(resize.Value);
        Assert.Equal(new[] { new Vector3(110f, 0f, 0f), new Vector3(220f, 0f, 0f), new Vector3(330f, 0f, 0f) },
            Enumerable.Range(0, 3).Select(i => Place(record, i)));
        Assert.All(Places(group), p => Assert.Equal(0f, p.X, 3));

        var (empty, box, none, emptyResize, count) = Setup<testFoodMaskComposeV3>(0);
        emptyResize.Value = true;
        count.Value = 7;
        none.OnEnter();
        Assert.False(emptyResize.Value);
        Assert.Equal(0, count.Value);
        Assert.Equal(Vector2.Zero, box.Offset);
        Assert.Equal(0, empty.Transform.ChildCount);
    }

    [Fact]
    public void AnEvenGroupOfSixTakesTheParityMasksAnchorsWithTheFirstMasksMeasures()
    {
        var (group, _, action, _, _) = Setup<QF_SPA_FoodMaskCompose_V2>(6, resetScale: false);
        var parity = Mask("Parity");
        for (int k = 0; k < 10; k++) parity.Transform.GetChild(k).LocalPosition += new Vector3(0f, 1000f, 0f);
        action.ParityComposeMask = new FsmSceneObject { Value = parity };
        action.useParityMask = new FsmBool { Value = true };
        action.curveDelta = new FsmFloat();
        action.OnEnter();
        // Six foods: anchors 0, 1, 2 and 5, 6, 7 (of the parity mask) shifted two half steps of the first mask.
        var anchors = new[] { 0, 1, 2, 5, 6, 7 };
        var places = Places(group);
        for (int i = 0; i < 6; i++)
        {
            var a = parity.Transform.GetChild(anchors[i]).LocalPosition;
            var p = new Vector3((a.X + 100f) * 1.1f * 1.15f, a.Y * 1.1f, 0f);
            Assert.True(Vector3.Distance(p, places[i]) < 1e-2f, $"food {i} at {places[i]}, not {p}");
        }
    }

    // The later version by the group's global scale and its number of foods: whether the grandparent grows, the
    // collider offset and how far the group goes down.
    [Theory]
    [InlineData(1f, 3, false, 180f, 0f)]
    [InlineData(0.75f, 3, false, 100f, -70f)]
    [InlineData(0.5f, 8, false, 145f, -260f)]
    [InlineData(0.5f, 9, true, 100f, -70f)]
    public void TheLaterVersionFitsTheColliderByTheGroupsScale(float gs, int n, bool grows, float offset, float y)
    {
        var (group, box, action, resize, _) = Setup<testFoodMaskComposeV3>(n);
        var grand = host.Create("Grand");
        var parent = host.Create("Parent");
        parent.Transform.SetParent(grand.Transform, false);
        parent.Transform.LocalScale = new Vector3(gs, gs, 1f);
        group.Transform.SetParent(parent.Transform, false);
        // The foods have unit global scale under the scaled group.
        for (int i = 0; i < n; i++) group.Transform.GetChild(i).LocalScale = new Vector3(1f / gs, 1f / gs, 1f);
        action.curveDelta = new FsmFloat();
        action.OnEnter();
        Assert.True(resize.Value);
        Assert.Equal(grows ? new Vector3(1.4f) : Vector3.One, grand.Transform.LocalScale);
        Assert.Equal(new Vector2(0f, offset), box.Offset);
        Assert.Equal(new Vector3(0f, y, 0f), group.Transform.LocalPosition);
        Assert.Same(parent.Transform, group.Transform.Parent);
        Assert.Equal(Vector3.One, group.Transform.LocalScale);
        if (n == 3)
        {
            // Three foods on anchors 0-2, two half steps right, neither spread nor lowered; composed at unit scale.
            var places = Places(group);
            for (int i = 0; i < 3; i++) Assert.True(Vector3.Distance(new Vector3(100f * (i + 1), 0f, 0f), places[i] * gs) < 1e-2f, $"food {i} at {places[i]}");
        }
    }
}
