/*
 * Checks the actions that remove components: a family with built-in lists of kinds, which can also
 * take type names, and DestroyAnyComponent, which removes one component by name. The family is
 * driven from code, through Enter or a direct recursive call, on objects made by the host;
 * DestroyAnyComponent runs in a loaded machine. Tests step the host before they count, so that
 * pending removals are carried out.
 */
using System.Linq;
using Engine;
using Engine.StateMachines;
using Xunit;

namespace Zoriri.Runtime.Actions.Tests;

/// <summary>A component that only the tests' assembly knows: machine strings must not reach it.</summary>
public sealed class TestOnlyGadget : Component { }

public sealed class DestroyComponentsTests : ActionSceneTest
{
    /// <summary>
    /// All three classes strip colliders. YZ1 also takes the Rigidbody2D, YZ2 takes that and the
    /// AudioSource, and QB takes neither.
    /// </summary>
    [Theory]
    [InlineData(nameof(YZ1_DestroyComponents), true, false)]
    [InlineData(nameof(YZ2_DestroyComponents), true, true)]
    [InlineData(nameof(QB_DestroyComponents), false, false)]
    public void FromCodeEachSeriesStripsItsOwnKindsDownTheTreeAndLeavesRenderers(string member, bool bodyGoes, bool soundGoes)
    {
        var root = host.Create("Picture", typeof(BoxCollider));
        // Mid has nothing to remove, so the recursion must pass through it to reach Leaf.
        var mid = host.Create("Mid");
        mid.Transform.SetParent(root.Transform, false);
        var leaf = host.Create("Leaf", typeof(AudioSource), typeof(Rigidbody2D), typeof(SpriteRenderer), typeof(CapsuleCollider));
        leaf.Transform.SetParent(mid.Transform, false);
        // The theory passes only the class name, so the type is looked up in the assembly of the
        // base class.
        var action = (DestroyComponentsAction)System.Activator.CreateInstance(typeof(DestroyComponentsAction).Assembly.GetType("Zoriri.Runtime.Actions." + member)!)!;
        action.component = new FsmString[] { "SpriteRenderer" }; // not consulted with LightVersion
        action.RecursiveDoDestroyComponent(root);
        host.Step();
        Assert.Null(root.GetComponent<BoxCollider>());
        Assert.Null(leaf.GetComponent<CapsuleCollider>());
        Assert.NotNull(leaf.GetComponent<SpriteRenderer>());
        Assert.Equal(bodyGoes, leaf.GetComponent<Rigidbody2D>() is null);
        Assert.Equal(soundGoes, leaf.GetComponent<AudioSource>() is null);
    }

    // The removal family's list of objects is set from code: the engine's machine reader has no
    // list of owner-or-object parameters.
    private static T Enter<T>(T action, SceneObject obj) where T : DestroyComponentsAction
    {
        action.gameObject = new[] { FsmOwnerDefault.Of(new FsmSceneObject { Value = obj }) };
        action.OnEnter();
        return action;
    }

    /// <summary>
    /// Two components of the kind on both box and lid show how many go per pass and how deep the
    /// pass reaches.
    /// </summary>
    private SceneObject Box(System.Type kind)
    {
        var box = host.Create("Box", kind, kind);
        var lid = host.Create("Lid", kind, kind);
        lid.Transform.SetParent(box.Transform, false);
        return box;
    }

    [Fact]
    public void TheLightEnterStepGoesDownTheTreeOneComponentOfAKindPerPass()
    {
        var box = Box(typeof(BoxCollider));
        // Recursive is set to false here, yet it reads true afterwards and the lid loses a
        // component too: the light enter step turns recursion on.
        var action = Enter(new QB_DestroyComponents { Recursive = false }, box);
        host.Step();
        Assert.Single(box.GetComponents<BoxCollider>());
        Assert.Single(box.Transform.GetChild(0).SceneObject.GetComponents<BoxCollider>());
        Assert.True(action.Recursive!.Value);
        Assert.True(action.Finished);
    }

    [Fact]
    public void WithoutTheLightListTheNamedTypesGoFromTheObjectOnly()
    {
        var box = Box(typeof(AudioSource));
        box.AddComponent<BoxCollider>();
        // "Nothing" matches no type and does not stop the removal. One of the two audio sources
        // goes, the unlisted collider stays, and the child keeps both of its own.
        Enter(new YZ2_DestroyComponents { LightVersion = false, component = new FsmString[] { "AudioSource", "Nothing" } }, box);
        host.Step();
        Assert.Single(box.GetComponents<AudioSource>());
        Assert.NotNull(box.GetComponent<BoxCollider>());
        Assert.Equal(2, box.Transform.GetChild(0).SceneObject.GetComponents<AudioSource>().Count);
    }

    /// <summary>
    /// Toy does carry a TestOnlyGadget, but the name lookup does not reach the test assembly.
    /// SphereCollider is a known type that Toy lacks, hence the different message.
    /// </summary>
    [Theory]
    [InlineData("AudioSource", true, "")]
    [InlineData("Behaviours.QL_PICCA_Skalka", true, "")]
    [InlineData("Nope", false, "Cannot find type Nope")]
    [InlineData("TestOnlyGadget", false, "Cannot find type TestOnlyGadget")]
    [InlineData("SphereCollider", false, "'Toy' has no component SphereCollider")]
    public void AnyComponentIsFoundByNameAmongTheEngineAndSystemTypes(string name, bool removed, string error)
    {
        Run("""
              - name: Toy
                components: [{ type: AudioSource }, { type: QL_PICCA_Skalka }, { type: TestOnlyGadget }]
            """, $"""
            - {"{"} type: DestroyAnyComponent, gameObject: {"{ ref: Toy }"}, component: "{name}" {"}"}
            """);
        host.Step();
        int left = Obj("Toy").Components.Count;
        Assert.Equal(removed ? 3 : 4, left); // the transform and three components
        // The expected text is passed as the assertion message, so a failure shows what was
        // missing from the log.
        if (error.Length > 0) Assert.True(Logged(error), error);
    }
}
