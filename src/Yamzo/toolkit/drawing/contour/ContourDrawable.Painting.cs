// The painting side of a zone: the per-frame update (fade step, camera record, painting,
// completeness, taking the overlay down after the fade-out), the pointer as canvas points
// through the mouse emulator, the stroke smoother that turns samples into a spline and hands
// each new canvas pixel to Paint, brush size/opacity/spacing from the marker settings and a
// stylus, the stroke sounds and the automatic solution. Main thread only.
using System;
using System.Numerics;
using Engine;
using Engine.UI;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.LegacyInput;

namespace Tiko.ToolKit.LegacyDrawing;

public partial class ContourDrawable
{
    /// <summary>
    /// Divides the stylus altitude, in radians, into a 0 to 1 range for the angle curves; an
    /// upright pen gives 1.
    /// </summary>
    private const float HalfPi = 1.5707964f;

    /// <summary>
    /// Describes one placed stamp. The position is the canvas pixel times the canvas scale, which
    /// Replay divides out again. brushColor is filled in for drawing and stays at its default for
    /// erasing.
    /// </summary>
    public class PainterDrawEventArgs : EventArgs
    {
        public float x;
        public float y;
        public int brushId;
        public Color32 brushColor;
    }

    protected override void Update()
    {
        var s = Settings;
        if (s == null) return;
        if (s.DebugTiles) DisplayDebugTiles();
        if (LoadedUserTextureMaterial.IsAlive() || (deriv_info?.UseSource ?? false)) return;
        // The frame that brings the fade to 0 still passes, because FadeAlpha is read before the
        // step. The next one stops here, so the clean-up at the end is not repeated.
        if (!_DrawingEnabled && FadeAlpha == 0f) return;

        // A frame of 0.02 s with a ZoneFadeDuration of 0.5 moves the fade by 0.04, or 25 frames in
        // all. Reproduction completes it in one step.
        float step = (deriv_info?.ReproductionMode ?? false) ? 1f : Time.DeltaTime / s.ZoneFadeDuration;
        if (!_DrawingEnabled) step = -step;
        // Clamping makes the fade land on exactly 0 or 1, which the equality tests here, in
        // PaintNow and in ApplyFadeAlpha need.
        float alpha = Math.Clamp(FadeAlpha + step, 0f, 1f);
        if (alpha != FadeAlpha) ApplyFadeAlpha(alpha, step);

        if (IsDrawingInitialized && !CameraSizeInitialized)
        {
            var cam = Camera.Main;
            if (cam.IsAlive())
            {
                CameraSize = cam!.OrthographicSize / PixelSize;
                CameraDiff = cam.Transform.Position - Transform.Position;
            }
            // Set even when there is no main camera, so the record is attempted once and not on
            // every frame.
            CameraSizeInitialized = true;
        }

        if (_DrawingEnabled)
        {
            PaintNow();
            if (WasLoadedFromSave)
            {
                WasLoadedFromSave = false;
                ContourWeight = ContourCount = 0;
            }
            if (HasTemplate && !ReproductionMode) CompletenessStep(s);
        }
        else if (IsLiving && FadeAlpha == 0f)
        {
            painter = null;
            canvas_coodrsys = null;
            DrawingZone = null;
            DrawingZoneMaterial = null;
            StopProcessingThread();
            // Zones without a template need no save here, as PaintNow saves them at the end of
            // each stroke.
            if (HasTemplate) SaveUserPainting();
            if (FadeDirection >= 1) WasLoadedFromSave = false;
        }
    }

    protected override void FixedUpdate()
    {
        // Reproduction samples the pointer here as well as in Update, so its strokes get points at
        // the fixed rate too.
        if (_DrawingEnabled && ReproductionMode) PaintNow();
    }

