using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.External;
using Engine.StateMachines;
using Xunit;
using Zoriri.GameActions.Photorobot;
using Zoriri.Infrastructure.SceneInfo;

namespace Yamzo.Games.Tests;

/// <summary>The photo robot played headless by a scripted finger: each of two fruit faces comes mixed up, its top and
/// bottom strip shifted so that other fruits' pieces stand in the face; the finger swipes each strip sideways, one place
/// a swipe, until the face's own piece is back. A swipe that brings another wrong piece is heard and seen and the game
/// goes on; a swipe on the middle strip moves nothing. Two whole faces, then the fanfares and the shell's end.</summary>
public sealed class PhotorobotPlayTests : IDisposable
{
    private static readonly string[] Fruits = { "Apple", "Orange", "Pear", "Plum", "Lemon", "Berry", "Peach" };

    private readonly GameSceneWorld world = new("PHOTOROBOT");

    public void Dispose() => world.Dispose();

    private static FsmComponent Game => GameSceneWorld.Game;

    private static SceneObject Face => Game.Fsm!.Variables.GetFsmSceneObject("face").Value!;

    private static Transform Strip(string name) => Face.Transform.Find(name)!;

    private static string StripState(string name) => Strip(name).SceneObject.GetComponent<FsmComponent>()!.ActiveStateName;

    // A strip of a fruit's face is named after the picture it was cut from: "Apple_1" is the apple's top.
    private static string Family(Transform piece) => piece.SceneObject.Name.Split('_')[0];

    /// <summary>The piece that stands in the face's column: the strip's place whose x cancels the strip's shift.</summary>
    private static Transform InFace(string strip)
    {
        var s = Strip(strip);
        var place = Enumerable.Range(0, 3).Select(s.GetChild).OrderBy(p => MathF.Abs(p.Position.X)).First();
        return place.GetChild(0);
    }

    private void WaitForPlay(int round)
    {
        Assert.True(world.Until(() => Game.ActiveStateName == "Play" && Face.Name == "Face" + round
            && StripState("1") == "Idle" && StripState("3") == "Idle", 900), $"face {round} is mixed up and waits (now {Game.ActiveStateName})");
    }

    /// <summary>A swipe along a strip's row in the face's column, 300 units long; whether the clip was heard during it
    /// or in the second after it.</summary>
    private bool Swipe(string strip, bool left, string clip = "", Action? eachFrame = null)
    {
        float y = strip == "1" ? 190f : strip == "3" ? -180f : 0f;
        float from = left ? 150f : -150f;
        bool heard = false;
        void Look()
        {
            heard |= GameSceneWorld.Playing(clip);
            eachFrame?.Invoke();
        }
        world.Finger(new[] { new Vector3(from, y, 0), new Vector3(-from, y, 0) }, 25f, Look);
        for (int i = 0; i < 60; i++)
        {
            world.Host.Step();
            Look();
        }
        return heard;
    }

    /// <summary>The direction that brings the face's own piece back in one swipe: place 1 stands at +420, place 2 at -420.</summary>
    private static bool LeftBringsItBack(string strip) => Strip(strip).LocalPosition.X > 0f;

