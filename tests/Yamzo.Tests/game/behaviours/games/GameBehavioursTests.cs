/*
 * Covers small behaviours of several games: a rope drawn with particles, a bonus that bursts, an
 * object that hides at a given depth, and water drops that wash dirt layers off food. Most tests
 * build the objects in code, set the component's fields, step the host and read back transforms,
 * colours and machine states. Particle hits are imitated by sending OnParticleCollision, which the
 * drops turn into a fade of one layer's material. The washing tests depend on frame time, so the
 * host's frame length is fixed, and on the layer order made by DirtyFood.
 */
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.Testing;
using Xunit;

namespace Zoriri.Behaviours.Tests;

public sealed class GameBehavioursTests : IDisposable
{
    /// <summary>
    /// At sixty frames a second the second series' drops fade a layer by 0.01 in each frame with a
    /// hit, which the frame counts below rely on.
    /// </summary>
    private readonly EngineTestHost host = new(frameDelta: 1f / 60f);
    private readonly ContentFolder content = new ContentFolder().Use();

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// The result is cut towards zero: 0 + 0.5 stays 0, 10 - 0.5 = 9.5 becomes 9, and -10 + 0.5 =
    /// -9.5 becomes -9, where rounding down would give -10.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 0.5f, 0)]     // up from 0 by half steps: the fraction is lost every frame
    [InlineData(10, 0, 0.5f, 9)]      // down: one a frame
    [InlineData(10, 10, 0.5f, 10)]
    [InlineData(99, 100, 1.5f, 100)]  // within one step: the target
    [InlineData(-10, 0, 0.5f, -9)]
    public void TheBendEasesWithTruncation(int current, int target, float step, int expected) =>
        Assert.Equal(expected, QJ_RopeMathController.Ease(current, target, step));

    [Fact]
    public void TheRopeLiesOnItsCurveShadingToRed()
    {
        var so = new SceneObject("rope");
        var ps = so.AddComponent<ParticleSystem>();
        var rope = so.AddComponent<QJ_RopeMathController>();
        // A resolution of 150 is not accepted and is put back to 10 on the step; the 100 set later
        // is kept.
        rope.resolution = 150;
        rope.powOfСurvature = 2f;
        rope.rotationDegrees = 50;
        host.Step();
        Assert.Equal(10, rope.resolution);
        var particles = new Particle[20];
        // The array is larger than needed, so the returned number is the count of live particles
        // and not the array's length.
        Assert.Equal(10, ps.GetParticles(particles));
        // Ten points lie 0.1 apart, so the last is at x = 0.9. Its height is half of 0.9 squared:
        // 0.81 / 2 = 0.405.
        Assert.True(Vector3.Distance(new Vector3(0.9f, 0.405f, 0f), particles[9].Position) < 1e-5f);
        Assert.Equal(0, particles[0].StartColor.R);
        // Red grows along the rope from 0; at the tenth point it is 0.9 of 255, rounded to 230.
        Assert.Equal(230, particles[9].StartColor.R);

        rope.resolution = 100;
        host.Step();
        Assert.Equal(100, ps.GetParticles(new Particle[200]));
        Assert.Equal(255, rope.points[50].StartColor.R);
    }