    /// <summary>
    /// One pass of pointer input. The sign of d carries the whole decision: positive draws,
    /// negative erases, and 0 means released, which closes an open stroke and lets the completeness
    /// job start.
    /// </summary>
    public void PaintNow()
    {
        var s = Settings;
        if (s == null) return;
        CalculateMouse(out var mpos, out int d);
        // With the eraser chosen the buttons swap roles: button 0 erases and button 1 draws.
        if (s.MarkerIsEraser) d = -d;
        // Holds the moment of the last press, not an elapsed time. It is set before the widget
        // check, so it also moves for presses that paint nothing.
        if (d != 0) TimeSinceMousePress = Time.Now;
        if (!ReproductionMode)
        {
            // Decided at the press and kept until the next one. A drag that began on a widget
            // paints nothing even after leaving it, and a stroke begun on the canvas goes on
            // across widgets.
            if (InputMT.GetMouseButtonDown(0) || InputMT.GetMouseButtonDown(1)) startedOnWidget = IsPointerOverUIObject();
            if (startedOnWidget) d = 0;
        }
        var p = painter!;
        p.EraserMode = s.MarkerIsEraser;
        UpdateBrush();
        p.PaintMode = s.PaintMode;
        // Cleared on every pass, so UpdatePaintSound gets the distance covered in this pass and
        // not that of the whole stroke.
        stroke_length = 0f;
        if (d != 0)
        {
            p.EraserMode = d < 0;
            // The button may have changed the mode chosen above, and eraser and marker differ in
            // size, colour and preset, so the brush is worked out again.
            UpdateBrush();
            bool changed = false;
            // Nothing is painted until the overlay is fully faded in.
            if (FadeAlpha == 1f)
            {
                p.Begin();
                trajectory_smoother.NewPoint(mpos, Paint, deriv_info?.ReproductionMode ?? false);
                changed = p.End() > 0;
            }
            if (changed && !s.NonstopCompletenessCalculations)
            {
                OnPencilDrew?.Invoke();
                // The running job measures a painting that has just changed, so its result is
                // dropped. The start call in the released branch begins a new one.
                StopProcessingThread();
                CompletenessIsCalculated = false;
            }
        }
        else
        {
            var smoother = trajectory_smoother;
            // True on the first pass after the release, while the smoother still has an open
            // stroke.
            if (smoother.previous_data)
            {
                // The curve trails the finger: the rest of the way to where it lifted is drawn now.
                if (FadeAlpha == 1f)
                {
                    p.Begin();
                    smoother.Finish(Paint);
                    if (p.End() > 0 && !s.NonstopCompletenessCalculations)
                    {
                        OnPencilDrew?.Invoke();
                        StopProcessingThread();
                        CompletenessIsCalculated = false;
                    }
                }
                // Every finished stroke is kept; a template zone's raster takes the stroke in its measuring.
                if (!HasTemplate) SaveUserPainting(false);
                else if (!CompletenessIsCalculated) MeasureAndSaveStroke();
                // Finish clears this as well, but it is skipped when the fade is below 1. Without
                // this line the next press would continue from the old stroke's last point.
                smoother.previous_data = false;
            }
            // Reached on every pass without a press, so it has to tolerate repeated calls.
            StartProcessingThread();
        }
        UpdatePaintSound();
    }

    /// <summary>
    /// Follows a ray along +Z from the emulated pointer to the canvas plane and returns the hit in
    /// canvas coordinates. On any failure the mode stays 0, which PaintNow treats as a release.
    /// </summary>
    public void CalculateMouse(out Vector3 mpos, out int paint_mode)
    {
        mpos = Vector3.Zero;
        paint_mode = 0;
        var emulator = MouseEmulator.Instance;
        var canvas = canvas_coodrsys;
        if (!emulator.IsAlive() || canvas == null) return;
        var origin = emulator!.GetPos();
        var dir = Vector3.UnitZ;
        var normal = Vector3.Normalize(canvas.Transform.Forward);
        var point = canvas.Transform.Position;
        float denom = Vector3.Dot(dir, normal);
        if (denom == 0f) return;
        // Distance along the ray to the plane. For a canvas at z = 10 facing along Z and a pointer
        // at z = -5, t is 15.
        float t = (Vector3.Dot(normal, point) - Vector3.Dot(normal, origin)) / denom;
        // Written as a negation so that NaN is rejected together with hits at or behind the
        // pointer.
        if (!(t > 0f)) return;
        var local = canvas.Transform.InverseTransformPoint(origin + dir * t);
        mpos = new Vector3(local.X, local.Y, 0f);
        // Both buttons held together cancel out to 0.
        if (emulator.GetButton(1)) paint_mode--;
        if (emulator.GetButton(0)) paint_mode++;
    }

    public bool IsPointerOverUIObject()
    {
        if (EventSystem.Current == null) return false;
        var pos = InputMT.mousePosition;
        var hits = new System.Collections.Generic.List<RaycastResult>();
        EventSystem.RaycastAll(new Vector2(pos.X, pos.Y), hits);
        return hits.Count > 0;
    }

