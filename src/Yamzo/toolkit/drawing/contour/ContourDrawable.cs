// One paintable zone of a colouring picture. A template zone shows a prepared picture whose
// texture encodes the outline's distance fields and is measured against its contour metadata; a
// free canvas (no template) takes paint anywhere on a screen-sized canvas. The painting lives in
// three forms: the tiles of a CPU canvas painter (where strokes land), the painting raster (the
// completeness job copies the masked tiles into it) and the painting texture uploaded from it.
// Painter, canvas object, zone overlay, materials and raster are built lazily on first read.
// This file: fields, resolution, materials, switching drawing on and off, life cycle. Strokes,
// completeness, saves and fading/baking/disposal are in the other ContourDrawable files.
using System;
using System.Collections.Generic;
using System.Numerics;
using System.Threading;
using Engine;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Utilities.ImageProcessing;
using Tiko.ToolKit.Utilities.ScreenMetrics;

namespace Tiko.ToolKit.LegacyDrawing;

public partial class ContourDrawable : Behaviour, IContourDrawable
{
    public const int RenderQueue_DrawingZone = 5000;
    public const int RenderQueue_Painter = 5001;
    /// <summary>
    /// Saving, loading, MakeFinal and Clear build their folder paths from these two names, so
    /// renaming either one leaves the paintings already on a device unfound.
    /// </summary>
    public const string SavePath_Temporary = "TemporaryTextures";
    public const string SavePath_Final = "SavedTextures";
    public const bool use_high_compression = false;
    private const float Sqrt2 = 1.4142135f;
    /// <summary>
    /// The queues above are cut down to this: the canvas gets min(5001, 5000) = 5000 and the
    /// overlay min(5000, 4999) = 4999, which keeps the canvas later in the draw order.
    /// </summary>
    private const int MaxRenderQueue = 5000;

    public ContourDerivativeInfo? deriv_info;
    public Material? ZoneMaterialOverride;
    public float SpatialResolution = 1f;
    /// <summary>
    /// Cache of FinalSpatialResolution; zero or less means it has not been worked out yet.
    /// </summary>
    public float _FinalSpatialResolution = -1f;
    public float Completeness;
    public bool IsComplete;
    public bool CompletenessIsCalculated;
    public bool NextOnComplete;
    public float FadeAlpha;
    public int FadeDirection;
    public bool IgnoreContourRadius;
    public bool startedOnWidget;
    public float TimeSinceMousePress;
    public bool AutoDraw;
    public int ContourWeight;
    public int ContourCount;
    public bool RecolorSubstituteFrames = true;
    /// <summary>
    /// Colour sums and their weight: AverageColor divides the first three by sumA.
    /// AssignAverageColor stores a plain colour here with a weight of 1.
    /// </summary>
    public float sumRA, sumGA, sumBA, sumA;
    public bool LookerStateSave;
    /// <summary>
    /// Handed to the painter once, when it is built; a dictionary assigned later does not reach a
    /// painter that already exists.
    /// </summary>
    public Dictionary<Int2D, bool>? AllowedTiles;
    /// <summary>
    /// Used as a set of tile coordinates: the save writes just the keys, and loading fills in true.
    /// It stays null until drawing is switched on or a load is tried.
    /// </summary>
    public Dictionary<Int2D, bool>? NonemptyTiles;
    public float CameraSize;
    public Vector3 CameraDiff;
    public bool CameraSizeInitialized;
    public bool WasLoadedFromSave;
    public bool LoadUserDataAtStart;
    public bool SaveTilesGlobal;
    public float SaveScale = 1f;
    public float FillingAlphaMax = 1f;
    public Material? LoadedUserTextureMaterial;
    public bool ShowHintAnimation = true;
    public float alpha_before_hide = 1f;
    public Vector2 last_paint_pos;
    public float paint_length;
    public Material? DebugTilesMaterial;
    public bool UpdatePaintingTexture_RecursionLock;
    public bool UpdateAntialiasing;
    public bool started;
    public float stroke_length;
    public float interval_scale = 1f;
    private bool _DrawingEnabled;
    private TrajectorySmoother? _trajectory_smoother;
    public Texture2D? PaintingTexture;
    /// <summary>
    /// Cached raster size; (0, 0) means not calculated yet.
    /// </summary>
    private Int2D _PaintingTextureSize;
    public Shader? PaintingShader;
    public Shader? PaintingShader1;
    private Material? _PaintingMaterial;
    private Pixmap<Color32>? _PaintingPixmap;
    /// <summary>
    /// The painter's canvas begins one pixel before the raster on both axes. The canvas object's
    /// position, the seeding of the painter and the copying of tiles in UpdatePaintingTexture must
    /// agree on this shift; the last of them writes it as a plain -1.
    /// </summary>
    public readonly Vector2 canvas_offset = new(1f, 1f);
    private SceneObject? _canvas_coodrsys;
    /// <summary>
    /// Zero until first needed. A loaded painting sets it from its file, and that value then wins
    /// over the settings.
    /// </summary>
    private int _TileSize;
    private CanvasPainter_CPU? _painter;
    private Material? _DrawingZoneMaterial;
    private SceneObject? _DrawingZone;
    public Pixmap<Color32>? BakedMaskPixmap;
    private Texture2D? _BakedMaskTexture, _BakedZoneTexture;
    public string? PaintPath_Order;
    private ProcessingState? processingState;

