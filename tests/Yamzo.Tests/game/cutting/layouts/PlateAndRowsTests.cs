using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;

namespace Zoriri.Cutting.Layouts.Tests;

public sealed class PlateAndRowsTests : LayoutTestScene
{
    // A plate 3 wide and 2 high under a holder of scale 1; foods of scale 1 whose picture two levels down is
    // (2 x hx) wide and 1 high.
    private (SceneObject Group, BoxCollider Box) Plate(int n, float hx, bool testScene = false)
    {
        var holder = host.Create("Holder");
        var plate = Picture("Plate", 1.5f, 1f, holder.Transform);
        var group = Group(n, hx, 0.5f, depth: 1);
        var box = group.AddComponent<BoxCollider>();
        PlateCompositionAction action = testScene ? new QC_Composition_TESTSCENE() : new QC_Composition();
        action.sceneObject = Of(group);
        action.plate2 = Of(plate);
        action.foodCount = n;
        action.OnEnter();
        return (group, box);
    }

    private static float[] Xs(SceneObject g) => Enumerable.Range(0, g.Transform.ChildCount).Select(i => g.Transform.GetChild(i).LocalPosition.X).ToArray();

    private static float[] Ys(SceneObject g) => Enumerable.Range(0, g.Transform.ChildCount).Select(i => g.Transform.GetChild(i).LocalPosition.Y).ToArray();

    [Theory]
    // Two foods 1 wide fit the plate side by side; two 2 wide overlap by what they lack.
    [InlineData(0.5f, new[] { -0.5f, 0.5f })]
    [InlineData(1f, new[] { -0.25f, 1.25f })]
    public void TwoFoodsStandInARow(float hx, float[] xs)
    {
        var (g, _) = Plate(2, hx);
        Assert.Equal(xs, Xs(g));
        Assert.All(Ys(g), y => Assert.Equal(0.5f, y));
        Assert.Equal(new[] { -1f, -3f }, Enumerable.Range(0, 2).Select(i => g.Transform.GetChild(i).LocalPosition.Z));
    }

    [Fact]
    public void FiveFoodsThatDoNotFitShrinkTogetherUntilTheGapsReachNineTenthsOfAFood()
    {
        var (g, _) = Plate(5, 0.5f);
        float s = g.Transform.GetChild(0).LocalScale.X;
        Assert.True(s < 1f);
        Assert.All(Enumerable.Range(0, 5), i => Assert.Equal(s, g.Transform.GetChild(i).LocalScale.X));
        float w = s, step = Xs(g)[1] - Xs(g)[0];
        Assert.True(step >= 0.9f * w - 1e-4f, $"gap {step} for foods {w} wide");
        float wider = w / 0.9f;
        Assert.True((3f - 1.2f * wider) / 4f < 0.9f * wider, "one step less shrinking would not fit");
    }

    [Theory]
    // Seven foods: a back row of three bulging up over a front row of four, in units of the food height above P0.
    [InlineData(false, new[] { 0.55f, 0.67f, 0.55f }, new[] { 0f, -0.1f, -0.1f, 0.05f })]
    [InlineData(true, new[] { 0.55f, 0.6625f, 0.5359f }, new[] { 0f, -0.1f, -0.1f, 0.0275f })]
    public void SixOrMoreFoodsStandInABackRowThatBulgesAndAFrontRowThatSags(bool testScene, float[] back, float[] front)
    {
        var (g, box) = Plate(7, 0.25f, testScene);
        float f = g.Transform.GetChild(0).LocalScale.X, p0 = 0.5f * f - 30f;
        var ys = Ys(g);
        for (int k = 0; k < 3; k++) Assert.Equal(p0 + back[k] * f, ys[k], 2);
        for (int k = 0; k < 4; k++) Assert.Equal(p0 + front[k] * f, ys[3 + k], 2);
        // The back row starts half a step right of the front row.
        var xs = Xs(g);
        Assert.Equal(xs[3] + (xs[4] - xs[3]) / 2f, xs[0], 4);
        Assert.Equal(new[] { -1f, -3, -6, -10, -15, -21, -28 }, Enumerable.Range(0, 7).Select(i => g.Transform.GetChild(i).LocalPosition.Z));
        Assert.Equal(new Vector3(3f, 2f, 200f), box.Size);
    }

