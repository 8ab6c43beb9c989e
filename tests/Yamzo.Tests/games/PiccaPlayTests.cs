using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Common.Scripts.Modules.VoicePrompts.Scripts;
using Engine.StateMachines;
using Tiko.ToolKit;
using Xunit;
using Zoriri.Infrastructure.SceneInfo;

namespace Yamzo.Games.Tests;

/// <summary>The pizza cutting game played headless by a scripted finger: the level gives the number of pieces, and a
/// dotted line across the pizza for every two of them. The finger swipes along each line (rim to rim either way, or
/// from the middle out), in any order; a swipe across no line is heard and seen (a low sound, the pizza shivers) and
/// the game goes on. When every line is cut, the pizza falls into its pieces, which slide onto the friends' plates,
/// below their faces; the fanfares and the shell's end follow, and the next play has the next level.</summary>
public sealed class PiccaPlayTests : IDisposable
{
    private readonly GameSceneWorld world = new("PICCA");

    public void Dispose() => world.Dispose();

    private static FsmComponent Game => GameSceneWorld.Game;

    private static FsmVariables Vars => Game.Fsm!.Variables;

    private static int Level => FsmVariables.Global.GetFsmInt("QM/PIC/Level").Value;

    private static Transform Pizza => SceneObject.Find("Pizza")!.Transform;

    /// <summary>The pizza's middle and the reach of a swipe from it: just inside the crust.</summary>
    private static (Vector3 middle, float reach) Round()
    {
        var b = Pizza.SceneObject.GetComponent<MeshRenderer>()!.Bounds;
        return (b.Center with { Z = 0f }, b.Extents.Y * 0.85f);
    }

