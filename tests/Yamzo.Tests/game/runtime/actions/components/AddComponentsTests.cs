/*
 * Checks the actions that add components by type name, add state machines from templates, and give
 * new templates to machines an object already has. Each test loads a scene through the inherited
 * Run, then inspects the object's components, the machine's variables or the captured log. Tests
 * that use templates call Templates first, because the YAML in Run refers to those assets by path.
 */
using System.Linq;
using Engine;
using Engine.StateMachines;
using Xunit;

namespace Zoriri.Runtime.Actions.Tests;

public sealed class AddComponentsTests : ActionSceneTest
{
    [Theory]
    [InlineData("QH_AddComponent", false)]
    [InlineData("QB_AddComponent", true)]
    public void TheAddedComponentIsStoredGivenItsPropertyAndRemovedOnExitWhenAsked(string action, bool removeOnExit)
    {
        // The property's target is the same variable that storeComponent fills, so the action must
        // store the component before it sets Loop.
        var fsm = Run("  - name: Radio\n", $$"""
            - type: {{action}}
              gameObject: { ref: Radio }
              component: AudioSource
              storeComponent: { var: comp }
              property: { target: { var: comp }, property: Loop, value: { bool: true } }
              removeOnExit: {{removeOnExit.ToString().ToLowerInvariant()}}
            """, "{ comp: { object: null } }");
        // In the removing case too, the variable still gives the component after the state is
        // left.
        var stored = (AudioSource)Var<FsmObject>(fsm, "comp").Value!;
        Assert.True(stored.Loop);
        host.Step();
        Assert.Equal(removeOnExit, Obj("Radio").GetComponent<AudioSource>() is null);
    }

    /// <summary>
    /// Three ways to be refused: a component known only to the test assembly, a type that is no
    /// component, and the transform, which the object already has.
    /// </summary>
    [Theory]
    [InlineData("TestOnlyGadget")]
    [InlineData("System.Object")]
    [InlineData("Transform")]
    public void ANameOutsideTheEngineAndSystemComponentsAddsNothing(string name)
    {
        var fsm = Run("  - name: Radio\n", $$"""
            - { type: QB_AddComponent, gameObject: { ref: Radio }, component: "{{name}}", storeComponent: { var: comp } }
            """, "{ comp: { object: null } }");
        Assert.True(Logged("Can't add component: " + name));
        // The one component is the object's own transform.
        Assert.Single(Obj("Radio").Components);
        Assert.Null(Var<FsmObject>(fsm, "comp").Value);
    }

    /// <summary>
    /// The string lacks the leading "Zoriri." of the full type name, so the lookup must add it.
    /// </summary>
    [Fact]
    public void TheSystemNamespaceIsTriedWhenTheNameAloneFindsNothing()
    {
        Run("  - name: Radio\n", """
            - { type: QH_AddComponent, gameObject: { ref: Radio }, component: Behaviours.QL_PICCA_Skalka }
            """);
        Assert.NotNull(Obj("Radio").GetComponent<Zoriri.Behaviours.QL_PICCA_Skalka>());
    }

