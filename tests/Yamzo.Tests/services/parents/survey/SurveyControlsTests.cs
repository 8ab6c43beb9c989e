using System;
using System.Collections.Generic;
using System.Linq;
using Common.Scripts.Modules.UiTools;
using Engine;
using Engine.Testing;
using Xunit;

namespace Common.Scripts.Modules.Survey.Tests;

/// <summary>The one-page survey's controls and questions on their own: sections, the ordered question, the continue looks.</summary>
public sealed class SurveyControlsTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    private static T Child<T>(Component parent, string name) where T : Component, new()
    {
        var c = new SceneObject(name).AddComponent<T>();
        c.Transform.SetParent(parent.Transform, false);
        return c;
    }

    [Fact]
    public void ASectionOpensEveryPartAndClosingHidesThemAllAgain()
    {
        var header = host.Add<ToolkitButton>("Header");
        var parts = new List<SceneObject> { new("First"), new("Second") };
        var dropdown = new Dropdown { Button = header, Contents = parts };
        int opened = 0;
        dropdown.Opened += _ => opened++;
        dropdown.Initialize();
        Assert.All(parts, p => Assert.False(p.ActiveSelf));
        dropdown.ChangeStateContent(header);
        Assert.Equal((true, true, 1), (parts[0].ActiveSelf, parts[1].ActiveSelf, opened));
        dropdown.ChangeStateContent(header);
        // Closed, no part of the section is left showing.
        Assert.Equal((false, false, 1), (parts[0].ActiveSelf, parts[1].ActiveSelf, opened));
    }

    [Fact]
    public void TheOrderedQuestionRanksInTheOrderChosenAndSavesOnlyAChangedSelectionAsAnAnswer()
    {
        var analytics = new Yamzo.Tests.Parents.RecordingAnalytics();
        InterestsQuestion Make()
        {
            var q = host.Add<InterestsQuestion>("Interests");
            q.Construct(analytics);
            foreach (var name in new[] { "A", "B", "C" }) q.Buttons.Add(Child<ToolkitToggleNumButton>(q, name));
            return q;
        }
        var question = Make();
        question.Initialize();
        var (a, b, c) = ((ToolkitToggleNumButton)question.Buttons[0], (ToolkitToggleNumButton)question.Buttons[1], (ToolkitToggleNumButton)question.Buttons[2]);
        int changes = 0;
        question.ValueChanged += () => changes++;
        c.SetIsSelected(true, false, false);
        a.SetIsSelected(true, false, false);
        b.SetIsSelected(true, false, false);
        Assert.Equal((1, 2, 3, 3), (c.Number, a.Number, b.Number, changes));
        a.SetIsSelected(false, false, false);
        Assert.Equal((1, 2), (c.Number, b.Number));
        question.Destroy();
        Assert.Equal(("2_1", "C,B"), (PlayerPrefsStore.GetString(PrefsKeys.SelectedInterests, ""), PlayerPrefsStore.GetString(PrefsKeys.SelectedInterestsByName, "")));
        Assert.Equal(new[] { "app_pu_surveyChildInterests" }, analytics.Names);

        // Opened again and left unchanged: restored in the stored order, no answer sent, the keys written again.
        var again = Make();
        again.Initialize();
        Assert.Equal((1, 2), (((ToolkitToggleNumButton)again.Buttons[2]).Number, ((ToolkitToggleNumButton)again.Buttons[1]).Number));
        PlayerPrefsStore.DeleteKey(PrefsKeys.SelectedInterests);
        again.Destroy();
        Assert.Single(analytics.Names);
        Assert.Equal("2_1", PlayerPrefsStore.GetString(PrefsKeys.SelectedInterests, ""));
    }

    [Fact]
    public void ASingleChoiceQuestionKeepsOneAnswerAndReadsAnIndexBeyondItsButtonsAsNone()
    {
        var q = host.Add<AgeQuestion>("Age");
        for (int i = 0; i < 3; i++) q.Buttons.Add(Child<ToolkitToggleButton>(q, "AGE_" + i));
        // The one-question page stored an answer this shorter list does not reach.
        PlayerPrefsStore.SetInt(PrefsKeys.SelectedAge, 4);
        q.Initialize();
        Assert.Equal((false, ""), (q.IsSelectedValue, q.SelectedValue));
        q.Buttons[0].SetIsSelected(true, false, false);
        q.Buttons[2].SetIsSelected(true, false, false);
        Assert.Equal((false, true, 2, "AGE_2"), (q.Buttons[0].IsSelected, q.Buttons[2].IsSelected, PlayerPrefsStore.GetInt(PrefsKeys.SelectedAge, -1), q.SelectedValue));
        q.Buttons[2].SetIsSelected(false, false, false);
        Assert.Equal((-1, false), (PlayerPrefsStore.GetInt(PrefsKeys.SelectedAge, 0), q.IsSelectedValue));
    }

    [Fact]
    public void TheContinueButtonTurnsReadyOnceAndNotBack()
    {
        var state = host.Add<ContinueButtonState>("Continue");
        var waiting = Child<SpriteRenderer>(state, "Waiting");
        var ready = new SceneObject("Ready").Transform;
        ready.SetParent(state.Transform, false);
        var picture = new SceneObject("Picture").AddComponent<SpriteRenderer>();
        picture.Transform.SetParent(ready.Transform, false);
        ready.SceneObject.SetActive(false);
        state.inactiveButton = waiting.SceneObject;
        state.activeButton = picture.SceneObject;
        state.SceneObject.SetActive(false);
        state.SceneObject.SetActive(true);
        Assert.Equal((1f, 0f), (waiting.Color.A, picture.Color.A));
        state.ActivateButton();
        Assert.True(ready.SceneObject.ActiveSelf);
        host.StepUntil(() => picture.Color.A >= 1f && waiting.Color.A <= 0f, 200);
        // A second call starts nothing new: the looks stay as they are.
        waiting.Color = waiting.Color.WithAlpha(0.5f);
        state.ActivateButton();
        host.Step(30);
        Assert.Equal(0.5f, waiting.Color.A);
    }
}
