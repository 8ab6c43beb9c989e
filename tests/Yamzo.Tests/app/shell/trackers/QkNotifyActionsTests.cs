/*
 * Runs the four notifying actions inside state machines loaded from templates and checks what
 * reaches a tracker. The constructor registers a recording tracker and writes one template per
 * action before world.Start, then clears whatever the start itself reported. A test builds a
 * machine with Machine, sets a variable if the action takes one, and calls Go, which sends the
 * event that leads through the notifying state to Done. The list called heard is shared between
 * the test and the recorder.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.StateMachines;
using Engine.Testing;
using Xunit;
using Actions = Zoriri.Infrastructure.Analytics.QK_AnalyticsController.ActionTypes;

namespace Zoriri.Infrastructure.Analytics.Tests;

/// <summary>The four state actions through which scene machines notify the analytics controller.</summary>
public sealed class QkNotifyActionsTests : IDisposable
{
    private readonly TrackersWorld world = new();
    private readonly ContentFolder content = new ContentFolder().Use();
    private readonly List<string> heard = new();

    public QkNotifyActionsTests()
    {
        // Added before world.Start, so that the recorder is among the controller's trackers when
        // it starts.
        QK_AnalyticsController.TrackerFactories.Add(() => new TypedRecorder(heard));
        content.Write("Resources/Fsm/Bare.fsm.yaml", Notifier("{ type: QK_NotifyAnalytics, action: SettingsButtonTapped }"));
        content.Write("Resources/Fsm/Text.fsm.yaml", Notifier("{ type: QK_NotifyAnalyticsWithStringArgs, action: CategoryTapped, arg: { var: text } }"));
        content.Write("Resources/Fsm/Number.fsm.yaml", Notifier("{ type: QK_NotifyAnalyticsWithIntArgs, action: CategoryChangedByScrolling, arg: { var: number } }"));
        content.Write("Resources/Fsm/Tap.fsm.yaml", Notifier("{ type: QK_NotifyAnalyticsWithMinigameTapArgs, action: CrossPromoTapped }"));
        world.Start();
        heard.Clear();
    }

    public void Dispose()
    {
        content.Dispose();
        world.Dispose();
    }

    /// <summary>Writes down each notification with the type its argument travels as.</summary>
    private sealed class TypedRecorder : IQkAnalyticsData
    {
        private readonly List<string> heard;

        public TypedRecorder(List<string> heard) => this.heard = heard;

        public string JsonString => "";
        /// <summary>
        /// Because nothing is saved, JsonString and LoadFromJson can stay without content.
        /// </summary>
        public bool IsSaved => false;
        public string Name => "typed";
        public void LoadFromJson(string jsonString) { }
        public void Notify(Actions action) => heard.Add(action.ToString());
        /// <summary>
        /// typeof(T) is the type argument of the call, not the runtime type of the value. A text
        /// sent as object would be written down as "Object" and fail the comparison.
        /// </summary>
        public void Notify<T>(Actions action, T arg) => heard.Add($"{action} {typeof(T).Name} {arg}");
        public void Notify<T>(Actions action, T arg1, T arg2) { }
    }

    /// <summary>A machine that runs the action when told "Go", with variables the test sets first.</summary>
    private static string Notifier(string action) => $$"""
        variables: { text: { string: "" }, number: { int: 0 } }
        events: [Go]
        states:
          - name: Idle
            transitions: { Go: Notify }
          - name: Notify
            actions:
              - {{action}}
            transitions: { FINISHED: Done }
          - name: Done
        """;

    private FsmComponent Machine(SceneObject owner, string template)
    {
        var fsm = owner.AddComponent<FsmComponent>();
        // The name is the middle of the path written in the constructor: "Bare" loads
        // Resources/Fsm/Bare.fsm.yaml.
        fsm.SetTemplate(Resources.Load<FsmTemplate>("Fsm/" + template));
        // The step lets the machine start and settle in Idle, where it waits for Go, so a test can
        // still set variables.
        world.Host.Step();
        return fsm;
    }

    private void Go(FsmComponent fsm)
    {
        fsm.SendEvent("Go");
        world.Host.Step();
        // In the template Done is reached only through FINISHED, so this also shows that the
        // action ended its state and did not hold the machine there.
        Assert.Equal("Done", fsm.ActiveStateName);
    }

    [Fact]
    public void TheBareActionNotifiesItsValue()
    {
        Go(Machine(new SceneObject("button"), "Bare"));
        Assert.Equal(new[] { "SettingsButtonTapped" }, heard);
    }

    [Fact]
    public void TheTextAndNumberActionsSendTheirVariablesAsTheyStandWhenTheStateIsEntered()
    {
        var text = Machine(new SceneObject("category"), "Text");
        text.Fsm!.Variables.GetFsmString("text").Value = "FUNNY_GAMES";
        Go(text);

        var number = Machine(new SceneObject("page"), "Number");
        // Set after the machine has started and before Go. The template gives number the value 0,
        // so hearing 7 shows that the action reads the variable when its state is entered and not
        // when the template is loaded.
        number.Fsm!.Variables.GetFsmInt("number").Value = 7;
        Go(number);

        Assert.Equal(new[] { "CategoryTapped String FUNNY_GAMES", "CategoryChangedByScrolling Int32 7" }, heard);
    }

    [Fact]
    public void TheTapActionDescribesTheIconThatCarriesTheMachine()
    {
        var row = new SceneObject("Category2");
        SceneObject icon = row;
        // Leaves icon at the last child, G7. Its siblings G4, G5 and G6 come before it, which
        // gives the index 3 expected below.
        for (int i = 0; i < 4; i++)
        {
            icon = new SceneObject("G" + (4 + i));
            icon.Transform.SetParent(row.Transform, false);
        }

        // The machine sits on the icon itself and the template passes no argument: the action
        // builds the tap arguments from the object that owns the machine.
        Go(Machine(icon, "Tap"));

        Assert.Equal(new[] { "CrossPromoTapped QKAnalyticsMiniGameTapArgs SenderName: G7, SenderParentName: Category2, MinigameMapIndex: 3" }, heard);
    }
}
