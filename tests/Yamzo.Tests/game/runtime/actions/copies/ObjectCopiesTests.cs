/*
 * Exercises the copying actions QB_CreateObject and QB_CreateUnderfinger, some through scenes and
 * machines written as YAML, some as plain C# objects. The YAML tests hand Run a scene, an action
 * list and the machine's variables, then read the copy back through the variable that storeObject
 * names. A machine that ends in Done shows that its action finished. The code-driven tests build
 * the source with host, fill in the action's fields and call OnEnter themselves, so no machine
 * takes part.
 */
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;

namespace Zoriri.Runtime.Actions.Tests;

public sealed class ObjectCopiesTests : ActionSceneTest
{
    /// <summary>
    /// Source has a position, a 30 degree turn and a tag that differ from the defaults, so a copy
    /// that inherits them can be told from one that does not. Holder sits away from the origin, so
    /// a local position of zero is not also a world position of zero.
    /// </summary>
    private const string Source = "  - name: Source\n    tag: Food\n    transform: { position: [4, 5, 0], rotation: [0, 0, 30] }\n  - name: Holder\n    transform: { position: [10, 0, 0] }\n";

    [Fact]
    public void ManyCopiesGoUnderTheParentPlacedTaggedAndTheLastIsStored()
    {
        var fsm = Run(Source, """
            - type: QB_CreateObject
              gameObject: { ref: Source }
              tag: Copy
              position: [1, 2, 3]
              storeObject: { var: copy }
              parentObject: { ref: Holder }
              LocalPosition: true
              resetLocalPosition: true
              newObjectCount: 3
            """, "{ copy: { sceneObject: null } }");
        var holder = Obj("Holder").Transform;
        Assert.Equal(3, holder.ChildCount);
        // Three copies overwrite the same variable in turn, so it must end up holding child 2, the
        // last one made.
        Assert.Same(holder.GetChild(2).SceneObject, Var<FsmSceneObject>(fsm, "copy").Value);
        foreach (var child in holder.Children)
        {
            Assert.Equal("Source(Clone)", child.SceneObject.Name);
            Assert.Equal("Copy", child.SceneObject.Tag);
            // The reset wins over the given position: [1, 2, 3] leaves no trace on the copies.
            Assert.Equal(Vector3.Zero, child.LocalPosition);
        }
        Assert.Equal("Done", fsm.ActiveStateName);
    }

    /// <summary>
    /// Source is turned by 30 and the action asks for 90, so the resulting angle tells which of the
    /// two was used. Position and tag are left out of the action, and the copy then keeps the
    /// source's (4, 5, 0) and Food.
    /// </summary>
    [Theory]
    [InlineData(true, 30f)]
    [InlineData(false, 90f)]
    public void TheSourceRotationWinsOverAGivenOneWhenAsked(bool sourceRotation, float z)
    {
        // In a raw string with one dollar sign a single brace opens an interpolation, so the YAML
        // braces are passed in as interpolated string literals.
        var fsm = Run(Source, $"""
            - type: QB_CreateObject
              gameObject: {"{ ref: Source }"}
              rotation: [0, 0, 90]
              storeObject: {"{ var: copy }"}
              getSourceObjectRotation: {sourceRotation.ToString().ToLowerInvariant()}
              getSourceObjectName: true
            """, "{ copy: { sceneObject: null } }");
        var copy = Var<FsmSceneObject>(fsm, "copy").Value!;
        Assert.Equal(z, copy.Transform.EulerAngles.Z, 3);
        Assert.Equal("Source", copy.Name);
        Assert.Equal("Food", copy.Tag);
        Assert.Equal(new Vector3(4, 5, 0), copy.Transform.Position);
    }

    [Fact]
    public void AnAbsentSourceStoresNothingAndStillFinishes()
    {
        // The variable exists but holds null, so this covers an empty reference and not an unknown
        // variable name.
        var fsm = Run("", """
            - type: QB_CreateObject
              gameObject: { var: nothing }
              storeObject: { var: copy }
            """, "{ copy: { sceneObject: null }, nothing: { sceneObject: null } }");
        Assert.Null(Var<FsmSceneObject>(fsm, "copy").Value);
        Assert.Equal("Done", fsm.ActiveStateName);
    }

