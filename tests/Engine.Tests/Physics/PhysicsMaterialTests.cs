/*
 * Checks how friction and bounce values travel from materials to colliders, in 2D through the
 * fixtures that a physics sync fills and in 3D through the material objects themselves. The 2D
 * tests put materials on a box or its body and read the outcome through FixtureOf, which syncs
 * first. A falling ball then shows the effect in a running simulation, and the remaining tests
 * cover refused values, the mixing of two surfaces, per-collider copies and loading from YAML
 * content. xunit builds a new instance of the class for each test case, so each one starts with
 * its own host and ends with Dispose.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine.Testing;
using Xunit;

namespace Engine.Tests;

public class PhysicsMaterialTests : IDisposable
{
    private readonly EngineTestHost host = new(frameDelta: 0.02f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The collider comes without a body; tests that need a Rigidbody2D add it to the same
    /// SceneObject afterwards.
    /// </summary>
    private static BoxCollider2D Box(string name, Vector2 at, Vector2 size)
    {
        var box = new SceneObject(name).AddComponent<BoxCollider2D>();
        box.Size = size;
        box.Transform.Position = new Vector3(at, 0f);
        return box;
    }

    /// <summary>
    /// Syncs before reading, so changes made just before the call are included. Assert.Single fails
    /// on zero or several fixtures, which limits this helper to colliders with exactly one, such as
    /// a box.
    /// </summary>
    private static (float Friction, float Restitution) FixtureOf(Collider2D c)
    {
        Physics2D.SyncTransforms();
        var f = Assert.Single(c.Fixtures);
        return (f.Friction, f.Restitution);
    }

    [Theory]
    // own material, body material: the collider's own wins, then the body's, then its own numbers
    [InlineData(false, false, 0.25f, 0.5f)]
    [InlineData(false, true, 0.9f, 0.1f)]
    [InlineData(true, false, 0.7f, 0.3f)]
    [InlineData(true, true, 0.7f, 0.3f)]
    public void TheColliderMaterialWinsOverTheBodysAndBothOverTheOwnNumbers(bool colliderMaterial, bool bodyMaterial, float friction, float bounce)
    {
        var box = Box("box", Vector2.Zero, Vector2.One);
        // The three sources hold different pairs, so the expected numbers tell which one won: 0.25
        // and 0.5 come from the box, 0.7 and 0.3 from its material, 0.9 and 0.1 from the body's.
        box.Friction = 0.25f;
        box.Bounciness = 0.5f;
        var rb = box.SceneObject.AddComponent<Rigidbody2D>();
        if (colliderMaterial) box.SharedMaterial = new PhysicsMaterial2D("own") { Friction = 0.7f, Bounciness = 0.3f };
        if (bodyMaterial) rb.SharedMaterial = new PhysicsMaterial2D("body") { Friction = 0.9f, Bounciness = 0.1f };
        Assert.Equal((friction, bounce), FixtureOf(box));
    }

    [Fact]
    public void ChangesToAMaterialInUseReachItsCollidersAtTheNextSync()
    {
        var ice = new PhysicsMaterial2D("ice") { Friction = 0.5f };
        var a = Box("a", Vector2.Zero, Vector2.One);
        var b = Box("b", new Vector2(5f, 0f), Vector2.One);
        a.SharedMaterial = ice;
        b.SharedMaterial = ice;
        Assert.Equal(0.5f, FixtureOf(a).Friction);
        // The material is edited in place and assigned to neither collider again, so both have to
        // pick up the new numbers from the shared object.
        ice.Friction = 0.05f;
        ice.Bounciness = 0.8f;
        Assert.Equal((0.05f, 0.8f), FixtureOf(a));
        Assert.Equal((0.05f, 0.8f), FixtureOf(b));

        // With no material and no body, the collider falls back to its own numbers, which were not
        // set here and so show the defaults 0.4 and 0.
        a.SharedMaterial = null;
        Assert.Equal((0.4f, 0f), FixtureOf(a));
    }

    [Fact]
    public void ABodysMaterialSetLaterReachesItsColliders()
    {
        var box = Box("box", Vector2.Zero, Vector2.One);
        var rb = box.SceneObject.AddComponent<Rigidbody2D>();
        // This first sync happens before the body has a material, so the later 0 shows that an
        // already synced collider is updated too.
        Assert.Equal(0.4f, FixtureOf(box).Friction);
        rb.SharedMaterial = new PhysicsMaterial2D { Friction = 0f };
        Assert.Equal(0f, FixtureOf(box).Friction);
    }

    [Theory]
    [InlineData(0f, 0.7f)]   // no bounce: the ball stays down (resting at 0.5)
    [InlineData(1f, 2f)]     // full bounce: it comes back up
    public void BouncinessDecidesWhetherAFallingBallComesBack(float bounciness, float minPeak)
    {
        // The floor is centred at -0.5 and 1 high, so its top lies at 0 and a ball of radius 0.5
        // rests with its centre at 0.5.
        var floor = Box("floor", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(0f, 3f, 0f);
        ball.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var rb = ball.AddComponent<Rigidbody2D>();
        var material = new PhysicsMaterial2D("ball") { Bounciness = bounciness, Friction = 0f };
        // Both surfaces share one material, so the outcome does not depend on how two different
        // values would be mixed.
        floor.SharedMaterial = material;
        rb.SharedMaterial = material;

        // Waits for the landing: either the ball already moves up faster than 0.5, or its centre
        // is within 0.1 of the resting height.
        host.StepUntil(() => rb.Velocity.Y > 0.5f || ball.Transform.Position.Y < 0.6f, 200);
        // A few more steps take the ball past the contact, so the peak below measures only what
        // follows it.
        host.Step(5);
        float peak = 0f;
        for (int i = 0; i < 60; i++) { host.Step(); peak = MathF.Max(peak, ball.Transform.Position.Y); }
        // The bound changes sides with the row: 0.7 is a ceiling for the dead ball, 2 a floor for
        // the bouncing one that fell from 3.
        if (bounciness == 0f) Assert.True(peak < minPeak, $"peak {peak}");
        else Assert.True(peak > minPeak, $"peak {peak}");
    }

    /// <summary>
    /// NaN has its own row because a plain test for less than zero is false for it.
    /// </summary>
    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void BadCoefficientsAreRefused(float value)
    {
        var m2 = new PhysicsMaterial2D();
        Assert.Throws<ArgumentOutOfRangeException>(() => m2.Friction = value);
        Assert.Throws<ArgumentOutOfRangeException>(() => m2.Bounciness = value);
        var m3 = new PhysicMaterial();
        Assert.Throws<ArgumentOutOfRangeException>(() => m3.DynamicFriction = value);
        Assert.Throws<ArgumentOutOfRangeException>(() => m3.StaticFriction = value);
        Assert.Throws<ArgumentOutOfRangeException>(() => m3.Bounciness = value);
        // A refused assignment must leave the old value in place, so all five properties still
        // read their defaults.
        Assert.Equal((0.4f, 0f, 0.6f, 0.6f, 0f), (m2.Friction, m2.Bounciness, m3.DynamicFriction, m3.StaticFriction, m3.Bounciness));
    }

    /// <summary>
    /// With 0.2 and 0.8 each mode gives a different number: average 0.5, minimum 0.2, multiply
    /// 0.16, maximum 0.8. The rows show Minimum and Multiply beating Average, and Maximum and
    /// Multiply beating Minimum.
    /// </summary>
    [Theory]
    [InlineData(PhysicMaterialCombine.Average, PhysicMaterialCombine.Average, 0.5f)]
    [InlineData(PhysicMaterialCombine.Minimum, PhysicMaterialCombine.Average, 0.2f)]
    [InlineData(PhysicMaterialCombine.Average, PhysicMaterialCombine.Multiply, 0.16f)]
    [InlineData(PhysicMaterialCombine.Maximum, PhysicMaterialCombine.Minimum, 0.8f)]
    [InlineData(PhysicMaterialCombine.Multiply, PhysicMaterialCombine.Minimum, 0.16f)]
    public void TwoSurfacesCombineByTheStrongerMode(PhysicMaterialCombine a, PhysicMaterialCombine b, float expected)
    {
        var m1 = new PhysicMaterial { DynamicFriction = 0.2f, FrictionCombine = a, Bounciness = 0.2f, BounceCombine = a };
        var m2 = new PhysicMaterial { DynamicFriction = 0.8f, FrictionCombine = b, Bounciness = 0.8f, BounceCombine = b };
        Assert.Equal(expected, PhysicMaterial.CombinedFriction(m1, m2), 5);
        // The arguments are swapped here, so the result must not depend on which surface comes
        // first.
        Assert.Equal(expected, PhysicMaterial.CombinedBounciness(m2, m1), 5);
    }

    [Fact]
    public void AColliderMaterialIsItsOwnCopyWhileTheSharedOneStaysShared()
    {
        var shared = new PhysicMaterial("rubber") { DynamicFriction = 0.9f, BounceCombine = PhysicMaterialCombine.Maximum };
        var a = new SceneObject("a").AddComponent<BoxCollider>();
        var b = new SceneObject("b").AddComponent<SphereCollider>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // The first read of Material makes a copy and puts it in place of the shared one on this
        // collider; later reads return that same copy.
        var own = a.Material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal("rubber (Instance)", own.Name);
        Assert.Equal((0.9f, PhysicMaterialCombine.Maximum), (own.DynamicFriction, own.BounceCombine));
        own.DynamicFriction = 0.1f;
        Assert.Equal(0.9f, b.SharedMaterial!.DynamicFriction);

        var c = new SceneObject("c").AddComponent<BoxCollider>();
        // Checked before Material is read, because that read can itself fill SharedMaterial.
        Assert.Null(c.SharedMaterial);
        Assert.Equal(0.6f, c.Material.DynamicFriction);
    }

    [Fact]
    public void MaterialsAreContentThatCollidersAndBodiesReference()
    {
        using var content = new ContentFolder();
        content.Use();
        content.Write("Resources/Physics/Ice.asset.yaml", """
            type: PhysicsMaterial2D
            friction: 0.05
            bounciness: 0.2
            """);
        content.Write("Resources/Physics/Rubber.asset.yaml", """
            type: PhysicMaterial
            dynamicFriction: 0.8
            staticFriction: 0.9
            bounciness: 0.7
            bounceCombine: Maximum
            """);
        content.Write("Resources/Prefabs/Puck.template.yaml", """
            components:
              - type: BoxCollider2D
                sharedMaterial: { asset: Physics/Ice }
              - type: Rigidbody2D
                sharedMaterial: { asset: Physics/Ice }
              - type: SphereCollider
                sharedMaterial: { asset: Physics/Rubber }
            """);
        var puck = Resources.Load<SceneObject>("Prefabs/Puck")!;
        var ice = Resources.Load<PhysicsMaterial2D>("Physics/Ice")!;
        Assert.Equal(("Ice", 0.05f, 0.2f), (ice.Name, ice.Friction, ice.Bounciness));
        // Both references must resolve to the very object that Resources.Load returns, so an edit
        // to the asset would reach every user of it.
        Assert.Same(ice, puck.GetComponent<BoxCollider2D>()!.SharedMaterial);
        Assert.Same(ice, puck.GetComponent<Rigidbody2D>()!.SharedMaterial);
        var rubber = puck.GetComponent<SphereCollider>()!.SharedMaterial!;
        Assert.Equal((0.8f, 0.9f, 0.7f, PhysicMaterialCombine.Maximum), (rubber.DynamicFriction, rubber.StaticFriction, rubber.Bounciness, rubber.BounceCombine));

        // Instantiating copies the components but not the material they point to, and the copy's
        // fixture still receives its friction.
        var copy = EngineObject.Instantiate(puck);
        Assert.Same(ice, copy.GetComponent<BoxCollider2D>()!.SharedMaterial);
        Assert.Equal(0.05f, FixtureOf(copy.GetComponent<BoxCollider2D>()!).Friction);
    }

    [Theory]
    [InlineData("type: PhysicsMaterial2D\nfriction: -1\n")]
    [InlineData("type: PhysicMaterial\nbounciness: 1.5\n")]
    [InlineData("type: PhysicMaterial\nfrictionCombine: 7\n")]
    public void BadMaterialContentIsALoadErrorNamingTheFile(string yaml)
    {
        using var content = new ContentFolder();
        content.Use();
        content.Write("Resources/Physics/Bad.asset.yaml", yaml);
        // Loading as SettingsAsset lets one call serve both material types. The error names the
        // file with folder and extension, although the load path has neither the Resources prefix
        // nor the ending.
        var e = Assert.Throws<ContentException>(() => Resources.Load<SettingsAsset>("Physics/Bad"));
        Assert.Equal("Resources/Physics/Bad.asset.yaml", e.File);
    }
}