    /// <summary>
    /// File, machine and state names differ (A, MachineA, IdleA), so an assertion can tell which of
    /// them it sees.
    /// </summary>
    private void Templates()
    {
        foreach (var n in new[] { "A", "B", "C" })
            content.Write($"Resources/Fsm/{n}.fsm.yaml", $"name: Machine{n}\nstates:\n  - name: Idle{n}\n");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MachinesAreAddedPerTemplateAndTheObjectEndsAsItWas(bool active)
    {
        Templates();
        // The second literal has a single dollar sign, where a brace opens an interpolation, so
        // the YAML maps are passed in as strings.
        Run("""
              - name: Shelf
                children:
                  - name: Jar
                    active: false
                    children: [{ name: Lid }]
            """, $"""
            - type: StateMachineAdd
              gameObject: {"{ ref: Shelf/Jar }"}
              Templates: [{"{ asset: Fsm/A }"}, {"{ asset: Fsm/B }"}, {"{ asset: Fsm/C }"}]
              activeTemplates: {active.ToString().ToLowerInvariant()}
            """);
        var jar = Obj("Shelf").Transform.Find("Jar")!.SceneObject;
        var machines = jar.GetComponents<FsmComponent>();
        // The first machine keeps its template's name; later ones are named by index, FSM1 and
        // FSM2.
        Assert.Equal(new[] { "MachineA", "FSM1", "FSM2" }, machines.ConvertAll(m => m.FsmName));
        Assert.All(machines, m => Assert.Equal(active, m.Enabled));
        // Jar started inactive under Shelf, so neither its active flag nor its parent may have
        // changed after the machines were added.
        Assert.False(jar.ActiveSelf);
        Assert.Same(Obj("Shelf").Transform, jar.Transform.Parent);
        // Without onChild the child gets no machine.
        Assert.Empty(jar.Transform.GetChild(0).SceneObject.GetComponents<FsmComponent>());
    }

    [Fact]
    public void AMissingObjectIsReportedAndTheStateGoesOn()
    {
        Templates();
        var fsm = Run("", """
            - { type: StateMachineAdd, gameObject: { var: nothing }, Templates: [{ asset: Fsm/A }] }
            """, "{ nothing: { sceneObject: null } }");
        Assert.True(Logged("The object to add the machines to is missing"));
        Assert.Equal("Done", fsm.ActiveStateName);
    }

    /// <summary>
    /// With onChild the object itself gets none, and neither does Foot, which is a grandchild.
    /// </summary>
    [Fact]
    public void OnChildPutsTheMachinesOnEachDirectChild()
    {
        Templates();
        Run("  - name: Jar\n    children: [{ name: Lid }, { name: Base, children: [{ name: Foot }] }]\n", """
            - { type: StateMachineAdd, gameObject: { ref: Jar }, Templates: [{ asset: Fsm/A }], activeTemplates: true, onChild: true }
            """);
        host.Step();
        Assert.Empty(Obj("Jar").GetComponents<FsmComponent>());
        Assert.Equal("IdleA", Obj("Jar/Lid").GetComponent<FsmComponent>()!.ActiveStateName);
        Assert.NotNull(Obj("Jar/Base").GetComponent<FsmComponent>());
        Assert.Null(Obj("Jar/Base/Foot").GetComponent<FsmComponent>());
    }

    /// <summary>
    /// Jar has three machines. Two templates replace the first two and leave the third as Old; four
    /// are more than the machines can take, so none is replaced.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { "MachineA", "MachineB", "Old" })]
    [InlineData(4, new[] { "Old", "Old", "Old" })]
    public void NewTemplatesGoToTheFirstMachinesOnlyWhenThereAreEnough(int templates, string[] names)
    {
        Templates();
        // Templates writes only A to C; the case with four templates needs this one as well.
        content.Write("Resources/Fsm/D.fsm.yaml", "name: MachineD\nstates:\n  - name: IdleD\n");
        var list = string.Join(", ", new[] { "A", "B", "C", "D" }[..templates].Select(n => $"{{ asset: Fsm/{n} }}"));
        Run("""
              - name: Jar
                components:
                  - { type: FsmComponent, fsm: { name: Old, states: [{ name: Idle }] } }
                  - { type: FsmComponent, fsm: { name: Old, states: [{ name: Idle }] } }
                  - { type: FsmComponent, fsm: { name: Old, states: [{ name: Idle }] } }
            """, $$"""
            - { type: QD_SetGOTemplate, SceneObject: { ref: Jar }, template: [{{list}}] }
            """);
        Assert.Equal(names, Obj("Jar").GetComponents<FsmComponent>().ConvertAll(m => m.FsmName));
    }

    /// <summary>
    /// The action does not create a machine to hold the template; it only logs the object's name.
    /// </summary>
    [Fact]
    public void AnObjectWithoutMachinesIsReported()
    {
        Templates();
        Run("  - name: Jar\n", """
            - { type: QD_SetGOTemplate, SceneObject: { ref: Jar }, template: [{ asset: Fsm/A }] }
            """);
        Assert.True(Logged("QD_SetGOTemplate: the object Jar has no state-machine component"));
    }
}
