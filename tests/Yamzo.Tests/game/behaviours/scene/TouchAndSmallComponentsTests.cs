using System;
using System.Numerics;
using Common.Scripts.Legacy;
using Engine;
using Tiko.ToolKit.LegacyInput.Tests;
using Xunit;

namespace Zoriri.Behaviours.Tests;

public sealed class TouchAndSmallComponentsTests : IDisposable
{
    private readonly PointerWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void ThePillowSlidesAlongTheEdgeItReaches()
    {
        var pillow = world.Touchable("pillow", 0f, 0f);
        var move = pillow.AddComponent<PillowMove>();
        move._minPositionX = -1f;
        move._maxPositionX = 1.5f;
        move._minPositionY = -2f;
        move._maxPositionY = 2f;
        // Picked up 0.2 right of its centre, dragged 3 right and 1 up over 30 frames.
        world.Host.Script.Drag(PointerWorld.Screen(0.2f, 0f), PointerWorld.Screen(3.2f, 1f), world.Host.NextFrame, 30);
        world.Host.Step(32);

        Assert.True(pillow.Transform.Position.X is > 1.35f and < 1.5f, $"{pillow.Transform.Position}");
        Assert.Equal(1f, pillow.Transform.Position.Y, 3);
        Assert.False(move.play);
    }

    [Theory]
    [InlineData(1.2f, CapsuleDirection2D.Vertical)]
    [InlineData(1f, CapsuleDirection2D.Horizontal)]
    [InlineData(0.5f, CapsuleDirection2D.Horizontal)]
    public void TheTongueCapsuleTurnsWithItsParentsHeight(float parentScaleY, CapsuleDirection2D expected)
    {
        var parent = new SceneObject("chameleon");
        parent.Transform.LocalScale = new Vector3(1, parentScaleY, 1);
        var tongue = new SceneObject("tongue");
        tongue.Transform.SetParent(parent.Transform, false);
        var capsule = tongue.AddComponent<CapsuleCollider2D>();
        capsule.Direction = expected == CapsuleDirection2D.Vertical ? CapsuleDirection2D.Horizontal : CapsuleDirection2D.Vertical;
        tongue.AddComponent<QG_CHAMELEON_COLLIDER_CONTROL>();
        world.Host.Step();
        Assert.Equal(expected, capsule.Direction);
    }

    [Fact]
    public void TheFoodFacesOneWayWhicheverWayItsHolderIsFlipped()
    {
        var holder = new SceneObject("hand");
        var food = new SceneObject("food");
        food.Transform.SetParent(holder.Transform, false);
        holder.AddComponent<QG_GSS_FoodRotationController>().food = food.Transform;
        holder.Transform.LocalScale = new Vector3(-1, 1, 1);
        world.Host.Step(2);
        Assert.Equal(-1f, food.Transform.LocalScale.X);
        Assert.Equal(1f, food.Transform.LossyScale.X);
        holder.Transform.LocalScale = Vector3.One;
        world.Host.Step(2);
        Assert.Equal(1f, food.Transform.LocalScale.X);
    }

    [Fact]
    public void AReshuffleOnlyExchangesTheChildrensPositions()
    {
        var parent = new SceneObject("plates");
        for (var i = 0; i < 6; i++)
        {
            var c = new SceneObject("p" + i);
            c.Transform.SetParent(parent.Transform, false);
            c.Transform.Position = new Vector3(i, 0, 0);
        }
        parent.AddComponent<QJ_ReshuffleChilds>();
        world.Host.Step();
        var xs = new float[6];
        for (var i = 0; i < 6; i++) xs[i] = parent.Transform.GetChild(i).Position.X;
        Array.Sort(xs);
        Assert.Equal(new float[] { 0, 1, 2, 3, 4, 5 }, xs);
    }

    [Fact]
    public void TheGravityScaleIsSetEachTimeTheComponentIsEnabled()
    {
        var so = new SceneObject("snowball");
        var body = so.AddComponent<Rigidbody2D>();
        var c = so.AddComponent<SetGravityScale>();
        world.Host.Step();
        Assert.Equal(300f, body.GravityScale);
        body.GravityScale = 1f;
        c.Enabled = false;
        c.Enabled = true;
        Assert.Equal(300f, body.GravityScale);
        new SceneObject("plain").AddComponent<SetGravityScale>(); // no body: nothing happens
        world.Host.Step();
    }

