/*
 * Flies an object along a circle whose centre slides in a straight line, and checks the path frame
 * by frame as well as the landing. Run loads a scene in which a machine performs the
 * CircleMovement action and moves to Landed when it finishes. FollowsTheCircle then compares the
 * distance to the expected centre in each frame, with the centre's total travel worked out by hand
 * for each case.
 */
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.Testing;
using Xunit;

namespace Zoriri.Runtime.Tests;

public sealed class CircleMovementTests : IDisposable
{
    /// <summary>
    /// At 0.05 s a frame the one-second flight takes 20 frames, the scale used by the path check.
    /// </summary>
    private readonly EngineTestHost host = new(frameDelta: 0.05f);
    private readonly ContentFolder content = new ContentFolder().Use();

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// The bee has no transform entry and starts at the origin, so with radius 1 the first centre
    /// is (-1, 0, 0).
    /// </summary>
    private SceneObject Run(string target, int halves)
    {
        content.Write("Scenes/LOOP.scene.yaml", $$"""
            objects:
              - name: Bee
                components:
                  - type: FsmComponent
                    fsm:
                      start: Fly
                      states:
                        - name: Fly
                          actions:
                            - { type: CircleMovement, target: {{target}}, time: 1, radius: 1, numOfHalfs: {{halves}} }
                          transitions: { FINISHED: Landed }
                        - name: Landed
            """);
        SceneManager.LoadScene("LOOP");
        host.Step(2);
        return SceneObject.Find("Bee")!;
    }

    // Frame by frame (0.05 s each), the bee stays one radius from the centre, which slides from
    // (-1, 0, 0) by the given total offset over the second of the flight; then it lands.
    private static void FollowsTheCircle(EngineTestHost host, SceneObject bee, float centreTravel, Vector3 landing)
    {
        // The first observed frame tells how many updates the loading frames already ran.
        Vector3 Centre(int k) => new(-1f + centreTravel * 0.05f * k, 0f, 0f);
        // Tries centres 0 to 5 until one lies a radius away from the bee; that index keeps the
        // expected centre in step with the flight.
        int first = 0;
        while (first < 6 && MathF.Abs(Vector3.Distance(bee.Transform.Position, Centre(first)) - 1f) > 1e-3f) first++;
        Assert.True(first < 6, $"{bee.Transform.Position} is one radius from no early centre");
        // Stops after k = 18, or 0.9 s, short of the end of the flight; the three further steps
        // carry it past one second.
        for (int k = first; k < 19; k++)
        {
            Assert.Equal(1f, Vector3.Distance(bee.Transform.Position, Centre(k)), 1e-3f);
            host.Step();
        }
        host.Step(3);
        Assert.Equal("Landed", bee.GetComponent<FsmComponent>()!.ActiveStateName);
        Assert.Equal(landing, bee.Transform.Position);
    }

    /// <summary>
    /// Two halves make a full turn, so the bee ends on the side where it began: the centre goes
    /// from -1 to 2, a travel of 3, and 2 + 1 = 3 is the target.
    /// </summary>
    [Fact]
    public void AnEvenNumberOfHalfTurnsStaysOneRadiusFromTheSlidingCentreAndLandsOnTheTarget() =>
        FollowsTheCircle(host, Run("[3, 0, 0]", 2), 3f, new Vector3(3f, 0f, 0f));

    /// <summary>
    /// Three halves end on the opposite side, so the centre must reach 4, a travel of 5, for 4 - 1
    /// to give 3.
    /// </summary>
    [Fact]
    public void AnOddNumberOfHalfTurnsSlidesTheCentrePastTheTarget() =>
        FollowsTheCircle(host, Run("[3, 0, 0]", 3), 5f, new Vector3(3f, 0f, 0f));

    /// <summary>
    /// The same odd count with target 0 needs the centre to go from -1 to 1, a travel of 2.
    /// </summary>
    [Fact]
    public void ATargetAtTheStartLoopsInPlaceAndLandsThere() =>
        FollowsTheCircle(host, Run("[0, 0, 0]", 3), 2f, Vector3.Zero);
}
