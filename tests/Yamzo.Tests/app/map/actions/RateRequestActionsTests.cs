/*
 * Drives the two rating actions through small state machines and checks what they store and how
 * often they ask for a review. ShowSystem runs the counted action once per call, so the tests
 * build up a count by calling it again. That count, the shown flag and the rated flag live in
 * ActionPrefs, outside any machine, and carry over from one call to the next. Thresholds and flags
 * are therefore stored before the first call. The view test loads a whole scene instead, as it
 * needs a camera and frame-by-frame steps.
 */
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.StandardMenus.Review;
using Tiko.ToolKit.State;
using Xunit;
using Zoriri.Runtime.Actions.Tests;

namespace Zoriri.Map.Actions.Tests;

/// <summary>The counted rate request: counting up to its threshold (stored, or the map's defaults when not stored),
/// the shown view fitted to the camera and the parent's rating stored a frame before the step ends; the one-off request's answers.</summary>
public sealed class RateRequestActionsTests : ActionSceneTest
{
    /// <summary>
    /// Builds a new machine on every call, so nothing but the stored preferences links one entry to
    /// the next. The name "shown" serves as both the event and the state it leads to.
    /// </summary>
    private Fsm ShowSystem() => Run("", "- { type: Total_ShowSystemRW, RateAppShown: shown }\n", "{}", "shown");

    private static int Count => ActionPrefs.GetInt(Total_ShowSystemRW.CurRequestCountKey);

    private static int Requests => ReviewRequestController.Instance!.RequestCount;

    [Fact]
    public void WithAThresholdOfThreeTheFirstTwoEntriesOnlyCountAndTheThirdAsks()
    {
        // Entries one and two bring the count to 1 and 2, below 3, so no request is made. The
        // third reaches 3 and asks.
        ActionPrefs.SetInt(Total_ShowSystemRW.FirstShowCountKey, 3);

        Assert.Equal("shown", ShowSystem().ActiveStateName);
        ShowSystem();
        Assert.Equal((2, 0), (Count, Requests));

        Assert.Equal("shown", ShowSystem().ActiveStateName);
        // No view template here: refused, and only the count changed.
        Assert.Equal((3, 1), (Count, Requests));
        Assert.Equal(0, ActionPrefs.GetInt(Total_ShowSystemRW.IsShownKey));
    }

    [Fact]
    public void ThresholdsNotStoredYetFallBackToTheMapsRateSettingsInsteadOfAskingAtOnce()
    {
        // With no threshold stored, the first entry (count 1) stays silent and the second (count
        // 2) asks, so the fallback for the first showing is 2.
        ShowSystem();
        Assert.Equal(0, Requests);
        ShowSystem();
        Assert.Equal(1, Requests);

        // The shown flag switches the action to the threshold for later showings. With the count
        // back at 0 and that threshold at 3, two entries leave the total at 1 and the third raises
        // it to 2.
        ActionPrefs.SetInt(Total_ShowSystemRW.IsShownKey, 1);
        ActionPrefs.SetInt(Total_ShowSystemRW.CurRequestCountKey, 0);
        ActionPrefs.SetInt("Roror/RateUsAfterFirstShow", 3);
        ShowSystem();
        ShowSystem();
        Assert.Equal(1, Requests);
        ShowSystem();
        Assert.Equal(2, Requests);
    }

    [Fact]
    public void ARatedApplicationIsNeverAskedButStillCounts()
    {
        // A threshold of 0 is already met by the first entry, so only the rated flag can hold the
        // request back here.
        ActionPrefs.SetInt(Total_ShowSystemRW.FirstShowCountKey, 0);
        ActionPrefs.SetInt(Total_ShowSystemRW.AppRatedKey, 1);

        ShowSystem();

        Assert.Equal((1, 0), (Count, Requests));
    }

    [Fact]
    public void AShownViewIsFittedToTheCameraAndTheRatingIsStoredAFrameBeforeTheStepEnds()
    {
        content.Write("Resources/UI/rateUsUIView.template.yaml", "name: rateUsUIView\ncomponents:\n  - type: RateUsOpenUrlButton\n");
        content.Write("Scenes/RATE.scene.yaml", """
            objects:
              - name: Main Camera
                tag: MainCamera
                transform: { position: [3, 4, -10] }
                components:
                  - { type: Camera, orthographic: true, orthographicSize: 6.81 }
              - name: Runner
                components:
                  - type: FsmComponent
                    fsm:
                      start: Run
                      events: [shown]
                      states:
                        - name: Wait
                          transitions: { FINISHED: Run }
                        - name: Run
                          actions:
                            - { type: Total_ShowSystemRW, RateAppShown: shown }
                          transitions: { shown: Done }
                        - name: Done
            """);
        // The holder has to outlive the LoadScene call below, which would otherwise remove it
        // along with the previous scene.
        var holder = new SceneObject(AppState.ObjectName);
        holder.SetActive(false);
        EngineObject.DontDestroyOnLoad(holder);
        AppState.Instance = holder.AddComponent<AppState>();
        ActionPrefs.SetInt(Total_ShowSystemRW.FirstShowCountKey, 1);
        SceneManager.LoadScene("RATE");
        host.Step(2);

        var view = SceneObject.Find("rateUsUIView(Clone)")!;
        Assert.Equal(new Vector3(0.01f, 0.01f, 0.1f), view.Transform.LocalScale);
        // The single entry counts to 1 and meets the threshold of 1. Showing the view then sets
        // the flag and puts the count back to 0.
        Assert.Equal((1, 0), (ActionPrefs.GetInt(Total_ShowSystemRW.IsShownKey), Count));
        var fsm = Machine("Runner");
        Assert.Equal("Run", fsm.ActiveStateName);

        var button = view.GetComponent<Tiko.ToolKit.StandardMenus.Review.RateUsOpenUrlButton>()!;
        button.Settings.parentalGate = false;
        button.Settings.isTouchEffect = false;
        button.TriggerTouch();
        EngineObject.Destroy(view); // the parent rated and the view closes
        // After one step the rating is stored while the machine is still in Run; the move to Done
        // needs further steps. Merging the two Step calls would hide that order.
        host.Step(1);
        Assert.Equal(1, ActionPrefs.GetInt(Total_ShowSystemRW.AppRatedKey));
        Assert.Equal("Run", fsm.ActiveStateName);
        host.Step(2);
        Assert.Equal("Done", fsm.ActiveStateName);
    }

    [Fact]
    public void TheOneOffRequestTellsAnAlreadyRatedApplicationAndFinishes()
    {
        ReviewRequestController.Instance!.IsRated = true;

        // The variable starts as false, so finding it true at the end proves that the action wrote
        // it.
        var fsm = Run("", "- { type: Total_RateThisApp, isRated: { var: rated }, IsShoved: shoved, IsRated: rated }\n",
            "{ rated: { bool: false } }", "shoved", "rated");

        Assert.Equal("rated", fsm.ActiveStateName);
        Assert.True(Var<FsmBool>(fsm, "rated").Value);
    }
}
