/*
 * Runs single stage actions without a state machine: a test builds the objects and machine
 * variables, enters the action, and reads the results from the variables or the scene. Entered
 * does this for the actions that finish on entry. The fade takes time, so its test alternates host
 * steps with OnUpdate calls, and the entrance is checked through the static DrawVariant. The
 * constructor supplies the tagged main camera, whose half width at 16:9 is 768 * 16 / 9 = 1365.33,
 * and Dispose ends the host.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.Testing;
using Xunit;

namespace Zoriri.SuperheroGame.Tests;

/// <summary>The superhero game's small stage actions, run on their own against a main camera of orthographic size 768.</summary>
public sealed class SuperheroStageActionsTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor's body, so the host exists before the
    /// camera's scene object is made.
    /// </summary>
    private readonly EngineTestHost host = new();
    private readonly Camera camera;

    public SuperheroStageActionsTests()
    {
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        // The x of 100 is off centre on purpose of the checks: platform positions must include it,
        // while the camera position result must not.
        o.Transform.Position = new Vector3(100f, 0f, -1100f);
        camera = o.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 768f;
        camera.Aspect = 16f / 9f;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Calls OnEnter directly and returns the action, so a test can build, run and inspect it in
    /// one expression. An action that needs further frames fails here.
    /// </summary>
    private static T Entered<T>(T action) where T : FsmStateAction
    {
        action.OnEnter();
        Assert.True(action.Finished, "a stage action finishes in the entry that starts it");
        return action;
    }

    /// <summary>
    /// The factor k is (angle - 270) / 120, after 360 is added to an angle below 180. So 30 becomes
    /// 390 and gives 120 / 120 = 1, 179 becomes 539 and gives 269 / 120 = 2.2417, and 180 gives -90
    /// / 120 = -0.75.
    /// </summary>
    [Theory]
    [InlineData(270f, 0f)]      // the end lies coefY below the start
    [InlineData(30f, 1f)]       // 390: level with the start
    [InlineData(179f, 2.2416667f)] // still below 180: counted as 539
    [InlineData(180f, -0.75f)]  // from 180 on, taken as it is
    public void TheAnimationEndAndCurveFollowTheAngle(float angle, float k)
    {
        var player = new SceneObject("Hero");
        player.Transform.Position = new Vector3(10f, 20f, -12f);
        var a = Entered(new QG_SUPERHERO_GET_positionforAnim
        {
            player = new FsmSceneObject { Value = player }, angle = angle, coefX = 400f, coefY = 200f,
            finishMove = new FsmVector3(), curvePoint = new FsmVector3(),
        });
        // The end is coefX to the right whatever the angle; only its height follows k. With k = 0
        // it is 20 - 200 = -180, and with k = 1 it is back at 20.
        Assert.Equal(new Vector3(410f, 20f - 200f * (1f - k), -12f), a.finishMove.Value, new VectorTolerance(1e-3f));
        // The curve point moves in both axes: k = 1 puts it at x = 210, halfway along, and y = 20
        // + 100 = 120. The start's depth is kept.
        Assert.Equal(new Vector3(10f + 200f * k, 20f - 200f * (1f - 1.5f * k), -12f), a.curvePoint.Value, new VectorTolerance(1e-3f));
    }

    /// <summary>
    /// The half width of 1365.33 is taken off a position at or right of zero and added to one left
    /// of it: 500 - 1365.33 = -865.33. The camera's own x plays no part.
    /// </summary>
    [Theory]
    [InlineData(0f, -1365.3334f)]   // zero counts as right of the centre
    [InlineData(500f, -865.3334f)]
    [InlineData(-500f, 865.3334f)]
    public void TheCameraPositionIsOneHalfWidthInward(float x, float expected)
    {
        var a = Entered(new QG_SUPERHERO_CAMERA_POSITION { needPositionX = x, rezultPosition = new FsmFloat() });
        Assert.Equal(expected, a.rezultPosition.Value, 2);
    }

    [Theory]
    [InlineData(4f / 3f, 0.6f)]
    [InlineData(1.5f, 0.8f)]
    [InlineData(16f / 9f, 0.8f)]
    public void PlatformsSpreadByThirdsOfTheHalfWidthAndTheLetterScaleFollowsTheScreen(float aspect, float letterScale)
    {
        camera.Aspect = aspect;
        var row = new FsmArray { ElementKind = VariableKind.Vector2, Values = new object?[] { new Vector2(5f, 1f), new Vector2(5f, 2f), new Vector2(5f, 3f) } };
        // An array of the right kind without values, and below a bare FsmArray, must both pass
        // through without an error.
        var empty = new FsmArray { ElementKind = VariableKind.Vector2 };
        var a = Entered(new QG_SUPERHERO_SET_PLATFORM_POSITION { array1 = row, array2 = empty, array3 = new FsmArray(), scalseLatter = new FsmFloat() });
        Assert.Equal(letterScale, a.scalseLatter.Value);
        // At 4:3 a third of the half width is 768 * 1.3333 / 3 = 341.33, so the platforms stand at
        // 100, 441.33 and 782.67. Only x is replaced; each platform keeps its y.
        float third = 768f * aspect / 3f;
        Assert.Equal(new object?[] { new Vector2(100f, 1f), new Vector2(100f + third, 2f), new Vector2(100f + 2f * third, 3f) }, row.Values);
        Assert.Empty(empty.Values);
    }

    [Theory]
    [InlineData(300f, 1f)]   // exactly as tall as the limit: kept
    [InlineData(600f, 0.5f)] // twice as tall: halved in x and y
    [InlineData(200f, 1f)]
    public void AFoodTallerThanTheLimitShrinksToIt(float height, float factor)
    {
        var food = new SceneObject("Food");
        food.Transform.LocalScale = new Vector3(2f, 2f, 3f);
        var poly = food.AddComponent<PolygonCollider2D>();
        // For a height of 600 the half height is 150; doubled for both halves and again by the
        // scale it is 600 in the scene. The factor is then 300 / 600, giving a scale of (1, 1, 3),
        // with z left alone.
        float h = height / 4f; // the collider's half height before the scale of 2
        poly.SetPath(0, new[] { new Vector2(-10f, -h), new Vector2(10f, -h), new Vector2(10f, h), new Vector2(-10f, h) });
        Entered(new QG_SUPERHERO_ScaleFood { food = new FsmSceneObject { Value = food }, maxScale = 300f });
        Assert.Equal(new Vector3(2f * factor, 2f * factor, 3f), food.Transform.LocalScale, new VectorTolerance(1e-4f));
    }

    [Fact]
    public void CopyingAnEmptyArrayEmptiesTheTarget()
    {
        // The two old values are there to show that a source with nothing in it still overwrites
        // the target.
        var target = new FsmArray { Values = new object?[] { 1, 2 } };
        Entered(new QG_SUPERHERO_Copy_array { arraySource = new FsmArray(), arrayTarget = target });
        Assert.Empty(target.Values);
    }

    [Fact]
    public void AGhostWhoseEveryCandidateFailsStillMovesToTheLastOne()
    {
        // The forbidden zone covers the whole view, so no candidate is taken.
        var a = Entered(new QG_SUP_GHOST_Position
        {
            maxDontMove = new FsmVector2 { Value = new Vector2(1e6f, 1e6f) }, radius = 50f, z = -30f, speed = 100f, rangeDist = new FsmVector2 { Value = new Vector2(200f, 200f) },
            angleCof = 12f, resultVec3 = new FsmVector3 { Value = new Vector3(0f, 0f, 0f) }, resultTimeMove = new FsmFloat(), angle = new FsmFloat(),
        });
        var p = a.resultVec3.Value;
        Assert.Equal(200f, new Vector2(p.X, p.Y).Length(), 2); // every candidate lies at the one length
        Assert.Equal(-30f, p.Z);
        // The time is distance over speed: 200 / 100 = 2.
        Assert.Equal(2f, a.resultTimeMove.Value, 3);
        // The tilt is angleCof with the sign opposite to the sideways movement.
        Assert.Equal(p.X > 0f ? -12f : 12f, a.angle.Value);
    }

    [Fact]
    public void TheEntranceNeverRepeatsAndALetterOrMilkGetsTheFlyInOnlyOnTheFirstDraw()
    {
        // A fixed seed makes the draws, and so the result, the same in every run.
        Engine.Random.InitState(7);
        // Zero is no variant, so the first draw is not restricted; from then on each result is fed
        // back as the one to avoid.
        int previous = 0;
        var seen = new HashSet<int>();
        for (int i = 0; i < 400; i++)
        {
            int v = QG_SUPERHERO_ANIM_START.DrawVariant(previous, letterOrMilk: false);
            Assert.InRange(v, 1, 4);
            Assert.NotEqual(previous, v);
            seen.Add(v);
            previous = v;
        }
        Assert.Equal(4, seen.Count);
        for (int i = 0; i < 400; i++)
        {
            // After variant 2 the first draw may already be 1; a redraw never is.
            int v = QG_SUPERHERO_ANIM_START.DrawVariant(1, letterOrMilk: true);
            Assert.InRange(v, 2, 4);
        }
    }

    [Theory]
    [InlineData(0f, true, 1)]   // no wait: the fade runs from the first frame
    [InlineData(1.99f, true, 121)] // the clock passes the wait in frame 120; the fade shows from the next, from 0 again
    [InlineData(0f, false, 1)]
    public void AFadeWaitsThenRunsToItsEnd(float wait, bool rising, int firstFadeFrame)
    {
        var o = new SceneObject("Fade");
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.Find("Unlit/Color"));
        var a = new QG_SUP_setAlpha
        {
            ownerObject = FsmOwnerDefault.Of(new FsmSceneObject { Value = o }), timeWait = wait, timeForMoveAlfa = 1f,
            alphaMoveBack = rising, colorFade = new FsmColor { Value = new Color(0.2f, 0.4f, 0.6f, 1f) },
        };
        a.OnEnter();
        int frame = 0, started = -1;
        // The limit turns a fade that never ends into a failed assertion. The longest row needs
        // about 120 frames of wait and 60 of fade.
        while (!a.Finished && frame < 400)
        {
            // No machine updates this action, so the test does, after the host has advanced the
            // frame.
            host.Step();
            frame++;
            a.OnUpdate();
            float alpha = renderer.Material.Color.A;
            // Strictly between 0 and 1, so that neither the alpha held while waiting nor the end
            // value counts as the fade's start.
            if (started < 0 && alpha > 0f && alpha < 1f) started = frame;
        }
        Assert.True(a.Finished);
        Assert.Equal(firstFadeFrame, started);
        // Red, green and blue come from colorFade unchanged; alphaMoveBack decides whether alpha
        // ends at 1 or 0.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, rising ? 1f : 0f), renderer.Material.Color);
    }

    [Fact]
    public void ALettersBoxFollowsItsNewTextAtOnceInTheTextsOwnUnitsAndKeepsItsDepth()
    {
        // Laid out large and drawn small, as the boards' letters are: the box is in the text's units, not the scene's.
        var o = new SceneObject("Letter");
        o.Transform.LocalScale = new Vector3(0.02f, 0.02f, 1f);
        var text = o.AddComponent<TextMesh>();
        text.FontSize = 70000f;
        text.Alignment = TextAlignment.Center;
        var box = o.AddComponent<BoxCollider>();
        var sizes = new List<Vector3>();
        // The wide letter comes first, so a box measured from the previous text would be too wide
        // for the second.
        foreach (var letter in new[] { "W", "I" })
        {
            text.Text = letter; // and sized in the same frame, before anything draws it
            Entered(new QG_SUPPERHERO_SET_BOXCOLLIDER_FOR_LATTER { textObject = new FsmSceneObject { Value = o }, coef = 1.9f });
            var drawn = text.TextBounds.Size;
            // At a scale of 0.02, 1000 text units are only 20 scene units, so a measurement in
            // scene units would fall short here.
            Assert.True(drawn.X > 1000f, $"the text of {letter} is measured in its own units: {drawn}");
            // The box is 1.9 times the text, less 1100 in width and 600 in height: a text 2000
            // wide gets a box 2000 * 1.9 - 1100 = 2700 wide.
            Assert.Equal(new Vector3(drawn.X * 1.9f - 1100f, drawn.Y * 1.9f - 600f, 325f), box.Size, new VectorTolerance(0.01f));
            sizes.Add(box.Size);
        }
        Assert.True(sizes[0].X > sizes[1].X + 1000f, "the narrow letter got its own, narrower box");
    }

    [Fact]
    public void TheHintPathMovesWholeSoThatItStartsAtTheCapePlusTheOffset()
    {
        var cape = new SceneObject("Cape");
        cape.Transform.Position = new Vector3(100f, 200f, -27f);
        var path = new FsmArray
        {
            ElementKind = VariableKind.Vector3,
            Values = new object?[] { new Vector3(0f, 0f, -100f), new Vector3(-50f, -40f, -90f), new Vector3(30f, 10f, 5f) },
        };
        // The start must land on (100 + 10, 200 - 5) = (110, 195). As the first point lies at the
        // origin, that is also the shift for the others: (-50, -40) becomes (60, 155). The cape's
        // depth of -27 is not used.
        Entered(new QG_SUP_ArrayCloakHendHelp { array = path, AddArray = new FsmVector2 { Value = new Vector2(10f, -5f) }, cloak = new FsmSceneObject { Value = cape } });
        // Every point by the same offset, each keeping its own depth.
        Assert.Equal(new object?[] { new Vector3(110f, 195f, -100f), new Vector3(60f, 155f, -90f), new Vector3(140f, 205f, 5f) }, path.Values);
    }

    [Fact]
    public void OffColliderSwitchesOffEveryBoxUnderTheOthersInactiveOnesTooAndTheSaucersAndTheRobots()
    {
        var others = new SceneObject("Others");
        var cloud = new SceneObject("Cloud");
        cloud.Transform.SetParent(others.Transform, false);
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(cloud.Transform, false);
        // An inactive object two levels down: a search of direct children, or of active objects
        // only, would miss its box.
        hidden.SetActive(false);
        var cloudBox = cloud.AddComponent<BoxCollider>();
        var hiddenBox = hidden.AddComponent<BoxCollider>();
        var ball = cloud.AddComponent<SphereCollider>();
        var ufo = new SceneObject("Ufo");
        var robot = new SceneObject("Robot");
        var ufoBox = ufo.AddComponent<BoxCollider>();
        var robotBox = robot.AddComponent<BoxCollider>();
        var elsewhere = new SceneObject("Board").AddComponent<BoxCollider>();

        var a = Entered(new QG_SUPPERHERO_OFF_COLLIDER
        {
            parentOtherObjects = new FsmSceneObject { Value = others }, ufo = new FsmSceneObject { Value = ufo }, robot = new FsmSceneObject { Value = robot },
        });
        Assert.All(new[] { cloudBox, hiddenBox, ufoBox, robotBox }, b => Assert.False(b.Enabled));
        // The list holds the boxes found under the parent, outer object before inner; the saucer's
        // and the robot's are switched off without being listed.
        Assert.Equal(new[] { cloudBox, hiddenBox }, a.colliders);
        Assert.True(ball.Enabled, "only box colliders go off");
        Assert.True(elsewhere.Enabled, "a box outside the others stays on");
    }

    /// <summary>
    /// Compares by distance, for results that carry rounding errors. Vectors within the tolerance
    /// count as equal and must share a hash code, hence the constant one.
    /// </summary>
    private sealed class VectorTolerance : IEqualityComparer<Vector3>
    {
        private readonly float tolerance;
        public VectorTolerance(float tolerance) => this.tolerance = tolerance;
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
