using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.External;
using Engine.StateMachines;
using Common.Scripts.Modules.VoicePrompts.Scripts;
using Tiko.ToolKit;
using Xunit;
using Zoriri;
using Zoriri.Infrastructure.SceneInfo;

namespace Yamzo.Games.Tests;

/// <summary>The aquarium played headless by taps on the plates at their screen positions: in each of three rounds the
/// fish's bubble shows two, three and then four dots and one plate of three holds as many berries; in the first round
/// the child taps another plate (heard, seen, and the game goes on), then the right one: its berries fall into the
/// tank, the water's surface waves where they go in and the fish eats them; then the fanfares and the shell's end.
/// In the child's language the instruction comes first, then each round's number of dots, the number of berries of
/// each plate tapped and the praise, one after another.</summary>
public sealed class AkvariumScPlayTests : IDisposable
{
    private readonly GameSceneWorld world = new("AKVARIUM_SC");

    public void Dispose() => world.Dispose();

    private static FsmComponent Game => GameSceneWorld.Game;

    private static Transform Plate(int i) => SceneObject.Find($"Plates/Plate{i}")!.Transform;

    private static Transform Group(Transform parent, int round) => parent.Find("R" + round)!;

    /// <summary>Whether every berry of the group has lost a bite on its left, the fish's side (its picture's quad
    /// has a hole there and is whole on the right), and whether the fish is to the left of the berries, not over them.</summary>
    private static (bool bitten, bool beside) Bitten(Transform berries, Transform fish)
    {
        bool bitten = berries.ChildCount > 0;
        for (int i = 0; i < berries.ChildCount; i++)
        {
            var filter = berries.GetChild(i).SceneObject.GetComponentsInChildren<MeshFilter>().Single();
            var mesh = filter.SharedMesh!;
            var b = mesh.Bounds;
            bitten &= mesh.VertexCount > 4
                && !Covers(mesh, new Vector2(b.Min.X + 0.16f * b.Size.X, b.Center.Y))
                && Covers(mesh, new Vector2(b.Max.X - 0.3f * b.Size.X, b.Center.Y));
        }
        float first = berries.ChildCount > 0 ? berries.GetChild(0).Position.X : berries.Position.X;
        return (bitten, fish.Position.X < first - 100f);
    }

    private static bool Covers(Mesh mesh, Vector2 p) => Zoriri.Cutting.Tests.Areas.Covers(mesh, p);

    private static int Shown(Transform group) => group.SceneObject.ActiveSelf ? group.ChildCount : 0;

    /// <summary>The dots of the group that stick out of the bubble: the bubble is the oval its picture's bounds hold
    /// (less its outline), each dot the round its picture's bounds hold; a dot is out if a point of its rim is.</summary>
    private static string[] DotsOutOfTheBubble(Transform thought, Transform group)
    {
        var bubble = thought.SceneObject.GetComponent<SpriteRenderer>()!.Bounds;
        float a = bubble.Extents.X - 4f, b = bubble.Extents.Y - 4f;
        var outside = new List<string>();
        for (int i = 0; i < group.ChildCount; i++)
        {
            var dot = group.GetChild(i).SceneObject.GetComponent<SpriteRenderer>()!.Bounds;
            for (int k = 0; k < 32; k++)
            {
                float t = k * MathF.PI / 16f;
                float x = dot.Center.X + dot.Extents.X * MathF.Cos(t) - bubble.Center.X, y = dot.Center.Y + dot.Extents.Y * MathF.Sin(t) - bubble.Center.Y;
                if (x * x / (a * a) + y * y / (b * b) <= 1f) continue;
                outside.Add($"{group.GetChild(i).SceneObject.Name} at {dot.Center.X:0},{dot.Center.Y:0} (bubble {bubble.Center.X:0},{bubble.Center.Y:0} ±{a:0},{b:0})");
                break;
            }
        }
        return outside.ToArray();
    }

    private static AquariumWater Water => SceneObject.Find("Tank/Water")!.GetComponent<AquariumWater>()!;

    private void WaitForTurn() =>
        Assert.True(world.Until(() => Game.ActiveStateName == "Play", 600), $"the child's turn comes (now {Game.ActiveStateName})");

    private void TapPlate(int i) => world.TapAt(Plate(i).Position + new Vector3(0, 60, 0));

