using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;

namespace Zoriri.Cutting.Layouts.Tests;

public sealed class HelicopterFoodGroupsTests : LayoutTestScene
{
    // Each food's reference picture is a quad 50 x 40 on the first child of its first child: raised by half its height, 20.
    private SceneObject Compose(string name, int n, bool collider = false)
    {
        var group = Group(n, name: name, depth: 1);
        new QC_HELI_MakeFoodGroups
        {
            FoodGroup = new FsmSceneObject { Value = group }, ComposeMask = new FsmSceneObject { Value = Mask() }, makeBoxCollider = collider,
        }.OnEnter();
        return group;
    }

    [Theory]
    // The tree on the hill: five foods on anchors 0-4, following its slope.
    [InlineData("HillTreeFoodGroup", 5, new[] { 0f, 10, -5, -15, -30 }, new[] { 0f, 0, 0, 0, 0 })]
    // The cave with six foods: the second row keeps the heights of its own anchors 5-7, not those of 3, 4 and 8.
    [InlineData("CaveFoodGroup", 6, new[] { 0f, 5, 10, 0, 5, 10 }, new[] { 0f, 0, 0, 100, 100, 100 })]
    // A name the scenery table does not know: no heights, the half-height lift still.
    [InlineData("RockFoodGroup", 2, new[] { 0f, 0 }, new[] { 0f, 0 })]
    public void EveryFoodFollowsItsSceneryAndIsRaisedByHalfItsPicture(string name, int n, float[] offsets, float[] rows)
    {
        var group = Compose(name, n);
        for (int i = 0; i < n; i++) Assert.Equal(rows[i] + offsets[i] + 20f, group.Transform.GetChild(i).LocalPosition.Y, 3);
    }

    // A group in a scene at twice the size, whose food is scaled to fit (three times) by the layout: the food is lifted
    // by half its new height in the group's own units (3 x 20), not by its old scene height times its scene scale.
    [Fact]
    public void AScaledGroupLiftsItsFoodByHalfTheFoodsOwnHeightAfterTheFit()
    {
        var group = Group(1, name: "RockFoodGroup", depth: 1);
        var mask = Mask();
        group.Transform.LocalScale = mask.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        new QC_HELI_MakeFoodGroups
        {
            FoodGroup = new FsmSceneObject { Value = group }, ComposeMask = new FsmSceneObject { Value = mask }, resetScale = true,
        }.OnEnter();
        var food = group.Transform.GetChild(0);
        Assert.Equal(3f, food.LocalScale.X, 3);
        Assert.Equal(60f, food.LocalPosition.Y, 3);
    }

    [Theory]
    // One food: one and a half pictures.
    [InlineData(1, 75f, 60f)]
    // Two to five foods: the n - 1 steps between the outer foods (100 each) and one picture's width.
    [InlineData(2, 150f, 60f)]
    [InlineData(5, 450f, 60f)]
    // Six or more: the steps of the longer row, and the two rows' height apart (100) with one picture.
    [InlineData(7, 350f, 140f)]
    public void TheNewColliderCoversTheComposedFoods(int n, float x, float y)
    {
        var group = Compose("BushFoodGroup", n, collider: true);
        var box = Assert.Single(group.GetComponents<BoxCollider>());
        Assert.Equal(new Vector3(x, y, 100f), box.Size);
    }
}
