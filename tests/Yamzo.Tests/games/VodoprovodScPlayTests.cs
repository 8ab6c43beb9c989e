using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.External;
using Engine.StateMachines;
using Xunit;
using Zoriri.Infrastructure.SceneInfo;

namespace Yamzo.Games.Tests;

/// <summary>The water-pipe scene played headless by taps on the valves at their screen positions: the pipe from the tank
/// to the sprout has as many gaps as its element count, each shown as the dark silhouette of its valve and tagged with the shape's code;
/// every round three valves of three shapes come up, one of the gap's shape; a valve of another shape is heard and seen
/// and the game goes on; the right one closes the gap and the water runs on; at the end the sprout drinks and grows,
/// then the fanfares and the shell's end.</summary>
public sealed class VodoprovodScPlayTests : IDisposable
{
    private static readonly Dictionary<string, string> Codes = new() { ["Circle"] = "CIR", ["Square"] = "SQU", ["Triangle"] = "TRI", ["Heart"] = "HEA" };
    private static readonly Dictionary<string, string> Names = new() { ["CIR"] = "KRUG", ["SQU"] = "KVADRAT", ["TRI"] = "TREUG", ["HEA"] = "SERDCE" };

    private readonly GameSceneWorld world = new("VODOPROVOD_SC");

    public void Dispose() => world.Dispose();

    private static FsmComponent Game => GameSceneWorld.Game;

    private static Transform Gap(int i) => SceneObject.Find($"Gaps/Gap{i}")!.Transform;

    private static Transform Slot(int round, int k) => SceneObject.Find($"Trays/Tray{round}/Slot{k}")!.Transform;

    private static float Water(int i) => SceneObject.Find($"Pipe/Water{i}")!.Transform.LocalScale.X;

    private static string[] Shown(Transform t) => t.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.Name).ToArray();

    private void WaitForTurn() =>
        Assert.True(world.Until(() => Game.ActiveStateName == "Play", 600), $"the child's turn comes (now {Game.ActiveStateName})");

    private void TapSlot(int round, int k) => world.TapAt(Slot(round, k).Position);

    [Fact]
    public void EveryGapIsClosedByTheValveOfItsShapeAWrongValveIsHeardAndSeenAndTheWaterReachesTheSprout()
    {
        int ended = 0;
        FanfaresDoneListener.OnFanfaresDone += () => ended++;
        Engine.Random.InitState(4);
        world.Load();
        Assert.Equal(3, SceneObject.Find("Pipe")!.GetComponent<Zoriri.Behaviours.QH_VOD_MaxNumberForShape>()!.MaxNumberOfElements);
        var plant = SceneObject.Find("Plant")!.Transform;

        for (int round = 0; round < 3; round++)
        {
            WaitForTurn();
            // The water has come up to this round's gap, not beyond.
            Assert.True(Water(round) > 0.99f, $"the water fills the piece before gap {round}");
            Assert.Equal(0f, Water(round + 1));
            // The gap shows one shape and carries its code; three valves of three shapes, one of them the gap's.
            var socket = Assert.Single(Shown(Gap(round)));
            string code = Codes[socket];
            // The shape is the dark silhouette of the valve that fits, captured from that valve's own picture.
            var valvePicture = Gap(round).Find(socket)!;
            var dark = Assert.Single(valvePicture.Children).SceneObject;
            Assert.True(dark.ActiveInHierarchy, "the gap's silhouette is up");
            var darkMaterial = dark.GetComponent<MeshRenderer>()!.SharedMaterial!;
            Assert.Equal(new Color(0f, 0f, 0f, 1f), darkMaterial.Color);
            Assert.IsType<RenderTexture>(darkMaterial.MainTexture);
            Assert.True(dark.GetComponent<MeshRenderer>()!.SortingOrder > valvePicture.GetComponent<SpriteRenderer>()!.SortingOrder);
            Assert.Equal(Vector3.One, dark.Transform.LocalScale);
            Assert.Equal(code, Gap(round).SceneObject.Tag);
            var valves = Enumerable.Range(0, 3).Select(k => Assert.Single(Shown(Slot(round, k)))).ToArray();
            Assert.Equal(3, valves.Distinct().Count());
            Assert.All(Enumerable.Range(0, 3), k => Assert.Equal(valves[k], Slot(round, k).SceneObject.Tag));
            int right = Array.IndexOf(valves, Names[code]);
            Assert.InRange(right, 0, 2);
            Assert.Equal(Names[code], Game.Fsm!.Variables.GetFsmString("name").Value);

            int wrong = (right + 1 + round % 2) % 3;
            TapSlot(round, wrong);
            Assert.True(world.Until(() => Game.ActiveStateName is "Missed" or "Unshake", 10), $"a wrong valve answers (now {Game.ActiveStateName})");
            world.Host.Step(2);
            Assert.True(GameSceneWorld.Playing("bad"), "a wrong valve is heard");
            Assert.NotEqual(0f, Slot(round, wrong).LocalEulerAngles.Z);
            WaitForTurn();
            Assert.Equal(round, Game.Fsm!.Variables.GetFsmInt("round").Value);
            Assert.Equal(0f, Water(round + 1));

            var valve = Slot(round, right);
            TapSlot(round, right);
            Assert.True(world.Until(() => Game.ActiveStateName == "Flow", 120), $"the right valve answers (now {Game.ActiveStateName})");
            // It sits in its gap, and the water runs on.
            Assert.Same(Gap(round), valve.Parent);
            Assert.True(Vector2.Distance(new Vector2(valve.Position.X, valve.Position.Y), new Vector2(Gap(round).Position.X, Gap(round).Position.Y)) < 1f, "the valve sits in the gap");
            Assert.True(GameSceneWorld.Playing("good"), "the right valve is heard");
            Assert.True(world.Until(() => Water(round + 1) > 0.99f, 120), "the water runs on");
        }

        Assert.True(world.Until(() => Game.ActiveStateName == "Cheer", 300), "the fanfares start");
        Assert.True(plant.LocalScale.X > 1.25f, "the sprout drank and grew");
        world.FanfaresEndTheGame(() => ended);
    }

    [Fact]
    public void AChildWhoWaitsSeesTheHandTapTheValveOfTheGapsShape()
    {
        DesktopClock.SetNow(new DateTime(2026, 12, 18, 10, 0, 0));
        Engine.Random.InitState(9);
        world.Load();
        WaitForTurn();
        var right = Game.Fsm!.Variables.GetFsmSceneObject("right").Value!;
        Assert.Equal(Names[Gap(0).SceneObject.Tag], right.Tag);
        world.HandShowsAfterTheWaitAt(() => right.Transform.Position);

        world.TapAt(right.Transform.Position);
        Assert.True(world.Until(() => Game.ActiveStateName == "Flow", 120), $"the valve answers (now {Game.ActiveStateName})");
        Assert.Equal(0f, GameSceneWorld.HandAlpha);
    }
}