    public static event Action<ContourDrawable, PainterDrawEventArgs>? OnPainterDraw;
    public static event Action<ContourDrawable, PainterDrawEventArgs>? OnPainterErase;
    public static event Action? OnPencilDrew;
    public static event Action<ContourDrawable, EventArgs>? OnStartDrawDetail;
    public static event Action<ContourDrawable, EventArgs>? OnEndDrawDetail;
    public static bool BakeDottedLine = true;

    /// <summary>
    /// Static events outlive the zones and their listeners, so the reset action drops the handlers
    /// and puts the flag back to its starting value.
    /// </summary>
    static ContourDrawable() => EngineLoop.AddResetAction(static () =>
    {
        OnPainterDraw = OnPainterErase = null;
        OnPencilDrew = null;
        OnStartDrawDetail = OnEndDrawDetail = null;
        BakeDottedLine = true;
    });

    private static ContourAnalyzisSettings? Settings
    {
        get
        {
            // A destroyed instance is turned into a plain null, so that callers can rely on ?. and
            // ??, which know nothing of IsAlive.
            var s = ContourAnalyzisSettings.Instance;
            return s.IsAlive() ? s : null;
        }
    }

    private Renderer? OwnRenderer => GetComponent<Renderer>() is { } r && r.IsAlive() ? r : null;

    public Material? ZoneMaterial => ZoneMaterialOverride.IsAlive() ? ZoneMaterialOverride : Settings?.DrawingZoneMaterial;
    /// <summary>
    /// SaveUserPainting and LoadPainting ask deriv_info's flag and not this property, so AutoDraw
    /// alone does not keep a zone from being saved or loaded.
    /// </summary>
    public bool ReproductionMode => AutoDraw || (deriv_info?.ReproductionMode ?? false);
    /// <summary>
    /// Decides between the two kinds of zone throughout the class, including which of the two file
    /// layouts a save is written and read in.
    /// </summary>
    public bool HasTemplate => deriv_info?.DstMat.IsAlive() ?? false;
    public bool HasMesh => SceneObject.GetRendererMesh().IsAlive();
    public bool IsLiving => _DrawingZone.IsAlive();
    /// <summary>
    /// Looks at the fields and not at the properties, because reading PaintingPixmap or
    /// canvas_coodrsys would build what is being asked about.
    /// </summary>
    public bool IsDrawingInitialized => _PaintingPixmap != null || _canvas_coodrsys.IsAlive();
    public Mesh? DrawingZoneMesh => SceneObject.GetRendererMesh();
    public bool LoadedUserData => LoadUserDataAtStart && LoadedUserTextureMaterial.IsAlive();
    /// <summary>
    /// A free canvas counts as painted as soon as its painter is built, even with no stroke on it.
    /// LoadPainting gives up when this is true, so a saved painting has to be loaded before
    /// anything reads painter.
    /// </summary>
    public bool UserPaintingExists => HasTemplate ? PaintingTexture.IsAlive() : _painter != null;
    public bool PaintPath_HasOrder => !string.IsNullOrEmpty(PaintPath_Order);
    public Texture? DstTexture => deriv_info?.DstMat.IsAlive() == true ? deriv_info.DstMat!.MainTexture : null;

    public TrajectorySmoother trajectory_smoother =>
        _trajectory_smoother ??= new TrajectorySmoother(Settings?.MarkerTau ?? 0.5f);

    public bool DrawingEnabled
    {
        get => _DrawingEnabled;
        set
        {
            // The events mark changes, so setting the same value again raises nothing and does not
            // run InitDrawing.
            if (value == _DrawingEnabled) return;
            _DrawingEnabled = value;
            if (value) OnStartDrawDetail?.Invoke(this, EventArgs.Empty);
            else OnEndDrawDetail?.Invoke(this, EventArgs.Empty);
            // Runs after the event, so what a start handler sets on the zone is already there.
            // InitDrawing may switch the field back off by itself, and then no end event follows.
            InitDrawing();
        }
    }

    // ---- resolution ----

    public float FinalSpatialResolution
    {
        get
        {
            // This number is a divisor: CalcRequiredTextureSize divides both sides by it, so 2
            // gives a raster half as wide and half as high. Once positive it is kept, and later
            // changes of SpatialResolution, settings or screen size do not alter it.
            if (_FinalSpatialResolution > 0f) return _FinalSpatialResolution;
            var s = Settings;
            float r;
            // Without settings there are no limits to apply, and the zone's own value is taken as
            // it is.
            if (s == null) r = SpatialResolution;
            else
            {
                r = ContourAnalyzisSettings.PerformanceMeasured ? CalcSpatialResolution_Auto(s) : CalcSpatialResolution_Old(s);
                if (r < s.SpatialResolutionMin) r = s.SpatialResolutionMin;
                else if (r > s.SpatialResolutionMax) r = s.SpatialResolutionMax;
            }
            _FinalSpatialResolution = r;
            return r;
        }
    }

