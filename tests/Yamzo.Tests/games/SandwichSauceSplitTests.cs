/*
 * Plays the sandwich game headless as far as choosing a sauce bottle, then measures the stripes
 * that bottle squeezes. PlayToTheSauce loads the scene, traces the letter stroke by stroke and
 * taps the bowl and then the bottle, each step waiting for the one before it. The theory then
 * reads the bottle's stripe template, waits for three finished clones on the bread, and passes
 * each coloured part and its gloss to CoversTheShare, which compares the mesh in world space with
 * the outlines in Shares. Phase, Info and Container read the container published by the running
 * game, so they work only once the world is loaded.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Common.Scripts.Independent.MiniGames;
using Common.Scripts.Independent.MiniGames.Sandwich;
using Common.Scripts.Independent.MiniGames.Sandwich.Actions;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Xunit;
using Zoriri.Cutting;
using Zoriri.Infrastructure.StateMachine;
using Zoriri.Tests;

namespace Yamzo.Games.Tests;

/// <summary>The sandwich played headless to its sauces: a bottle of two or three sauces squeezes stripes whose coloured
/// parts each cover only their share of one rectangle of sauce, with their gloss, where the share lies in it.</summary>
public sealed class SandwichSauceSplitTests : IDisposable
{
    private readonly GameSceneWorld world;

    public SandwichSauceSplitTests()
    {
        world = new GameSceneWorld("Sandwich");
        ProjectContext.InstallerNames = new() { nameof(FanfaresInstaller), nameof(SandwichShellInstaller) };
    }

    public void Dispose() => world.Dispose();

    private static DiContainer Container => FsmInjectSceneContext.Container ?? throw new InvalidOperationException("no game container is published");

    private static IExitableState? Phase => ((GamePhasesStateMachine)Container.ResolveId<IGameStateMachine>(SandwichIds.StateMachine)).CurrentState;

    private static InfoContainer Info => Container.Resolve<InfoContainer>();

    // The stripe picture's half size, and each share's outline as fractions of it (x, y), from the upper-left corner.
    private static readonly Vector2 HalfStripe = new(110f, 60f);

    /// <summary>
    /// Keyed by the number of colours; the inner index is the part's child index under the stripe's
    /// "Sauce" group. Corners must follow each other round the outline, because Area sums over
    /// neighbours. The shares tile the 2 by 2 square without overlap: 2 + 2 for two colours, 1.35 +
    /// 1.35 + 1.3 for three.
    /// </summary>
    private static readonly Dictionary<int, Vector2[][]> Shares = new()
    {
        [2] = new[]
        {
            new Vector2[] { new(-1, 1), new(1, 1), new(1, -1) },
            new Vector2[] { new(-1, 1), new(1, -1), new(-1, -1) },
        },
        [3] = new[]
        {
            new Vector2[] { new(-1, 1), new(0.7f, 1), new(0, 0), new(-1, 0) },
            new Vector2[] { new(-1, 0), new(0, 0), new(0.7f, -1), new(-1, -1) },
            new Vector2[] { new(0, 0), new(0.7f, 1), new(1, 1), new(1, -1), new(0.7f, -1) },
        },
    };

    private bool Wait(Func<bool> condition, int frames, string what)
    {
        // The message is built after the wait, so it names the phase the game got stuck in. It is
        // built on success too, so a container must be published by then.
        Assert.True(world.Until(condition, frames), $"{what} (phase {Phase?.GetType().Name})");
        return true;
    }

    // The bowls and sauces wait switched off until their step.
    private static SceneObject Inactive(string path) =>
        SceneObject.Find(path.Split('/')[0])!.Transform.Find(path.Split('/')[1])!.SceneObject;

    private void PlayToTheSauce(string sauce)
    {
        // Seeded before the load, so that random draws made while loading repeat from run to run
        // as well.
        Engine.Random.InitState(5);
        world.Load();
        Wait(() => Phase is CookingPhaseState && Container.Resolve<PathController>().Paths.Count > 0, 600, "the cooking begins");
        var letter = Info.Letter!.Transform;
        var paths = Container.Resolve<PathController>();
        // Child 0 of the letter is skipped: with four children, children 1, 2 and 3 are traced in
        // that order.
        foreach (var stroke in Enumerable.Range(1, letter.ChildCount - 1).Select(letter.GetChild))
        {
            Wait(() => stroke.GetComponent<CircleCollider2D>()!.Enabled, 60, "the next stroke takes the finger");
            var points = stroke.Find("Points")!;
            world.Finger(Enumerable.Range(0, points.ChildCount).Select(i => points.GetChild(i).Position).ToList(), 20f);
            Wait(() => !paths.Paths.Contains(stroke), 30, "the stroke is traced");
        }
        var bowl = Inactive("Bowls/Bowl1");
        // The slide must be over, within one unit of x = -900, because the tap goes to the
        // position read at that moment.
        Wait(() => Phase is DecorationPhaseState && bowl.ActiveSelf && Math.Abs(bowl.Transform.Position.X + 900f) < 1f, 300, "the bowls slide in");
        world.TapAt(bowl.Transform.Position);
        var bottle = Inactive(sauce);
        Wait(() => bottle.ActiveSelf && Math.Abs(bottle.Transform.Position.X + 900f) < 1f, 300, "the sauces slide in");
        world.TapAt(bottle.Transform.Position);
    }

    /// <summary>
    /// Scales and shifts only: rotation is left out, so the result holds for unrotated pieces.
    /// </summary>
    private static Vector3 World(Transform t, Vector3 v) => t.Position + v * t.LossyScale;

    /// <summary>
    /// Shoelace formula; the absolute value makes the winding direction irrelevant. For (-1,1),
    /// (1,1), (1,-1) the terms are -2, -2 and 0, giving 4 / 2 = 2, half of the 2 by 2 square.
    /// </summary>
    private static float Area(IReadOnlyList<Vector2> outline) =>
        Math.Abs(Enumerable.Range(0, outline.Count).Sum(i => outline[i].X * outline[(i + 1) % outline.Count].Y - outline[(i + 1) % outline.Count].X * outline[i].Y)) / 2f;

    /// <summary>A piece's mesh is centred on itself and, in the scene, covers exactly the share: its corners and its area.</summary>
    private static void CoversTheShare(Transform piece, Vector2[] share, Vector3 centre, Vector2 half, string what)
    {
        var mesh = piece.GetComponent<MeshFilter>()!.SharedMesh!;
        // Vertices that no triangle uses are left out, so they affect neither the mean nor the
        // corner count.
        var used = mesh.Triangles.Distinct().Select(i => mesh.Vertices[i]).ToList();
        var mean = used.Aggregate(Vector3.Zero, (a, v) => a + v) / used.Count;
        Assert.True(new Vector2(mean.X, mean.Y).Length() < 0.5f, $"{what} is centred on its share: {mean}");

        // Turns world positions back into fractions of the stripe's half size about its centre,
        // the units Shares is written in.
        var corners = used.Select(v => World(piece, v)).Select(w => new Vector2((w.X - centre.X) / half.X, (w.Y - centre.Y) / half.Y)).ToList();
        // The equal count rejects extra corners, including two vertices at one spot; the distance
        // test rejects missing ones.
        Assert.True(corners.Count == share.Length && share.All(s => corners.Any(c => Vector2.Distance(c, s) < 0.01f)),
            $"{what} has the share's corners {string.Join(" ", share)}, not {string.Join(" ", corners)}");
        // Matching corners alone would not show a gap or a doubled triangle; the summed world area
        // does.
        float triangles = Enumerable.Range(0, mesh.Triangles.Length / 3).Sum(k =>
        {
            var t = mesh.Triangles.Skip(3 * k).Take(3).Select(i => { var w = World(piece, mesh.Vertices[i]); return new Vector2(w.X, w.Y); }).ToList();
            return Area(t);
        });
        // The share's area is in fractions, so it is multiplied by both half sizes: at scale 1 a
        // two-colour share gives 2 * 110 * 60 = 13200. Both sides are rounded to whole units.
        Assert.Equal(Area(share) * half.X * half.Y, triangles, 0);
    }

    [Theory]
    [InlineData("Sauces/Sauce2", 2)]
    [InlineData("Sauces/Sauce3", 3)]
    public void ABottleOfSeveralSaucesSqueezesStripesWhosePartsCoverTheirSharesWhereTheyLie(string sauce, int colours)
    {
        PlayToTheSauce(sauce);
        var template = Inactive(sauce).GetComponent<ChoiceSaucesControl>()!.blot!;
        var machine = template.GetComponent<FsmComponent>();
        Assert.True(machine is not null, $"the stripe of {sauce} splits its colours");
        // Single also fails the test when the machine holds no such action or more than one.
        var split = machine.Fsm!.States.SelectMany(s => s.Actions).OfType<QB_SetSousCount>().Single();
        Assert.Equal(colours, split.ColorCount.Value);

        var name = template.Name + "(Clone)";
        // Searches the bread anew on each call, so the wait below sees stripes as they appear.
        List<SceneObject> Blots() => Info.BottomBread!.GetComponentsInChildren<Transform>().Where(t => t.SceneObject.Name == name).Select(t => t.SceneObject).ToList();
        // Measuring starts only when every stripe's machine has reached "Done", after the split.
        Wait(() => Blots().Count == 3 && Blots().All(b => b.GetComponent<FsmComponent>()!.ActiveStateName == "Done"), 300, "three stripes are squeezed and split");
        foreach (var blot in Blots())
        {
            var group = blot.Transform.Find("Sauce")!;
            // The group's world scale is applied here because CoversTheShare compares world
            // positions.
            var half = HalfStripe * new Vector2(group.LossyScale.X, group.LossyScale.Y);
            for (int i = 0; i < colours; i++)
            {
                var part = group.GetChild(i);
                CoversTheShare(part, Shares[colours][i], group.Position, half, $"{part.SceneObject.Name} of {colours}");
                // The gloss, the part's first child, is held to the same outline about the same
                // group centre, so a gloss spanning the whole stripe or shifted off its part
                // fails.
                CoversTheShare(part.GetChild(0), Shares[colours][i], group.Position, half, $"the gloss on {part.SceneObject.Name} of {colours}");
            }
        }
    }
}