    [Fact]
    public void ATappedBonusGrowsShrinksAndBursts()
    {
        // Long frames keep the phases countable: 0.45 seconds is nine steps and 1.1 seconds is
        // twenty-two.
        host.FrameDelta = 0.05f;
        var bonus = new SceneObject("bonus");
        var splash = new SceneObject("PS_Splash");
        splash.Transform.SetParent(bonus.Transform, false);
        // Starts switched off, so finding it active later shows that the burst began.
        splash.SetActive(false);
        var tail = new SceneObject("PS_Tail");
        tail.Transform.SetParent(bonus.Transform, false);
        var effect = bonus.AddComponent<QH_AMBAR_SplashEffect>();
        host.Step(); // the grow phase lasts one frame, at the start scale
        Assert.Equal(1f, bonus.Transform.LocalScale.X, 4);
        host.Step();
        Assert.Equal(1.15f, bonus.Transform.LocalScale.X, 4);
        host.StepSeconds(0.45f);
        Assert.Equal(0f, bonus.Transform.LocalScale.X, 4);
        Assert.True(splash.ActiveSelf);
        host.StepSeconds(1.1f);
        // After the burst the bonus is destroyed along with its children, not just hidden.
        Assert.False(splash.IsAlive());
        Assert.False(tail.IsAlive());
        Assert.False(effect.IsAlive());
    }

    [Theory]
    [InlineData(5, 15f)]
    [InlineData(-5, 5f)]
    public void AHidingObjectStandsAtItsPlacesDepthPlusTheOffset(int zDistance, float z)
    {
        var place = new SceneObject("barn");
        place.Transform.Position = new Vector3(0, 0, 10);
        var so = new SceneObject("cat");
        // Kept inactive until the fields are set, because the component moves the object when it
        // is activated; the position is checked right after that, without a step.
        so.SetActive(false);
        so.Transform.Position = new Vector3(3, 4, 0);
        var c = so.AddComponent<QH_AMBAR_GetAppropriateHideObject>();
        c.appropriateHideObject = place;
        c.zDistance = zDistance;
        so.SetActive(true);
        // Only the depth changes: 10 + 5 = 15 or 10 - 5 = 5, while X and Y stay at 3 and 4.
        Assert.Equal(new Vector3(3, 4, z), so.Transform.Position);
    }

    /// <summary>
    /// Builds the nesting the drops walk through: food, its first child, that one's first child,
    /// then the layers. The materials come back in child order, so index 0 is the first layer and
    /// the last index is the outermost one, which the second series peels first.
    /// </summary>
    private static (SceneObject food, Material[] layers) DirtyFood(int layers)
    {
        var food = new SceneObject("tomato");
        var first = new SceneObject("view");
        first.Transform.SetParent(food.Transform, false);
        var second = new SceneObject("dirt");
        second.Transform.SetParent(first.Transform, false);
        var mats = new Material[layers];
        for (var i = 0; i < layers; i++)
        {
            var layer = new SceneObject("layer" + i);
            layer.Transform.SetParent(second.Transform, false);
            mats[i] = layer.AddComponent<SpriteRenderer>().Material;
        }
        return (food, mats);
    }

    [Fact]
    public void FirstSeriesDropsFadeTheFirstLayerByTheCountedHits()
    {
        // The running count is kept in this object's name, so the name must be a number for the
        // drops to continue from.
        var counter = new SceneObject("0") { Tag = YZ1_AddKaplya.CounterTag };
        var (food, layers) = DirtyFood(2);
        var drops = new SceneObject("water").AddComponent<YZ1_AddKaplya>();
        drops.counter = counter;
        var floor = new SceneObject("Plane");
        host.Step();
        for (var i = 0; i < 65; i++)
        {
            // Stands for the engine's particle callback, with the object that was hit as its
            // argument.
            drops.SendMessage("OnParticleCollision", food);
            drops.SendMessage("OnParticleCollision", floor); // the floor washes nothing
            host.Step();
        }
        Assert.Equal("65", counter.Name);
        // 130 hits clean a layer, so 65 leave it half visible. Only the first layer fades in this
        // series.
        Assert.Equal(0.5f, layers[0].Color.A, 4);
        Assert.Equal(1f, layers[1].Color.A);

        // Clean at 130 hits, and it stays clean, never below zero, however long the water runs on.
        var seen = new System.Collections.Generic.List<float>();
        // 335 more hits bring the total to 400, far beyond the 130 needed.
        for (var i = 65; i < 400; i++)
        {
            drops.SendMessage("OnParticleCollision", food);
            host.Step();
            seen.Add(layers[0].Color.A);
        }
        Assert.Equal("400", counter.Name);
        // The first value in the list belongs to hit 66, so hit 130 is at index 64.
        Assert.Equal(0f, seen[130 - 66], 4);
        Assert.All(seen, a => Assert.InRange(a, 0f, 1f));
        Assert.Equal(0f, layers[0].Color.A);
        Assert.Equal(1f, layers[1].Color.A);

        drops.SendMessage("OnParticleCollision", food);
        // The reset wins over the hit waiting in the same frame: the count becomes 0, not 1.
        counter.Name = "-1"; // the scene's reset request, with a hit pending
        host.Step();
        Assert.Equal(1f, layers[0].Color.A); // fully dirty again
        Assert.Equal(0, drops.Counter);

        // No step lies between the request and this hit, so the hit itself has to notice the -1.
        // Counting on from it would give 0 instead of 1.
        counter.Name = "-1";
        drops.SendMessage("OnParticleCollision", food);
        Assert.Equal(1, drops.Counter); // the next hit counts one
    }