    [Fact]
    public void FromCodeItRunsWithoutAMachineAndDoesNotFinish()
    {
        var source = host.Create("Hand");
        source.Transform.Position = new Vector3(1, 1, 0);
        var store = new FsmSceneObject();
        // DontUseFinish is what lets OnEnter run with no machine behind it, and Finished must then
        // stay false.
        var action = new QB_CreateObject
        {
            DontUseFinish = true,
            newObjectCount = 1,
            tag = "Untagged",
            LocalPosition = false,
            resetLocalPosition = false,
            resetLocalRotation = false,
            useUnloadAssets = false,
            getSourceObjectName = true,
            getSourceObjectRotation = true,
            gameObject = new FsmSceneObject { Value = source },
            storeObject = store,
            position = new FsmVector3 { Value = new Vector3(7, 8, 0) },
        };
        action.OnEnter();
        Assert.False(action.Finished);
        Assert.Equal("Hand", store.Value!.Name);
        // The given position wins over the source's own (1, 1, 0).
        Assert.Equal(new Vector3(7, 8, 0), store.Value.Transform.Position);
        Assert.NotSame(source, store.Value);
    }

    [Fact]
    public void ShadersAreLookedUpAgainOnEveryRendererOfTheCopyInactiveOnesToo()
    {
        var source = host.Create("Plate");
        var known = source.AddComponent<MeshRenderer>();
        known.SharedMaterial = new Material(Shader.Find(Shader.SpriteDefaultName));
        var hidden = host.Create("Crumb");
        hidden.Transform.SetParent(source.Transform, false);
        // No shader of this name can be found, so the copy of this child must be reported. Crumb
        // is also inactive, which proves that the search goes past inactive objects.
        hidden.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Custom/NotShipped"));
        hidden.SetActive(false);
        var store = new FsmSceneObject();
        new QB_CreateObject { DontUseFinish = true, newObjectCount = 1, tag = "", LocalPosition = false, resetLocalPosition = false, resetLocalRotation = false, useUnloadAssets = false, getSourceObjectName = false, getSourceObjectRotation = false, gameObject = new FsmSceneObject { Value = source }, storeObject = store }.OnEnter();
        // The log names the child plainly as Crumb, because only the root of a copy gets the
        // (Clone) suffix. The count of one also rules out a second report for the source.
        Assert.Equal(1, CountLogged("Shader is null. Crumb meshName Custom/NotShipped"));
        Assert.False(Logged("Shader is null. Plate(Clone)"));
        Assert.Equal(Shader.SpriteDefaultName, store.Value!.GetComponent<MeshRenderer>()!.SharedMaterial!.Shader.Name);
    }

    [Fact]
    public void UnderfingerStripsTheSourceMachinesByTheNextFrame()
    {
        var fsm = Run("""
              - name: Toy
                components:
                  - { type: FsmComponent, fsm: { states: [{ name: Idle }] } }
                children:
                  - name: Wheel
                    components:
                      - { type: FsmComponent, fsm: { states: [{ name: Idle }] } }
            """, """
            - type: QB_CreateUnderfinger
              gameObject: { ref: Toy }
              storeObject: { var: copy }
            """, "{ copy: { sceneObject: null } }");
        // The machines only have to be gone by the next frame, so one step must pass before Toy
        // and its child Wheel are checked.
        host.Step();
        Assert.Null(Obj("Toy").GetComponent<FsmComponent>());
        Assert.Empty(Obj("Toy").GetComponentsInChildren<FsmComponent>());
        Assert.Equal("Toy(Clone)", Var<FsmSceneObject>(fsm, "copy").Value!.Name);
        Assert.Equal("Done", fsm.ActiveStateName);
    }
}
