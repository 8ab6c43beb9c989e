/*
 * Runs state machine actions on a small food scene and checks what they do to its face controls,
 * lookers, children and global variables. Most tests give kit.Run the action's YAML with the Food
 * objects, then find the scene objects by path and inspect them. The status check builds its own
 * scene, because its answer shows only in which state the machine enters.
 */
using System;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.AnimatorsTools;
using Tiko.ToolKit.Logging.Core;
using Xunit;

namespace Zoriri.Tests;

public sealed class FaceActionsTests : IDisposable
{
    private readonly LoaderTestKit kit = new();

    // A food whose face looker drags two controls; the right eye holds an eye looker.
    private const string Food = """
        - name: Food
          children:
            - name: BODY
              children:
                - name: FACE
                  components:
                    - type: FaceLooker
                      childTransforms: [{ ref: Food/BODY/GLAZ_R_CONTROL }, { ref: Food/BODY/ROT_CONTROL }]
                - name: GLAZ_R_CONTROL
                  children:
                    - { name: PUPIL, components: [{ type: Looker }] }
                - name: ROT_CONTROL
                  children:
                    - name: GLAZ_L_CONTROL
            - name: CARROT
              children: [{ name: PEAS }]
        - name: Goal
        """;

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// With hiding, both eye controls stay in the tree but are themselves inactive, including
    /// GLAZ_L_CONTROL one level down under ROT_CONTROL. With removal, FACE is the only child left
    /// under BODY, and the nested control has gone with its parent.
    /// </summary>
    [Theory]
    [InlineData("DestroyFace", true)]
    [InlineData("QB_DestroyFace", false)]
    public void FaceControlsAreHiddenOrRemovedAtEveryDepth(string action, bool hide)
    {
        kit.Run($$"""
            - { type: {{action}}, sceneObject: { ref: Food }, DisactiveFace: {{(hide ? "true" : "false")}} }
            """, Food);

        var body = SceneObject.Find("Food/BODY")!;
        if (hide)
        {
            Assert.False(body.Transform.Find("GLAZ_R_CONTROL")!.SceneObject.ActiveSelf);
            Assert.False(body.Transform.Find("ROT_CONTROL/GLAZ_L_CONTROL")!.SceneObject.ActiveSelf);
        }
        else
        {
            Assert.Equal("FACE", LoaderTestKit.Names(body));
        }
    }

    [Fact]
    public void OnlyDirectChildrenThatAreTallFoodsAreRemoved()
    {
        // CARROT, directly under Food, goes together with its PEAS child, while BODY stays. The
        // second action has BODY as owner and meets only face parts there.
        kit.Run("""
            - { type: QF_DestroyTallChild, owner: { ref: Food } }
            - { type: QF_DestroyTallChild, owner: { ref: Food/BODY } }
            """, Food);

        Assert.Equal("BODY", LoaderTestKit.Names(SceneObject.Find("Food")!));
    }

    [Fact]
    public void LookAtSteersTheFaceAndTheEyeLookersOfItsControls()
    {
        kit.Run("""
            - { type: FaceLookerController, sceneObject: { ref: Food }, performAction: LookAt, lookMode: MouseAndObject, targetObject: { ref: Goal }, residualTime: 0.5 }
            """, Food);

        // The action names only Food, so the FaceLooker is found below it. PUPIL is reached
        // because its parent GLAZ_R_CONTROL is listed in childTransforms.
        var face = SceneObject.Find("Food/BODY/FACE")!.GetComponent<FaceLooker>()!;
        var pupil = SceneObject.Find("Food/BODY/GLAZ_R_CONTROL/PUPIL")!.GetComponent<Looker>()!;
        var goal = SceneObject.Find("Goal")!.Transform;
        Assert.Equal((FaceLooker.LookModes.MouseAndObject, goal, 0.5f), (face.lookMode, face.lookObject, face.residualTime));
        // The eye looker uses a different LookModes enum from the one nested in FaceLooker, so the
        // mode must be carried across to the member of the same name.
        Assert.Equal((LookModes.MouseAndObject, goal, 0.5f), (pupil.lookMode, pupil.lookObject, pupil.residualTime));
    }

    /// <summary>
    /// The scene sets neither mode nor target on the looker, so the rows compare against its
    /// starting values: Mouse matches and Object does not, no target matches and Goal does not.
    /// </summary>
    [Theory]
    [InlineData("typeOfStatusToCheck: LookMode, compareLookModeWith: Mouse", "Yes")]
    [InlineData("typeOfStatusToCheck: LookMode, compareLookModeWith: Object", "No")]
    [InlineData("typeOfStatusToCheck: TargetObject, compareTargetObjectWith: { none: true }", "Yes")]
    [InlineData("typeOfStatusToCheck: TargetObject, compareTargetObjectWith: { ref: Goal }", "No")]
    public void CheckStatusSendsTheEventOfTheAnswerAndLeavesTheResidualTimeAtTwo(string check, string state)
    {
        // Each answer needs its own event and state. In this string doubled braces insert values
        // and single ones are plain YAML.
        kit.Content.Write("Scenes/Ask.scene.yaml", $$"""
            objects:
            {{Indent(Food, 2)}}
              - name: Runner
                components:
                  - type: FsmComponent
                    fsm:
                      events: [YES, NO]
                      states:
                        - name: Ask
                          actions:
                            - { type: FaceLookerController, sceneObject: { ref: Food }, performAction: CheckStatus, {{check}}, sendIfTrue: YES, sendIfFalse: NO }
                          transitions: { YES: Yes, NO: No }
                        - name: Yes
                        - name: No
            """);
        SceneManager.LoadScene("Ask");
        kit.Host.Step(2);

        Assert.Equal(state, SceneObject.Find("Runner")!.GetComponent<FsmComponent>()!.ActiveStateName);
        Assert.Equal(2f, SceneObject.Find("Food/BODY/FACE")!.GetComponent<FaceLooker>()!.residualTime);
    }

    [Fact]
    public void WithoutAFaceLookerTheControllerWarnsAndFinishes()
    {
        // Goal carries no components, so the search fails; reaching Done shows that the action
        // still finishes and does not block its state.
        var machine = kit.Run("""
            - { type: FaceLookerController, sceneObject: { ref: Goal } }
            """, Food);

        Assert.True(kit.Logged(LogLevel.Warning, "Attention! FaceLookerController don't find FaceLooker!"));
        Assert.Equal("Done", machine.ActiveStateName);
    }

    [Theory]
    [InlineData("PERS_URA: true", "PERS_URA")]
    [InlineData("PERS_TARASHCHIT_1: true", "PERS_TARASHCHIT_1")]
    [InlineData("PERS_URA: false", "kept")]
    public void ARandomAnimationIsOneOfTheEnabledNames(string switches, string stored)
    {
        // The starting value tells a skipped write from a real one: with no name enabled, "kept"
        // must survive. Enabling a single name makes the random pick predictable.
        FsmVariables.Global.Add(new FsmString { Name = "T/Anim", Value = "kept" });
        kit.Run($$"""
            - { type: QB_RandFoodAnim, {{switches}}, storeString: { global: "T/Anim" } }
            """);

        Assert.Equal(stored, LoaderTestKit.Global<FsmString>("T/Anim")!.Value);
    }

    /// <summary>
    /// Shifts each line of a YAML block so that it nests under a parent key: with 2 spaces, "-
    /// name: Food" lines up with the Runner entry under objects.
    /// </summary>
    private static string Indent(string text, int spaces) =>
        string.Join("\n", Array.ConvertAll(text.Split('\n'), l => new string(' ', spaces) + l));
}