    /// <summary>Which way line j runs: the level's angle plus j pieces' angles, clockwise from up.</summary>
    private static Vector3 Along(int line)
    {
        float a = (Vars.GetFsmFloat("angle").Value + line * 360f / Vars.GetFsmInt("pieces").Value) * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a), MathF.Cos(a), 0f);
    }

    private void WaitForTheSwipe() =>
        Assert.True(world.Until(() => Game.ActiveStateName == "Wait", 300), $"the game waits for a swipe (now {Game.ActiveStateName})");

    public enum Swipe { RimToRim, RimToRimBackwards, FromTheMiddle }

    private static List<Vector3> Stroke(int line, Swipe way)
    {
        var (middle, reach) = Round();
        // A finger a little off the line, as a child's always is: a stroke exactly along a corner diagonal of the
        // pizza's square meets two edges at the corner, which the crossing rule cannot tell apart.
        var along = Along(line);
        const float off = 0.5f * MathF.PI / 180f;
        var d = new Vector3(along.X * MathF.Cos(off) - along.Y * MathF.Sin(off), along.X * MathF.Sin(off) + along.Y * MathF.Cos(off), 0f) * reach;
        return way switch
        {
            Swipe.RimToRim => new() { middle + d, middle, middle - d },
            Swipe.RimToRimBackwards => new() { middle - d, middle, middle + d },
            _ => new() { middle, middle - d },
        };
    }

    [Theory]
    [InlineData(1, 2, Swipe.RimToRim)]
    [InlineData(1, 2, Swipe.RimToRimBackwards)]
    [InlineData(1, 2, Swipe.FromTheMiddle)]
    [InlineData(2, 4, Swipe.RimToRimBackwards)]
    [InlineData(2, 4, Swipe.FromTheMiddle)]
    [InlineData(3, 6, Swipe.RimToRim)]
    [InlineData(3, 6, Swipe.FromTheMiddle)]
    [InlineData(4, 4, Swipe.RimToRim)]
    [InlineData(10, 6, Swipe.RimToRimBackwards)]
    public void EveryLineIsCutBySwipesInAnyOrderAMissIsHeardAndThePiecesGoToThePlatesBelowTheFaces(int level, int pieces, Swipe way)
    {
        int ended = 0;
        FanfaresDoneListener.OnFanfaresDone += () => ended++;
        Engine.Random.InitState(5);
        FsmVariables.Global.GetOrAdd<FsmInt>("QM/PIC/Level").Value = level;
        world.Load();
        WaitForTheSwipe();
        Assert.Equal(pieces, Vars.GetFsmInt("pieces").Value);
        var seats = SceneObject.Find("Seats")!.Transform;
        for (int i = 0; i < seats.ChildCount; i++) Assert.Equal(i < pieces, seats.GetChild(i).SceneObject.ActiveSelf);
        int lines = pieces / 2;
        // Every friend sits in sight: inside the view, off the pizza.
        var camera = Camera.Main!;
        float hs = camera.OrthographicSize, hw = hs * camera.Aspect;
        var (round, rim) = Round();
        for (int i = 0; i < pieces; i++)
        {
            var f = seats.GetChild(i).Find("Friend")!.SceneObject.GetComponent<SpriteRenderer>()!.Bounds;
            Assert.True(f.Min.X >= -hw && f.Max.X <= hw && f.Min.Y >= -hs && f.Max.Y <= hs, $"friend {i} {f.Min}-{f.Max} is in the view");
            Assert.True(Vector2.Distance(Flat(f.Center), Flat(round)) > rim / 0.85f + f.Extents.X * 0.5f, $"friend {i} at {f.Center} is off the pizza");
        }

        // A swipe between two lines misses: heard, the pizza shivers, nothing is cut and the game waits again.
        var (middle, reach) = Round();
        var between = Vector3.Normalize(Along(0) + (lines > 1 ? Along(1) : new Vector3(Along(0).Y, -Along(0).X, 0f))) * reach;
        bool wrong = false, shiver = false, cutHeard = false;
        world.Finger(new List<Vector3> { middle + between, middle - between }, 12f, () =>
        {
            wrong |= GameSceneWorld.Playing("wrong");
            cutHeard |= GameSceneWorld.Playing("cut");
            shiver |= Pizza.LocalScale.X < 0.89f;
        });
        Assert.True(world.Until(() => (wrong = wrong || GameSceneWorld.Playing("wrong")) && Pizza.LocalScale.X < 0.89f || shiver, 60), "the miss is heard and seen");
        WaitForTheSwipe();
        Assert.False(cutHeard, "the miss cuts nothing");
        Assert.True(Pizza.SceneObject.GetComponent<MeshRenderer>()!.Enabled, "the pizza is whole");

        // The lines from the last to the first: a swipe along any line cuts it, not only the next in order.
        for (int line = lines - 1; line >= 0; line--)
        {
            WaitForTheSwipe();
            Assert.True(world.Until(() => !GameSceneWorld.Playing("cut"), 300), "the last cut's sound is over");
            bool heard = false;
            world.Finger(Stroke(line, way), 14f, () => heard |= GameSceneWorld.Playing("cut"));
            Assert.True(world.Until(() => heard = heard || GameSceneWorld.Playing("cut"), 30), $"line {line} is cut (now {Game.ActiveStateName}, cut {Vars.GetFsmBool("cut0").Value} {Vars.GetFsmBool("cut1").Value} {Vars.GetFsmBool("cut2").Value}, over {Vars.GetFsmBool("over").Value}, {Vars.GetFsmVector2("swipeIn").Value} {Vars.GetFsmVector2("swipeOut").Value}): swipe {Vars.GetFsmFloat("inX").Value},{Vars.GetFsmFloat("inY").Value} -> {Vars.GetFsmFloat("outX").Value},{Vars.GetFsmFloat("outY").Value} lines {string.Join(" ", Enumerable.Range(1, 6).Select(k => Vars.GetFsmVector2("p" + k).Value))}");
        }
        Assert.True(world.Until(() => Game.ActiveStateName is "Rest" or "Won" or "Cheer", 300), $"every friend has a piece (now {Game.ActiveStateName})");
        Assert.False(Pizza.SceneObject.GetComponent<MeshRenderer>()!.Enabled, "the pizza is cut into its pieces");

        // One piece on each plate, none over a friend's face.
        var parts = Pieces();
        Assert.Equal(pieces, parts.Count);
        var friends = Enumerable.Range(0, pieces).Select(i => seats.GetChild(i).Find("Friend")!.SceneObject.GetComponent<SpriteRenderer>()!.Bounds).ToList();
        var taken = new HashSet<int>();
        foreach (var part in parts)
        {
            var b = part.GetComponent<MeshRenderer>()!.Bounds;
            int plate = Enumerable.Range(0, pieces).OrderBy(i => Vector2.Distance(Flat(b.Center), Flat(seats.GetChild(i).Position))).First();
            Assert.True(Vector2.Distance(Flat(b.Center), Flat(seats.GetChild(plate).Position)) < 5f, $"{part.Name} at {b.Center} lies on a plate");
            Assert.True(taken.Add(plate), $"{part.Name} shares plate {plate}");
            foreach (var face in friends)
                Assert.False(b.Min.X < face.Max.X && face.Min.X < b.Max.X && b.Min.Y < face.Max.Y && face.Center.Y < b.Max.Y,
                    $"{part.Name} {b.Min}-{b.Max} covers a face {face.Center}-{face.Max}");
        }
        Assert.True(world.Until(() => Game.ActiveStateName == "Cheer", 300), "the fanfares start");
        world.FanfaresEndTheGame(() => ended);
        Assert.Equal(level + 1, Level);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static List<SceneObject> Pieces()
    {
        var parent = Pizza.Find("PieceParent");
        var list = new List<SceneObject>();
        for (int i = 0; parent is not null && i < parent.ChildCount; i++) list.Add(parent.GetChild(i).SceneObject);
        return list;
    }

    [Fact]
    public void ATapOnThePizzaIsAMissAndASwipeBesideItIsLetBe()
    {
        world.Load();
        WaitForTheSwipe();
        var (middle, reach) = Round();
        // Beside the pizza, along where its line would be: nothing is heard and nothing is cut.
        var beside = middle + new Vector3(reach * 2.2f, 0f, 0f);
        bool heard = false;
        world.Finger(new List<Vector3> { beside + Along(0) * reach, beside - Along(0) * reach }, 14f,
            () => heard |= GameSceneWorld.Playing("wrong") || GameSceneWorld.Playing("cut"));
        world.Host.StepSeconds(0.5f);
        Assert.False(heard || GameSceneWorld.Playing("wrong"), "a swipe beside the pizza is let be");
        Assert.Equal("Wait", Game.ActiveStateName);

        // A tap in the middle, where the line crosses, is no swipe along it: a miss.
        world.TapAt(middle);
        Assert.True(world.Until(() => GameSceneWorld.Playing("wrong"), 30), "the tap is a miss, heard");
        WaitForTheSwipe();
        Assert.True(Pizza.SceneObject.GetComponent<MeshRenderer>()!.Enabled, "the pizza is whole");
        Assert.False(Vars.GetFsmBool("cut0").Value, "the line is not cut");
    }

    [Theory]
    [InlineData(VorlinAppUILang.en)]
    [InlineData(VorlinAppUILang.ru)]
    public void EveryLineCutIsPraisedAndAMissIsNot(VorlinAppUILang lang)
    {
        const string Instruction = nameof(AudioClipNames.CUT_THE_PIZZA_ALONG_THE_DOTS);
        Engine.Random.InitState(5);
        FsmVariables.Global.GetOrAdd<FsmInt>("QM/PIC/Level").Value = 2;
        var voices = HeardVoices.Speaking(lang);
        string[] Praised() => voices.Said(HeardVoices.Praises).Where(n => n == "praise").ToArray();
        world.Load();
        WaitForTheSwipe();
        Assert.Equal(4, Vars.GetFsmInt("pieces").Value);
        Assert.True(world.Until(() => voices.Times(Instruction) > 0 && voices.Voices.All(v => v.End is not null), 600), "the game says what to do");

        // Once the instruction is over, a tap is a miss: heard as one, and no praise follows it.
        world.TapAt(Round().middle);
        Assert.True(world.Until(() => GameSceneWorld.Playing("wrong"), 30), "the miss is heard");
        Assert.True(world.Until(() => !GameSceneWorld.Playing("wrong"), 300), "the miss's sound ends");
        WaitForTheSwipe();
        world.Host.StepSeconds(1.5f);
        Assert.True(Praised().Length == 0, $"a miss is praised: heard {string.Join(", ", voices.VoiceNames)}");

        // Each line cut is praised, the praises in turn.
        for (int line = 0; line < 2; line++)
        {
            WaitForTheSwipe();
            world.Finger(Stroke(line, Swipe.RimToRim), 14f);
            Assert.True(world.Until(() => Praised().Length == line + 1, 600), $"cut {line} is praised: heard {string.Join(", ", voices.VoiceNames)}");
        }
        var praises = voices.VoiceNames.Where(HeardVoices.Praises.Contains).ToArray();
        Assert.Equal(2, praises.Distinct().Count());
        voices.NothingSaidOverAnotherOrCutOff();
    }

    [Fact]
    public void AChildWhoWaitsSeesTheHandDrawTheLineToCutFromCrustToCrustAndAFingerTakesItAway()
    {
        Engine.Random.InitState(5);
        FsmVariables.Global.GetOrAdd<FsmInt>("QM/PIC/Level").Value = 2;
        world.Load();
        WaitForTheSwipe();
        var hand = SceneObject.Find("Help/PizzaHand")!;
        var (middle, _) = Round();
        // The crust: the rim of the pizza's picture, 240 of its pixels from its middle.
        float rim = 240f * Pizza.LossyScale.X;
        bool Near(Vector3 p) => Vector2.Distance(Flat(hand.Transform.Position), Flat(p)) < 20f;
        float Alpha() => hand.GetComponent<MeshRenderer>()!.Material.Color.A;
        // Line 0 first, the one not yet cut; then, once it is cut, line 1.
        for (int line = 0; line < 2; line++)
        {
            var d = Along(line) * rim;
            Assert.True(world.Until(() => Near(middle + d) || Near(middle - d), 400), $"the hand shows an end of line {line}");
            var start = Near(middle + d) ? middle + d : middle - d;
            Assert.True(world.Until(() => Near(middle), 200), "the hand draws through the middle");
            Assert.True(world.Until(() => Near(middle - (start - middle)), 200), "the hand draws the line to its other end");
            Assert.True(world.Until(() => Alpha() <= 0.01f, 120), "the hand fades out at the end");
            if (line == 1) break;
            WaitForTheSwipe();
            world.Finger(Stroke(0, Swipe.RimToRim), 14f);
            Assert.True(world.Until(() => Vars.GetFsmBool("cut0").Value, 60), "line 0 is cut");
            Assert.True(world.Until(() => Alpha() <= 0.01f, 10), "the finger takes the hand away");
        }
    }
}
