/*
 * Checks that a screen loses its television-only menu, buttons, reactions and highlight objects
 * when the system is not a television, and keeps them when it is. One tree holding each kind,
 * including an inactive child, is built, activated and stepped for a single frame.
 */
using System;
using Engine;
using Engine.External;
using Xunit;

namespace Tiko.ToolKit.LegacyInput.Tests;

public sealed class CleanTVComponentsTests : IDisposable
{
    private readonly PointerWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void OffATelevisionTheMenusButtonsReactionsAndHighlightsAreGoneBeforeTheFirstUpdate(bool isTV, bool cleanOnCreate)
    {
        DesktopSettings.Override("system.isTV", isTV ? "true" : "false");
        var root = new SceneObject("Screen");
        // The tree is built while inactive, so the cleaner first runs when every child is in
        // place.
        root.SetActive(false);
        var cleaner = root.AddComponent<CleanTVComponents>();
        // Both values must give the same result after one frame; the flag may change when the
        // cleaning happens, not whether it does.
        cleaner.cleanOnCreate = cleanOnCreate;
        root.AddComponent<InputMTMenu>();
        var button = new SceneObject("Play");
        button.Transform.SetParent(root.Transform, false);
        button.AddComponent<InputMTButton>();
        button.AddComponent<ButtonSelectReaction>();
        button.AddComponent<ButtonToggleReaction>();
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(button.Transform, false);
        // An inactive child is included because a search over active objects alone would miss its
        // reaction.
        hidden.SetActive(false);
        hidden.AddComponent<ButtonSelectReaction2>();
        var highlight = new SceneObject(CleanTVComponents.HighlightObjectName);
        highlight.Transform.SetParent(button.Transform, false);
        root.SetActive(true);
        world.Host.Step();

        bool kept = isTV;
        Assert.Equal(kept, root.GetComponent<InputMTMenu>() is not null);
        Assert.Equal(kept, button.GetComponent<InputMTButton>() is not null);
        Assert.Equal(kept, button.GetComponent<ButtonSelectReaction>() is not null);
        Assert.Equal(kept, button.GetComponent<ButtonToggleReaction>() is not null);
        Assert.Equal(kept, hidden.GetComponent<ButtonSelectReaction2>() is not null);
        // The highlight is removed as a whole object, while the others lose only their components,
        // as the last assertion confirms.
        Assert.Equal(kept, (bool)highlight);
        Assert.True(root && button && hidden);
    }
}
