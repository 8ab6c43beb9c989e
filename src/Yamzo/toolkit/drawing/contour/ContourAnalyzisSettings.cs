// The one tuning component of the colouring engine in a colouring scene: brush presets, marker and
// eraser look, tiling, resolution, fading, completeness and saving parameters, pen curves, the
// painting benchmark's results and three hooks. Looked up among active objects only, never made
// on demand, gone with its scene; when it is missing every reader falls back as it says. Many
// fields are kept for the content's analysis tool and have no reader here.
using System;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Singletons;

namespace Tiko.ToolKit.LegacyDrawing;

/// <summary>
/// Holds the values that the painting code reads through one scene instance, and hands out the
/// brush presets it paints and erases with. Awake fills the preset list, and the preset getters
/// check it again through Clamped, so a list or slot emptied later is refilled on the next request.
/// The static results and hooks belong to the class, not the instance, so they outlast a scene
/// until the reset action restores them.
/// </summary>
[SceneSingleton(OnlyActive = true, AutoCreate = false, SurviveSceneLoads = false)]
public class ContourAnalyzisSettings : SceneSingleton<ContourAnalyzisSettings>
{
    public const float SkinDistancePower = 4.0f;
    public const int SkinSmoothingPasses = 10;
    public const float SkinSmoothingFactor = 0.5f;

