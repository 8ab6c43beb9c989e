/*
 * Checks the layouts that put up to ten foods on the anchors of a mask, two rows of five, and
 * scale each food's picture to one cell. The base class builds the mask and the group of foods; a
 * test then hands both to an action and calls OnEnter once or more. Anchors stand 100 apart, 0 to
 * 4 in the first row and 5 to 9 in the second, 100 higher. Given an array to record into, the
 * actions store the places there and leave the foods where they stand.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;

namespace Zoriri.Cutting.Layouts.Tests;

public sealed class AnchorGridTests : LayoutTestScene
{
    // For each count, the anchor and the shift (in half steps) of each food in order.
    public static IEnumerable<object[]> Layouts()
    {
        // Both ends are included, and the whole row gets the same shift. A row of k foods is
        // centred over five anchors by 5 - k half steps: four foods move 1, a single food moves 4
        // and lands on the middle anchor.
        static IEnumerable<(int, int)> Row(int from, int to, int shift) => Enumerable.Range(from, to - from + 1).Select(a => (a, shift));
        // The second row starts at anchor 5 even when the first is not full: seven foods take 0 to
        // 3 with shift 1 and 5 to 7 with shift 2, and anchor 4 stays empty.
        var table = new Dictionary<int, (int, int)[]>
        {
            [1] = Row(0, 0, 4).ToArray(),
            [2] = Row(0, 1, 3).ToArray(),
            [3] = Row(0, 2, 2).ToArray(),
            [4] = Row(0, 3, 1).ToArray(),
            [5] = Row(0, 4, 0).ToArray(),
            [6] = Row(0, 2, 2).Concat(Row(5, 7, 2)).ToArray(),
            [7] = Row(0, 3, 1).Concat(Row(5, 7, 2)).ToArray(),
            [8] = Row(0, 3, 1).Concat(Row(5, 8, 1)).ToArray(),
            [9] = Row(0, 4, 0).Concat(Row(5, 8, 1)).ToArray(),
            [10] = Row(0, 4, 0).Concat(Row(5, 9, 0)).ToArray(),
        };
        // Splits the pairs into two parallel arrays, since the theory takes anchors and shifts as
        // separate arguments.
        return table.Select(kv => new object[] { kv.Key, kv.Value.Select(p => p.Item1).ToArray(), kv.Value.Select(p => p.Item2).ToArray() });
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void EachCountTakesItsAnchorsAndCentresEachRow(int n, int[] anchors, int[] shifts)
    {
        var mask = Mask();
        // The first food is measured for the scale, so it shows; a hidden later one is shown on its place.
        var group = Group(n);
        // Hides the last food, except when it is also the first.
        group.Transform.GetChild(n - 1).SceneObject.SetActive(n == 1);
        var count = new FsmInt();
        // Count is an output here: it goes in unset and must come back as the number of foods in
        // the group.
        new QC_CON_FoodCompose { FoodGroup = Of(group), ComposeMask = new FsmSceneObject { Value = mask }, Count = count }.OnEnter();
        Assert.Equal(n, count.Value);
        for (int i = 0; i < n; i++)
        {
            var food = group.Transform.GetChild(i);
            var anchor = mask.Transform.GetChild(anchors[i]).LocalPosition;
            // A half step is 50. For two foods the first stands at 0 + 3 x 50 = 150 and the second
            // at 100 + 150 = 250.
            Assert.Equal(anchor + new Vector3(shifts[i] * 50f, 0f, 0f), food.LocalPosition);
            Assert.True(food.SceneObject.ActiveSelf);
        }
        // One food fits one cell: 100 x 100 with room 1.5 and 1.8 gives min(150 / 50, 180 / 40) = 3.
        Assert.All(Enumerable.Range(0, n), i => Assert.Equal(new Vector3(3f, 3f, 0.01f), group.Transform.GetChild(i).GetChild(0).LocalScale));
        // The one-food test below finds such a picture named "Pic(Clone)", so it is the composing
        // that trims the suffix.
        Assert.All(Enumerable.Range(0, n), i => Assert.Equal("Pic", group.Transform.GetChild(i).GetChild(0).SceneObject.Name));
    }

    /// <summary>
    /// The second entry adds its three places after those of the first instead of replacing them.
    /// Place 0 is anchor 0 moved by 100; place 5 is the third food of the second entry, anchor 2 at
    /// 200 moved by 100.
    /// </summary>
    [Fact]
    public void RecordingLeavesTheFoodsAsTheyAreAndAppendsEveryEntrysPlaces()
    {
        var mask = Mask();
        var group = Group(3, active: false);
        var record = new FsmArray { ElementKind = VariableKind.Vector3 };
        var action = new QC_CON_FoodCompose { FoodGroup = Of(group), ComposeMask = new FsmSceneObject { Value = mask }, SaveVectorArray = record };
        action.OnEnter();
        action.OnEnter();
        Assert.Equal(6, record.Length);
        Assert.Equal(new Vector3(100f, 0f, 0f), Place(record, 0));
        Assert.Equal(new Vector3(300f, 0f, 0f), Place(record, 5));
        var food = group.Transform.GetChild(0);
        // Visibility, place and scale must all be as before, although the same action changes all
        // three when it has no array to record into.
        Assert.False(food.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, food.LocalPosition);
        Assert.Equal(Vector3.One, food.GetChild(0).LocalScale);
        Assert.Equal("Pic", food.GetChild(0).SceneObject.Name);
    }

    [Fact]
    public void TheSpacePortFormRecordsAndSizesTheGroupsColliderToTheComposition()
    {
        var mask = Mask();
        var group = Group(3);
        var box = group.AddComponent<BoxCollider>();
        // Each picture gets a collider of its own size, 50 x 40, which is the size the expected
        // box is built from.
        for (int i = 0; i < 3; i++) group.Transform.GetChild(i).GetChild(0).SceneObject.AddComponent<BoxCollider>().Size = new Vector3(50f, 40f, 1f);
        var record = new FsmArray();
        new QC_COSMO_FoodMaskCompose { FoodGroup = Of(group), ComposeMask = new FsmSceneObject { Value = mask }, Count = 3, vectorArray = record }.OnEnter();
        Assert.Equal(3, record.Length);
        // The first food's scaled width and two anchor steps; one scaled food high.
        Assert.Equal(new Vector3(3f * 50f + 200f, 3f * 40f, 10f), box.Size);
        Assert.Equal(new Vector3(0f, 0f, -150f), box.Center);
        // The foods themselves haven't moved, because the places went into the array.
        Assert.Equal(Vector3.Zero, group.Transform.GetChild(0).LocalPosition);
    }

    [Fact]
    public void TheShopFormSkipsHoldersWithoutAFoodAndLiftsAShortRow()
    {
        var mask = Mask();
        var group = Group(2);
        var empty = host.Create("Empty");
        empty.Transform.SetParent(group.Transform, false);
        // Put in front of the foods, so they become children 1 and 2. If the empty holder used up
        // an anchor, both would stand one step too far right.
        empty.Transform.SetSiblingIndex(0);
        new QP_SHOP3_FoodMaskCompose { FoodGroup = Of(group), ComposeMask = new FsmSceneObject { Value = mask }, Count = 2 }.OnEnter();
        Assert.Equal(Vector3.Zero, empty.Transform.LocalPosition);
        // Anchor 0 at 0 and anchor 1 at 100, each moved by three half steps of 50, and raised by
        // 28 as the row is short.
        Assert.Equal(new Vector3(150f, 28f, 0f), group.Transform.GetChild(1).LocalPosition);
        Assert.Equal(new Vector3(250f, 28f, 0f), group.Transform.GetChild(2).LocalPosition);
    }

    [Fact]
    public void TheLiftFormTakesTheParityMasksAnchorsForSixFoodsAndTheMainMasksMeasures()
    {
        var mask = Mask();
        var parity = Mask("Parity");
        // Moves the whole parity mask far up while its anchors rise by only 7 within it. An
        // expected y of 7, not 1007, shows that the anchors' local positions are used.
        parity.Transform.Position = new Vector3(0f, 1000f, 0f);
        for (int k = 0; k < 10; k++) parity.Transform.GetChild(k).LocalPosition += new Vector3(0f, 7f, 0f);
        var group = Group(6);
        new QC_LIFT_COMPOSE_MASK
        {
            FoodGroup = Of(group), ComposeMask = new FsmSceneObject { Value = mask }, ParityComposeMask = new FsmSceneObject { Value = parity },
            useParityMask = true, resetScale = true,
        }.OnEnter();
        Assert.Equal(new Vector3(100f, 7f, 0f), group.Transform.GetChild(0).LocalPosition);
        // The fourth food opens the second row on anchor 5: 0 + 100 across, and 100 + 7 up.
        Assert.Equal(new Vector3(100f, 107f, 0f), group.Transform.GetChild(3).LocalPosition);
        Assert.Equal(new Vector3(3f, 3f, 0.01f), group.Transform.GetChild(5).GetChild(0).LocalScale);
    }

    /// <summary>The one-food form fits the first child of its food to one cell as the mask stands in the scene, and
    /// touches nothing else: not the food's place, its name, nor another food.</summary>
    [Theory]
    [InlineData(1f, 3f)]
    [InlineData(2f, 6f)]
    public void TheOneFoodFormFitsOnlyItsFoodsPictureToACell(float maskScale, float fitted)
    {
        // At mask scale 1 the fit is min(150 / 50, 180 / 40) = 3; at scale 2 the cell doubles and
        // it is min(300 / 50, 360 / 40) = 6.
        var mask = Mask();
        mask.Transform.LocalScale = new Vector3(maskScale, maskScale, 1f);
        var group = Group(2);
        var food = group.Transform.GetChild(0);
        // A place that is no anchor, so that any move by the action would show.
        food.LocalPosition = new Vector3(7f, 8f, 0f);
        new QC_COSMO_FoodScaleReset { FoodPers = Of(food.SceneObject), ComposeMask = new FsmSceneObject { Value = mask } }.OnEnter();
        Assert.Equal(new Vector3(fitted, fitted, 0.01f), food.GetChild(0).LocalScale);
        Assert.Equal(new Vector3(7f, 8f, 0f), food.LocalPosition);
        Assert.Equal("Pic(Clone)", food.GetChild(0).SceneObject.Name);
        Assert.Equal(Vector3.One, group.Transform.GetChild(1).GetChild(0).LocalScale);
    }

    [Fact]
    public void AMaskWithoutTenAnchorsComposesNothingAndSaysSo()
    {
        // A bare object without children, so it has no anchors. The foods start hidden, and
        // staying hidden shows that the action stopped before it placed them.
        var mask = host.Create("Short");
        var group = Group(2, active: false);
        new QC_CON_FoodCompose { FoodGroup = Of(group), ComposeMask = new FsmSceneObject { Value = mask } }.OnEnter();
        Assert.False(group.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.True(Logged("ten anchors"));
    }
}
