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

/// <summary>The shapes-and-colours scene played headless by taps on the cookies at their screen positions: three rounds,
/// each with three cookies of the shapes the round's sequence gives and three different colours, and the pot's paint in
/// the colour of one of them, whose name is spoken; in the first round the child taps a cookie of another colour (heard,
/// seen, and the game goes on), then the right one; then the fanfares and the shell's end.</summary>
public sealed class FormsColorsPlayTests : IDisposable
{
    private static readonly string[] Shapes = { "Circle", "Square", "Triangle", "Heart" };
    private static readonly string[] Sequences = { "013", "230", "321" };
    private static readonly Dictionary<string, float> Hues = new() { ["YEL"] = 0f, ["GRE"] = 0.2f, ["BLU"] = 0.5f, ["VIO"] = 0.65f, ["RED"] = 0.85f, ["ORA"] = 0.95f };

    private readonly GameSceneWorld world = new("FORMS_COLORS");

    public void Dispose() => world.Dispose();

    private static FsmComponent Game => GameSceneWorld.Game;

    private static Transform Cookie(int i) => SceneObject.Find($"Cookies/Cookie{i}")!.Transform;

    private static SceneObject[] ShownShapes(int i) =>
        Cookie(i).GetChild(0).Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject).ToArray();

    private static Material Mat(SceneObject o) => o.GetComponent<MeshRenderer>()!.Material;

    private static SceneObject Paint => SceneObject.Find("Pot/Paint")!;

    private void WaitForTurn() =>
        Assert.True(world.Until(() => Game.ActiveStateName == "Play", 600), $"the child's turn comes (now {Game.ActiveStateName})");

    private void TapCookie(int i) => world.TapAt(Cookie(i).Position);

    [Fact]
    public void ThreeRoundsOfColoursAreMatchedAWrongCookieIsHeardAndSeenAndTheFanfaresEndTheGame()
    {
        int ended = 0;
        FanfaresDoneListener.OnFanfaresDone += () => ended++;
        Engine.Random.InitState(3);
        world.Load();
        var balloon = SceneObject.Find("Balloons/Balloon0")!;
        var colours = new List<string>();

        for (int round = 0; round < 3; round++)
        {
            WaitForTurn();
            // Each cookie shows one shape, the one its place in the round's sequence names, drawn by the hue shader.
            var labels = new SceneObject[3];
            for (int i = 0; i < 3; i++)
            {
                var shown = ShownShapes(i);
                Assert.Single(shown);
                labels[i] = shown[0];
                Assert.Equal(Shapes[Sequences[round][i] - '0'], labels[i].Name);
                Assert.Contains("HSV", Mat(labels[i]).Shader.Name);
            }
            // Three different colours of the game's six; the icing on each cookie has its cookie's hue.
            var tags = labels.Select(l => Mat(l).GetTag("color", false)).ToArray();
            Assert.Equal(3, tags.Distinct().Count());
            for (int i = 0; i < 3; i++)
                Assert.Equal(Mat(labels[i]).GetFloat("_H"), Mat(Cookie(i).GetChild(1).SceneObject).GetFloat("_H"));
            // The paint shows one cookie's colour and is tagged with its code; its name is heard.
            string code = Paint.Tag;
            Assert.True(Hues.ContainsKey(code), $"the paint is tagged with a colour code, not '{code}'");
            Assert.Equal(Hues[code], Mat(Paint).GetFloat("_H"), 3);
            int right = Array.FindIndex(labels, l => Mat(l).GetTag("color", false) == Mat(Paint).GetTag("color", false));
            Assert.InRange(right, 0, 2);
            Assert.True(world.Until(() => GameSceneWorld.Playing(code), 5), $"the colour's name {code} is heard");
            colours.Add(code);

            if (round == 0)
            {
                int wrong = (right + 1) % 3;
                TapCookie(wrong);
                Assert.True(world.Until(() => Game.ActiveStateName is "Missed" or "Unshake", 10), $"a wrong cookie answers (now {Game.ActiveStateName})");
                world.Host.Step(2);
                Assert.True(GameSceneWorld.Playing("bad"), "a wrong cookie is heard");
                Assert.NotEqual(0f, Cookie(wrong).LocalEulerAngles.Z);
                WaitForTurn();
                Assert.Equal(0, Game.Fsm!.Variables.GetFsmInt("round").Value);
            }

            float balloonHue = Mat(balloon).GetFloat("_H");
            TapCookie(right);
            Assert.True(world.Until(() => Game.ActiveStateName == "Shown", 60), $"the right cookie answers (now {Game.ActiveStateName})");
            Assert.True(GameSceneWorld.Playing("good"), "the right cookie is heard");
            Assert.True(Cookie(right).LocalScale.X >= 1.29f, "the right cookie grew");
            Assert.NotEqual(balloonHue, Mat(balloon).GetFloat("_H"));
        }

        Assert.True(world.Until(() => Game.ActiveStateName == "Cheer", 300), "the fanfares start");
        world.FanfaresEndTheGame(() => ended);
    }

    [Fact]
    public void AChildWhoWaitsSeesTheHandTapTheCookieOfThePaintsColour()
    {
        DesktopClock.SetNow(new DateTime(2026, 12, 18, 10, 0, 0));
        Engine.Random.InitState(8);
        world.Load();
        WaitForTurn();
        int right = Game.Fsm!.Variables.GetFsmInt("right").Value;
        world.HandShowsAfterTheWaitAt(() => Cookie(right).Position);

        TapCookie(right);
        Assert.True(world.Until(() => Game.ActiveStateName == "Shown", 60), $"the cookie answers (now {Game.ActiveStateName})");
        Assert.Equal(0f, GameSceneWorld.HandAlpha);
    }
}
