/*
 * Checks the settings component and the brush presets it holds: clamping of preset ids, the
 * defaults of a new component, the brush collections a preset keeps for each drawable, cycling
 * through brushes, and the volume of the stroke sound. Tests that involve the component create it
 * on an object of a fresh EngineTestHost. The sound test also depends on host steps, since the
 * volume is worked out per frame.
 */
using System.Collections.Generic;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.LegacyDrawing.Tests;

public class ContourAnalyzisSettingsTests
{
    /// <summary>
    /// Serves only as a key: a preset tells drawables apart by instance, so an empty implementation
    /// is enough.
    /// </summary>
    private sealed class Zone : IContourDrawable
    {
        public void Dispose(bool clear_deriv_info = false) { }
    }

    /// <summary>
    /// Two presets make 0 and 1 the valid ids, so 5 is cut to 1 and -3 is raised to 0.
    /// </summary>
    [Theory]
    [InlineData(5, 1)]
    [InlineData(-3, 0)]
    [InlineData(1, 1)]
    public void PresetIdsAreClampedAndStoredBack(int id, int expected)
    {
        using var host = new EngineTestHost();
        var settings = host.Create("settings").AddComponent<ContourAnalyzisSettings>();
        settings.BrushPresets = new List<CanvasBrushPreset?> { new() { name = "a" }, new() { name = "b" } };
        settings.PreparePresets();
        settings.MarkerBrushPresetID = id;
        settings.EraserBrushPresetID = id;

        Assert.Same(settings.BrushPresets[expected], settings.MarkerBrushPreset);
        Assert.Equal(expected, settings.MarkerBrushPresetID);
        Assert.Same(settings.BrushPresets[expected], settings.ActiveBrushPreset(true));
        Assert.Equal(expected, settings.EraserBrushPresetID);
    }

    [Fact]
    public void ANewComponentGetsOneRoundBrushPresetAndIsFoundAmongActiveObjects()
    {
        using var host = new EngineTestHost();
        var settings = host.Create("settings").AddComponent<ContourAnalyzisSettings>();

        var preset = Assert.Single(settings.BrushPresets!)!;
        Assert.Equal((0f, 1f, true), (preset.interval, preset.scale, preset.random));
        // The single texture entry is null, which stands for the built-in round brush; the list
        // itself is not empty.
        Assert.Null(Assert.Single(preset.textures!));
        Assert.Same(settings, ContourAnalyzisSettings.Instance);
        Assert.Equal(1.25f, settings.PenAngleRadius.Evaluate(0.5f), 3);
        Assert.Equal(2f, settings.PenPressureRadius.Evaluate(3f));
    }

    [Fact]
    public void EachDrawableHasItsOwnBrushesUntilItsCollectionIsCleared()
    {
        using var host = new EngineTestHost();
        var preset = new CanvasBrushPreset();
        preset.Initialize();
        var (a, b, never) = (new Zone(), new Zone(), new Zone());

        var first = preset.GetBrushCollection(a);
        Assert.Same(first, preset.GetBrushCollection(a));
        Assert.NotSame(first, preset.GetBrushCollection(b));
        first.Update(6f, new Color32(10, 20, 30, 255));
        var brush = Assert.Single(first.brushes);
        Assert.Equal(6f, brush.BrushSize);
        Assert.NotNull(brush.CachedPixmap);

        // This drawable never asked for brushes, so clearing its collection must pass without
        // effect.
        preset.ClearBrushCollection(never);
        var settings = host.Create("settings").AddComponent<ContourAnalyzisSettings>();
        settings.BrushPresets = new List<CanvasBrushPreset?> { preset };
        settings.ClearBrushCollections(a);
        // Clearing also resets the brushes themselves, so a reference held from before sees size 0
        // and no pixmap.
        Assert.Equal(0f, brush.BrushSize);
        Assert.Null(brush.CachedPixmap);
        Assert.NotSame(first, preset.GetBrushCollection(a));
        // One collection is b's, left alone by the clearing, and the other is the new one just
        // made for a. The drawable that was only cleared has added none.
        Assert.Equal(2, preset.DBCs!.Count);
    }

    [Fact]
    public void TheCurrentBrushCyclesThroughTheSet()
    {
        using var host = new EngineTestHost();
        var collection = new CanvasBrushPreset.DrawableBrushCollection(new List<Texture?> { null, null, null });
        // Starting at 0 with three brushes: 0 + 2 = 2, then 2 + 2 = 4 wraps to 1. The step of -5
        // gives -4, which must wrap to 2 and not stay negative.
        collection.Advance(2);
        collection.Advance(2);
        Assert.Equal(1, collection.current_id);
        Assert.Same(collection.brushes[1], collection.current_brush);
        collection.Advance(-5);
        Assert.Equal(2, collection.current_id);
    }

    [Fact]
    public void TheStrokeSoundFollowsTheFastestReportOfAFrameAndDecaysOncePerFrame()
    {
        using var host = new EngineTestHost();
        host.Create("settings").AddComponent<ContourAnalyzisSettings>();
        var preset = new CanvasBrushPreset { paintSound = AudioClip.Create("scribble", new float[44100], 1, 44100) };
        host.Step();

        // Two reports in the same frame: the faster one, 0.6, is what counts.
        preset.UpdateSound(false, 0.2f);
        preset.UpdateSound(false, 0.6f);
        var sound = preset.paintSoundState.sound!;
        Assert.True(sound);
        Assert.True(sound.Loop);
        // (max 0.6 + old 0 × 0.25) / 1.25.
        Assert.Equal(0.48f, sound.volume, 4);

        host.Step();
        // The second report falls in the same frame and must not decay the volume again, which
        // would halve 0.24 to 0.12.
        preset.UpdateSound(false, 0f);
        preset.UpdateSound(false, 0f);
        // Decayed once to 0.24; the smoothed speed, (0 + 0.48 × 0.25) / 1.25, stays below it.
        Assert.Equal(0.24f, sound.volume, 4);

        // The preset has no erase sound, so erasing creates none, and its speed of 5 must not leak
        // into the paint sound.
        preset.UpdateSound(true, 5f);
        Assert.Null(preset.eraseSoundState.sound);
        Assert.Equal(0.24f, sound.volume, 4);
    }
}