    [Fact]
    public void OneFoodTallerThanThePlateGrowsTheColliderUpward()
    {
        var holder = host.Create("Holder");
        var plate = Picture("Plate", 1.5f, 0.2f, holder.Transform);
        var group = Group(1, 0.5f, 0.5f, depth: 1);
        var box = group.AddComponent<BoxCollider>();
        new QC_Composition { sceneObject = Of(group), plate2 = Of(plate), foodCount = 1 }.OnEnter();
        Assert.Equal(new Vector3(0f, 0.3f, -1f), group.Transform.GetChild(0).LocalPosition);
        // The food reaches 0.5 above the middle, 0.3 above the plate's half height.
        Assert.Equal(new Vector3(3f, 0.4f + 0.3f, 200f), box.Size);
        Assert.Equal(new Vector3(0f, 0f, -1f), box.Center);
    }

    // Slots with a picture 2 wide (ex 1) and 2 high under a container, under a plate or not.
    private SceneObject Slots(int count, bool onPlate)
    {
        var plate = host.Create(onPlate ? WindowRowsAction.PlateName : "Shelf");
        var c = host.Create("Windows");
        c.Transform.SetParent(plate.Transform, false);
        for (int i = 0; i < count; i++)
        {
            var slot = host.Create(i == 0 ? "1" : "S" + i);
            slot.Transform.SetParent(c.Transform, false);
            Picture("Frame", 1f, 1f, slot.Transform);
        }
        return c;
    }

    [Theory]
    [InlineData(3, "Big", 1.6f, new[] { -0.952f, 0.048f, 1.048f }, new[] { 10.5f, 0f, 10.5f })]
    [InlineData(5, "Little", 1.2f, new[] { -1.905f, -0.905f, 0.095f, 1.095f, 2.095f }, new[] { 35.75f, 12.1f, 4.4f, 12.1f, 35.75f })]
    public void TheWindowPositioningClonesTheFirstSlotAndLaysTheRowOnThePlatesRim(int n, string tag, float f, float[] xs, float[] ys)
    {
        var c = Slots(1, onPlate: true);
        new QF_SPA_WindowPositioning { windowsControl = Of(c), winCount = n }.OnEnter();
        Assert.Equal(n, c.Transform.ChildCount);
        for (int k = 0; k < n; k++)
        {
            var slot = c.Transform.GetChild(k);
            Assert.Equal(tag, slot.SceneObject.Tag);
            Assert.Equal(xs[k] * f, slot.LocalPosition.X, 2);
            Assert.Equal(ys[k], slot.LocalPosition.Y, 3);
            if (k == 0) continue;
            Assert.Equal((k + 1).ToString(), slot.SceneObject.Name);
            Assert.False(slot.SceneObject.ActiveSelf);
            Assert.Equal(new Vector3(0f, 0f, 1f), slot.LocalScale);
        }
    }

    [Fact]
    public void SevenWindowsOnAPlateStandInABackRowOfThreeAndAFrontRowOfFour()
    {
        var c = Slots(1, onPlate: true);
        c.Transform.GetChild(0).LocalPosition = new Vector3(0f, 10f, 0f);
        new QF_SPA_WindowPositioning { windowsControl = Of(c), winCount = 7 }.OnEnter();
        var ys = Enumerable.Range(0, 7).Select(k => c.Transform.GetChild(k).LocalPosition.Y).ToArray();
        Assert.Equal(new[] { 48f, 38, 48 }, ys.Take(3));
        float front = (10f - 2f) * 0.45f;
        Assert.Equal(new[] { front + 35, front + 15, front + 15, front + 35 }, ys.Skip(3));
    }