    public float CalcSpatialResolution_Old(ContourAnalyzisSettings s)
    {
        // A negative override means "use the settings"; an override of 0 is accepted and switches
        // the density correction below off.
        float ppcm = deriv_info != null && deriv_info.PixelsPerCmOverride >= 0f ? deriv_info.PixelsPerCmOverride : s.PixelsPerCm;
        float r = SpatialResolution * s.SpatialResolution;
        // On a screen denser than wanted the raster is made coarser. With 50 wanted and 200 on the
        // device, the ratio is 0.25 and r grows fourfold; with 50 wanted and 40 on the device,
        // 1.25 is cut to 1 and r stays.
        if (ppcm > 0f) r /= MathF.Min(ppcm / PlatformUtils.PixelsPerCm, 1f);
        return r;
    }

    public float CalcSpatialResolution_Auto(ContourAnalyzisSettings s)
    {
        float budget = ContourAnalyzisSettings.MaxBakingPixels;
        // With no measured budget, one screenful of pixels is allowed.
        if (budget <= 0f) budget = (float)Screen.Width * Screen.Height;
        // Measured at the default divisor of 1, that is at full screen size. Passing
        // FinalSpatialResolution here would call back into this method, which is still working
        // that value out.
        CalcRequiredTextureSize(out int w, out int h, out _, out _);
        // A zone of 2000 x 1500 pixels against a budget of 1,000,000 gives 3, if
        // AutoSpatialResolution is no larger and SpatialResolution is 1. Both sides are then
        // divided by 3, for a raster of about 667 x 500. A zone within the budget gives no less
        // than 1.
        return SpatialResolution * MathF.Max(ContourAnalyzisSettings.AutoSpatialResolution, MathF.Max((float)w * h / budget, 1f));
    }

    /// <summary>
    /// Finds how many screen pixels the zone covers: the two edges of its rect are taken to world
    /// space, projected by the main camera and measured as lengths, so a turned zone keeps its true
    /// size. The scaled values are the unrounded sizes; without a main camera they stay 0 and w and
    /// h become 1.
    /// </summary>
    public void CalcRequiredTextureSize(out int w, out int h, out float scaledW, out float scaledH, float spatial_resolution = 1f)
    {
        var cam = Camera.Main;
        var rect = DrawingZoneFullRect;
        scaledW = scaledH = 0f;
        if (cam.IsAlive())
        {
            var p = Transform.Position;
            var m = Transform.LocalToWorldMatrix;
            var ex = Vector3.TransformNormal(new Vector3(rect.Width, 0f, 0f), m);
            var ey = Vector3.TransformNormal(new Vector3(0f, rect.Height, 0f), m);
            var s0 = cam!.WorldToScreenPoint(p);
            var sx = cam.WorldToScreenPoint(p + ex) - s0;
            var sy = cam.WorldToScreenPoint(p + ey) - s0;
            scaledW = new Vector2(sx.X, sx.Y).Length() / spatial_resolution;
            scaledH = new Vector2(sy.X, sy.Y).Length() / spatial_resolution;
        }
        // At least 1, because callers divide by these sizes. Halves round to the even number: 2.5
        // becomes 2 and 3.5 becomes 4.
        w = Math.Max(1, (int)MathF.Round(scaledW, MidpointRounding.ToEven));
        h = Math.Max(1, (int)MathF.Round(scaledH, MidpointRounding.ToEven));
    }

    public Int2D PaintingTextureSize
    {
        get
        {
            // A live texture decides before anything else, so the raster, the canvas scale and the
            // texture stay the same size. The cached size comes next, and the camera is asked
            // last.
            if (PaintingTexture.IsAlive()) return new Int2D(PaintingTexture!.Width, PaintingTexture.Height);
            if (Math.Max(_PaintingTextureSize.X, _PaintingTextureSize.Y) >= 1) return _PaintingTextureSize;
            CalcRequiredTextureSize(out int w, out int h, out float sw, out float sh, FinalSpatialResolution);
            int o = Settings?.DrawableResolutionOverride ?? 0;
            // The override sets the longer side and keeps the proportions: for 512, a zone twice
            // as wide as high (a = 2) gets 512 x 256, and one half as wide as high gets 256 x 512.
            // A height of 0, as without a camera, would break the division and skips this.
            if (o >= 1 && sh > 0f)
            {
                float a = sw / sh;
                w = Math.Max(1, (int)(MathF.Min(a, 1f) * o));
                h = Math.Max(1, (int)(MathF.Min(1f / a, 1f) * o));
            }
            _PaintingTextureSize = new Int2D(w, h);
            return _PaintingTextureSize;
        }
    }

    public void RecalculatePaintingTextureSize()
    {
        // Drops the cached size and reads the property to fill it again. While PaintingTexture is
        // alive its size is still the answer, and FinalSpatialResolution keeps its cached value.
        _PaintingTextureSize = default;
        _ = PaintingTextureSize;
    }