    [Fact]
    public void TwoMixedUpFacesAreSwipedWholeWrongSwipesAreHeardAndSeenAndTheFanfaresEndTheGame()
    {
        int ended = 0;
        FanfaresDoneListener.OnFanfaresDone += () => ended++;
        Engine.Random.InitState(5);
        world.Load();

        for (int round = 0; round < 2; round++)
        {
            WaitForPlay(round);
            string own = Family(Strip("2").GetChild(0).GetChild(0));
            Assert.Equal(round == 0 ? "Apple" : "Orange", own);
            // Every strip shows two other fruits, and no fruit shows in two strips: no other face can be put together.
            var wrong = new[] { "1", "2", "3" }.SelectMany(s => new[] { 1, 2 }.Select(p => Family(Strip(s).GetChild(p).GetChild(0)))).ToList();
            Assert.Equal(6, wrong.Distinct().Count());
            Assert.DoesNotContain(own, wrong);
            Assert.All(wrong, f => Assert.Contains(f, Fruits));
            // The middle strip stays; the top and bottom strips stand shifted, a wrong piece in the face.
            Assert.Equal(0f, Strip("2").LocalPosition.X);
            foreach (var s in new[] { "1", "3" })
            {
                Assert.Equal(420f, MathF.Abs(Strip(s).LocalPosition.X), 1);
                Assert.NotEqual(own, Family(InFace(s)));
                // The touch area stays over the face's column wherever the strip stands.
                var box = Strip(s).SceneObject.GetComponent<BoxCollider>()!;
                Assert.True(box.Enabled);
                Assert.Equal(-Strip(s).LocalPosition.X, box.Center.X, 1);
            }
            Assert.False(Strip("2").SceneObject.GetComponent<BoxCollider>()!.Enabled, "the middle strip takes no swipe");

            if (round == 0)
            {
                // A swipe on the middle strip moves nothing.
                Swipe("2", left: true);
                Assert.Equal(0f, Strip("2").LocalPosition.X);
                Assert.Equal(new[] { 0, 2, 1 }.Select(i => Strip("2").GetChild(i).LocalPosition.X), new[] { 0f, 420f, -420f });
                // A swipe the wrong way brings another fruit's piece: a boing, a wobble, and the game waits on.
                float before = Strip("1").LocalPosition.X;
                bool wobble = false;
                Assert.True(Swipe("1", !LeftBringsItBack("1"), "wrong",
                    () => wobble |= Strip("1").EulerAngles.Z is > 1f and < 359f), "a wrong piece is heard");
                Assert.True(wobble, "a wrong piece wobbles");
                Assert.Equal(-before, Strip("1").LocalPosition.X, 1);
                Assert.NotEqual(own, Family(InFace("1")));
                Assert.Equal("Play", Game.ActiveStateName);
                Assert.True(world.Until(() => StripState("1") == "Idle", 120), "the strip waits for the next swipe");
            }

            foreach (var s in new[] { "1", "3" })
            {
                var strip = Strip(s);
                Assert.True(Swipe(s, LeftBringsItBack(s), "right"), $"the face's own piece clicks into strip {s}");
                Assert.True(world.Until(() => StripState(s) == "Held_Still", 120), $"strip {s} is whole (it is {StripState(s)})");
                Assert.Equal(0f, strip.LocalPosition.X, 1);
                Assert.Equal(own, Family(InFace(s)));
                if (s == "3") continue;
                // A whole strip holds still (the face goes once its last strip is whole).
                Assert.False(Swipe(s, left: true, "swipe"), "a whole strip does not slide");
                Assert.Equal(0f, strip.LocalPosition.X, 1);
            }
            Assert.True(world.Until(() => GameSceneWorld.Playing("whole"), 120), "the whole face is cheered");
        }

        Assert.True(world.Until(() => Game.ActiveStateName == "Cheer", 300), "the fanfares start");
        world.FanfaresEndTheGame(() => ended);
    }

    [Fact]
    public void AChildWhoWaitsSeesTheHandCarryTheOwnPieceOfAStripThatIsStillMixedUpIntoTheFrame()
    {
        DesktopClock.SetNow(new DateTime(2026, 12, 18, 10, 0, 0));
        Engine.Random.InitState(8);
        world.Load();
        WaitForPlay(0);
        Assert.Equal(0f, GameSceneWorld.HandAlpha);
        SceneObject Own(string strip) => Face.Transform.Find(strip + "/1_PLACE")!.GetChild(0).SceneObject;
        // The hand comes over the top strip's own piece, which stands beside the frame, to carry it into the face.
        world.HandShowsAfterTheWaitAt(() => Own("1").Transform.Position);
        Assert.True(MathF.Abs(Own("1").Transform.Position.X) > 300f, "the own piece stands beside the frame");
        Assert.Equal(Face.Transform.Find("Hints/Top")!.SceneObject, GameSceneWorld.Hand.TargetObject.Value);
        // Once the top strip is whole the hand shows the bottom one's own piece.
        Swipe("1", LeftBringsItBack("1"));
        Assert.True(world.Until(() => StripState("1") == "Held_Still", 120));
        Assert.True(world.Until(() => GameSceneWorld.Hand.OriginalObject.Value == Own("3")
            && GameSceneWorld.Hand.TargetObject.Value == Face.Transform.Find("Hints/Bottom")!.SceneObject, 60), "the hand moves on to the bottom strip");
    }
}
