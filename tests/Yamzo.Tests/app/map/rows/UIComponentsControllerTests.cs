/*
 * Sets up a controller with three modes, two named scenes, a default mapping and two buttons, then
 * changes the active scene and checks which buttons are on. A scene name leads to a mode, and the
 * mode's button list decides what is shown.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.Testing;
using Xunit;

namespace Zoriri.Map.Tests;

/// <summary>The interface buttons each scene's mode shows, the default for unnamed scenes, and buttons that are gone.</summary>
public sealed class UIComponentsControllerTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    private (UIComponentsController, SceneObject back, SceneObject next) Interface()
    {
        var back = host.Create("Back");
        var next = host.Create("Next");
        var ui = host.Create("UI");
        // Held inactive while its lists are filled, so the controller wakes with its modes,
        // mappings and buttons complete.
        ui.SetActive(false);
        var c = ui.AddComponent<UIComponentsController>();
        c.Modes = new List<UiMode>
        {
            new() { Type = UiModes.NoUi },
            new() { Type = UiModes.GameUi, Buttons = new() { UiButtons.Back, UiButtons.NextGame } },
            new() { Type = UiModes.BobunVideoPlayerUi, Buttons = new() { UiButtons.Back } },
        };
        c.Mappings = new List<UiMapping> { new() { SceneName = "ICONS", Mode = UiModes.NoUi }, new() { SceneName = "PLAYER", Mode = UiModes.BobunVideoPlayerUi } };
        c.DefaultMapping = new UiMapping { Mode = UiModes.GameUi };
        c.Buttons = new List<UiButton> { new() { Type = UiButtons.Back, ButtonObject = back }, new() { Type = UiButtons.NextGame, ButtonObject = next } };
        ui.SetActive(true);
        return (c, back, next);
    }

    [Fact]
    public void EachSceneGetsTheButtonsOfItsModeAndUnnamedScenesTheDefault()
    {
        var (_, back, next) = Interface();
        host.Step(3);
        Assert.False(back.ActiveSelf);

        // PIZZA has no mapping, so the default GameUi applies and shows both buttons; PLAYER then
        // keeps only Back, and ICONS has a mode without buttons.
        SceneManager.SetActiveScene(SceneManager.CreateScene("PIZZA"));
        Assert.True(back.ActiveSelf && next.ActiveSelf);
        SceneManager.SetActiveScene(SceneManager.CreateScene("PLAYER"));
        Assert.True(back.ActiveSelf && !next.ActiveSelf);
        SceneManager.SetActiveScene(SceneManager.CreateScene("ICONS"));
        Assert.False(back.ActiveSelf || next.ActiveSelf);
    }

    [Fact]
    public void AButtonWhoseObjectIsGoneIsDroppedAndNeverTouched()
    {
        var (c, back, next) = Interface();
        host.Step(3);
        // Destroyed at once and not at the end of the frame, so the entry in Buttons already
        // points to a dead object when the scene change comes.
        EngineObject.DestroyImmediate(next);
        SceneManager.SetActiveScene(SceneManager.CreateScene("PIZZA"));
        Assert.True(back.ActiveSelf);
        // The dead entry is removed from the list itself, which shrinks from two to one, and Back
        // is still switched on.
        Assert.Single(c.Buttons);
        // A name without a mapping gets the default's mode, not null.
        Assert.Equal(UiModes.GameUi, c.ModeOf("x")!.Type);
    }
}