    /// <summary>
    /// Side of one raster pixel in world units, from the diagonal divided by the square root of
    /// two. It is exact for square pixels and a middle value otherwise: 0.3 x 0.4 has a diagonal of
    /// 0.5 and gives about 0.354. Before drawing is initialised the answer is 1.
    /// </summary>
    public float PixelSize
    {
        get
        {
            if (!IsDrawingInitialized) return 1f;
            var size = PaintingTextureSize;
            var rect = DrawingZoneFullRect;
            var v = new Vector3(rect.Width / size.X, rect.Height / size.Y, 0f);
            return Vector3.TransformNormal(v, Transform.LocalToWorldMatrix).Length() / Sqrt2;
        }
    }

    public Bounds DrawingZoneBounds
    {
        get
        {
            if (HasTemplate)
            {
                var mesh = DrawingZoneMesh;
                return mesh.IsAlive() ? MeshUtils.CalculateBounds(mesh!) : default;
            }
            var cam = Camera.Main.IsAlive() ? Camera.Main : Camera.Current;
            if (!cam.IsAlive()) return default;
            // Just the difference of the two corners is used, so where the camera stands does not
            // matter. The width and height are brought into the zone's local units one at a time
            // and taken as lengths, which keeps them positive, and the box is centred on the
            // zone's origin.
            var a = cam!.ScreenToWorldPoint(Vector3.Zero);
            var b = cam.ScreenToWorldPoint(new Vector3(Screen.Width, Screen.Height, 0f));
            var e = b - a;
            var toLocal = Transform.WorldToLocalMatrix;
            float sx = Vector3.TransformNormal(new Vector3(e.X, 0f, 0f), toLocal).Length();
            float sy = Vector3.TransformNormal(new Vector3(0f, e.Y, 0f), toLocal).Length();
            return new Bounds(Vector3.Zero, new Vector3(sx, sy, 0f));
        }
    }

    public Rect DrawingZoneFullRect
    {
        get
        {
            // A template's rect comes from its mesh's UVs and not from the mesh bounds. Raster
            // size, canvas scale and shader mask all start from this one rect, which is what keeps
            // paint and picture aligned.
            if (HasTemplate) return MeshUtils.FullUVRect(DrawingZoneMesh);
            var b = DrawingZoneBounds;
            return Rect.MinMaxRect(b.Min.X, b.Min.Y, b.Max.X, b.Max.Y);
        }
    }

    public int TileSize
    {
        get
        {
            // The painter copies this value when it is built, so a loaded tile size has to be in
            // the field before that. Without settings or a load the result is 0, and the next read
            // tries again.
            if (_TileSize >= 1) return _TileSize;
            var s = Settings;
            if (s != null) _TileSize = s.TileSize;
            return _TileSize;
        }
    }

    // ---- lazily built objects ----

    public SceneObject? canvas_coodrsys
    {
        get
        {
            if (_canvas_coodrsys.IsAlive()) return _canvas_coodrsys;
            var rect = DrawingZoneFullRect;
            var size = PaintingTextureSize;
            // One canvas unit is one raster pixel; p is that pixel's size in the zone's local
            // units.
            var p = new Vector2(rect.Width / size.X, rect.Height / size.Y);
            var obj = new SceneObject("CanvasCoordSystem");
            obj.Transform.SetParent(Transform, false);
            obj.Transform.LocalRotation = Quaternion.Identity;
            // Canvas coordinate 1 falls on the centre of the first raster pixel. With a rect 10
            // wide and 100 pixels, p.X is 0.1: the origin lies at XMin - 0.05, and coordinate 1 at
            // XMin + 0.05.
            obj.Transform.LocalPosition = new Vector3(rect.XMin + p.X * (0.5f - canvas_offset.X), rect.YMin + p.Y * (0.5f - canvas_offset.Y), 0f);
            obj.Transform.LocalScale = new Vector3(p.X, p.Y, 1f);
            _canvas_coodrsys = obj;
            return obj;
        }
        set
        {
            // Null is the one value acted on: it destroys the object, and the next read builds a
            // new one from the sizes of that moment. Anything else is ignored, as in the setters
            // of painter, DrawingZone and DrawingZoneMaterial.
            if (value != null) return;
            if (_canvas_coodrsys.IsAlive()) EngineObject.Destroy(_canvas_coodrsys);
            _canvas_coodrsys = null;
        }
    }