    /// <summary>A scaled window (its picture or itself) is laid out by the size it is drawn at: a step measured in the
    /// mesh's own units would put windows drawn 200 times larger on top of one another.</summary>
    [Theory]
    [InlineData(4, 400f, 0.5f, 0.8f)]
    [InlineData(3, 1f, 200f, 0.8f)]
    [InlineData(6, 400f, 0.5f, 0.6f)]
    public void TheWindowPositioningStepsByTheFirstSlotAsDrawn(int n, float slotScale, float pictureScale, float factor)
    {
        var c = Slots(1, onPlate: false);
        var s0 = c.Transform.GetChild(0);
        s0.LocalScale = new Vector3(slotScale, slotScale, 1f);
        s0.GetChild(0).LocalScale = new Vector3(pictureScale, pictureScale, 1f);
        new QF_SPA_WindowPositioning { windowsControl = Of(c), winCount = n }.OnEnter();
        // The picture is 2 wide in its mesh, drawn 2 x slot scale x picture scale wide.
        float step = 2f * slotScale * pictureScale * factor;
        Assert.Equal(step, c.Transform.GetChild(1).LocalPosition.X - c.Transform.GetChild(0).LocalPosition.X, 2);
    }

    [Theory]
    [InlineData(4, 1.2f, 2.4f, new[] { -1.5f, -0.5f, 0.5f, 1.5f })]
    [InlineData(5, 1f, 1.9f, new[] { -2f, -1f, 0f, 1f, 2f })]
    public void TheSpacePortsSlotsAreScaledAndCentredInOneRow(int n, float scale, float f, float[] units)
    {
        var c = Slots(n, onPlate: false);
        new QC_Cosmoport_winconstruct { windowsControl = Of(c) }.OnEnter();
        for (int k = 0; k < n; k++)
        {
            var slot = c.Transform.GetChild(k);
            Assert.Equal(new Vector3(scale, scale, 1f), slot.LocalScale);
            Assert.Equal(new Vector3(units[k] * f, 0f, 0f), slot.LocalPosition);
        }
    }

    // A space-port group under a parent whose collider is 8 wide: its first food's picture (scale 1) carries a
    // collider 1 high and, two levels down, a quad 1 wide and 1 high.
    private (SceneObject Group, FsmArray Places) SpacePort(int n, SpacePortRowsAction action)
    {
        var parent = host.Create("Port");
        parent.AddComponent<BoxCollider>().Size = new Vector3(8f, 1f, 1f);
        var group = Group(n, 0.5f, 0.5f, depth: 2);
        group.Transform.SetParent(parent.Transform, false);
        group.AddComponent<BoxCollider>();
        group.Transform.GetChild(0).GetChild(0).SceneObject.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        var places = new FsmArray();
        action.FoodGroup = Of(group);
        action.vectorArray = places;
        action.OnEnter();
        return (group, places);
    }

    [Theory]
    [InlineData(4, new[] { -3f, -1, 1, 3 }, new float[0])]
    [InlineData(6, new[] { -2f, 0, 2 }, new[] { -2f, 0, 2 })]
    [InlineData(7, new[] { -3f, -1, 1, 3 }, new[] { -2f, 0, 2 })]
    public void TheSpacePortRowsAreAQuarterOfTheParentApartTheSecondHalfAStepIn(int n, float[] first, float[] second)
    {
        var (_, places) = SpacePort(n, new QC_Cosmoport_Food_Compose());
        Assert.Equal(n, places.Length);
        Assert.Equal(first.Select(x => new Vector3(x, 0f, 0f)).Concat(second.Select(x => new Vector3(x, 1f, 0f))),
            Enumerable.Range(0, n).Select(i => Place(places, i)));
    }

    [Fact]
    public void TheSecondFormStepsInDepthGrowsTwoRowsPicturesAndSizesTheGroupsCollider()
    {
        var (group, places) = SpacePort(7, new QC_Cosmoport_Food_Compose_2());
        Assert.Equal(new[] { 0f, 10, 20, 30, 40, 50, 60 }, Enumerable.Range(0, 7).Select(i => Place(places, i).Z));
        float g = group.Transform.GetChild(0).GetChild(0).LocalScale.X;
        Assert.True(g > 1f);
        // The first row of four, grown until it fills the parent's width less two foods.
        Assert.True(4 * g >= 8f - 2f * g && 4 * (g / 1.05f) < 8f - 2f * (g / 1.05f));
        var box = group.GetComponent<BoxCollider>()!;
        Assert.Equal(4 * g + 4 * 2f, box.Size.X, 3);
        Assert.Equal(2f * g, box.Size.Y, 3);
        Assert.Equal(0.5f * g, box.Center.Y, 3);
    }
}