    /// <summary>
    /// Rebuilds this zone's brushes from the settings. It reads EraserMode, so callers set that
    /// first.
    /// </summary>
    public void UpdateBrush()
    {
        var s = Settings;
        var p = _painter;
        if (s == null || p == null) return;
        float r = p.EraserMode ? s.EraserScale : s.MarkerScale;
        float size;
        var metadata = deriv_info?.Metadata;
        if (IgnoreContourRadius || !HasTemplate || metadata == null) size = r / FinalSpatialResolution;
        else size = r * metadata.AverageRadius * Math.Min(PaintingPixmap.Width, PaintingPixmap.Height);
        var colour = p.EraserMode ? new Color32(255, 255, 255, 255) : s.MarkerColor;
        int alpha = colour.A;
        float diameter = 2f * size;
        if (Input.TouchPressureSupported)
        {
            float pressure = InputMT.touchPressure;
            float angle = InputMT.touchAltitude / HalfPi;
            diameter *= s.PenPressureRadius.Evaluate(pressure) * s.PenAngleRadius.Evaluate(angle);
            // Clamped because the curves may push the product past 255, which would wrap in the
            // byte cast below.
            alpha = (int)Math.Clamp(s.PenPressureOpacity.Evaluate(pressure) * s.PenAngleOpacity.Evaluate(angle) * alpha, 0f, 255f);
            float q = s.PenPressureInterval.Evaluate(pressure) * s.PenAngleInterval.Evaluate(angle);
            // The scale can shorten the stamp spacing but not lengthen it: q = 2 gives 0.5, while
            // q of 1 or less leaves it at 1.
            interval_scale = q > 1f ? 1f / q : 1f;
        }
        colour.A = (byte)alpha;
        var preset = p.EraserMode ? s.EraserBrushPreset : s.MarkerBrushPreset;
        preset.GetBrushCollection(this).Update(diameter * preset.scale, colour);
    }

    /// <summary>
    /// Receives the canvas pixels of a stroke in order and decides which of them get a stamp. It
    /// must run between the painter's Begin and End, as its callers arrange.
    /// </summary>
    public void Paint(Int2D p, bool first_point)
    {
        var s = Settings;
        var cp = _painter;
        if (s == null || cp == null) return;
        var preset = cp.EraserMode ? s.EraserBrushPreset : s.MarkerBrushPreset;
        var collection = preset.GetBrushCollection(this);
        var brush = collection.current_brush;
        var point = new Vector2(p.X, p.Y);
        if (first_point)
        {
            paint_length = 0f;
            cp.Brush = brush;
        }
        else
        {
            float d = Vector2.Distance(last_paint_pos, point);
            // The two lengths differ: stroke_length drives the sound and counts movement inside
            // the mask, while paint_length counts all movement and sets the spacing.
            if (InsideMask(p)) stroke_length += d;
            paint_length += d;
            // With an interval of 0.25, a brush size of 40 and a scale of 1, a stamp falls about
            // every 10 pixels. The length then restarts at 0, so any overshoot is not carried on.
            if (paint_length >= preset.interval * brush.BrushSize * interval_scale)
            {
                paint_length = 0f;
                collection.Advance(preset.NextStep(collection.brushes.Count));
                cp.Brush = collection.current_brush;
            }
            else cp.Brush = null;
        }
        last_paint_pos = point;
        cp.Paint(p.X, p.Y);
        if (cp.Brush == null) return;
        float sx = canvas_coodrsys!.Transform.LocalScale.X;
        var args = new PainterDrawEventArgs { x = sx * p.X, y = sx * p.Y, brushId = collection.current_id };
        if (cp.EraserMode) OnPainterErase?.Invoke(this, args);
        else
        {
            args.brushColor = cp.Brush.BrushColor;
            OnPainterDraw?.Invoke(this, args);
        }
    }

    // Canvas point (x, y) lies over painting pixel (x − 1, y − 1): the mask is indexed by painting pixel.
    private bool InsideMask(Int2D canvasPoint)
    {
        var mask = BakedMaskPixmap;
        // Without a baked mask the whole canvas counts as inside. With one, pixels beyond its
        // edges read as the default, whose g is 0, and so count as outside.
        if (mask == null) return true;
        int x = canvasPoint.X - (int)canvas_offset.X, y = canvasPoint.Y - (int)canvas_offset.Y;
        return mask.Get(x, y, default).G != 0;
    }

