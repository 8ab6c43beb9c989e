/*
 * Loads a small scene from YAML and checks that the ClipAnimation settings written there reach the
 * component.
 */
using System;
using Engine;
using Engine.StateMachines.Tests;
using Xunit;

namespace Engine.Tests;

public sealed class ClipAnimationContentTests : IDisposable
{
    private readonly FsmWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void SceneContentSetsThePhysicsStepAndTheCullingType()
    {
        var scene = world.LoadScene("Clips", """
            objects:
              - name: Waver
                components:
                  - type: ClipAnimation
                    animatePhysics: true
                    cullingType: BasedOnRenderers
                    playAutomatically: false
            """);
        var anim = scene.GetRootObjects()[0].GetComponent<ClipAnimation>()!;
        Assert.True(anim.AnimatePhysics);
        Assert.Equal(AnimationCullingType.BasedOnRenderers, anim.CullingType);
        // A ClipAnimation plays automatically unless told otherwise, so false can only have come
        // from the scene text.
        Assert.False(anim.PlayAutomatically);
    }
}
