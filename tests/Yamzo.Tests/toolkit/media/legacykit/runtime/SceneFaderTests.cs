/*
 * Checks SceneFader's two fades at 0.05 s per frame. Direction 0 on start becomes -1 and uncovers
 * the scene; direction 1 covers it, then cleans up and loads the scene at levelID. The constructor
 * registers the scenes and resets the static disposal log before each test.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.LegacyDrawing.Tests;

/// <summary>A colouring zone that records being disposed.</summary>
public sealed class RecordingZone : Behaviour, IContourDrawable
{
    /// <summary>
    /// Static, so the entries can still be read after the level change has destroyed the zone.
    /// </summary>
    public static readonly List<string> Disposed = new();

    public void Dispose(bool clear_deriv_info = false) => Disposed.Add(SceneObject.Name + (clear_deriv_info ? " all" : ""));
}

public sealed class SceneFaderTests : IDisposable
{
    private readonly EngineTestHost host = new(frameDelta: 0.05f);

    public SceneFaderTests()
    {
        RecordingZone.Disposed.Clear();
        SceneManager.RegisterScene("Kitchen", _ => new SceneObject("Stove"));
        SceneManager.RegisterScene("Garden", _ => new SceneObject("Tree"));
        // The position in this list is the levelID: 0 is Kitchen and 1 is Garden.
        SceneManager.SetBuildList(new[] { "Kitchen", "Garden" });
    }

    public void Dispose() => host.Dispose();

    private SceneFader Fader(int direction, int levelID = 1)
    {
        var obj = new SceneObject("Fader");
        // Kept inactive while the fields are set, so that the fader starts with the requested
        // direction and level.
        obj.SetActive(false);
        var fader = obj.AddComponent<SceneFader>();
        fader.direction = direction;
        fader.levelID = levelID;
        obj.SetActive(true);
        return fader;
    }

    [Fact]
    public void FadeInShowsTheFullColourAtOnceAndClearsItOverTheDuration()
    {
        var fader = Fader(0);
        host.Step();
        Assert.Equal(-1, fader.direction);
        Assert.Equal(1f, fader.OverlayAmount, 3);
        // Two frames, 0.1 s, take the overlay from 1 to 0.5, so the whole fade lasts 0.2 s. Three
        // more frames pass its end.
        host.Step(2);
        Assert.Equal(0.5f, fader.OverlayAmount, 3);
        host.Step(3);
        Assert.Equal(0, fader.direction);
        Assert.Equal(0f, fader.OverlayAmount);
        Assert.NotNull(SceneManager.GetSceneByName("Test"));
    }

    [Fact]
    public void FadeOutCoversTheScreenThenCleansUpAndLoadsTheLevel()
    {
        var zone = new SceneObject("Zone");
        // The zone is inactive, so the cleanup must also find drawables on inactive objects.
        zone.SetActive(false);
        zone.AddComponent<RecordingZone>();
        var marked = RuntimeAssets.MarkGC(new Texture2D(2, 2))!;
        var fader = Fader(1, levelID: 1);
        host.Step();
        Assert.Equal(1, fader.direction);
        Assert.True(fader.OverlayAmount < 0.5f);
        Assert.Null(SceneManager.GetSceneByName("Garden"));

        host.StepUntil(() => SceneManager.GetSceneByName("Garden") != null, 20);
        // The name without " all" shows that the cleanup leaves clear_deriv_info false.
        Assert.Equal(new[] { "Zone" }, RecordingZone.Disposed);
        Assert.False(zone.IsAlive());
        Assert.False(marked.IsAlive());
    }

    [Fact]
    public void LoadSceneWithANegativeLevelKeepsTheStoredOne()
    {
        var fader = Fader(0, levelID: 1);
        host.Step();
        // A negative level still starts the fade-out but keeps levelID 1. Level 0 is a valid index
        // and replaces it, even with the fade already under way.
        fader.LoadScene(-1);
        Assert.Equal((1, 1), (fader.levelID, fader.direction));
        fader.LoadScene(0);
        Assert.Equal(0, fader.levelID);
        host.StepUntil(() => SceneManager.GetSceneByName("Kitchen") != null, 20);
    }
}
