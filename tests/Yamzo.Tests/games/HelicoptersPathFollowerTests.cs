using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Paths;
using Engine.StateMachines;
using Xunit;
using Zoriri;

namespace Yamzo.Games.Tests;

/// <summary>The helicopter game opens with the plane that brings the foods, played headless with the shipped content:
/// the foods fly up onto its carrier, which follows the route at its speed while the plane rides on it with a rainbow
/// trail of a few puffs; at the route's end the foods are handed to their place on the cloud, exactly where they then
/// wait, and only then does the helicopter go to fetch one; the plane flies off and is put away.</summary>
public sealed class HelicoptersPathFollowerTests : IDisposable
{
    private readonly GameSceneWorld world = new("HELICOPTERS");

    public void Dispose() => world.Dispose();

    private static SceneObject Find(string path) => SceneObject.Find(path) ?? throw new InvalidOperationException("no " + path);

    private static FsmComponent Game => Find("Helicopter").GetComponents<FsmComponent>().Single(c => c.FsmName == "Game");

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    [Fact]
    public void ThePlaneBringsTheFoodsAlongTheRouteWithItsTrailAndHandsThemToTheCloudBeforeTheHelicopterSetsOff()
    {
        // Where the foods wait on the cloud: their places under their home, which the plane brings them to.
        var foodNames = new[] { "CUCUMBER", "BANANA", "BLUEBERRY", "RASPBERRY" };
        world.Load();
        var foods = Find("Foods").Transform;
        var home = Find("FoodsHome").Transform;
        var carrier = Find("Carrier");
        var follower = carrier.GetComponent<PathFollower>()!;
        var route = Find("Route").GetComponent<BezierPath>()!.Path;
        var plane = Find("Plane").Transform;
        var trail = Find("PlaneTrail").GetComponent<ParticleSystem>()!;
        var places = foodNames.ToDictionary(n => n, n => home.Position + foods.Find(n)!.LocalPosition);

        Assert.True(world.Until(() => foods.Parent == carrier.Transform, 120), "the foods fly onto the carrier as the plane sets off");
        Assert.Equal("Arrival", Game.ActiveStateName);

        // Along the way: the carrier is where the route is at the distance it travelled, at the route's speed; the plane
        // rides on it; the trail shows puffs, never more than its emitter holds.
        var onRoute = new List<float>();
        int puffs = 0;
        bool arrived = world.Until(() =>
        {
            if (foods.Parent != carrier.Transform) return true;
            var d = follower.distanceTravelled;
            if (d < route.Length) onRoute.Add(Vector3.Distance(carrier.Transform.Position, route.GetPointAtDistance(d, EndOfPathInstruction.Stop)));
            Assert.True(Vector2.Distance(Flat(plane.Position), Flat(carrier.Transform.Position)) < 1f, $"the plane rides on the carrier: {plane.Position} and {carrier.Transform.Position}");
            Assert.True(trail.ParticleCount <= trail.Main.MaxParticles, $"{trail.ParticleCount} puffs");
            puffs = Math.Max(puffs, trail.ParticleCount);
            return false;
        }, 900);
        Assert.True(arrived, $"the foods are handed over at the route's end (travelled {follower.distanceTravelled} of {route.Length})");
        Assert.True(onRoute.Count > 60 && onRoute.Max() < 0.5f, $"the carrier kept to the route ({onRoute.Count} frames, at most {onRoute.DefaultIfEmpty().Max()} off)");
        Assert.True(puffs >= 5, $"a rainbow trail behind the plane ({puffs} puffs at most)");

        // Handed over: the foods belong to their home again and stand at their places, level.
        Assert.Same(home, foods.Parent);
        Assert.Equal(Vector3.Zero, foods.LocalPosition);
        foreach (var name in foodNames)
        {
            var food = foods.Find(name)!;
            Assert.True(Vector3.Distance(places[name], food.Position) < 0.01f, $"{name} at {food.Position}, not its place {places[name]}");
            Assert.True(MathF.Abs(food.EulerAngles.Z) < 0.01f || MathF.Abs(food.EulerAngles.Z - 360f) < 0.01f, $"{name} stands level ({food.EulerAngles})");
        }
        Assert.False(follower.Enabled);
        Assert.False(follower.moveTrigger);

        // The game begins only now: the helicopter goes for a food that is on the cloud.
        Assert.True(world.Until(() => Game.ActiveStateName is "Fetch" or "Hook" or "Ready", 120), $"the helicopter sets off, not {Game.ActiveStateName}");
        Assert.True(world.Until(() => !plane.SceneObject.ActiveInHierarchy, 600), "the plane flies off and is put away");
        Assert.False(trail.SceneObject.ActiveInHierarchy);
        Assert.Same(home, foods.Parent);
    }
}
