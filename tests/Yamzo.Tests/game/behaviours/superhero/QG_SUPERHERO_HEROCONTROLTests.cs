/*
 * Checks a hero that is pulled back with the pointer, shows its flight as a row of dots, outlines
 * the letter in its way, and is then shot off and returned. The constructor builds the scene,
 * fills in the hero's fields and steps one frame, so the dots exist before a test begins. Most
 * tests call Pull, SetTrajectoryPoints or Shoot directly, while one drives the same path through a
 * scripted pointer. Gravity is shared by the whole physics world, so the hero's change to it and
 * its return to normal are tested too.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.LegacyInput.Tests;
using Xunit;

namespace Zoriri.Behaviours.Superhero.Tests;

public sealed class QG_SUPERHERO_HEROCONTROLTests : IDisposable
{
    private readonly PointerWorld world = new();
    private readonly SceneObject heroObject = new("hero");
    private readonly SceneObject cloak;
    private readonly SceneObject activator = new("activator");
    private readonly SceneObject template;
    private readonly QG_SUPERHERO_HEROCONTROL hero;

    // An 800x600 screen, one unit a pixel, the scene's origin in the middle; a wall behind the hero catches the pointer.
    public QG_SUPERHERO_HEROCONTROLTests()
    {
        // The orthographic size is half the visible height, so 300 makes 600 pixels cover 600
        // units.
        world.Camera.OrthographicSize = 300f;
        world.Camera.Transform.Position = new Vector3(0, 0, -20);
        new SceneObject("wall").AddComponent<BoxCollider>().Size = new Vector3(4000, 4000, 1);
        cloak = new SceneObject("cloak");
        cloak.Transform.SetParent(heroObject.Transform, false);
        activator.SetActive(false);
        var dots = new SceneObject("dots");
        template = new SceneObject("dot");
        template.Transform.SetParent(dots.Transform, false);
        // Dot sizes are fractions of this scale, which is why the expected values below are 1 for
        // half and 0.02 for a hundredth.
        template.Transform.LocalScale = new Vector3(2, 2, 1);
        hero = heroObject.AddComponent<QG_SUPERHERO_HEROCONTROL>();
        hero.dotPref = template;
        hero.cloak = cloak;
        hero.activator = activator;
        hero.colorUnder = new Color(1, 0, 0, 1);
        // The fields have to be set before this first frame, since a hero that starts without a
        // dot template switches itself off.
        host.Step();
    }

    private EngineTestHost host => world.Host;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Wraps an angle into -180 up to but not including 180, so that Euler angles can be compared
    /// with signed ones. For 350: 350 + 540 = 890, the remainder by 360 is 170, and 170 - 180 =
    /// -10.
    /// </summary>
    private static float Angle(float degrees) => (degrees % 360f + 540f) % 360f - 180f;

    private SceneObject Dot(int i) => hero.dots[i]!;

    // A letter's collider around a scene point at the dots' depth, with the font's material.
    private static (SceneObject letter, MeshRenderer renderer, Material font) Letter(string name, float x, float y)
    {
        var letter = new SceneObject(name);
        letter.Transform.Position = new Vector3(x, y, -8);
        letter.AddComponent<BoxCollider>().Size = new Vector3(4, 30, 4);
        var renderer = letter.AddComponent<MeshRenderer>();
        // A separate material per letter, so the tests can tell by reference whether a renderer
        // still holds its font or has been given another.
        var font = new Material(Material.DefaultSprite) { Name = "font" };
        renderer.SharedMaterial = font;
        return (letter, renderer, font);
    }

    [Theory]
    [InlineData(-30f, 0f, 20f, 0f, 1f)] // too short a pull: the least length, the cloak as it is
    [InlineData(-90f, 0f, 30f, 0f, 1.05f)]
    [InlineData(-400f, 0f, 100f, 0f, 1.75f)] // too long a pull: the greatest length
    [InlineData(-50f, -50f, 23.570227f, 45f, 1f)]
    [InlineData(0f, 90f, 30f, -10f, 1.05f)] // the pointer straight above turns the hero only so far
    [InlineData(0f, -90f, 30f, 85f, 1.05f)] // straight below: as far as 85 degrees
    public void ThePullSetsLengthAngleAndCloakWithinTheirLimits(float px, float py, float length, float angle, float cloakY)
    {
        // The length is a third of the distance from hero to pointer, held between 20 and 100: 90
        // gives 30, 30 gives 10 and is raised to 20, 400 gives 133 and is cut to 100. The hero
        // faces away from the pointer, between -10 and 85 degrees. The cloak grows by 0.01 for
        // each unit of length above 25, so 30 gives 1.05 and 23.57 leaves it at 1.
        hero.Pull(new Vector3(px, py, 0));
        Assert.Equal(length, hero.length, 4);
        Assert.Equal(angle, Angle(heroObject.Transform.EulerAngles.Z), 3);
        Assert.Equal(cloakY, cloak.Transform.LocalScale.Y, 5);
    }

    [Fact]
    public void TheDotsTaperAlongTheFlightAndTheFirstIsHidden()
    {
        // Dot i stands for the time 1 + i / 2, so dot 0 is at t = 1 and dot 2 at t = 2. Positions
        // fall under 9.81: at t = 2 that is x = 20 and y = -19.62.
        hero.SetTrajectoryPoints(Vector3.Zero, new Vector3(10, 0, 0));
        Assert.Equal(new Vector3(10, -4.905f, -8), Dot(0).Transform.Position);
        Assert.Equal(20f, Dot(2).Transform.Position.X, 4);
        Assert.Equal(-0.5f * 9.81f * 4f, Dot(2).Transform.Position.Y, 3);
        Assert.False(Dot(0).ActiveSelf);
        Assert.True(Dot(1).ActiveSelf);
        Assert.True(Dot(99).ActiveSelf);
        // The scale shrinks as (100 - i) / 100 of the template, on z as well.
        Assert.Equal(new Vector3(1, 1, 0.5f), Dot(50).Transform.LocalScale); // half the template
        Assert.Equal(0.02f, Dot(99).Transform.LocalScale.X, 5);
        Assert.Same(template.Transform.Parent, Dot(7).Transform.Parent);
        // Dots lean with the fall under the game's strong gravity: t = 2 at dot 2.
        float expected = MathF.Atan2(-2f * 981f, 10f) * MathUtil.Rad2Deg;
        Assert.Equal(expected, Angle(Dot(2).Transform.EulerAngles.Z), 2);
    }

    [Fact]
    public void ThePathStopsAtTheFirstLetterItCrossesAndOutlinesOnlyThatLetter()
    {
        // Dot 3 at (25, -30.66), dot 4 at (30, -44.15): the segment between them crosses x = 27.5.
        var (a, renderer, font) = Letter("A", 27.5f, -37.4f);
        var (b, rendererB, fontB) = Letter("B", -27.5f, -37.4f);
        hero.SetTrajectoryPoints(Vector3.Zero, new Vector3(10, 0, 0));
        // The dot that ends the crossing segment stays visible; hiding begins with the one after
        // it.
        Assert.True(Dot(4).ActiveSelf);
        Assert.False(Dot(5).ActiveSelf);
        Assert.False(Dot(99).ActiveSelf);
        Assert.Same(a, hero.latter);
        var own = renderer.SharedMaterial!;
        Assert.NotSame(font, own);
        Assert.Equal(new[] { "OUTLINE_ON", "UNDERLAY_ON" }, own.ShaderKeywords);
        Assert.Equal(new Color(1, 0, 0, 1), own.GetColor("_OutlineColor"));
        Assert.Equal(0.55f, own.GetFloat("_OutlineWidth"));
        Assert.Empty(font.ShaderKeywords); // the font every letter shares stays plain

        hero.SetTrajectoryPoints(Vector3.Zero, new Vector3(-10, 0, 0)); // now over B
        Assert.Same(b, hero.latter);
        // Moving on to another letter must hand the previous one its shared font back, or its
        // outline would stay.
        Assert.Same(font, renderer.SharedMaterial);
        Assert.Equal(new[] { "OUTLINE_ON", "UNDERLAY_ON" }, rendererB.SharedMaterial!.ShaderKeywords);

        // This path keeps to x = 0, clear of both letters, so the outline goes and the hidden dots
        // come back.
        hero.SetTrajectoryPoints(Vector3.Zero, new Vector3(0, 50, 0)); // off every letter
        Assert.Null(hero.latter);
        Assert.Same(fontB, rendererB.SharedMaterial);
        Assert.Empty(fontB.ShaderKeywords);
        Assert.True(Dot(99).ActiveSelf);
    }

    [Fact]
    public void TheShotFliesAlongTheFacingAndTheHeroReturnsAfterFiveSeconds()
    {
        hero.Pull(new Vector3(-90, 0, 0)); // length 30, facing right
        hero.Shoot();
        var body = heroObject.GetComponent<Rigidbody>()!;
        Assert.Equal((RigidbodyConstraints)56, body.Constraints);
        Assert.False(Dot(1).ActiveSelf);
        host.Step();
        // Launch speed is 20.3 times the pulled length, 609 units per second here, and nothing
        // slows it sideways.
        Assert.Equal(30f * 20.3f, body.Velocity.X, 2);
        Assert.True(body.Velocity.Y < 0f);
        Assert.Equal(MathF.Atan2(body.Velocity.Y, body.Velocity.X) * MathUtil.Rad2Deg, Angle(heroObject.Transform.EulerAngles.Z), 2);

        host.StepSeconds(2f);
        // Released about 2 s into the flight, so the first return is due at about 5 s and this one
        // at about 7 s. The steps below stop just before and just after 5 s, then just after 7 s.
        hero.Shoot(); // a second release in flight: no new push, another return
        Assert.Same(body, heroObject.GetComponent<Rigidbody>());
        Assert.Equal(30f * 20.3f, body.Velocity.X, 2);

        host.StepSeconds(2.9f);
        Assert.True(heroObject.ActiveSelf);
        host.StepSeconds(0.2f);
        Assert.False(heroObject.ActiveSelf);
        Assert.True(activator.ActiveSelf);
        Assert.Null(heroObject.GetComponent<Rigidbody>());
        Assert.Equal(Vector3.One, cloak.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, heroObject.Transform.Rotation);

        // The second return is still pending although the object was inactive for a moment.
        heroObject.SetActive(true); // the activator brings the hero back
        host.StepSeconds(2.1f);
        Assert.False(heroObject.ActiveSelf); // the second return came due
    }

    [Fact]
    public void TheChildPullsAndLetsGoWithThePointer()
    {
        heroObject.Transform.Position = new Vector3(100, 0, 0);
        // Screen x 410 is 10 units right of the middle. The hero stands at 100, so the pull is 90
        // and the length 30.
        var screen = new Vector2(400 + 10, 300); // 90 units behind the hero
        host.Script.Hold(screen, host.NextFrame, frames: 4);
        host.Step(4);
        Assert.Equal(30f, hero.length, 3);
        Assert.Equal(10f, hero.posX, 3);
        Assert.True(Dot(1).ActiveSelf);
        Assert.Null(heroObject.GetComponent<Rigidbody>());
        // The hold covered exactly the four frames stepped above, so the release falls in these
        // two. It adds the body and schedules the return.
        host.Step(2); // released
        Assert.NotNull(heroObject.GetComponent<Rigidbody>());
        Assert.True(hero.IsInvoking(nameof(QG_SUPERHERO_HEROCONTROL.BackToStart)));
    }

    [Fact]
    public void GravityIsScaledOnceWhileHeroesLiveAndGivenBackWhenTheLastGoes()
    {
        var normal = new Vector3(0, -9.81f, 0);
        // The constructor's hero has already started, so gravity is scaled before this test adds
        // anything.
        Assert.Equal(normal * 100f, Physics.Gravity);
        var second = new SceneObject("hero 2");
        second.AddComponent<QG_SUPERHERO_HEROCONTROL>().dotPref = template;
        host.Step();
        Assert.Equal(normal * 100f, Physics.Gravity); // not again for a second hero
        EngineObject.Destroy(heroObject);
        // Gravity is looked at after a frame has passed, so that the destroyed hero has had its
        // chance to give it back. With one hero still alive it must stay scaled.
        host.Step();
        Assert.Equal(normal * 100f, Physics.Gravity);
        EngineObject.Destroy(second);
        host.Step();
        Assert.Equal(normal, Physics.Gravity);
        // A replay starts from the game's gravity, not from the last one's.
        new SceneObject("hero 3").AddComponent<QG_SUPERHERO_HEROCONTROL>().dotPref = template;
        host.Step();
        Assert.Equal(normal * 100f, Physics.Gravity);
    }

    [Fact]
    public void AHeroWithoutADotTemplateSaysSoAndStaysStill()
    {
        var lonely = new SceneObject("lonely hero").AddComponent<QG_SUPERHERO_HEROCONTROL>();
        host.Step();
        Assert.False(lonely.Enabled);
        // The dots array is there even so, but its places stay empty.
        Assert.Null(lonely.dots[0]);
    }
}
