/*
 * Drives the survey's sections, ordered and single-choice questions and continue button directly,
 * without a survey window around them. Objects are built in code, wired through their public
 * members and then started by Initialize or by being switched on. Results are read from the
 * components, from the stored preferences and from a recording analytics service. Wiring has to
 * come before starting, because starting is when the stored answers are read and the section parts
 * are hidden.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Common.Scripts.Modules.UiTools;
using Engine;
using Engine.Testing;
using Engine.UI;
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
        // Counts openings alone: the total reaches 1 on the first press and must stay there when
        // the second press closes the section.
        dropdown.Opened += _ => opened++;
        // Initialize hides the parts, which were active when made, so the section starts closed.
        dropdown.Initialize();
        Assert.All(parts, p => Assert.False(p.ActiveSelf));
        dropdown.ChangeStateContent(header);
        Assert.Equal((true, true, 1), (parts[0].ActiveSelf, parts[1].ActiveSelf, opened));
        dropdown.ChangeStateContent(header);
        // Closed, no part of the section is left showing.
        Assert.Equal((false, false, 1), (parts[0].ActiveSelf, parts[1].ActiveSelf, opened));
    }

    [Fact]
    public void AnOpenedSectionIsToldOnTheBusAndScrolledToJustAboveItsHeader()
    {
        // The section rings through the sound loader, which asks the app's state for the language.
        Tiko.ToolKit.State.AppState.Instance = Zoriri.Tests.FoodsTestApp.Start(host, Tiko.ToolKit.VorlinAppUILang.en);
        var view = new SceneObject("Scroll");
        view.AddComponent<RectTransform>();
        var scroll = view.AddComponent<ScrollRect>();
        // A long list: the view lets its content go where the section needs it.
        scroll.MovementType = MovementType.Unrestricted;
        var content = new SceneObject("Content").AddComponent<RectTransform>();
        content.SetParent(view.Transform, false);
        // The x of 30 is an arbitrary non-zero value, so that a scroll which reset x to 0 would be
        // noticed at the end.
        content.AnchoredPosition = new System.Numerics.Vector2(30f, 0f);
        scroll.Content = content;
        var headerObject = new SceneObject("Header");
        var rect = headerObject.AddComponent<RectTransform>();
        rect.SetParent(content, false);
        rect.SizeDelta = new System.Numerics.Vector2(300f, 80f);
        // The header's place and its height of 80 decide the target: 400 - 40 - 50 = 310.
        rect.AnchoredPosition = new System.Numerics.Vector2(0f, -400f);
        var header = headerObject.AddComponent<ToolkitButton>();
        var part = new SceneObject("Answers");
        var bus = new SurveyEvents();
        int told = 0;
        bus.OnDropdownOpened += () => told++;
        var controller = new SceneObject("Sections");
        // The object stays inactive while the component is added and filled, so its activation
        // finds the scroll view, the section and the bus in place. Switched on earlier, it would
        // start with an empty section list and the part would not be hidden.
        controller.SetActive(false);
        var c = controller.AddComponent<DropdownController>();
        c.ScrollView = scroll;
        c.Dropdowns.Add(new Dropdown { Button = header, Contents = { part } });
        c.Construct(bus);
        controller.SetActive(true);
        Assert.False(part.ActiveSelf);
        c.Dropdowns[0].ChangeStateContent(header);
        Assert.Equal((1, true), (told, part.ActiveSelf));
        // |−400| − 80 / 2 − 50, the x kept.
        host.StepUntil(() => MathF.Abs(content.AnchoredPosition.Y - 310f) < 0.01f, 120);
        Assert.Equal(30f, content.AnchoredPosition.X);
        // Closing tells nobody.
        c.Dropdowns[0].ChangeStateContent(header);
        Assert.Equal(1, told);
    }

    [Fact]
    public void TheOrderedQuestionRanksInTheOrderChosenAndSavesOnlyAChangedSelectionAsAnAnswer()
    {
        // One recorder serves both questions, so its list of names covers the first visit and the
        // second together.
        var analytics = new Yamzo.Tests.Parents.RecordingAnalytics();
        // Builds a question with the buttons A, B and C at indexes 0, 1 and 2; the stored answer
        // refers to these indexes. Initialize is left to the caller, since it must run after the
        // buttons are added.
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
        // Chosen as C, A, B, so the numbers follow the order of choice and not the order of the
        // buttons, with one change reported for each choice.
        c.SetIsSelected(true, false, false);
        a.SetIsSelected(true, false, false);
        b.SetIsSelected(true, false, false);
        Assert.Equal((1, 2, 3, 3), (c.Number, a.Number, b.Number, changes));
        // Taking A out closes the gap: C keeps 1 and B moves from 3 to 2.
        a.SetIsSelected(false, false, false);
        Assert.Equal((1, 2), (c.Number, b.Number));
        // Destroying the question is what saves it. With C first and B second, the indexes are
        // stored as "2_1" and the names as "C,B", and one analytics event goes out because the
        // selection differs from the one it opened with.
        question.Destroy();
        Assert.Equal(("2_1", "C,B"), (PlayerPrefsStore.GetString(PrefsKeys.SelectedInterests, ""), PlayerPrefsStore.GetString(PrefsKeys.SelectedInterestsByName, "")));
        Assert.Equal(new[] { "app_pu_surveyChildInterests" }, analytics.Names);

        // Opened again and left unchanged: restored in the stored order, no answer sent, the keys written again.
        var again = Make();
        again.Initialize();
        Assert.Equal((1, 2), (((ToolkitToggleNumButton)again.Buttons[2]).Number, ((ToolkitToggleNumButton)again.Buttons[1]).Number));
        // The key is removed while the question is open, so finding "2_1" afterwards proves that
        // Destroy wrote it again even though no new answer was sent.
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
        // Index 4 lies outside the three buttons, whose indexes run from 0 to 2, so the question
        // opens with nothing selected and an empty value instead of failing.
        q.Initialize();
        Assert.Equal((false, ""), (q.IsSelectedValue, q.SelectedValue));
        q.Buttons[0].SetIsSelected(true, false, false);
        // Choosing the third button clears the first. The index 2 is stored at once, and the
        // selected value is the name of the button's object.
        q.Buttons[2].SetIsSelected(true, false, false);
        Assert.Equal((false, true, 2, "AGE_2"), (q.Buttons[0].IsSelected, q.Buttons[2].IsSelected, PlayerPrefsStore.GetInt(PrefsKeys.SelectedAge, -1), q.SelectedValue));
        q.Buttons[2].SetIsSelected(false, false, false);
        // Clearing the last choice stores -1. The fallback here is 0, so a key that was merely
        // missing would not pass for a stored -1.
        Assert.Equal((-1, false), (PlayerPrefsStore.GetInt(PrefsKeys.SelectedAge, 0), q.IsSelectedValue));
    }

    [Fact]
    public void TheContinueButtonTurnsReadyOnceAndNotBack()
    {
        var state = host.Add<ContinueButtonState>("Continue");
        var waiting = Child<SpriteRenderer>(state, "Waiting");
        var ready = new SceneObject("Ready").Transform;
        ready.SetParent(state.Transform, false);
        // The ready look is a picture inside a parent that starts switched off. The state is given
        // the picture, yet the parent must be active after ActivateButton, so the call has to
        // switch on more than the object it was handed.
        var picture = new SceneObject("Picture").AddComponent<SpriteRenderer>();
        picture.Transform.SetParent(ready.Transform, false);
        ready.SceneObject.SetActive(false);
        state.inactiveButton = waiting.SceneObject;
        state.activeButton = picture.SceneObject;
        // The component was already added before its two looks were assigned; switching it off and
        // on runs its enabling step again with both set, which gives the waiting look alpha 1 and
        // the ready one alpha 0.
        state.SceneObject.SetActive(false);
        state.SceneObject.SetActive(true);
        Assert.Equal((1f, 0f), (waiting.Color.A, picture.Color.A));
        state.ActivateButton();
        Assert.True(ready.SceneObject.ActiveSelf);
        host.StepUntil(() => picture.Color.A >= 1f && waiting.Color.A <= 0f, 200);
        // A second call starts nothing new: the looks stay as they are.
        waiting.Color = waiting.Color.WithAlpha(0.5f);
        state.ActivateButton();
        // Half alpha is neither end of the fade, so a second fade running during these steps would
        // move it and be caught.
        host.Step(30);
        Assert.Equal(0.5f, waiting.Color.A);
    }
}