    [Theory]
    [InlineData(VorlinAppUILang.en)]
    [InlineData(VorlinAppUILang.ru)]
    public void ThePlateWithAsManyBerriesAsDotsFeedsTheFishTheWaterWavesWhereTheyFallAndAWrongPlateIsHeardAndSeen(VorlinAppUILang lang)
    {
        int ended = 0;
        FanfaresDoneListener.OnFanfaresDone += () => ended++;
        var voices = HeardVoices.Speaking(lang);
        var said = new List<string> { nameof(AudioClipNames.GIVE_THE_FISH_AS_MANY_BERRIES_AS_DOTS) };
        world.Load();
        var thought = SceneObject.Find("Thought")!.Transform;
        var fish = SceneObject.Find("Fish")!.Transform;

        for (int round = 0; round < 3; round++)
        {
            WaitForTurn();
            // The bubble shows this round's dots only; the plates three different numbers of berries, one of them as
            // many as the dots.
            int dots = Shown(Group(thought, round));
            Assert.Equal(round + 2, dots);
            // Every dot stands whole inside the bubble, the bubble grown to its size.
            Assert.True(world.Until(() => thought.LocalScale.X == 1f, 120), "the bubble grows to its size");
            var outside = DotsOutOfTheBubble(thought, Group(thought, round));
            Assert.True(outside.Length == 0, $"round {round}: out of the bubble: {string.Join("; ", outside)}");
            Assert.Equal(1, Enumerable.Range(0, 3).Count(r => Shown(Group(thought, r)) > 0));
            var counts = Enumerable.Range(0, 3).Select(p => Shown(Group(Plate(p), round))).ToArray();
            Assert.Equal(3, counts.Distinct().Count());
            int right = Array.IndexOf(counts, dots);
            Assert.InRange(right, 0, 2);
            Assert.Equal(Plate(right).SceneObject, FsmVariables.Global.GetFsmSceneObject("Roror/Hand/OriginalObject").Value);
            said.Add(dots.ToString(CultureInfo.InvariantCulture));

            if (round == 0)
            {
                int wrong = (right + 1) % 3;
                TapPlate(wrong);
                said.Add(counts[wrong].ToString(CultureInfo.InvariantCulture));
                Assert.True(world.Until(() => Game.ActiveStateName is "Missed" or "Unshake", 10), $"a wrong plate answers (now {Game.ActiveStateName})");
                world.Host.Step(3);
                Assert.True(GameSceneWorld.Playing("bad"), "a wrong plate is heard");
                Assert.NotEqual(0f, Plate(wrong).LocalEulerAngles.Z);
                WaitForTurn();
                Assert.Equal(0f, Plate(wrong).LocalEulerAngles.Z, 2);
                Assert.True(Group(Plate(wrong), 0).SceneObject.ActiveSelf, "the wrong plate keeps its berries");
                Assert.Equal(0, Game.Fsm!.Variables.GetFsmInt("round").Value);
            }

            // The right plate: its berries fall into the water, which waves where they go in and is still elsewhere.
            var berries = Group(Plate(right), round);
            if (round == 0) Assert.All(Water.Points, p => Assert.Equal(0f, p.pos));
            var before = Water.Points.Select(p => p.pos).ToArray();
            TapPlate(right);
            said.AddRange(new[] { dots.ToString(CultureInfo.InvariantCulture), "praise" });
            float most = 0f, mostX = 0f;
            var bounds = Water.ColliderBounds;
            bool bitten = false, beside = false;
            bool fell = world.Until(() =>
            {
                if (Game.ActiveStateName == "Bite" && !bitten) (bitten, beside) = Bitten(berries, fish);
                var points = Water.Points;
                for (int i = 0; i < points.Length; i++)
                    if (MathF.Abs(points[i].pos - before[i]) > most)
                    {
                        most = MathF.Abs(points[i].pos - before[i]);
                        mostX = Water.Transform.TransformPoint(new Vector3(bounds.X + i * bounds.Width / (points.Length - 1), 0, 0)).X;
                    }
                return Game.ActiveStateName == "Eat";
            }, 200);
            Assert.True(fell, $"the berries fall and the fish comes (now {Game.ActiveStateName})");
            Assert.True(most > 5f, $"the surface waves as the berries go in (highest {most:0.#})");
            Assert.True(MathF.Abs(mostX - berries.Position.X) < 200f, $"the waves are highest where the berries went in ({mostX:0} against {berries.Position.X:0})");
            Assert.True(berries.Position.Y < Water.Transform.TransformPoint(new Vector3(0, bounds.Y + bounds.Height, 0)).Y, "the berries are under water");
            Assert.True(Vector2.Distance(new Vector2(fish.Position.X, fish.Position.Y), new Vector2(berries.Position.X, berries.Position.Y)) < 5f, "the fish swam to them");
            Assert.True(bitten, "each berry shows the fish's bite before it is swallowed");
            Assert.True(beside, "the fish bites from beside the berries, its mouth at the first");
            world.Host.Step(2);
            Assert.False(berries.SceneObject.ActiveSelf, "the fish ate them");
            Assert.True(GameSceneWorld.Playing("good"), "the fish's joy is heard");
        }

        Assert.True(world.Until(() => Game.ActiveStateName == "Cheer", 300), $"the fanfares start (now {Game.ActiveStateName})");
        Assert.Equal(said, voices.Said(HeardVoices.Praises));
        voices.NothingSaidOverAnotherOrCutOff();
        Assert.All(Enumerable.Range(0, 3), p => Assert.All(Enumerable.Range(0, 3), r => Assert.Equal(0, Shown(Group(Plate(p), r)))));
        world.FanfaresEndTheGame(() => ended);
    }

    [Fact]
    public void AChildWhoWaitsSeesTheHandTapThePlateWithAsManyBerriesAsDots()
    {
        DesktopClock.SetNow(new DateTime(2026, 12, 18, 10, 0, 0));
        world.Load();
        WaitForTurn();
        Assert.True(world.Until(() => GameSceneWorld.HandAlpha > 0f, 600), "the hint hand shows itself");
        var hand = GameSceneWorld.HandObject.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(hand.X, hand.Y), new Vector2(Plate(1).Position.X, Plate(1).Position.Y)) < 1f,
            $"the hand shows the plate of two berries at {Plate(1).Position}, it is at {hand}");
        TapPlate(1);
        Assert.True(world.Until(() => Game.ActiveStateName is "Fall" or "Splash", 30), $"the right plate answers (now {Game.ActiveStateName})");
        Assert.True(world.Until(() => GameSceneWorld.HandAlpha == 0f, 60), "the hand goes once the child has answered");
    }
}