    [Fact]
    public void SecondSeriesDropsPeelTheOutermostLayerAndAnnounceTheSounds()
    {
        // Global transitions work from any state, so the state's name tells which sound event came
        // last.
        content.Write("Resources/Fsm/Tap.fsm.yaml", """
            events: ["QF/WSH/playWaterMoet", "QF/WSH/playOnlyWater"]
            globalTransitions: { "QF/WSH/playWaterMoet": Washing, "QF/WSH/playOnlyWater": OnlyWater }
            states: [ { name: Quiet }, { name: Washing }, { name: OnlyWater } ]
            """);
        // This machine leaves Dirty only on the CLEAN event. It sits on an object the drops are
        // never given, so the event has to reach it without a reference.
        content.Write("Resources/Fsm/Clean.fsm.yaml", """
            events: ["QF/WSH/CLEAN"]
            states:
              - { name: Dirty, transitions: { "QF/WSH/CLEAN": Clean } }
              - { name: Clean }
            """);
        var water = new SceneObject("water");
        var tap = water.AddComponent<FsmComponent>();
        tap.SetTemplate(Resources.Load<FsmTemplate>("Fsm/Tap")!);
        var watcher = new SceneObject("watch").AddComponent<FsmComponent>();
        watcher.SetTemplate(Resources.Load<FsmTemplate>("Fsm/Clean")!);
        var (food, layers) = DirtyFood(2);
        var drops = new SceneObject("drops").AddComponent<YZ2_AddKaplya>();
        // The sound events go to the machine on this object.
        drops.water = water;
        host.Step();

        // Eighty steps of 0.01 bring the outermost layer down to about 0.2, the edge at which it
        // is removed.
        for (var frame = 1; frame <= 80; frame++)
        {
            drops.SendMessage("OnParticleCollision", food);
            host.Step();
        }
        Assert.Equal("Quiet", tap.ActiveStateName); // the first hits send no washing sound
        Assert.True(layers[1].IsAlive());
        drops.SendMessage("OnParticleCollision", food);
        host.Step(2); // the 81st step leaves 0.2 or less: the layer goes; no hit in the next frame
        Assert.Equal("Clean", watcher.ActiveStateName);
        Assert.Equal("OnlyWater", tap.ActiveStateName);
        // The layer underneath is not touched while the outer one is being rubbed off.
        Assert.Equal(1f, layers[0].Color.A);

        drops.SendMessage("OnParticleCollision", food);
        host.Step();
        Assert.Equal("Washing", tap.ActiveStateName);
        Assert.Equal(0.99f, layers[0].Color.A, 4); // now the last layer
    }
    [Theory]
    [InlineData(60)]
    [InlineData(45)]
    [InlineData(30)]
    [InlineData(24)]
    public void SecondSeriesDropsTakeAsLongToPeelALayerAtAnyFrameRate(int fps)
    {
        // Slower frames must fade more each: 0.01 at 60 fps, 0.02 at 30 and 0.025 at 24.
        host.FrameDelta = 1f / fps;
        var (food, layers) = DirtyFood(2);
        var drops = new SceneObject("drops").AddComponent<YZ2_AddKaplya>();
        host.Step();
        int frames = 0;
        // The small allowance absorbs float error in the repeated subtraction, and the limit of
        // 400 frames ends the loop if the layer never fades.
        while (layers[1].Color.A > 0.2f + 1e-4f && frames < 400)
        {
            drops.SendMessage("OnParticleCollision", food);
            host.Step();
            frames++;
        }
        // Eighty-one sixtieths of rubbing at 60 fps; a frame more or less of the slower rate elsewhere.
        Assert.InRange(frames / (float)fps, 80f / 60f - 1f / fps, 81f / 60f + 1f / fps);
        Assert.Equal(1f, layers[0].Color.A);
    }