    public void MyDraw(float x, float y, Color32 colour, int brushId) => Replay(x, y, colour, brushId, false);

    public void MyDrawEraser(float x, float y, int brushId) => Replay(x, y, new Color32(255, 255, 255, 255), brushId, true);

    /// <summary>
    /// Repeats one stamp from the values the draw and erase events carry. The colour and eraser
    /// choice are written to the shared settings and remain there afterwards.
    /// </summary>
    private void Replay(float x, float y, Color32 colour, int brushId, bool eraser)
    {
        var s = Settings;
        if (s == null) return;
        var p = painter!;
        p.Begin();
        if (!eraser) s.MarkerColor = colour;
        s.MarkerIsEraser = eraser;
        p.EraserMode = eraser;
        // Must follow the settings above and precede the brush lookup, since it refreshes the
        // collection from them.
        UpdateBrush();
        var collection = (eraser ? s.EraserBrushPreset : s.MarkerBrushPreset).GetBrushCollection(this);
        // An id outside the collection selects no brush instead of throwing.
        p.Brush = brushId >= 0 && brushId < collection.brushes.Count ? collection.brushes[brushId] : null;
        float sx = canvas_coodrsys!.Transform.LocalScale.X;
        p.Paint(x / sx, y / sx);
        p.End();
    }

    /// <summary>
    /// Stops the job and clears the flag before starting, so the completeness is measured afresh.
    /// </summary>
    public void MySave()
    {
        StopProcessingThread();
        CompletenessIsCalculated = false;
        StartProcessingThread();
    }

    public void UpdatePaintSound()
    {
        var s = Settings;
        var p = _painter;
        if (s == null || p == null) return;
        s.ActiveBrushPreset(p.EraserMode).UpdateSound(p.EraserMode, stroke_length);
    }

    /// <summary>
    /// Plays the metadata's points as one marker stroke. They go straight to Paint without the
    /// smoother, so the usual stamp spacing applies but no pixels are filled in between them.
    /// </summary>
    public void AutoWin()
    {
        var metadata = deriv_info?.Metadata;
        var refMap = metadata?.RefMap;
        // Empty reference maps are refused here because their size is the divisor below.
        if (!HasTemplate || metadata == null || refMap == null || refMap.Width == 0 || refMap.Height == 0) return;
        var pm = PaintingPixmap;
        float sx = (float)pm.Width / refMap.Width, sy = (float)pm.Height / refMap.Height;
        var p = painter!;
        p.EraserMode = false;
        UpdateBrush();
        p.Begin();
        bool first = true;
        foreach (var point in metadata.Points ?? new System.Collections.Generic.List<ContourPoint>())
        {
            if (OnPencilDrew != null)
            {
                OnPencilDrew.Invoke();
                // A handler may have changed the marker settings, so the brush is refreshed before
                // the next point.
                UpdateBrush();
            }
            // Scales from reference map to painting pixels, then adds the canvas's one-pixel
            // shift. With a map 256 wide and a painting 1024 wide, x = 10 becomes 1 + 4 * 10 = 41.
            Paint(Int2D.Round(new Vector2(1f + sx * point.x, 1f + sy * point.y)), first);
            first = false;
        }
        p.End();
        StopProcessingThread();
        CompletenessIsCalculated = false;
        StartProcessingThread();
    }

    /// <summary>Smooths pointer samples into a spline trailing one sample behind and reports
    /// every new canvas pixel on it.</summary>
    public class TrajectorySmoother
    {
        /// <summary>
        /// NewPoint recomputes this on every sample, so the constructor's value lasts until the
        /// first one.
        /// </summary>
        public float tau;
        /// <summary>
        /// Sliding window of samples with p3 the newest. The drawn piece runs from p1 to p2, with
        /// the outer two shaping it.
        /// </summary>
        public Vector3 p0, p1, p2, p3;
        /// <summary>
        /// True while a stroke is open. PaintNow reads it to notice a release and clears it too.
        /// </summary>
        public bool previous_data;
        public Int2D last;
        public SplineInterpolator splin = new(SplineType.Hermite) { Tension = 0f, Bias = 0f };
        private readonly SplineInterpolator linear = new(SplineType.Linear);

        public TrajectorySmoother(float tau = 0.5f) => this.tau = Math.Clamp(tau, 0f, 1f);

        /// <summary>Where the finger was last seen, and whether the stroke takes its points as they are.</summary>
        private Vector3 finger;
        private bool finger_as_is;

