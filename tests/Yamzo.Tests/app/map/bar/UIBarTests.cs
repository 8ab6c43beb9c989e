/*
 * Exercises the map's button bar from a stored JSON document to the finished layout and its
 * bounces. Tests of the reader store a document and inspect the typed records it returns. Tests of
 * the bar store a document first and only then instantiate the prefab, since the manager takes its
 * settings while the bar comes up. The bounce tests also swap the shipped bounce components for
 * recorders, after the bar exists and before a bounce starts. Those recorders write into one
 * static list, which the test class empties before each test.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Engine.Testing;
using Engine.UI;
using Tiko.ToolKit.Logging.Core.Tests;
using Xunit;
using Yamzo.Tests;
using Common.Scripts.Modules.ParentZone;

namespace Zoriri.Map.Bar.Tests;

/// <summary>Counts its bounces into a shared record and takes a few frames for each.</summary>
/// <summary>The shipped buttons bounce with a tween; the tests put a recorder in its place.</summary>
internal static class BounceRecorder
{
    /// <summary>
    /// Works on a button of a bar that is already up, so call it after the bar is created and
    /// before bounces start. The old components go at once, not at the end of the frame, which
    /// leaves the recorder as the button's sole IBounceButton.
    /// </summary>
    public static RecordingBounce Replace(SceneObject button)
    {
        foreach (var bounce in button.GetComponents<IBounceButton>()) EngineObject.DestroyImmediate((Component)bounce);
        return button.AddComponent<RecordingBounce>();
    }
}

public sealed class RecordingBounce : Behaviour, IBounceButton
{
    /// <summary>
    /// Static, so that the bounces of different buttons land in one list and their relative order
    /// can be compared.
    /// </summary>
    public static readonly List<string> Bounced = new();

    /// <summary>
    /// Writes "Name&gt;" at the start and "&lt;Name" two yields later. The gap makes an overlap
    /// visible: two bounces run together would give "A&gt;", "B&gt;", "&lt;A", "&lt;B", while a
    /// proper sequence gives "A&gt;", "&lt;A", "B&gt;", "&lt;B".
    /// </summary>
    public IEnumerator DoBounce()
    {
        Bounced.Add(Name + ">");
        yield return null;
        yield return null;
        Bounced.Add("<" + Name);
    }
}

/// <summary>The bar document read from "gp_buttonUI" and the shipped bar laid out from it: kinds by keys, the
/// default on nothing or on a broken document, matching by name, order, widths, margins, bounces and looks.</summary>
public sealed class UIBarTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly ShippedContent shipped = new();
    private readonly LogCapture logs = new();

    /// <summary>
    /// xUnit builds a new instance for each test, but the static record outlives it, so it is
    /// emptied here.
    /// </summary>
    public UIBarTests() => RecordingBounce.Bounced.Clear();

    /// <summary>
    /// Releases in the reverse order of creation, the engine host last.
    /// </summary>
    public void Dispose()
    {
        logs.Dispose();
        shipped.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Must run before the bar is created or the configuration is read, because both look the
    /// document up under this key.
    /// </summary>
    private static void Store(string json) => Zoriri.PlayerPrefs.SetString(UIBarButtonsReadRemote.Key, json);

    /// <summary>
    /// Steps two frames after instantiating, so the manager has bound and laid out the buttons
    /// before the caller looks.
    /// </summary>
    private SceneObject Bar()
    {
        var bar = EngineObject.Instantiate(Resources.Load<SceneObject>("Prefabs/MAP/UI_BAR")!);
        host.Step(2);
        return bar;
    }

    /// <summary>
    /// Reads names in sibling order, so comparing the array checks the order of the buttons as well
    /// as their presence.
    /// </summary>
    private static string[] Children(SceneObject bar, string side)
    {
        var t = bar.Transform.Find(side)!;
        return Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).SceneObject.Name).ToArray();
    }

    /// <summary>
    /// The presence of "BounceOrder" and "Type" picks one of four record classes. The last case has
    /// both keys in lower camel case and still gives the plain Button, so the match is
    /// case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("""{ "Name": "a" }""", typeof(UIBarButtonsSettings.Button))]
    [InlineData("""{ "Name": "a", "BounceOrder": 2 }""", typeof(UIBarButtonsSettings.ButtonWithBounceOrder))]
    [InlineData("""{ "Name": "a", "Type": "x" }""", typeof(UIBarButtonsSettings.ButtonWithType))]
    [InlineData("""{ "Name": "a", "Type": "x", "BounceOrder": 2 }""", typeof(UIBarButtonsSettings.ButtonWithBounceOrderAndType))]
    [InlineData("""{ "Name": "a", "type": "x", "bounceOrder": 2 }""", typeof(UIBarButtonsSettings.Button))]
    public void TheKindOfARecordFollowsItsExactKeys(string record, Type kind)
    {
        Store($$"""{ "LeftSideBar": { "Buttons": [ {{record}} ] } }""");

        var button = Assert.Single(UIBarButtonsReadRemote.GetRemoteConfig().LeftSideBar.Buttons);
        Assert.IsType(kind, button);
        Assert.Equal("a", button.Name);
    }

    /// <summary>
    /// Null leaves the key unset and "" stores an empty text; both give the default quietly. The
    /// other two cases, broken syntax and a number where a list belongs, give the same default but
    /// also log an error.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("""{ "LeftSideBar": { "Buttons": 5 } }""")]
    public void NothingUsableStoredGivesTheDefaultDocument(string? stored)
    {
        if (stored is not null) Store(stored);

        var settings = UIBarButtonsReadRemote.GetRemoteConfig();

        Assert.True(settings.FillingAllSpace);
        Assert.Empty(settings.LeftSideBar.Buttons);
        Assert.Empty(settings.RightSideBar.Buttons);
        Assert.Equal(stored is { Length: > 0 }, logs.Lines.Any(l => l.Text.Contains("Error while reading json-key gp_buttonUI.")));
    }

    [Fact]
    public void ANullRecordIsDroppedAndTheConverterDoesNotWrite()
    {
        Store("""{ "LeftSideBar": { "Buttons": [ null, { "Name": "share" } ] } }""");
        Assert.Equal("share", Assert.Single(UIBarButtonsReadRemote.GetRemoteConfig().LeftSideBar.Buttons).Name);
        Assert.False(new ButtonConverter().CanWrite);
        // The null arguments are harmless here, as the method is expected to throw before it uses
        // them.
        Assert.Throws<NotImplementedException>(() => new ButtonConverter().WriteJson(null!, null, null!));
    }

    [Fact]
    public void WithNothingStoredBothBarsStayEmptyAndEveryCandidateIsOffAndDetached()
    {
        var bar = Bar();

        Assert.Empty(Children(bar, "LeftBar"));
        Assert.Empty(Children(bar, "RightBar"));
        // The candidates no longer hang under the bar, so they are reached through the manager's
        // own list.
        var candidates = bar.GetComponent<UIBarManager>()!.Buttons;
        Assert.Equal(new[] { "ParentZone", "Share" }, candidates.Select(c => c.Name));
        foreach (var candidate in candidates)
        {
            Assert.False(candidate.ActiveSelf);
            Assert.Null(candidate.Transform.Parent);
        }
    }

    [Fact]
    public void RecordsBindCandidatesByNameInDocumentOrderWithTheDocumentsWidthsSpacingAndMargins()
    {
        // The names differ in case from the candidates "Share" and "ParentZone" and still bind.
        // "nothing" matches no candidate, so three records yield two buttons.
        Store("""
            { "FillingAllSpace": false, "Spacing": 24,
              "LeftSideBar": { "LeftIndent": 40, "RightIndent": 8, "Buttons": [ { "Name": "share" }, { "Name": "parentzone" }, { "Name": "nothing" } ] },
              "RightSideBar": { "LeftIndent": 3, "RightIndent": 50, "Buttons": [] } }
            """);
        var bar = Bar();

        Assert.Equal(new[] { "Share", "ParentZone" }, Children(bar, "LeftBar"));
        Assert.Empty(Children(bar, "RightBar"));
        var manager = bar.GetComponent<UIBarManager>()!;
        Assert.Equal(2, manager.resultLeftSideBarButtons.Count);
        // With FillingAllSpace false a bound button gets a flexible width of 0, and binding has
        // switched it on again.
        Assert.All(manager.resultLeftSideBarButtons.Values, e => { Assert.Equal(0f, e!.FlexibleWidth); Assert.True(e.SceneObject.ActiveSelf); });
        var left = bar.Transform.Find("LeftBar")!.SceneObject.GetComponent<HorizontalLayoutGroup>()!;
        var right = bar.Transform.Find("RightBar")!.SceneObject.GetComponent<HorizontalLayoutGroup>()!;
        Assert.Equal((24f, 40, 8), (left.Spacing, left.Padding.Left, left.Padding.Right));
        Assert.Equal((24f, 3, 50), (right.Spacing, right.Padding.Left, right.Padding.Right));
    }

    [Fact]
    public void FillingAllSpaceGivesEveryBoundButtonAShareOfTheWidth()
    {
        // FillingAllSpace is left out on purpose: its default is true, which gives each bound
        // button a flexible width of 1.
        Store("""{ "LeftSideBar": { "Buttons": [ { "Name": "ParentZone" } ] }, "RightSideBar": { "Buttons": [ { "Name": "Share" } ] } }""");
        var manager = Bar().GetComponent<UIBarManager>()!;

        Assert.Equal(1f, manager.resultLeftSideBarButtons.Values.Single()!.FlexibleWidth);
        Assert.Equal(1f, manager.resultRightSideBarButtons.Values.Single()!.FlexibleWidth);
    }

    [Fact]
    public void BouncesRunOneAfterAnotherByOrderLeftBeforeRightOnEqualOrdersAndEachMenuCloseStartsThem()
    {
        // Both real buttons carry order 5, so the tie is settled by side, left first. The record
        // "missing" has the lowest order, 0, but no candidate, and must neither bounce nor hold up
        // the others.
        Store("""
            { "LeftSideBar": { "Buttons": [ { "Name": "ParentZone", "BounceOrder": 5, "Type": "medal" }, { "Name": "missing", "BounceOrder": 0 } ] },
              "RightSideBar": { "Buttons": [ { "Name": "Share", "BounceOrder": 5 } ] } }
            """);
        var bar = Bar();
        BounceRecorder.Replace(SceneObject.Find("ParentZone")!);
        BounceRecorder.Replace(SceneObject.Find("Share")!);

        bar.GetComponent<UIBarButtonsBounceControl>()!.BounceButtons();
        // Each recorded bounce spans two yields, so ten frames leave room for both in sequence.
        host.Step(10);

        Assert.Equal(new[] { "ParentZone>", "<ParentZone", "Share>", "<Share" }, RecordingBounce.Bounced);
        // The record with both keys also took its look.
        Assert.True(SceneObject.Find("ParentZone")!.Transform.Find("Icon_Medal")!.SceneObject.ActiveSelf);
        // The type "medal" shows one icon and must leave the other hidden.
        Assert.False(SceneObject.Find("ParentZone")!.Transform.Find("Icon_Lock")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheMapUnfadingWithNoViewOpenBouncesTheBar()
    {
        Store("""{ "LeftSideBar": { "Buttons": [ { "Name": "ParentZone", "BounceOrder": 1 } ] } }""");
        var bar = Bar();
        BounceRecorder.Replace(SceneObject.Find("ParentZone")!);
        int closed = 0;
        // Subscribed before the listener is added, so a notification from its first frame would be
        // counted too.
        CleanIconsListener.OnClosedAllMenus.Subscribe(() => closed++);
        host.Add<CleanIconsListener>("listener");

        // Not the map yet: nothing.
        FadeDispatcher.UpdateStateFromFsm(null, FadeDispatcher.FadeState.Unfaded);
        host.Step(5);
        Assert.Equal(0, closed);

        // The listener reacts to the unfading when the active scene bears this name, so an empty
        // scene with that name is enough to stand for the map.
        var map = SceneManager.CreateScene(CleanIconsListener.StartSceneName);
        SceneManager.SetActiveScene(map);
        FadeDispatcher.UpdateStateFromFsm(null, FadeDispatcher.FadeState.Unfaded);
        host.Step(5);

        Assert.Equal(1, closed);
        Assert.Equal(new[] { "ParentZone>", "<ParentZone" }, RecordingBounce.Bounced);
    }

    [Fact]
    public void ADocumentWithLeftButtonsIsReadOncePerProcessAndAnEmptyLeftSideIsReadAgain()
    {
        // This first document fills the right side alone. Its left list is empty, so the next bar
        // reads the store again and picks up Share on the left.
        Store("""{ "RightSideBar": { "Buttons": [ { "Name": "Share" } ] } }""");
        Bar();
        Store("""{ "LeftSideBar": { "Buttons": [ { "Name": "Share" } ] } }""");
        var second = Bar();
        Assert.Equal(new[] { "Share" }, Children(second, "LeftBar"));

        Store("""{ "LeftSideBar": { "Buttons": [ { "Name": "ParentZone" } ] } }""");
        var third = Bar();
        // The settings kept from the second bar already have a left button, so the third bar
        // reuses them and the newly stored ParentZone is not read.
        Assert.Equal("Share", UIBarManager.UIBarButtonsSettings.LeftSideBar.Buttons.Single().Name);
        Assert.Single(third.GetComponent<UIBarManager>()!.resultLeftSideBarButtons);
    }
}