    [Fact]
    public void TheSpongesFoamTakesASpotOffWhileItStillShows()
    {
        content.Write("Resources/Fsm/Clean.fsm.yaml", """
            events: ["QF/WSH/CLEAN"]
            states:
              - { name: Dirty, transitions: { "QF/WSH/CLEAN": Clean } }
              - { name: Clean }
            """);
        var watcher = new SceneObject("watch").AddComponent<FsmComponent>();
        watcher.SetTemplate(Resources.Load<FsmTemplate>("Fsm/Clean")!);
        var (food, layers) = DirtyFood(2);
        var foam = new SceneObject("foam");
        var drops = foam.AddComponent<YZ2_AddKaplya>();
        // This component on the same object raises the height at which a spot comes off, from the
        // drops' own 0.2 to 0.6.
        foam.AddComponent<QF_WSH_SpotOff>().clearAt = 0.6f;
        // Child 1 of the innermost holder is the last of the two layers, the one peeled first. It
        // is fetched now because it will be gone from the tree later.
        var outer = food.Transform.GetChild(0).GetChild(0).GetChild(1).SceneObject;
        host.Step();
        int frames = 0;
        while (outer.IsAlive() && frames < 200)
        {
            Assert.True(layers[1].Color.A > 0.6f - 1e-4f, $"a spot at {layers[1].Color.A} is still there");
            // CLEAN must not be sent before the spot is really off.
            Assert.Equal("Dirty", watcher.ActiveStateName);
            drops.SendMessage("OnParticleCollision", food);
            host.Step();
            frames++;
        }
        // Forty steps of 0.01 leave it at 0.6: it comes off then, not at the drops' own 0.2.
        Assert.InRange(frames, 40, 41);
        Assert.Equal("Clean", watcher.ActiveStateName);
        Assert.Equal(1f, layers[0].Color.A);
        drops.SendMessage("OnParticleCollision", food);
        host.Step();
        Assert.Equal(0.99f, layers[0].Color.A, 4); // the next spot fades now
    }

    /// <summary>
    /// The numbers follow 0.01 for each sixtieth of a second, held between one and four sixtieths:
    /// 1/40 is 1.5 of them and gives 0.015, while 0.3 is 18 and is cut to 4.
    /// </summary>
    [Theory]
    [InlineData(1f / 120f, 0.01f)]   // faster than 60 fps: a step a frame, as at 60
    [InlineData(1f / 60f, 0.01f)]
    [InlineData(1f / 30f, 0.02f)]
    [InlineData(1f / 40f, 0.015f)]
    [InlineData(0.3f, 0.04f)]        // a hitch counts four sixtieths at most
    public void TheFadeOfAFrameWithHitsFollowsItsTime(float frameTime, float step) =>
        Assert.Equal(step, YZ2_AddKaplya.FadeStep(frameTime), 5);
}