    public CanvasPainter_CPU? painter
    {
        get
        {
            // Building the painter also builds the canvas object and, for a masked template, the
            // overlay, so IsLiving can turn true through a mere read. Code that just wants to know
            // whether there is a painter must use the field.
            if (_painter != null) return _painter;
            var p = new CanvasPainter_CPU
            {
                AllowedTiles = AllowedTiles,
                BackgroundColor = new Color32(255, 255, 255, 255),
                TileSize = TileSize,
                Parent = canvas_coodrsys!.Transform,
            };
            Material mat;
            // A free canvas has no outline to stay inside, and reproduction copies its tiles
            // whole, so neither gets the mask shader.
            if (!HasTemplate || ReproductionMode) mat = CanvasPainter.DefaultCanvasMaterial();
            else
            {
                mat = RuntimeAssets.MarkGC(new Material(Shader.Find("Painter/CanvasMaskedShader")))!;
                var rect = DrawingZoneFullRect;
                var toCanvas = canvas_coodrsys!.Transform.WorldToLocalMatrix;
                var zoneToWorld = DrawingZone!.Transform.LocalToWorldMatrix;
                // Vectors are rows here, so the product applies zoneToWorld first and toCanvas
                // second. The two corners give the mask's place and size in canvas units.
                var a = Vector3.Transform(new Vector3(rect.XMin, rect.YMin, 0f), zoneToWorld * toCanvas);
                var b = Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0f), zoneToWorld * toCanvas);
                mat.SetVector("_OffsetSize", new Vector4(a.X, a.Y, b.X - a.X, b.Y - a.Y));
                // The masked-canvas shader sees fragments in world units, not canvas units.
                var wa = Vector3.Transform(new Vector3(rect.XMin, rect.YMin, 0f), zoneToWorld);
                var wb = Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0f), zoneToWorld);
                // Minimum and absolute difference keep the size positive when the zone is mirrored
                // and its corners change places.
                mat.SetVector("_MaskRect", new Vector4(MathF.Min(wa.X, wb.X), MathF.Min(wa.Y, wb.Y), MathF.Abs(wb.X - wa.X), MathF.Abs(wb.Y - wa.Y)));
                mat.SetTexture("_MaskTex", DrawingZoneMaterial?.MainTexture);
                ContourDerivativeInfo.SetVectorKeyword(mat, deriv_info!.GenerateDistanceFields);
                // When baking is possible, the baked mask replaces the template's texture, and the
                // vector keyword set just above has to go off with it.
                if (BakeIsPossible)
                {
                    mat.SetTexture("_MaskTex", BakedMaskTexture);
                    ContourDerivativeInfo.SetVectorKeyword(mat, false);
                }
            }
            // The engine's last band is 5000: the canvas shares it with the overlay.
            mat.RenderQueue = Math.Min(RenderQueue_Painter, MaxRenderQueue);
            p.CanvasMaterial = mat;
            _painter = p;
            // Seeds the new tiles with paint that is already in the raster, such as a painting
            // taken up from an earlier visit; otherwise the new tiles would lack it. The field is
            // tested because the property would create an empty raster.
            if (HasTemplate && _PaintingPixmap != null)
            {
                p.Begin();
                p.InitFromPixmap(_PaintingPixmap, (int)canvas_offset.X, (int)canvas_offset.Y, NonemptyTiles);
                p.End();
            }
            return p;
        }
        set
        {
            if (value != null) return;
            // The completeness job works on the painter's tiles, so its thread has to stop before
            // they are disposed of.
            StopProcessingThread();
            _painter?.Dispose();
            _painter = null;
        }
    }

    public SceneObject? DrawingZone
    {
        get
        {
            if (_DrawingZone.IsAlive()) return _DrawingZone;
            var obj = new SceneObject("<DrawingZone>");
            obj.Transform.ResetToParent(Transform);
            OwnRenderer.CopyTo(obj);
            var mesh = DrawingZoneMesh;
            var box = obj.AddComponent<BoxCollider>();
            if (mesh.IsAlive())
            {
                var bounds = MeshUtils.CalculateBounds(mesh!);
                box.Center = bounds.Center;
                // Extents are half sizes: (1.5, 2) makes a box of 3 x 4. Start removes the zone's
                // own collider, and this box is the one the overlay carries.
                box.Size = 2f * bounds.Extents;
            }
            // Stored before the material is asked for, so that a read of DrawingZone along that
            // path finds this object instead of building a second one.
            _DrawingZone = obj;
            var r = obj.GetComponent<Renderer>();
            if (r.IsAlive())
            {
                r!.SharedMaterial = DrawingZoneMaterial;
                if (ReproductionMode) r.Enabled = false;
            }
            return obj;
        }
        set
        {
            if (value != null) return;
            if (_DrawingZone.IsAlive()) EngineObject.Destroy(_DrawingZone);
            _DrawingZone = null;
        }
    }

    public Material? DrawingZoneMaterial
    {
        get
        {
            if (_DrawingZoneMaterial.IsAlive()) return _DrawingZoneMaterial;
            var zone = ZoneMaterial;
            var mat = zone.IsAlive() ? new Material(zone!) : new Material(Shader.Find("Unlit/TintedTextureShader"));
            RuntimeAssets.MarkGC(mat);
            mat.MainTexture = DstTexture;
            // The canvas (5001) must draw over the overlay (5000); the engine stops at 5000, so the
            // overlay takes the band below the canvas's.
            mat.RenderQueue = Math.Min(RenderQueue_DrawingZone, MaxRenderQueue - 1);
            if (deriv_info != null) ContourDerivativeInfo.SetVectorKeyword(mat, deriv_info.GenerateDistanceFields);
            // Stored before the baked texture is fetched, so that a read of this property during
            // baking gets this material.
            _DrawingZoneMaterial = mat;
            if (BakeIsPossible)
            {
                SetShaderKeepQueue(mat, Shader.Find("Unlit/TintedTextureShader"));
                mat.MainTexture = BakedZoneTexture;
            }
            return mat;
        }
        set
        {
            if (value != null) return;
            _DrawingZoneMaterial = _DrawingZoneMaterial.Dispose();
        }
    }

    public Material PaintingMaterial
    {
        get
        {
            if (_PaintingMaterial.IsAlive()) return _PaintingMaterial!;
            var s = Settings;
            Material mat;
            if (ReproductionMode && HasTemplate)
            {
                mat = RuntimeAssets.MarkGC(new Material(deriv_info!.DstMat!))!;
                // The field has to be set first: UpdatePaintingTexture reads PaintingMaterial to
                // give it the texture, and with the field still empty it would build a second
                // material and put the texture on that one.
                _PaintingMaterial = mat;
                UpdatePaintingTexture();
            }
            else
            {
                var source = s?.FillingAndDrawingMaterial;
                mat = RuntimeAssets.MarkGC(source.IsAlive() ? new Material(source!) : new Material(Shader.Find("Custom/FillingShader")))!;
                mat.MainTexture = DstTexture;
                // The texture may still be null here; UpdatePaintingTexture puts it on this
                // material when it first creates it.
                mat.SetTexture("_PaintingTex", PaintingTexture);
                mat.SetFloat("_FillingAlpha", 0f);
                mat.SetFloat("_PaintingAlpha", 0f);
                if (deriv_info != null) ContourDerivativeInfo.SetVectorKeyword(mat, deriv_info.GenerateDistanceFields);
                _PaintingMaterial = mat;
                if (BakeIsPossible)
                {
                    mat.MainTexture = BakedMaskTexture;
                    ContourDerivativeInfo.SetVectorKeyword(mat, false);
                }
            }
            PaintingShader = mat.Shader;
            PaintingShader1 = Shader.Find("Custom/FillingShader");
            return mat;
        }
    }

    public Pixmap<Color32> PaintingPixmap
    {
        get
        {
            if (_PaintingPixmap != null) return _PaintingPixmap;
            // Pixels are taken back from a readable texture; otherwise the raster starts as white
            // with alpha 0, which counts as no paint.
            if (PaintingTexture.IsAlive() && PaintingTexture!.IsReadable)
                _PaintingPixmap = new Pixmap<Color32>(PaintingTexture.GetPixels32(), PaintingTexture.Width, PaintingTexture.Height);
            else
                _PaintingPixmap = new Pixmap<Color32>(PaintingTextureSize, new Color32(255, 255, 255, 0));
            // The field is filled by now, which matters because UpdatePaintingTexture reads this
            // property again.
            UpdatePaintingTexture();
            return _PaintingPixmap;
        }
        // Changes the raster alone; the texture keeps the old picture until UpdatePaintingTexture
        // is called.
        set => _PaintingPixmap = value;
    }

    public void UpdatePaintingTexture()
    {
        // Reading PaintingPixmap for the first time calls this method again from inside itself.
        // The inner call returns here and the outer one does the upload.
        if (UpdatePaintingTexture_RecursionLock) return;
        UpdatePaintingTexture_RecursionLock = true;
        try
        {
            var s = Settings;
            var filter = s?.PaintingFilterMode ?? FilterMode.Bilinear;
            var pm = PaintingPixmap;
            if (ReproductionMode && _painter?.Tiles != null)
            {
                // Neighbouring tiles share one pixel, and the final -1 takes off the canvas
                // offset. With tiles of 64 pixels, tile 0 starts at -1, tile 1 at 62 and tile 2 at
                // 125. No mask is applied on this path; outside reproduction the completeness job
                // brings the tiles into the raster.
                foreach (var tile in _painter.Tiles.Values)
                    if (tile.pixmap != null) pm.Blit(tile.pixmap, tile.tx * (tile.size - 1) - 1, tile.ty * (tile.size - 1) - 1);
            }
            if (PaintingTexture.IsAlive())
            {
                // The same texture object is filled again, so materials that already hold it need
                // no new assignment.
                pm.ToTexture(PaintingTexture!);
                return;
            }
            var tex = RuntimeAssets.MarkGC(pm.ToTexture(false))!;
            tex.FilterMode = filter;
            tex.WrapMode = TextureWrapMode.Clamp;
            PaintingTexture = tex;
            if (ReproductionMode) PaintingMaterial.MainTexture = tex;
            else if (s != null && !LoadedUserTextureMaterial.IsAlive()) PaintingMaterial.SetTexture("_PaintingTex", tex);
        }
        finally
        {
            // Released even when an upload throws; a lock left on would make later calls return
            // without doing anything.
            UpdatePaintingTexture_RecursionLock = false;
        }
    }

    public void UpdateAA(Material? material)
    {
        if (!material.IsAlive() || !material!.HasProperty("_AA_Size")) return;
        CalcRequiredTextureSize(out int w, out int h, out _, out _);
        var dfs = deriv_info?.MaskDFSize ?? Vector2.Zero;
        // Distance-field range per screen pixel, measured at the zone's full size on screen, so
        // the result goes stale when the zone is scaled or the window changes. For a MaskDFSize of
        // (510, 510) on 100 x 100 pixels, each part is 5.1 / 255 = 0.02, and _AA_Size becomes
        // about 0.057.
        var v = new Vector2(dfs.X / w, dfs.Y / h) / 255f;
        material.SetFloat("_AA_Size", 2f * v.Length());
    }

    public static void SetShaderKeepQueue(Material material, Shader? shader)
    {
        if (!shader.IsAlive()) return;
        // A new shader can bring its own queue, which would undo the order of overlay and canvas,
        // so the old number is put back. A shader that is not alive leaves the material as it was.
        int queue = material.RenderQueue;
        material.Shader = shader!;
        material.RenderQueue = queue;
    }

    // ---- average colour ----

    public Color32 AverageColor
    {
        get
        {
            // No weight means no colour yet, and the answer is transparent black instead of a
            // division by zero. Otherwise sums of 300 with a weight of 1.5 give 200, and the alpha
            // is 255 whatever the weight.
            if (sumA <= 0f) return new Color32(0, 0, 0, 0);
            return new Color32((byte)Math.Clamp(sumRA / sumA, 0f, 255f), (byte)Math.Clamp(sumGA / sumA, 0f, 255f),
                (byte)Math.Clamp(sumBA / sumA, 0f, 255f), 255);
        }
        set => AssignAverageColor(value.R, value.G, value.B, 1f);
    }

    /// <summary>
    /// Takes colour parts on the 0..255 scale. The sums are stored first, so they are set even when
    /// there is no parent or recolouring is off.
    /// </summary>
    public void AssignAverageColor(float r, float g, float b, float a)
    {
        sumRA = r;
        sumGA = g;
        sumBA = b;
        sumA = a;
        var parent = Transform.Parent;
        if (!RecolorSubstituteFrames || parent == null) return;
        string prefix = Name + "_";
        var avg = AverageColor;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            // Siblings are matched by name alone: for a zone "cat" both "cat_1" and "cat_ear_1"
            // take the colour. They keep their own alpha.
            if (!child.SceneObject.Name.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var renderer = child.SceneObject.GetComponent<Renderer>();
            if (!renderer.IsAlive()) continue;
            var mat = renderer!.Material;
            if (!mat.IsAlive() || !mat.HasProperty("_Color")) continue;
            float alpha = mat.Color.A;
            mat.Color = new Color(avg.R / 255f, avg.G / 255f, avg.B / 255f, alpha);
        }
    }

    // ---- debug view ----

    public void DisplayDebugTiles()
    {
        if (_painter?.Tiles == null) return;
        foreach (var tile in _painter.Tiles.Values)
        {
            if (tile.tfm == null || !tile.tfm.IsAlive()) continue;
            var obj = tile.tfm.SceneObject;
            var tileRenderer = obj.GetComponent<MeshRenderer>();
            var line = obj.GetComponent<LineRenderer>();
            if (line.IsAlive())
            {
                // A tile that already has its outline is not measured again; the line just follows
                // whether the tile itself is shown.
                line!.Enabled = tileRenderer.IsAlive() && tileRenderer!.Enabled;
                continue;
            }
            if (!DebugTilesMaterial.IsAlive())
            {
                DebugTilesMaterial = RuntimeAssets.MarkGC(new Material(Shader.Find("Unlit/TintedTextureShader")))!;
                DebugTilesMaterial.Color = new Color(0f, 0f, 0f, 1f);
            }
            line = obj.AddComponent<LineRenderer>();
            line.SharedMaterial = DebugTilesMaterial;
            line.UseWorldSpace = false;
            line.StartWidth = line.EndWidth = 2f;
            line.StartColor = line.EndColor = new Color(0f, 0f, 0f, 1f);
            var verts = tile.mesh.IsAlive() ? tile.mesh!.Vertices : Array.Empty<Vector3>();
            // One extra point closes the loop: 4 corners make 5 points, and an empty mesh makes
            // none.
            var points = new Vector3[verts.Length + (verts.Length > 0 ? 1 : 0)];
            for (int i = 0; i < verts.Length; i++) points[i] = verts[i];
            if (verts.Length > 0) points[^1] = verts[0];
            line.PositionCount = points.Length;
            line.SetPositions(points);
        }
    }

    // ---- switching drawing on and off ----

    public void InitDrawing()
    {
        var s = Settings;
        if (!_DrawingEnabled)
        {
            // Switching off leaves the painting, the painter and the materials in place, so the
            // zone can be switched on again and painted further.
            s?.ClearBrushCollections(this);
            if (IsComplete) NextOnComplete = false;
            return;
        }
        if (deriv_info?.UseSource ?? false) return;
        // A painting taken up by LoadUnsavedPainting has already filled the raster or the canvas
        // object, so it skips this reset and keeps its paint.
        if (!IsDrawingInitialized)
        {
            // The draw line that enabled the zone has just said how its brush is sized: the reset keeps that.
            bool absolute = IgnoreContourRadius;
            ResetDrawable();
            IgnoreContourRadius = absolute;
            // The reset has cleared the flag. The field is written directly, as the property would
            // raise the start event a second time and enter this method again.
            _DrawingEnabled = true;
            if (!IsDrawingInitialized)
            {
                NextOnComplete = true;
                if (ShowHintAnimation && DrawableHintAnimator.Instance is { } hint && hint.IsAlive()) hint.SetDrawable(this);
            }
        }
        if (LoadedUserData || s == null)
        {
            // Drawing is refused by taking the flag back through the field, so listeners that
            // heard the start event get no end event.
            _DrawingEnabled = false;
            return;
        }
        if (Completeness >= s.ResetCompletenessAt) NextOnComplete = false;
        // A static setting shared by the tiles of all zones; it is set before the painter is read
        // further down.
        CanvasPainter.TextureTile.filter_mode = s.PaintingFilterMode;
        NonemptyTiles ??= new Dictionary<Int2D, bool>();
        RecalculatePaintingTextureSize();
        // A painting taken up from an earlier visit is measured before the first stroke.
        CompletenessIsCalculated = !(HasTemplate && WasLoadedFromSave);
        FadeDirection = 1;
        float target;
        if (HasTemplate)
        {
            if (!IsLiving)
            {
                var r = OwnRenderer;
                if (r != null) r.SharedMaterial = PaintingMaterial;
            }
            target = 0f;
            if (ReproductionMode)
            {
                s.MarkerColor = deriv_info!.MostCommonColor;
                target = 1f;
            }
        }
        else
        {
            // Reading painter builds it for a free canvas, and its tile count tells whether there
            // is paint yet. In reproduction the test stops early and builds nothing.
            target = !ReproductionMode && (painter?.Tiles?.Count ?? 0) > 0 ? 0f : 1f;
        }
        ApplyFadeAlpha(target, 1f);
    }

    public void ResetDrawable()
    {
        if (deriv_info?.UseSource ?? false) return;
        // Disposal comes first; the renderer then gets its template material back, since it may
        // have been showing one of the zone's own.
        Dispose(false);
        var r = OwnRenderer;
        if (r != null && deriv_info?.DstMat.IsAlive() == true) r.SharedMaterial = deriv_info.DstMat;
        ContourWeight = ContourCount = 0;
        Completeness = 0f;
        IsComplete = CompletenessIsCalculated = NextOnComplete = false;
        // With a weight of 1 the average becomes opaque black, and the substitute frames are
        // recoloured to it unless RecolorSubstituteFrames is off.
        AssignAverageColor(0f, 0f, 0f, 1f);
        CameraSizeInitialized = false;
        TimeSinceMousePress = 0f;
        FadeAlpha = 0f;
        FadeDirection = 0;
        IgnoreContourRadius = false;
        startedOnWidget = false;
        // The flag must be tested before it is cleared: the renderer is turned on again just for a
        // zone that was being drawn. Clearing the field directly raises no end event.
        if (_DrawingEnabled && r != null) r.Enabled = true;
        _DrawingEnabled = false;
        WasLoadedFromSave = LoadUserDataAtStart = false;
        // For a template this makes UserPaintingExists false, which lets a saved painting be
        // loaded again.
        PaintingTexture = null;
        LoadedUserTextureMaterial = null;
        var aa = GetComponent<AntialiasUpdater>();
        if (aa.IsAlive()) EngineObject.Destroy(aa);
    }

    // ---- hint paths ----

    public IEnumerable<int> PaintPath_Indices()
    {
        var paths = deriv_info?.Metadata?.PaintPaths;
        if (paths == null || paths.Count == 0 || string.IsNullOrEmpty(PaintPath_Order)) yield break;
        // Numbers count from 1, and a minus turns the sign. With three paths, "3,-1,7,0" gives 3
        // and -1; the 7 and the 0 are out of range and left out. Signs do not separate numbers:
        // "2-1" is read as -21, so another character must stand between entries.
        string order = PaintPath_Order;
        int n = 0, sign = 1;
        foreach (char ch in order)
        {
            if (ch >= '0' && ch <= '9')
            {
                n = n * 10 + (ch - '0');
                continue;
            }
            if (ch == '+') continue;
            if (ch == '-')
            {
                sign = -sign;
                continue;
            }
            if (n > 0 && n <= paths.Count) yield return sign * n;
            n = 0;
            sign = 1;
        }
        // The last number has no separator after it and is handed out here.
        if (n > 0 && n <= paths.Count) yield return sign * n;
    }

    // ---- life cycle ----

    protected override void Start()
    {
        var collider = GetComponent<Collider>();
        if (collider.IsAlive()) collider.Dispose();
        if (LoadUserDataAtStart || Settings == null) ForceLoadUserPainting();
        // Set last, so that an OnEnable arriving before Start does nothing and the load is not run
        // twice.
        started = true;
    }

    protected override void OnEnable()
    {
        if (!started) return;
        // ForceLoadUserPainting returns at once while its material is alive, so enabling the zone
        // again does not read the file a second time.
        if (LoadUserDataAtStart || Settings == null) ForceLoadUserPainting();
    }

    protected override void OnDestroy() => StopProcessingThread();

    protected override void OnApplicationQuit()
    {
        StopProcessingThread();
        // Saves still on their way are finished before the program goes.
        PaintingFiles.WaitForPendingWrites();
    }
}
