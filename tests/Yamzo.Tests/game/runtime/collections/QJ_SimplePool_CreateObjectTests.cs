/*
 * Checks how the pool action copies an inactive template object, and when a second call hands back
 * the earlier copy instead of making another. Run performs the first call and leaves the machine
 * in Done, and the event AGAIN then enters Play for the second. The copy is read from the machine
 * variable made, which each call sets anew.
 */
using System;
using System.Numerics;
using Engine;
using Xunit;

namespace Zoriri.Runtime.Tests;

public sealed class QJ_SimplePool_CreateObjectTests : IDisposable
{
    private readonly SoundActionWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The template is inactive, tagged and turned by 30 degrees, so the tests can see which of
    /// these a copy takes over and which the parameters override.
    /// </summary>
    private const string Objects = """
          - name: Pool
          - name: Cherry
            tag: Food
            active: false
            transform: { position: [5, 5, 0], rotation: [0, 0, 30] }
        """;

    private void Run(string parameters)
    {
        w.Scene($$"""
                    - name: Play
                      actions:
                        - { type: QJ_SimplePool_CreateObject, simplePool: { ref: Pool }, gameObject: { ref: Cherry }, storeObject: { var: made }, {{parameters}} }
                      transitions: { FINISHED: Done }
                    - name: Done
                      transitions: { AGAIN: Play }
        """, extraObjects: Objects, globals: "          variables: { made: { sceneObject: null } }");
        w.Start();
    }

    /// <summary>
    /// Reads the variable on each use, so a test must keep the first copy in a local before it
    /// sends AGAIN.
    /// </summary>
    private SceneObject Made => w.Machine.Fsm!.Variables.GetFsmSceneObject("made").Value!;

    [Fact]
    public void A_copy_is_placed_at_the_given_position_with_the_template_tag_and_activated_then_reused_from_the_pool()
    {
        Run("position: [1, 2, 0], getSourceObjectName: true, parentObject: { ref: Pool }, tag: \"\"");
        var first = Made;
        Assert.Equal(("Cherry", "Food", true), (first.Name, first.Tag, first.ActiveSelf));
        Assert.Equal(new Vector3(1, 2, 0), first.Transform.Position);
        // No rotation was given, so the copy keeps the template's 30 degrees.
        Assert.Equal(30f, first.Transform.EulerAngles.Z, 3);
        Assert.Same(SceneObject.Find("Pool")!.Transform, first.Transform.Parent);

        w.Machine.SendEvent("AGAIN");
        w.Host.Step(2);
        // Reuse is expected here because the copy bears the template's name and lies under the
        // pool.
        Assert.Same(first, Made);
        Assert.Equal(1, SceneObject.Find("Pool")!.Transform.ChildCount);
    }

    [Fact]
    public void Without_the_template_name_or_pool_parent_every_call_makes_a_new_copy_under_the_owner()
    {
        Run("rotation: [0, 0, 90], resetLocalPosition: true, DontUseEnable: true");
        var first = Made;
        Assert.Same(SceneObject.Find("Player")!.Transform, first.Transform.Parent);
        // With DontUseEnable the copy stays inactive like its template, and the reset puts it at
        // its parent's origin instead of the template's (5, 5, 0).
        Assert.Equal((Vector3.Zero, false), (first.Transform.LocalPosition, first.ActiveSelf));
        Assert.Equal(90f, first.Transform.EulerAngles.Z, 3);
        w.Machine.SendEvent("AGAIN");
        w.Host.Step(2);
        Assert.NotSame(first, Made);
    }
}