        public void NewPoint(Vector3 p, Action<Int2D, bool> callback, bool ignore_tau)
        {
            var s = ContourAnalyzisSettings.Instance;
            float markerTau = s.IsAlive() ? s!.MarkerTau : 0.1f;
            float distNoTau = s.IsAlive() ? s!.MarkerDistNoTau : 3f;
            float tauPow = s.IsAlive() ? s!.MarkerTauPow : 1f;
            // Expresses the smoothing time in frames, so the lag stays similar at different frame
            // rates: 0.1 at 0.02 s per frame gives 5.
            tau = markerTau / MathF.Max(Time.DeltaTime, 0.00001f);
            p = new Vector3(p.X, p.Y, 0f);
            finger = p;
            finger_as_is = ignore_tau;
            if (!previous_data)
            {
                // Filling the whole window with the first point makes the curve start there, with
                // no pull from the previous stroke.
                p0 = p1 = p2 = p3 = p;
                previous_data = true;
                last = Int2D.Round(new Vector2(p.X, p.Y));
                callback(last, true);
                return;
            }
            Vector3 q;
            if (ignore_tau) q = p;
            else
            {
                // Moves up to distNoTau give b = 1 and pass unsmoothed; longer jumps are held back
                // more. A jump of 6 with a limit of 3, power 1 and tau 5 gives b = 0.5 and b1 =
                // 0.417, so q lands about 58% of the way to the finger.
                float b = MathF.Pow(1f / MathF.Max(Dist(p, p3) / distNoTau, 1f), tauPow);
                float b1 = (1f - b) * tau / (tau + 1f);
                q = p * (1f - b1) + p3 * b1;
            }
            Advance(q, callback, ignore_tau, distNoTau, tauPow);
        }

        /// <summary>
        /// Ends the stroke where the finger lifted: the spline runs one sample behind and the smoothing lags a
        /// quick finger, so two more samples at the finger's last place draw the rest of the way. The next
        /// point starts a new stroke.
        /// </summary>
        public void Finish(Action<Int2D, bool> callback)
        {
            if (!previous_data) return;
            var s = ContourAnalyzisSettings.Instance;
            float distNoTau = s.IsAlive() ? s!.MarkerDistNoTau : 3f;
            float tauPow = s.IsAlive() ? s!.MarkerTauPow : 1f;
            Advance(finger, callback, finger_as_is, distNoTau, tauPow);
            // The first call puts the finger's place in p3, the second moves it to p2, where the
            // drawn piece ends.
            Advance(finger, callback, finger_as_is, distNoTau, tauPow);
            previous_data = false;
        }

        private void Advance(Vector3 q, Action<Int2D, bool> callback, bool ignore_tau, float distNoTau, float tauPow)
        {
            // Shifted oldest first, as any other order would overwrite a sample before it is
            // copied.
            p0 = p1;
            p1 = p2;
            p2 = p3;
            p3 = q;
            SplineInterpolator spline;
            if (ignore_tau)
            {
                spline = linear;
                spline.Tension = 1f;
            }
            else
            {
                spline = splin;
                spline.Tension = MathF.Pow(1f / MathF.Max(Dist(p2, p1) / distNoTau, 1f), tauPow);
            }
            // Length of the path from p1 to p2 by way of the outer points mirrored through them, a
            // generous estimate for a bent curve. Samples 4 pixels apart on a straight line give
            // 12, so 24 steps for a 4-pixel piece, close enough to skip no pixel.
            float len = Dist(p1, p0) + Dist(p2, p3) + Dist(2f * p2 - p3, 2f * p1 - p0);
            int n = (int)MathF.Ceiling(2f * len);
            // A finger at rest leaves all four points equal and the length 0, so there is nothing
            // to draw.
            if (n < 1) return;
            // Starts at 1 because position 0 is where the previous piece ended.
            for (int i = 1; i <= n; i++)
            {
                var w = spline[(float)i / n];
                var c = p0 * w.X + p1 * w.Y + p2 * w.Z + p3 * w.W;
                var k = Int2D.Round(new Vector2(c.X, c.Y));
                // Several steps usually round to the same pixel, and repeats in a row are reported
                // once. A pixel the stroke returns to later is reported again.
                if (k != last) callback(k, false);
                last = k;
            }
        }

        private static float Dist(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Y - b.Y).Length();
    }
}
