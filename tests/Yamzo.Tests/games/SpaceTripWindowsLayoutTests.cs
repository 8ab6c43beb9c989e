using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.External;
using Engine.StateMachines;
using Xunit;
using Zoriri.Cutting.Layouts;

namespace Yamzo.Games.Tests;

/// <summary>The saucer's windows and the foods brought aboard, laid out by the shipped scene's own machine: for every
/// count a round may ask, the windows stand apart on the saucer's disc, the foods aboard stand over the dome in the
/// view, and each food counted into a window sits inside it, at 16:9 and at 4:3.</summary>
public sealed class SpaceTripWindowsLayoutTests : IDisposable
{
    private readonly GameSceneWorld world = new("SPACE_TRIP");

    public void Dispose() => world.Dispose();

    private static FsmComponent Game => GameSceneWorld.Game;

    private static Transform Saucer => SceneObject.Find("Saucer")!.Transform;

    private static Transform Windows => Saucer.Find("Tarelka/Windows")!;

    private static Transform Aboard => Saucer.Find("Foods")!;

    private static Bounds Drawn(Transform t)
    {
        var renderers = t.SceneObject.GetComponentsInChildren<Renderer>().Where(r => r.Enabled).ToList();
        Assert.NotEmpty(renderers);
        var b = renderers[0].Bounds;
        foreach (var r in renderers.Skip(1)) b.Encapsulate(r.Bounds);
        return b;
    }

    private static bool Apart(Bounds a, Bounds b) => a.Max.X <= b.Min.X || b.Max.X <= a.Min.X || a.Max.Y <= b.Min.Y || b.Max.Y <= a.Min.Y;

    private static bool Inside(Bounds inner, Bounds outer) =>
        inner.Min.X >= outer.Min.X && inner.Max.X <= outer.Max.X && inner.Min.Y >= outer.Min.Y && inner.Max.Y <= outer.Max.Y;

    [Fact]
    public void TheSaucersMachineLaysOutItsWindowsAndTheFoodsAboardWithTheCompositions()
    {
        world.Load();
        var actions = Game.Fsm!.States.SelectMany(s => s.Actions).ToList();
        var windows = Assert.Single(actions.OfType<QF_SPA_WindowPositioning>());
        Assert.Same(Windows.SceneObject, Game.Fsm.GetOwnerDefaultTarget(windows.windowsControl));
        // Its windows hang under the disc's band, whose name makes them follow the rim.
        Assert.Equal(WindowRowsAction.PlateName, Windows.Parent!.SceneObject.Name);
        var compose = Assert.Single(actions.OfType<QF_SPA_FoodMaskCompose_V2>());
        Assert.Same(Aboard.SceneObject, Game.Fsm.GetOwnerDefaultTarget(compose.FoodGroup));
        // Every planet's foods are fanned out on arcs by the planet's own machine.
        var planets = FsmVariables.Global.GetFsmArray("QF/SPA/Planets").Values.OfType<SceneObject>().ToList();
        Assert.Equal(10, planets.Count);
        Assert.All(planets, p =>
        {
            var foods = FoodsOf(p.Transform);
            var machine = foods.SceneObject.GetComponent<FsmComponent>()!.Fsm!;
            var arc = Assert.Single(machine.States.SelectMany(s => s.Actions).OfType<QF_SPA_FoodMaskCompose>());
            Assert.Same(foods.SceneObject, machine.GetOwnerDefaultTarget(arc.FoodGroup));
        });
    }

    private static Transform FoodsOf(Transform planet) => planet.GetChild(0).GetChild(planet.GetChild(0).ChildCount - 1);