    public bool CanBuildDerivatvies;
    public List<string> IgnoreTags = new() { "EXCLUDE_CONTOUR", "EditorOnly", "MainCamera", "GameController" };
    public int IgnoreLayers;
    public bool OverwriteMesh = true;
    public bool OverwriteTexMat = true;
    public bool OverwriteMetadata = true;
    public float DilationRadius = 64f;
    public float DashMinSize = 75f;
    public float DashScale = 0.0125f;
    public float DashFactor = 0.4f;
    public float DashContourRatio = -0.25f;
    public bool GeneratePoints;
    public float MetadataDistancePoints = 100f;
    public int FillingThinningPasses = 2;
    public int SkeletonMaxResolution = 64;
    public float SkeletonCapResolutionFactor = 4f;
    public float SkeletonSizeToTextureSize = 0.5f;
    public bool GenerateMetadataViz;
    public bool GenerateDistanceFields = true;
    public float DistanceFieldDownsample = 1f;
    public float DownsampleThreshold = 1f;
    public Material? FrameMaterial;
    public Material? DerivativeMaterial;
    public Material? FillingAndDrawingMaterial;
    public Material? DrawingZoneMaterial;
    public bool DebugTiles;
    public int TileSize = 128;
    public FilterMode PaintingFilterMode = FilterMode.Bilinear;
    public float SpatialResolution = 1f;
    public float SpatialResolutionMin = 2f;
    public float SpatialResolutionMax = 4f;
    public float PixelsPerCm;
    public float ZoneFadeDuration = 1f;
    public float ZoneFadeDurationArrow = 1f;
    public float CameraRelaxationTime = 0.25f;
    public System.Numerics.Vector4 CameraFitMargins;
    public Color32 MarkerColor = new(0, 0, 0, 255);
    public float MarkerScale = 1f;
    public float MarkerTau = 0.1f;
    public float MarkerDistNoTau = 3f;
    public float MarkerTauPow = 1f;
    public bool MarkerIsEraser;
    public float EraserScale = 3f;
    public CanvasPainter.PaintModes PaintMode = CanvasPainter.PaintModes.Alpha;
    /// <summary>
    /// Weight of the previous speed in the average, (max + old * tau) / (tau + 1): with 0.25, a
    /// loudest report of 10 after 5 gives 11.25 / 1.25 = 9. Zero turns smoothing off.
    /// </summary>
    public float PaintSoundTau = 0.25f;
    public float PaintSoundScale = 1f;
    /// <summary>
    /// Multiplies the volume at the first report of a new frame, so 0.5 takes 0.8 to 0.4; at 1 the
    /// volume would not fall.
    /// </summary>
    public float PaintSoundDecay = 0.5f;
    public bool NonstopCompletenessCalculations;
    /// <summary>
    /// Completeness must exceed this to finish a zone and drop below ResetCompletenessAt to reopen
    /// it. Between the two, at 0.9 say, IsComplete keeps its value, so small changes don't make it
    /// flicker.
    /// </summary>
    public float SufficientCompleteness = 0.95f;
    public float RequiredCompleteness = 0.5f;
    public float ResetCompletenessAt = 0.8f;
    public float DelayBeforeAccept = 1f;
    /// <summary>
    /// Clamped to 0..1 and scaled to a byte, with ties rounded to even: 0.5 gives 127.5, then 128,
    /// and a masked alpha of 128 already counts as painted.
    /// </summary>
    public float CompletenessAlphaThreshold = 0.5f;
    public int MaxUndoSteps = -1;
    public bool BakeDistanceFields = true;
    public System.Numerics.Vector4 BakeCutoffLevelOffset;
    public int DrawableResolutionOverride;
    public bool SaveHalfDepth;
    public bool SaveDither;
    public float SaveScale = 1f;
    public bool ForceRebuild;
    public AnimationCurve PenPressureRadius = Curve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(2f, 2f, 1f, 0f));
    public AnimationCurve PenPressureOpacity = Curve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(5f, 5f, 1f, 0f));
    public AnimationCurve PenPressureInterval = Curve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(5f, 5f, 1f, 0f));
    public AnimationCurve PenAngleRadius = Curve(new Keyframe(0f, 1.5f, 0f, -0.5f), new Keyframe(1f, 1f, -0.5f, 0f));
    public AnimationCurve PenAngleOpacity = Curve(new Keyframe(0f, 0.5f, 0f, 0.5f), new Keyframe(1f, 1f, 0.5f, 0f));
    public AnimationCurve PenAngleInterval = Curve(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
    /// <summary>
    /// Index into BrushPresets; reading EraserBrushPreset writes the clamped value back here.
    /// </summary>
    public int EraserBrushPresetID;
    public int MarkerBrushPresetID;
    public List<CanvasBrushPreset?>? BrushPresets;

    /// <summary>The painting benchmark has produced results.</summary>
    public static bool PerformanceMeasured;
    public static float AutoSpatialResolution = 1.0f;
    public static float MaxBakingPixels;
    public static Action<IContourDrawable>? DrawingBeginHandler;
    public static Action<IContourDrawable>? DrawingEndHandler;
    public static Action<IContourDrawable>? DrawingSaveHandler;

    /// <summary>
    /// Runs before the first use of the class, so the reset is registered before any of these
    /// statics can be changed. A new static needs its default repeated here.
    /// </summary>
    static ContourAnalyzisSettings() => EngineLoop.AddResetAction(static () =>
    {
        PerformanceMeasured = false;
        AutoSpatialResolution = 1.0f;
        MaxBakingPixels = 0f;
        DrawingBeginHandler = DrawingEndHandler = DrawingSaveHandler = null;
    });

    private static AnimationCurve Curve(params Keyframe[] keys) => new(keys);

    // Only the preset preparation runs at creation: the instance is found by the lookup.
    protected override void Awake() => PreparePresets();

    /// <summary>Every slot holds a prepared preset; an empty list becomes one default preset.</summary>
    public void PreparePresets()
    {
        // The single empty slot is turned into a default preset by the loop below.
        if (BrushPresets == null || BrushPresets.Count == 0) BrushPresets = new List<CanvasBrushPreset?> { null };
        for (int i = 0; i < BrushPresets.Count; i++)
        {
            BrushPresets[i] ??= new CanvasBrushPreset();
            // Gives the preset a new collection dictionary, so after a repeated call each drawable
            // gets new brushes on its next request.
            BrushPresets[i]!.Initialize();
        }
    }

    public CanvasBrushPreset EraserBrushPreset => Clamped(ref EraserBrushPresetID);

    public CanvasBrushPreset MarkerBrushPreset => Clamped(ref MarkerBrushPresetID);

    /// <summary>
    /// Takes the index by reference so the correction is stored: with three presets, 5 becomes 2
    /// and -1 becomes 0, and stays so if the list grows later.
    /// </summary>
    private CanvasBrushPreset Clamped(ref int id)
    {
        // Must come before the clamp, which throws when the upper bound is -1.
        if (BrushPresets == null || BrushPresets.Count == 0) PreparePresets();
        id = Math.Clamp(id, 0, BrushPresets!.Count - 1);
        if (BrushPresets[id] == null) PreparePresets();
        return BrushPresets[id]!;
    }

    public CanvasBrushPreset ActiveBrushPreset(bool eraser_mode) => eraser_mode ? EraserBrushPreset : MarkerBrushPreset;

    /// <summary>
    /// Visits the whole list because a drawable may have brushes in several presets; those without
    /// any for it do nothing.
    /// </summary>
    public void ClearBrushCollections(IContourDrawable drawable)
    {
        if (BrushPresets == null) return;
        foreach (var preset in BrushPresets) preset?.ClearBrushCollection(drawable);
    }
}
