/*
 * Checks the sliding glare on a rounded plate in a bare EngineTestHost, without booting the shell.
 * Both tests build their plate through the Glare helper; one then switches graphic and object off
 * in turn, the other hands the plate's parent to the map's animation manager and waits for the
 * glare to be played.
 */
using System;
using System.Numerics;
using Engine;
using Engine.Testing;
using LegacyScripts.Pivra.UI;
using Pivra.Animation;
using Tiko.ToolKit.Utilities.Gui.UI;
using Xunit;

namespace Pivra.Orvel.Tests;

/// <summary>The glare across a rounded graphic: when it counts as shown, and its turn among the map's idle animations.</summary>
public sealed class SecondGlareTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The graphic and its roundRect are in place before the glare component is added, and one step
    /// lets the new components start before a test reads them.
    /// </summary>
    private RoundRectGraphicSlideGlare Glare(float x, SceneObject? parent = null)
    {
        var obj = new SceneObject("Plate");
        if (parent is not null) obj.Transform.SetParent(parent.Transform, false);
        var graphic = obj.AddComponent<RoundRectGraphic>();
        graphic.roundRect = new RoundRect { gradientPosition = new Vector2(x, 0) };
        var glare = obj.AddComponent<RoundRectGraphicSlideGlare>();
        host.Step();
        return glare;
    }

    [Fact]
    public void TheGlareCountsAsShownOnlyWhileItsObjectIsActiveAndItsGraphicDrawn()
    {
        var glare = Glare(-100f);
        Assert.True(glare.IsVisible);
        glare.GetComponent<RoundRectGraphic>()!.Enabled = false;
        Assert.False(glare.IsVisible);
        glare.GetComponent<RoundRectGraphic>()!.Enabled = true;
        glare.SceneObject.SetActive(false);
        Assert.False(glare.IsVisible);
    }

    [Fact]
    public void TheMapsIdleAnimationsGiveAShownGlareItsTurn()
    {
        var icons = new SceneObject("GameIcons");
        var glare = Glare(-100f, icons);
        var manager = host.Add<AnimationManagerMap>("Animations");
        manager.GameIconsContainer = icons;
        // The glare must already stand under GameIconsContainer here, since the manager's list is
        // expected to hold it as soon as Initialize returns.
        manager.Initialize();
        Assert.Contains(glare, manager.animations);
        host.StepUntil(() => glare.IsAnimate, 600);
        Assert.True(glare.IsAnimate);
    }
}