    /// <summary>A planet's foods, however many it holds, fan out over its face: inside its picture, clear of its eyes and
    /// of each other on an arc, the upper arc's foods above the lower's; after a new round's foods and after foods that
    /// came back from the saucer, as when it was first given foods.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void APlanetsFoodsFanOutOverItsFace(int n)
    {
        Engine.Random.InitState(7);
        world.Load();
        Assert.True(world.Until(() => Game.ActiveStateName == "Search", 600), $"the first flight begins (now {Game.ActiveStateName})");
        var planets = FsmVariables.Global.GetFsmArray("QF/SPA/Planets").Values.OfType<SceneObject>().Select(p => p.Transform).ToList();
        // Every planet is given n foods in place of its own, the way a new round gives them.
        var food = FoodsOf(planets[0]).GetChild(0);
        food.SetParent(null, true);
        foreach (var planet in planets)
        {
            var holder = FoodsOf(planet);
            while (holder.ChildCount > 0) EngineObject.DestroyImmediate(holder.GetChild(0).SceneObject);
            for (int i = 0; i < n; i++) EngineObject.Instantiate(food.SceneObject, food.Position, food.Rotation, holder);
        }
        EngineObject.DestroyImmediate(food.SceneObject);
        world.Host.Step();
        foreach (var planet in planets)
        {
            var body = planet.GetChild(0);
            var picture = body.SceneObject.GetComponent<SpriteRenderer>()!.Bounds;
            float radius = picture.Extents.X;
            var eyes = new[] { body.Find("EyeL")!, body.Find("EyeR")! }.Select(e => e.SceneObject.GetComponent<SpriteRenderer>()!.Bounds).ToList();
            var foods = FoodsOf(planet).Children.Select(Drawn).ToList();
            Assert.Equal(n, foods.Count);
            for (int i = 0; i < n; i++)
            {
                var f = foods[i];
                // Each corner of the food's box within the planet's disc (a little of a food's box may reach past it).
                foreach (var corner in new[] { f.Min, f.Max, new Vector3(f.Min.X, f.Max.Y, 0f), new Vector3(f.Max.X, f.Min.Y, 0f) })
                    Assert.True(Vector2.Distance(new Vector2(corner.X, corner.Y), new Vector2(picture.Center.X, picture.Center.Y)) < radius * 1.05f,
                        $"food {i} of {n} on {planet.SceneObject.Name} at {f.Center} stands on the planet (centre {picture.Center}, radius {radius:0})");
                Assert.All(eyes, e => Assert.True(Apart(f, e), $"food {i} of {n} on {planet.SceneObject.Name} at {f.Center} keeps off the eyes ({e.Min}..{e.Max}, food {f.Min}..{f.Max})"));
                for (int j = i + 1; j < n; j++)
                    Assert.True(Vector2.Distance(new Vector2(f.Center.X, f.Center.Y), new Vector2(foods[j].Center.X, foods[j].Center.Y)) > f.Size.X * 0.7f,
                        $"foods {i} and {j} of {n} on {planet.SceneObject.Name} stand apart ({f.Center}, {foods[j].Center}, {f.Size.X:0} wide)");
            }
            // A fan, not flat rows: on each arc the foods stand lower the farther out they are, and the upper arc's
            // middle stands over the lower's.
            int upper = n <= 5 ? 0 : n / 2;
            var arcs = new[] { foods.Take(upper).ToList(), foods.Skip(upper).ToList() }.Where(a => a.Count > 0).ToList();
            foreach (var arc in arcs.Where(a => a.Count >= 3))
            {
                var outward = arc.OrderBy(f => MathF.Abs(f.Center.X - picture.Center.X)).ToList();
                Assert.True(outward[0].Center.Y > outward[^1].Center.Y + 1f, $"on {planet.SceneObject.Name} the arc of {arc.Count} of {n} falls away from its middle");
            }
            if (arcs.Count == 2) Assert.True(arcs[0].Max(f => f.Center.Y) > arcs[1].Max(f => f.Center.Y), "the upper arc stands over the lower");
        }
    }

    /// <summary>The round's windows come for the count; then a planet's foods, as many or one more, come aboard through
    /// the scene's own boarding, composition and count.</summary>
    private void Round(int count, int brought)
    {
        Assert.True(world.Until(() => Game.ActiveStateName == "Search", 600), $"the first flight begins (now {Game.ActiveStateName})");
        // The first round's windows put away as the scene does after a round, then the asked count's come.
        while (Windows.ChildCount > 1)
        {
            var copy = Windows.GetChild(1);
            copy.SetParent(null, false);
            copy.SceneObject.SetActive(false);
        }
        Windows.GetChild(0).SceneObject.SetActive(false);
        Game.Fsm!.Variables.GetFsmInt("count").Value = count;
        Game.Fsm.SetState("Windows");
        Assert.True(world.Until(() => Game.ActiveStateName == "Search", 600), $"the windows come (now {Game.ActiveStateName})");
        Assert.Equal(count, Windows.Children.Count(w => w.SceneObject.ActiveSelf));

        var planet = FsmVariables.Global.GetFsmArray("QF/SPA/Planets").Values.OfType<SceneObject>().First();
        var food = planet.Transform.GetChild(0).GetChild(planet.Transform.GetChild(0).ChildCount - 1).GetChild(0);
        var holder = new SceneObject("Holder");
        holder.Transform.Position = new Vector3(500f, 300f, 0f);
        for (int i = 0; i < brought; i++)
            EngineObject.Instantiate(food.SceneObject, holder.Transform, false).Transform.LocalPosition = new Vector3(i * 60f, 0f, 0f);
        Game.Fsm.Variables.GetFsmSceneObject("planet").Value = planet;
        Game.Fsm.Variables.GetFsmSceneObject("holder").Value = holder;
        Game.Fsm.SetState("Board");
    }

