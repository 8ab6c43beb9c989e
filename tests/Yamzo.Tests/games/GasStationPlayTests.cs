using System;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri;

namespace Yamzo.Games.Tests;

/// <summary>The gas station played headless with the shipped content: three cars come in one after another, each with
/// a food at the wheel and a fuel in its bubble; a wrong tank is heard and seen and the car keeps waiting, the right
/// one runs its supply pipe, fills the pump's glass while the bar and its stars grow, pulses the hose, and the car
/// drives away; after the last car the fanfares fly and their end reaches the shell. A child who waits sees the hint
/// hand tap the right tank.</summary>
public sealed class GasStationPlayTests : ShippedGameTest
{
    public GasStationPlayTests() : base("GAS_STATION") { }

    private static readonly string[] Fuels = { "bubbles", "rainbow", "fire", "cloud", "lightning", "notes" };

    private static SceneObject Find(string path) => SceneObject.Find(path)!;

    private static YZ4_PipeSystem Line(string path) => Find(path).GetComponent<YZ4_PipeSystem>()!;

    private static float HandAlpha => Find("Root/HelpHand/HAND").GetComponent<MeshRenderer>()!.Material.Color.A;

    private static string[] PlayingClips() =>
        EngineObject.FindObjectsOfType<AudioSource>().Where(s => s.Clip.IsAlive() && s.IsPlaying).Select(s => s.Clip!.Name).ToArray();

    private static string Wanted => (string)Game.Fsm!.Variables.Find("wanted")!.RawValue!;

    private void Tap(SceneObject tank)
    {
        var p = Camera.Main!.WorldToScreenPoint(tank.Transform.Position);
        host.Script.Hold(new Vector2(p.X, p.Y), host.NextFrame, 3);
        host.Step(2);
    }

    private void WaitFor(string state, int frames = 900)
    {
        try { host.StepUntil(() => Game.ActiveStateName == state, frames); }
        catch (TimeoutException) { Assert.Fail($"waiting for {state}, stuck in {Game.ActiveStateName}"); }
    }

    [Fact]
    public void EveryCarIsFilledWithTheFuelItWantsAfterAWrongOneAndTheFanfaresEndTheGame()
    {
        Zoriri.Tests.FoodsTestApp.Start(host, Tiko.ToolKit.VorlinAppUILang.en);
        SceneManager.LoadScene("GAS_STATION");
        host.Step(3);
        for (int round = 0; round < 3; round++)
        {
            WaitFor("Play");
            var car = Find($"Root/Cars/Car{round + 1}");
            // The car stands by the pump with a food in its seat and its wish in the bubble that rides with it.
            Assert.True(car.ActiveSelf);
            Assert.InRange(car.Transform.Position.X, 320f, 340f);
            var driver = Find($"Root/Cars/Car{round + 1}/Seat").Transform.Children.Single().SceneObject;
            Assert.NotNull(driver.GetComponent<FoodLangManager>());
            string wanted = Wanted;
            int index = Array.IndexOf(Fuels, wanted);
            Assert.InRange(index, 0, 5);
            var right = Find($"Root/Tanks/{wanted}");
            // The wish is one picture taken of the wanted tank, drawn over the bubble; the tanks are back on their layer.
            var bubble = Find("Root/Bubble");
            var wish = Assert.Single(bubble.Transform.Children).SceneObject;
            Assert.Equal(wanted + "_REND", wish.Name);
            Assert.True(wish.ActiveInHierarchy);
            Assert.IsType<RenderTexture>(wish.GetComponent<MeshRenderer>()!.SharedMaterial!.GetTexture("_MainTex"));
            Assert.True(wish.GetComponent<MeshRenderer>()!.SortingOrder > bubble.GetComponent<SpriteRenderer>()!.SortingOrder);
            Assert.Equal(0, right.Layer);

            if (round == 0)
            {
                // The child waits: the hand comes and taps the right tank.
                Assert.True(host.StepUntil(() => HandAlpha > 0f, 900) < 900, "the hint hand shows a waiting child the tank");
                Assert.Same(right, FsmVariables.Global.GetFsmSceneObject("Roror/Hand/OriginalObject").Value);
                // A wrong tank: a boing, the tank shakes, nothing runs, and the car still waits.
                var wrong = Find($"Root/Tanks/{Fuels[(index + 1) % 6]}");
                Tap(wrong);
                Assert.Equal(0f, HandAlpha);
                host.StepUntil(() => Game.ActiveStateName is "WrongBack", 30);
                Assert.Contains("wrong", PlayingClips());
                Assert.NotEqual(0f, wrong.Transform.LocalEulerAngles.Z);
                Assert.All(Enumerable.Range(0, 6), i => Assert.False(Line($"Root/Supply/S{i}").activated));
                WaitFor("Play");
                Assert.True(car.ActiveSelf);
            }

            Tap(right);
            WaitFor("Fill", 60);
            Assert.Contains("right", PlayingClips());
            // Only the wanted fuel's supply runs; its water colour reaches the collector and the glass.
            for (int i = 0; i < 6; i++) Assert.Equal(i == index, Line($"Root/Supply/S{i}").activated);
            var tint = Line($"Root/Supply/S{index}").WaterColorTint;
            Assert.Equal(tint, Line("Root/Supply/Collector").WaterColorTint);
            Assert.Equal(tint, Line("Root/Glass/G1").WaterColorTint);
            Assert.True(Line("Root/Glass/G1").activated);
            // The glass fills, the bar grows with it and the stars sparkle along.
            bool sparkled = false, stars = false;
            float bar = 0f;
            Assert.True(host.StepUntil(() =>
            {
                sparkled |= PlayingClips().Contains("StarsInProgresBar");
                stars |= Find("Root/Stars").GetComponent<ParticleSystem>()!.IsPlaying;
                bar = Math.Max(bar, Find("Root/Bar").Transform.LocalScale.X);
                return Game.ActiveStateName != "Fill";
            }, 900) < 900, "the glass fills");
            Assert.True(sparkled && stars, "the stars fly with a sparkle");
            Assert.Equal(1f, bar, 3);
            Assert.True(Line("Root/Supply/Collector").activated, "the supply ran into the collector");
            Assert.Equal("Pump", Game.ActiveStateName);
            WaitFor("Leave", 600);
            Assert.Contains("full", PlayingClips());
            WaitFor(round < 2 ? "DriveIn" : "Fanfares", 600);
            Assert.False(car.ActiveSelf);
            Assert.All(new[] { "Root/Glass/G1", "Root/Glass/G2" }, p => Assert.False(Line(p).activated));
        }
        host.StepUntil(() => fanfaresDone == 1, 3000);
        Assert.Equal(1, fanfaresDone);
        Assert.Equal("Finished", Game.ActiveStateName);
    }
}
