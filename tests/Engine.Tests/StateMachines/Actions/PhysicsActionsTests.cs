/*
 * Checks the actions that set a 2D body's velocity or push it with a force. The constructor makes
 * a Ball with a body and a Rock without one and registers both as globals, which the YAML names as
 * targets. Run starts a one-action machine, and the tests then read the body's velocity or the
 * error log.
 */
using System;
using System.Numerics;
using Xunit;

namespace Engine.StateMachines.Tests;

public sealed class PhysicsActionsTests : IDisposable
{
    private readonly FsmWorld world = new();
    private readonly Rigidbody2D body;

    public PhysicsActionsTests()
    {
        body = new SceneObject("Ball").AddComponent<Rigidbody2D>();
        body.SceneObject.AddComponent<CircleCollider2D>();
        // Without gravity only the action changes the velocity, and a mass other than 1 shows
        // whether forces are divided by it.
        body.GravityScale = 0f;
        body.Mass = 2f;
        FsmVariables.Global.Add(new FsmSceneObject { Name = "Test/Ball", Value = body.SceneObject });
        FsmVariables.Global.Add(new FsmSceneObject { Name = "Test/Rock", Value = new SceneObject("Rock") });
        EngineLog.Errors.Clear();
    }

    public void Dispose() => world.Dispose();

    private FsmComponent Run(string action) => world.Machine($$"""
        states:
          - name: Push
            actions:
              - {{action}}
            transitions: { FINISHED: Done }
          - name: Done
        """);

    [Theory]
    [InlineData("vector: [3, 4]", 0f, 3f, 4f)]
    [InlineData("x: 5", 0f, 5f, 2f)]
    [InlineData("vector: [1, 0], space: Self", 90f, 0f, 1f)]
    // In Self space the kept axis is the body's own: -1 along its y, which points to the world's -x.
    [InlineData("x: 3, space: Self", 90f, 1f, 3f)]
    public void SetVelocity2DSetsTheGivenAxes(string fields, float turn, float vx, float vy)
    {
        body.Transform.LocalEulerAngles = new Vector3(0, 0, turn);
        // An axis that a row leaves out keeps its part of this: x: 5 gives (5, 2). Turned by 90
        // degrees, (1, 2) is (2, -1) to the body; x: 3 makes that (3, -1), which is (1, 3) in the
        // world.
        body.Velocity = new Vector2(1, 2);
        Run($"{{ type: SetVelocity2D, gameObject: {{ global: Test/Ball }}, {fields} }}");
        Assert.Equal(vx, body.Velocity.X, 3);
        Assert.Equal(vy, body.Velocity.Y, 3);
    }

    [Fact]
    public void AnImpulseChangesTheVelocityByItOverTheMass()
    {
        var m = Run("{ type: AddForce2D, gameObject: { global: Test/Ball }, vector: [4, 0], forceMode: Impulse }");
        // 4 / 2 = 2, and more steps must not add to it.
        world.Host.Step(3);
        Assert.Equal(2f, body.Velocity.X, 3);
        Assert.Equal("Done", m.ActiveStateName);
    }

    [Fact]
    public void AForceEveryFrameKeepsPushingInTheFixedSteps()
    {
        Run("{ type: AddForce2D, gameObject: { global: Test/Ball }, y: 10, everyFrame: true }");
        world.Host.StepSeconds(0.5f);
        // A baseline, so that only the second half second is measured: 5 × 0.5 = 2.5.
        float first = body.Velocity.Y;
        world.Host.StepSeconds(0.5f);
        // F / m = 5 per second.
        Assert.Equal(2.5f, body.Velocity.Y - first, 1);
        Assert.Equal(0f, body.Velocity.X);
    }

    [Theory]
    [InlineData("{ type: SetVelocity2D, gameObject: { global: Test/Rock }, x: 1, everyFrame: true }", "'Rock' has no Rigidbody2D component.")]
    [InlineData("{ type: AddForce2D, gameObject: { global: Test/Ball } }", "No vector and no axis is given.")]
    public void AMissingBodyOrForceIsOneError(string action, string message)
    {
        Run(action);
        world.Host.Step(3);
        Assert.Contains(message, Assert.Single(EngineLog.Errors), StringComparison.Ordinal);
    }
}