    [Theory]
    [InlineData(1280, 720, 1)]
    [InlineData(1280, 720, 2)]
    [InlineData(1280, 720, 3)]
    [InlineData(1280, 720, 4)]
    [InlineData(1280, 720, 5)]
    [InlineData(1280, 720, 6)]
    [InlineData(960, 720, 1)]
    [InlineData(960, 720, 4)]
    [InlineData(960, 720, 5)]
    [InlineData(960, 720, 6)]
    public void EachCountedFoodSitsInItsOwnWindowAndTheWindowsStandApartOnTheDisc(int width, int height, int count)
    {
        Graphics.Device = new NullGraphicsDevice(width, height);
        Engine.Random.InitState(7);
        world.Load();
        Round(count, count);
        Assert.True(world.Until(() => Game.ActiveStateName == "Shown", 600), $"the right count answers (now {Game.ActiveStateName})");

        var frames = Windows.Children.Where(w => w.SceneObject.ActiveSelf).Select(w => w.Find("Frame")!).ToList();
        Assert.Equal(count, frames.Count);
        // The windows have come to their full size (the saucer grows with them while it praises).
        Assert.True(world.Until(() => frames.All(f => f.Parent!.LocalScale.X >= 280f), 120), "the windows come to their size");
        var disc = Saucer.Find("Body")!.SceneObject.GetComponent<SpriteRenderer>()!.Bounds;
        var boxes = frames.Select(f => f.SceneObject.GetComponent<MeshRenderer>()!.Bounds).ToList();
        // The frame's quad keeps a margin round the window's circle: the circle is 246 of its 340 units.
        var circles = boxes.Select(b => new Bounds(b.Center, b.Size * (246f / 340f))).ToList();
        for (int i = 0; i < count; i++)
        {
            Assert.True(Inside(circles[i], disc), $"window {i} of {count} at {circles[i].Center} lies on the saucer ({disc.Min}..{disc.Max})");
            for (int j = i + 1; j < count; j++)
                Assert.True(Apart(circles[i], circles[j]), $"windows {i} and {j} of {count} overlap: {circles[i].Center} and {circles[j].Center}, {circles[i].Size.X:0} wide");
            var foods = frames[i].Parent!.Children.Where(c => c.SceneObject.Name != "Frame").ToList();
            var inWindow = Assert.Single(foods);
            var drawn = Drawn(inWindow);
            Assert.True(Inside(drawn, boxes[i]) && circles[i].Contains(drawn.Center with { Z = circles[i].Center.Z }),
                $"the food in window {i} of {count} ({drawn.Min}..{drawn.Max}) sits in it ({boxes[i].Min}..{boxes[i].Max})");
            int frameOrder = frames[i].SceneObject.GetComponent<MeshRenderer>()!.SortingOrder;
            Assert.All(inWindow.SceneObject.GetComponentsInChildren<Renderer>(), r => Assert.True(r.SortingOrder > frameOrder,
                $"the food in window {i} of {count} is drawn over its frame ({r.SceneObject.Name} at {r.SortingOrder}, the frame at {frameOrder})"));
        }
        Assert.Equal(0, Aboard.ChildCount);
    }

    /// <summary>Foods brought to a wrong count wait aboard while their number is said: they stand in the view over the
    /// saucer, each row bowed like the dome (its middle highest), none hidden behind another's middle.</summary>
    [Theory]
    [InlineData(1280, 720, 2, 3)]
    [InlineData(960, 720, 4, 5)]
    [InlineData(1280, 720, 6, 10)]
    [InlineData(960, 720, 6, 9)]
    public void FoodsBroughtAboardStandOverTheDomeInBowedRows(int width, int height, int count, int brought)
    {
        Graphics.Device = new NullGraphicsDevice(width, height);
        Engine.Random.InitState(7);
        world.Load();
        Round(count, brought);
        Assert.True(world.Until(() => Game.ActiveStateName == "Missed", 600), $"the wrong count answers (now {Game.ActiveStateName})");
        Assert.Equal(brought, Aboard.ChildCount);

        var cam = Camera.Main!;
        float hy = cam.OrthographicSize, hx = hy * cam.Aspect;
        var view = new Bounds(Vector3.Zero, new Vector3(2f * hx, 2f * hy, 1e6f));
        var body = Saucer.Find("Body")!.SceneObject.GetComponent<SpriteRenderer>()!.Bounds;
        var foods = Aboard.Children.Select(Drawn).ToList();
        Assert.All(foods, f => Assert.True(Inside(f, view) && f.Center.Y > body.Center.Y, $"a food aboard at {f.Center} stands over the saucer in the view"));
        int saucerOrder = Saucer.Find("Body")!.SceneObject.GetComponent<SpriteRenderer>()!.SortingOrder;
        Assert.All(Aboard.SceneObject.GetComponentsInChildren<Renderer>(), r => Assert.True(r.SortingOrder > saucerOrder,
            $"a food aboard is drawn over the saucer ({r.SceneObject.Name} at {r.SortingOrder}, the saucer at {saucerOrder})"));
        // Same-row neighbours stand side by side, their middles apart by more than half a food.
        int first = brought <= 5 ? brought : brought - brought / 2;
        foreach (var row in new[] { foods.Take(first).ToList(), foods.Skip(first).ToList() }.Where(r => r.Count > 0))
        {
            for (int i = 1; i < row.Count; i++)
                Assert.True(row[i].Center.X - row[i - 1].Center.X > row[i].Size.X / 2f, $"foods {i - 1} and {i} of a row of {row.Count} stand side by side");
            if (row.Count >= 3)
                Assert.True(row[row.Count / 2].Center.Y > row[0].Center.Y && row[row.Count / 2].Center.Y > row[^1].Center.Y, "the row's middle stands highest");
        }
    }
}