    [Fact]
    public void RecordedPositionsComeBackForEveryPartIncludingInactiveOnes()
    {
        var root = new SceneObject("santa");
        var arm = new SceneObject("arm");
        arm.Transform.SetParent(root.Transform, false);
        arm.Transform.Position = new Vector3(1, 2, 0);
        var hand = new SceneObject("hand");
        hand.Transform.SetParent(arm.Transform, false);
        hand.Transform.Position = new Vector3(3, 2, 0);
        hand.SetActive(false);
        var record = root.AddComponent<GetSetAnimationPosition>();
        record.GetPosition();
        root.Transform.Position = new Vector3(10, 0, 0);
        hand.Transform.Position = new Vector3(-5, -5, 0);
        record.SetPositionGo();
        Assert.Equal(Vector3.Zero, root.Transform.Position);
        Assert.Equal(new Vector3(1, 2, 0), arm.Transform.Position);
        Assert.Equal(new Vector3(3, 2, 0), hand.Transform.Position);
    }

    [Theory]
    [InlineData(true, 550f)]
    [InlineData(false, 500f)]
    public void TheChristmasCameraWidensOnlyBesideABannerService(bool withService, float expected)
    {
        world.Camera.OrthographicSize = 500f;
        world.Content.Write("Resources/Fsm/Xmas.fsm.yaml", """
            states:
              - name: Fit
                actions: [ { type: CameraFit } ]
            """);
        var template = Resources.Load<Engine.StateMachines.FsmTemplate>("Fsm/Xmas")!;
        if (withService) new SceneObject("fit").AddComponent<Tiko.ToolKit.CameraFit.CameraFitService>();
        new SceneObject("xmas").AddComponent<Engine.StateMachines.FsmComponent>().SetTemplate(template);
        world.Host.StepSeconds(0.5f);
        Assert.Equal(expected, world.Camera.OrthographicSize, 2);
    }

    [Theory]
    [InlineData("box", false, true)]
    [InlineData("sphere", false, false)]
    [InlineData("none", false, false)]
    [InlineData("sphere", true, true)]
    public void TheSplashComesOnWhenItsParticlesHitABox(string collider, bool alreadyOn, bool on)
    {
        var drops = new SceneObject("drops");
        drops.AddComponent<Zoriri.Brizgi>();
        var splash = new SceneObject("splash");
        splash.Transform.SetParent(drops.Transform, false);
        var other = new SceneObject("other");
        other.Transform.SetParent(drops.Transform, false);
        other.SetActive(false);
        splash.SetActive(alreadyOn);
        var hit = new SceneObject("hit");
        if (collider == "box") hit.AddComponent<BoxCollider>();
        if (collider == "sphere") hit.AddComponent<SphereCollider>();
        world.Host.Step();

        drops.SendMessage("OnParticleCollision", hit);

        Assert.Equal(on, splash.ActiveSelf);
        Assert.False(other.ActiveSelf);
    }

    private static Particle Drop(float y) => new() { Position = new Vector3(0f, y, 0f), RemainingLifetime = 100f, StartLifetime = 100f };

    // The system stands at height 10 and simulates locally; the hole is at height -2 (its level: 2 either way).
    // Only the buffer taken at the start (3 particles) is looked at.
    [Theory]
    [InlineData(true, -8f, 3)]  // a particle drawn at height 2 has reached the hole: the buffer of 3 goes back
    [InlineData(true, -1f, 5)]  // all still above
    [InlineData(false, -8f, 5)] // no collision this frame
    public void AfterACollisionAParticleAtTheHolesLevelPutsTheStartBufferBack(bool collided, float lowest, int left)
    {
        var source = new SceneObject("source");
        source.Transform.Position = new Vector3(0f, 10f, 0f);
        var system = source.AddComponent<ParticleSystem>();
        system.Main.PlayOnAwake = false;
        system.SetParticles(new[] { Drop(0f), Drop(-1f), Drop(-2f) });
        var hole = new SceneObject("hole");
        hole.Transform.Position = new Vector3(5f, -2f, 0f);
        hole.AddComponent<Zoriri.Dirka>().PS = source;
        world.Host.Step();

        system.SetParticles(new[] { Drop(0f), Drop(lowest), Drop(-0.5f), Drop(0f), Drop(0f) });
        if (collided) hole.SendMessage("OnParticleCollision", source);
        world.Host.Step();

        Assert.Equal(left, system.ParticleCount);
        var now = new Particle[left];
        system.GetParticles(now);
        Assert.Equal(new[] { 0f, lowest, -0.5f }, new[] { now[0].Position.Y, now[1].Position.Y, now[2].Position.Y });
    }
}
