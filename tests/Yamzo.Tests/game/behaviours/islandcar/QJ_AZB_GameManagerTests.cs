/*
 * Drives the game manager through its speed model: fuel sets a target, the current speed climbs to
 * it at the acceleration, then the target drops to 0 and the car coasts at the deceleration.
 * Around that it checks bursts at top speed, the end of the journey with its progress bar, the
 * cave rule, the camera zoom and the lower limit of the rates. The constructor builds camera,
 * particles, slider and car and steps once, so each test begins with a started manager at rest.
 * Tests that set speeds by hand and read at once depend on no step running in between.
 */
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Zoriri.Behaviours.IslandCar.Tests;

public sealed class QJ_AZB_GameManagerTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Camera camera;
    private readonly SceneObject car = new("car");
    private readonly ParticleSystem trail;
    private readonly ParticleSystem dust;
    private readonly Slider slider;
    private readonly QJ_AZB_GameManager manager;

    public QJ_AZB_GameManagerTests()
    {
        camera = new SceneObject("Main Camera").AddComponent<Camera>();
        // The tag marks this as the main camera, and it must be set before the step at the end,
        // when the manager takes its camera.
        camera.SceneObject.Tag = Camera.MainCameraTag;
        camera.Orthographic = true;
        camera.OrthographicSize = 500f;
        camera.Transform.Position = new Vector3(0, 0, -10);
        trail = new SceneObject("trail").AddComponent<ParticleSystem>();
        dust = new SceneObject("dust").AddComponent<ParticleSystem>();
        slider = new SceneObject("progress").AddComponent<Slider>();
        var so = new SceneObject("manager");
        manager = so.AddComponent<QJ_AZB_GameManager>();
        // These numbers carry the expected values below: 3 is the fuel step used when none is
        // given, 10 the top speed and 1 the seconds a burst lasts.
        manager.SpeedDelta = 3f;
        manager.burstSpeed = 10f;
        manager.maxBurstDuration = 1f;
        manager.player = car;
        manager.trailParticles = trail;
        manager.dustParticles = dust;
        manager.slider = slider;
        host.Step(); // Start: camera and emission modules taken
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Creates or finds a global machine variable and sets it. The returned variable can be read
    /// later to see what the manager wrote.
    /// </summary>
    private static FsmVariable<T> Global<TVar, T>(string name, T value) where TVar : FsmVariable<T>, new()
    {
        var v = FsmVariables.Global.GetOrAdd<TVar>(name);
        v.Value = value;
        return v;
    }

    [Fact]
    public void TheLastManagerCreatedIsTheInstance()
    {
        Assert.Same(manager, QJ_AZB_GameManager.instance);
        var second = new SceneObject("second").AddComponent<QJ_AZB_GameManager>();
        Assert.Same(second, QJ_AZB_GameManager.instance);
    }

    /// <summary>
    /// The first row is 4 / 10 to speed up plus 4 / 0.5 to coast, 0.4 + 8 = 8.4. In the second,
    /// with the target below the speed, only (6 - 2) / 0.5 = 8 counts. The last is 8.4 + 1.5 = 9.9.
    /// </summary>
    [Theory]
    [InlineData(4f, 0f, 10f, 0.5f, 0f, 8.4f)] // up to the target, then the whole coast from it
    [InlineData(2f, 6f, 10f, 0.5f, 0f, 8f)] // down to the target only
    [InlineData(3f, 3f, 10f, 0.5f, 0f, 6f)]
    [InlineData(0f, 0f, 10f, 0.5f, 0f, 0f)]
    [InlineData(4f, 0f, 10f, 0.5f, 1.5f, 9.9f)] // a burst adds its seconds left
    public void EngineTimeIsTheDriveLeftToTheTargetAndBackToRest(float target, float current, float acc, float dec, float burst, float expected)
    {
        // The duration has to be set before the burst begins, since the burst takes its seconds
        // from it; no step follows, so all of them are still left.
        manager.maxBurstDuration = burst;
        manager.Acceleration = acc;
        manager.Decceleration = dec;
        manager.TargetSpeed = target;
        manager.CurrentSpeed = current;
        if (burst > 0) manager.Burst = true;
        Assert.Equal(expected, manager.CurrentEngineTime, 4);
    }

    /// <summary>
    /// The target is current speed plus delta, capped at 10: 4 + 6 just reaches the cap and 8 + 30
    /// is cut to it, and both start a burst. A negative delta means 0 + 3.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 3f, false)] // no delta given: the manager's own step
    [InlineData(2f, 5f, 7f, false)]
    [InlineData(4f, 6f, 10f, true)] // reaching the top speed starts a burst
    [InlineData(8f, 30f, 10f, true)] // never above it
    public void FuelSetsTheTargetFromTheCurrentSpeed(float current, float delta, float target, bool burst)
    {
        manager.CurrentSpeed = current;
        manager.AddFuel(delta, -1f);
        Assert.Equal(target, manager.TargetSpeed);
        Assert.Equal(burst, manager.Burst);
        // The trail follows the burst within the same call, as no step has run.
        Assert.Equal(burst, trail.Emission.Enabled);
    }

    [Fact]
    public void FuelCarriesTheCarUpToItsTargetAndThenItCoastsDown()
    {
        // Both watched values start at -1, which no speed here can be, so a later match proves
        // that the manager wrote them.
        var tile = Global<FsmFloat, float>("QJ/AZB/tileSpeedModifier", -1f);
        float heard = -1f;
        manager.OnTargetSpeedChanged += v => heard = v;
        manager.AddFuel(4f, -1f);
        Assert.Equal(4f, heard);
        host.Step(24); // 10 a second: 4 in 0.4 s
        Assert.Equal(4f, manager.CurrentSpeed, 3);
        host.Step();
        Assert.Equal(0f, manager.TargetSpeed); // reached: the target drops and the car coasts
        Assert.Equal(0f, heard);
        // 120 steps are 2 s, which take off 1 and leave about 3. The range allows for the frame in
        // which the target drops.
        host.Step(120); // 0.5 a second
        Assert.InRange(manager.CurrentSpeed, 2.98f, 3.001f);
        Assert.Equal(manager.CurrentSpeed, tile.Value);
        // Dust scales with the share of top speed, up to 5: at a speed of 3 it is about 1.5.
        Assert.Equal(manager.CurrentSpeed / 10f * 5f, dust.Emission.RateOverTime.Min, 4);
    }

    [Fact]
    public void ABurstHoldsTheTopSpeedForItsDurationThenTheCarCoasts()
    {
        // At 50 a second the top speed is reached in 0.2 s, well within the burst of 1 s.
        manager.Acceleration = 50f;
        manager.AddFuel(20f, -1f);
        host.StepSeconds(0.9f);
        Assert.True(manager.Burst);
        Assert.Equal(10f, manager.TargetSpeed);
        Assert.Equal(10f, manager.CurrentSpeed);
        Assert.True(trail.Emission.Enabled);
        // Now 1.1 s have passed since the fuel, just beyond the burst.
        host.StepSeconds(0.2f);
        Assert.False(manager.Burst);
        Assert.Equal(0f, manager.TargetSpeed);
        Assert.True(manager.CurrentSpeed < 10f);
        Assert.False(trail.Emission.Enabled); // switched off with the first speed change after the burst
    }

    [Fact]
    public void AProgressOfOneEndsTheJourneyAndTweensWithTheEndRates()
    {
        // The second argument is the progress, and a negative one leaves it alone. Here 1 ends the
        // journey, while the -1 would otherwise have meant the default fuel of 3.
        manager.AddFuel(-1f, 1f);
        Assert.True(manager.EndGame);
        Assert.False(manager.Burst);
        Assert.Equal(5f, manager.TargetSpeed); // the end speed, not the fuel
        Assert.Equal(50f, manager.Acceleration);
        Assert.Equal(1f, manager.Decceleration);
        // (5 - 0) / 50 + 5 / 1 = 5.1 s, 1.5 times faster: 3.4 s.
        host.StepSeconds(3.3f);
        Assert.InRange(slider.Value, 0.9f, 0.9999f);
        host.StepSeconds(0.15f);
        Assert.Equal(1f, slider.Value);
        manager.AddFuel(20f, -1f);
        Assert.False(manager.Burst); // no burst after the end
        // Both speeds are set to 0 by hand to bring the car to rest without waiting for the coast,
        // because a full bar alone does not hide it.
        manager.TargetSpeed = 0f;
        manager.CurrentSpeed = 0f;
        host.Step(2);
        Assert.False(slider.SceneObject.ActiveSelf); // full and standing: the bar goes
    }

    /// <summary>
    /// The car is compared with its starting height of 100: 60 above counts as climbing and 40
    /// above as flat, so the limit lies between the two.
    /// </summary>
    [Theory]
    [InlineData(160f, 3f)] // climbing in a cave: kept at hill speed
    [InlineData(140f, 0f)] // on flat ground: free to coast down
    public void InACaveTheCarKeepsHillSpeedOffTheFlatGround(float carY, float target)
    {
        Global<FsmBool, bool>("QJ/AZB/isInCave", true);
        manager.initialYPlayerPosition = 100f;
        car.Transform.Position = new Vector3(0, carY, 0);
        manager.CurrentSpeed = 2f;
        host.Step();
        Assert.Equal(target, manager.TargetSpeed);
    }

    /// <summary>
    /// At half the top speed the view grows by 5 percent, 500 to 525, and shifts left by half the
    /// growth, 12.5. Had the later 480 been taken as the base, the size would be 504.
    /// </summary>
    [Theory]
    [InlineData(1f, 525f, -12.5f)] // from the size captured first, not the later 480
    [InlineData(0.5f, 480f, 0f)] // slow motion: the camera stays
    public void SpeedZoomsAndShiftsTheCameraUnlessTimeIsSlowed(float timeScale, float size, float x)
    {
        manager.EnableCinematicEffects(true);
        camera.OrthographicSize = 480f;
        // Enabling a second time must not capture the size again, or repeated calls would let the
        // zoom drift.
        manager.EnableCinematicEffects(true);
        Time.TimeScale = timeScale;
        manager.TargetSpeed = 5f;
        manager.CurrentSpeed = 5f;
        host.Step();
        Assert.Equal(size, camera.OrthographicSize, 3);
        Assert.Equal(x, camera.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void RatesStayPositiveSoTheDriveTimeIsAlwaysANumber(float rate)
    {
        manager.Decceleration = rate;
        manager.Acceleration = rate;
        Assert.Equal(QJ_AZB_GameManager.MinimumRate, manager.Decceleration);
        Assert.Equal(QJ_AZB_GameManager.MinimumRate, manager.Acceleration);
        Assert.Equal(0f, manager.CurrentEngineTime); // standing: 0, not 0 / 0
        manager.CurrentSpeed = 1f;
        // Only the coast is left, from 1 down to 0 at the lowest rate, which gives a long but
        // finite time.
        Assert.Equal(1f / QJ_AZB_GameManager.MinimumRate, manager.CurrentEngineTime, 2);
    }
}
