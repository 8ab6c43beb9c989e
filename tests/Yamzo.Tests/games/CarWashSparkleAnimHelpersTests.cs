using System;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.AnimatorsTools;
using Xunit;

namespace Yamzo.Games.Tests;

/// <summary>The shipped car wash's sparkle for a clean vehicle: its clips start in turn (the big star at once, the small
/// one a moment later, twice, along its arc over the big one), the stars fade through their renderers' colour without
/// touching the shared material, and every clean vehicle gets the whole sparkle again.</summary>
public sealed class CarWashSparkleAnimHelpersTests : IDisposable
{
    private readonly GameSceneWorld world = new("CAR_WASH");

    public void Dispose() => world.Dispose();

    private static FsmComponent Game => GameSceneWorld.Game;

    private static float DrawnAlpha(SceneObject star)
    {
        var renderer = star.GetComponent<Renderer>()!;
        if (!renderer.HasPropertyBlock) return renderer.SharedMaterial!.Color.A;
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        return block.GetColor("_Color").A;
    }

    [Fact]
    public void EachCleanVehiclesSparklePopsFadesAndTwinklesInTurn()
    {
        Engine.Random.InitState(11);
        world.Load();
        var sparkle = SceneManager.GetActiveScene().GetRootObjects().Find(o => o.Name == "Sparkle")!;
        Assert.NotNull(sparkle.GetComponent<AnimClipsPlayManager>());
        var big = sparkle.Transform.Find("Big")!.SceneObject;
        var small = sparkle.Transform.Find("Small")!.SceneObject;
        Assert.NotNull(big.GetComponent<AlphaController>());
        Assert.NotNull(small.GetComponent<AlphaController>());
        var bigClip = big.GetComponent<ClipAnimation>()!;
        var smallClip = small.GetComponent<ClipAnimation>()!;

        for (int round = 0; round < 2; round++)
        {
            Assert.True(world.Until(() => Game.ActiveStateName == "Wash", 900), $"round {round}: a vehicle waits to be washed (now {Game.ActiveStateName})");
            // The washing itself is the play test's; here the vehicle is clean at once.
            Game.Fsm!.SetState("Clean");
            double shown = Time.Now, bigFrom = -1, smallFrom = -1, smallUntil = -1;
            float brightest = 0f, last = 1f, left = float.MaxValue, right = float.MinValue, top = float.MinValue;
            Assert.True(world.Until(() =>
            {
                if (bigFrom < 0 && bigClip.IsStatePlaying("Sparkle_Pop")) bigFrom = Time.Now;
                if (smallClip.IsStatePlaying("Sparkle_Twinkle"))
                {
                    if (smallFrom < 0) smallFrom = Time.Now;
                    smallUntil = Time.Now;
                    var at = small.Transform.LocalPosition;
                    (left, right, top) = (MathF.Min(left, at.X), MathF.Max(right, at.X), MathF.Max(top, at.Y));
                }
                if (sparkle.ActiveSelf)
                {
                    last = DrawnAlpha(big);
                    brightest = MathF.Max(brightest, last);
                }
                return !sparkle.ActiveSelf;
            }, 600), $"round {round}: the sparkle goes with the vehicle (now {Game.ActiveStateName})");

            Assert.True(bigFrom >= 0 && bigFrom - shown < 0.1, $"round {round}: the big star pops as the sparkle shows ({bigFrom - shown} s)");
            Assert.InRange(smallFrom - bigFrom, 0.25, 0.4);   // 18 frames at 60 a second after the big one
            // Twice in all: each play of the twinkle is 0.36 s, the second right after the first.
            Assert.InRange(smallUntil - smallFrom, 0.6, 0.8);
            // The arc runs from (-190, 110) over (0, 250) to (190, 110), beside and above the big star.
            Assert.True(left < -170f && right > 170f && top > 230f, $"round {round}: the small star flies along its arc (x {left} to {right}, up to y {top})");
            Assert.Equal(1f, brightest, 3);
            Assert.True(last < 0.15f, $"round {round}: the big star has faded (alpha {last})");
            Assert.Equal(1f, big.GetComponent<Renderer>()!.SharedMaterial!.Color.A);
        }
    }
}
