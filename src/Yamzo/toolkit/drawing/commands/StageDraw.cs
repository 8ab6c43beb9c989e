// The "draw" command: each line gathers the colouring zones of its objects into one entry of the
// process-wide draw sequence and makes it current, so its zones become paintable while the main
// camera glides and zooms to frame them; the command runs until the last entry is complete and
// no zone of it still draws. The line also adjusts the drawing settings for the drawing (marker
// and eraser scales, accuracy, presets, paint mode) and the marker colour. The settings are saved
// once, before the first change, and every later line derives its values from that saved set, so
// factors never compound; restoring them clears the saved set.
using System;
using System.Collections.Generic;
using System.Numerics;
using System.Threading;
using Engine;
using Tiko.ToolKit.AnimatorsTools;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.LegacyInput;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Scenario;
using Tiko.ToolKit.Scenario.Stage;
using Tiko.ToolKit.Scenario.Utils;
using Stage = Tiko.ToolKit.Scenario.Stage.Stage;

namespace Tiko.ToolKit.LegacyDrawing.ScenarioCommands;

/// <summary>
/// Runs one scenario line as a stage and keeps the sequence, its index and the saved settings in
/// statics, so that lines run one after another share them. Init builds a DrawEntry and appends it;
/// the SequenceIndex setter ends the entry being left and begins the one entered. Update then moves
/// the camera, advances when zones complete and decides when the command is over. NextSequence and
/// PrevSequence move the same index from outside, and Update notices by comparing it with
/// cachedIndex. DrawEntry answers questions about its zones from those that are alive and active at
/// that moment.
/// </summary>
[Stage("draw")]
public class StageDraw : Stage
{
    public static bool TriggerRandomColor;
    public static List<DrawEntry> DrawSequence = new();
    public static bool CurrentlyDrawing;
    /// <summary>
    /// Set by the SequenceIndex setter when an index past the end is asked for; Update reads and
    /// clears it once the camera has settled on the last entry.
    /// </summary>
    public static bool GOFurther;
    /// <summary>
    /// -1 while no entry is current, which makes CurrentEntry null.
    /// </summary>
    public static int DrawSequenceIndex = -1;
    public static bool WereGlobalChanges;
    /// <summary>
    /// The saved copies of the settings, here and in the next fields, hold meaningful values while
    /// WereGlobalChanges is true.
    /// </summary>
    public static float ZoneFadeDuration, DelayBeforeAccept, MarkerScale, EraserScale, SufficientCompleteness;
    public static bool NonstopCompletenessCalculations;
    public static int MarkerBrushPresetID, EraserBrushPresetID;
    public static CanvasPainter.PaintModes PaintMode;
    public static bool FlagFinal;
    private static Action? guiReactionTriggerNext;

    private int cachedIndex = -1;
    /// <summary>
    /// The view found when this line started. Update glides back to it whenever the last entry
    /// becomes current again.
    /// </summary>
    private Vector3 cachedCameraPos;
    private float cachedCameraSize;
    private float timeSinceIndexChange;
    private Vector3 startingPos, targetPos;
    private float startingSize, targetSize;
    private SplineInterpolator splin = new(SplineType.Hermite);
    private bool flagAuto;
    private DrawEntry? autoDrawEntry;
    /// <summary>
    /// Set on the first settled update where no zone draws any more; the command finishes on the
    /// update after that.
    /// </summary>
    private bool canFinish;

    private static ILog Log => LogFactory.CreateFor<StageDraw>();

    /// <summary>
    /// The reset action also clears the random colour trigger and the event subscribers, which
    /// OnLevelWasLoaded leaves alone.
    /// </summary>
    static StageDraw() => EngineLoop.AddResetAction(static () =>
    {
        OnLevelWasLoaded();
        TriggerRandomColor = false;
        guiReactionTriggerNext = null;
    });

    public static event Action? GuiReactionTriggerNext
    {
        add
        {
            Action? seen, next;
            // Combine builds a new delegate, so the field is swapped in if it still holds the
            // value read; if another thread changed it meanwhile, the loop starts again and no
            // subscription is lost.
            do { seen = guiReactionTriggerNext; next = (Action?)Delegate.Combine(seen, value); }
            while (Interlocked.CompareExchange(ref guiReactionTriggerNext, next, seen) != seen);
        }
        remove
        {
            Action? seen, next;
            do { seen = guiReactionTriggerNext; next = (Action?)Delegate.Remove(seen, value); }
            while (Interlocked.CompareExchange(ref guiReactionTriggerNext, next, seen) != seen);
        }
    }

    public static Stage Create(Stage stage, ScenarioEntry source) => new StageDraw().Setup(stage, source);

    private static ContourAnalyzisSettings? Settings
    {
        get
        {
            var s = ContourAnalyzisSettings.Instance;
            return s.IsAlive() ? s : null;
        }
    }

    private static (float W, float H) ScreenSize => (Screen.Width, Screen.Height);

    // ---- the sequence ----

    public static int SequenceCount => DrawSequence.Count;

    /// <summary>A child is colouring: a draw line still runs, an entry of the sequence is begun, or a zone (also one
    /// begun outside the sequence, by a line with "begin") is paintable or still fading out.</summary>
    public static bool IsDrawingActive =>
        ScenarioStages.IsRunning("draw") || DrawSequence.Exists(e => e.IsActive || e.IsDrawing)
        || EngineObject.FindObjectsOfType<ContourDrawable>().Exists(z => z.IsAlive() && (z.DrawingEnabled || z.IsLiving));

    public static DrawEntry? CurrentEntry =>
        DrawSequenceIndex >= 0 && DrawSequenceIndex < DrawSequence.Count ? DrawSequence[DrawSequenceIndex] : null;

    public static int SequenceIndex
    {
        get => DrawSequenceIndex;
        set
        {
            int count = DrawSequence.Count;
            // Asking for an index past the end records the wish to go on, even though the index is
            // then clamped. With three entries and index 2, setting 3 makes GOFurther true, clamps
            // back to 2 and returns without ending anything; Update ends the entry later if it is
            // complete enough.
            GOFurther = value >= count;
            if (count == 0) return;
            value = Math.Clamp(value, 0, count - 1);
            if (value == DrawSequenceIndex) return;
            // The old entry must end before the index changes, because CurrentEntry is looked up
            // through it. The zones get fade direction -1 when going back and 1 when going
            // forward.
            CurrentEntry?.End(false, value < DrawSequenceIndex ? -1 : 1);
            DrawSequenceIndex = value;
            DrawSequence[value].Begin(false);
        }
    }

    public static bool NextIsPossible
    {
        get
        {
            var s = Settings;
            if (!CurrentlyDrawing || s == null) return false;
            // A line with "final" allows no step past the last entry.
            if (FlagFinal && DrawSequenceIndex >= DrawSequence.Count - 1) return false;
            var e = CurrentEntry;
            return e == null || e.VolatileCompleteness > s.RequiredCompleteness;
        }
    }

    public static bool PrevIsPossible
    {
        get
        {
            var s = Settings;
            if (!CurrentlyDrawing || s == null || DrawSequenceIndex == 0) return false;
            // A negative MaxUndoSteps means no limit. Otherwise the distance is counted from the
            // end of the sequence: with three entries, leaving index 2 backwards needs a limit of
            // at least 1, and leaving index 1 needs at least 2.
            return s.MaxUndoSteps < 0 || s.MaxUndoSteps >= DrawSequence.Count - DrawSequenceIndex;
        }
    }

    public static bool IsTransitionaryState
    {
        get
        {
            // All entries are checked, since the one just left may still be fading out while the
            // current one fades in.
            foreach (var e in DrawSequence) if (e.IsTransitionaryState) return true;
            var current = CurrentEntry;
            return current != null && !current.IsPaintingState;
        }
    }

    public static void NextSequence()
    {
        var s = Settings;
        if (!CurrentlyDrawing || s == null) return;
        // Loops because Begin leaves an entry inactive when none of its zones is live. Such an
        // entry reports completeness 1, so the next round passes the check and steps over it. The
        // loop stops at an active entry, at one that is not complete enough, or at the end of the
        // sequence.
        while (true)
        {
            var current = CurrentEntry;
            if (current != null && current.TotalCompleteness < s.RequiredCompleteness) return;
            SequenceIndex = DrawSequenceIndex + 1;
            if (CurrentEntry?.IsActive ?? false) return;
            if (DrawSequenceIndex >= DrawSequence.Count - 1) return;
        }
    }

    public static void PrevSequence()
    {
        if (!CurrentlyDrawing) return;
        while (true)
        {
            SequenceIndex = DrawSequenceIndex - 1;
            if (CurrentEntry?.IsActive ?? false) return;
            // No active entry was found on the way back, so the search turns round and goes
            // forward from the first one.
            if (DrawSequenceIndex <= 0)
            {
                NextSequence();
                return;
            }
        }
    }

    public static void MakeUndrawable()
    {
        foreach (var e in DrawSequence)
            foreach (var zone in e.Drawables)
                if (zone.IsAlive()) zone.MakeUndrawable();
    }

    public static void ClearSequence()
    {
        // Must come before the list is emptied, since the zones to switch off are found through
        // it. The saved settings are not touched here.
        MakeUndrawable();
        DrawSequence.Clear();
        DrawSequenceIndex = -1;
    }

    public static void ForceEndDraw(bool reset)
    {
        if (!reset) ClearSequence();
        else CurrentEntry?.Reset();
        // The settings have to be put back before OnLevelWasLoaded, which clears WereGlobalChanges
        // and would turn the revert into a no-op.
        if (WereGlobalChanges) RevertGlobalChanges();
        OnLevelWasLoaded();
    }

    /// <summary>Puts the saved settings back and forgets them, so a later line saves afresh.</summary>
    public static void RevertGlobalChanges()
    {
        var s = Settings;
        if (s != null && WereGlobalChanges)
        {
            s.ZoneFadeDuration = ZoneFadeDuration;
            s.DelayBeforeAccept = DelayBeforeAccept;
            s.MarkerScale = MarkerScale;
            s.EraserScale = EraserScale;
            s.NonstopCompletenessCalculations = NonstopCompletenessCalculations;
            s.SufficientCompleteness = SufficientCompleteness;
            s.MarkerBrushPresetID = MarkerBrushPresetID;
            s.EraserBrushPresetID = EraserBrushPresetID;
            s.PaintMode = PaintMode;
        }
        WereGlobalChanges = false;
    }

    private static void SaveGlobals(ContourAnalyzisSettings s)
    {
        // Later lines must not save again: they would store values already multiplied by an
        // earlier line's factors.
        if (WereGlobalChanges) return;
        ZoneFadeDuration = s.ZoneFadeDuration;
        DelayBeforeAccept = s.DelayBeforeAccept;
        MarkerScale = s.MarkerScale;
        EraserScale = s.EraserScale;
        NonstopCompletenessCalculations = s.NonstopCompletenessCalculations;
        SufficientCompleteness = s.SufficientCompleteness;
        MarkerBrushPresetID = s.MarkerBrushPresetID;
        EraserBrushPresetID = s.EraserBrushPresetID;
        PaintMode = s.PaintMode;
        WereGlobalChanges = true;
    }

    public static void OnLevelWasLoaded()
    {
        CurrentlyDrawing = false;
        // Starts a new list without touching the zones of the old one, and the saved settings are
        // forgotten below without being written back. A caller that wants them restored calls
        // RevertGlobalChanges first.
        DrawSequence = new List<DrawEntry>();
        GOFurther = false;
        DrawSequenceIndex = -1;
        WereGlobalChanges = false;
        FlagFinal = false;
    }

    public static Vector2 Div(Vector2 v, Vector2 u) => new(v.X / u.X, v.Y / u.Y);

    public static Vector2 Mul(Vector2 v, Vector2 u) => new(v.X * u.X, v.Y * u.Y);

    /// <summary>
    /// Picks a corner: an index of 0 or less gives the minimum edge, anything above gives the
    /// maximum edge.
    /// </summary>
    public static Vector2 Vertex(Rect rect, int ix, int iy) =>
        new(ix <= 0 ? rect.XMin : rect.XMin + rect.Width, iy <= 0 ? rect.YMin : rect.YMin + rect.Height);

    // ---- the command ----

    public override void Init(string commandName, string[] args)
    {
        var s = Settings;
        TriggerRandomColor = false;
        if (s == null)
        {
            // A scene without drawing settings cannot draw: the line is skipped, the scenario goes on.
            Log.Warning("draw: the scene has no drawing settings; the line is skipped");
            IsFinished = true;
            CurrentlyDrawing = false;
            return;
        }
        float markerFactor = FloatArgAt(args, 0, 1f);
        float eraserFactor = FloatArgAt(args, 1, 1f);
        float accuracy = FindFloatArg(args, "accuracy", 1f);
        // Presets, nonstop and paint mode default to the settings as they are now, so a value
        // given by an earlier line carries over until the settings are reverted. The two scales
        // and the accuracy are factors on the saved values instead.
        int markerBrush = FindIntArg(args, "marker_brush", s.MarkerBrushPresetID);
        int eraserBrush = FindIntArg(args, "eraser_brush", s.EraserBrushPresetID);
        string paintMode = FindArg(args, "paint_mode").ToLowerInvariant();
        int nonstop = FindIntArg(args, "nonstop", s.NonstopCompletenessCalculations ? 1 : 0);
        int reset = FindIntArg(args, "reset", 0);
        bool abs = ArgsContain(args, "abs"), begin = ArgsContain(args, "begin"), end = ArgsContain(args, "end");
        FlagFinal = ArgsContain(args, "final");
        flagAuto = ArgsContain(args, "auto");

        // Built before anything else changes, because the constructor measures where the zones sit
        // on the screen under the present camera.
        var entry = new DrawEntry(GatherObjects<EngineObject>(), abs);
        if (end || entry.IsEmpty)
        {
            if (WereGlobalChanges) RevertGlobalChanges();
        }
        else
        {
            SaveGlobals(s);
            // Multiplies the saved value, not the current one. With a saved scale of 2, a line
            // with factor 1.5 sets 3 and a following line with 0.5 sets 1, not 1.5.
            s.MarkerScale = markerFactor * MarkerScale;
            s.EraserScale = eraserFactor * EraserScale;
            s.SufficientCompleteness = accuracy * SufficientCompleteness;
            s.NonstopCompletenessCalculations = nonstop != 0;
            s.MarkerBrushPresetID = markerBrush;
            s.EraserBrushPresetID = eraserBrush;
            // The text was lowercased above, so case does not matter; a missing or unknown mode
            // keeps the current one.
            s.PaintMode = paintMode switch
            {
                "alpha" => CanvasPainter.PaintModes.Alpha,
                "alphamax" => CanvasPainter.PaintModes.AlphaMax,
                "add" => CanvasPainter.PaintModes.Add,
                _ => s.PaintMode,
            };
        }
        // The entry remembers the resulting scales so that Begin can set them again when the child
        // steps back to it after another line has changed them.
        entry.MarkerScale = s.MarkerScale;
        entry.EraserScale = s.EraserScale;

        if (!entry.IsEmpty)
        {
            // The "enddraw" command sets this variable when a picture is closed. The first line
            // with zones after it starts a fresh sequence and clears the variable, so that the
            // lines after that append again.
            if (ScenarioPlayer.GetBoolVar("[enddraw]"))
            {
                ClearSequence();
                DrawSequenceIndex = -1;
                ScenarioPlayer.SetBoolVar("[enddraw]", false);
            }
            if (reset != 0) entry.Reset();
            if (flagAuto)
            {
                // An "auto" entry stays out of the sequence: it begins here, and the next Update
                // ends it and finishes the command.
                autoDrawEntry = entry;
                entry.Begin();
                TriggerRandomColor = true;
            }
            else if (begin && !end)
            {
                // With "begin" the zones become paintable outside the sequence and the command
                // finishes at once. A line with "end" closes them through a new entry of its own,
                // which was never begun, hence the forced End.
                entry.Begin();
                TriggerRandomColor = true;
            }
            else if (end && !begin) entry.End(true, 0);
            else
            {
                DrawSequence.Add(entry);
                // The new entry becomes current through the setter, which ends the previous one
                // and begins this one.
                SequenceIndex = DrawSequence.Count - 1;
                // Marks the index as already seen, so Update does not treat it as a change. With
                // start and target both set to the present view, the camera stays where it is for
                // a new line and moves when the child steps to another entry.
                cachedIndex = DrawSequenceIndex;
                TriggerRandomColor = true;
                var cam = Camera.Main;
                if (cam.IsAlive())
                {
                    cachedCameraPos = startingPos = targetPos = cam!.Transform.Position;
                    cachedCameraSize = startingSize = targetSize = cam.OrthographicSize;
                }
                timeSinceIndexChange = Time.Now;
                splin = new SplineInterpolator(SplineType.Hermite);
            }
        }
        // Runs for lines without zones too, so a "draw" line can serve just to change the marker
        // colour. The colour is not part of the saved settings and survives a revert.
        ApplyColour(s, args);
        IsFinished = entry.IsEmpty || begin || end;
        CurrentlyDrawing = !IsFinished;
    }

    private static void ApplyColour(ContourAnalyzisSettings s, string[] args)
    {
        Color c = s.MarkerColor;
        // Each channel takes the given value, or else the current one, and adds the "+" argument:
        // R=0.3 with R+=0.2 gives 0.5, and R+ alone shifts the present red.
        float r = FindFloatArg(args, "R", c.R) + FindFloatArg(args, "R+", 0f);
        float g = FindFloatArg(args, "G", c.G) + FindFloatArg(args, "G+", 0f);
        float b = FindFloatArg(args, "B", c.B) + FindFloatArg(args, "B+", 0f);
        float a = FindFloatArg(args, "A", c.A) + FindFloatArg(args, "A+", 0f);
        // Hue, saturation and value are taken from the colour after the RGB changes, so H, S and V
        // arguments override what the RGB ones produced.
        ColorHsv hsv = new Color(r, g, b, a);
        hsv.Hue = FindFloatArg(args, "H", hsv.Hue) + FindFloatArg(args, "H+", 0f);
        hsv.Saturation = FindFloatArg(args, "S", hsv.Saturation) + FindFloatArg(args, "S+", 0f);
        hsv.Value = FindFloatArg(args, "V", hsv.Value) + FindFloatArg(args, "V+", 0f);
        hsv.Sanitize();
        s.MarkerColor = (Color32)hsv;
    }

    /// <summary>
    /// Tells how many pixels the view centre must move to bring the entry's zones back to the
    /// screen position they had when the entry was made. On a 1000 pixel wide screen with
    /// CamOffset.X 0.1, zones now centred at 700 give 700 - 100 - 500 = 100. CamOffset is a
    /// fraction of the screen, so it stays valid if the screen size changes.
    /// </summary>
    public Vector3 RequiredCameraOffset()
    {
        var e = CurrentEntry;
        if (e == null) return Vector3.Zero;
        var (w, h) = ScreenSize;
        var r = e.ScreenRect;
        var centre = new Vector2(r.XMin + r.Width / 2f, r.YMin + r.Height / 2f);
        var d = centre - Mul(e.CamOffset, new Vector2(w, h)) - new Vector2(w, h) / 2f;
        return new Vector3(d, 0f);
    }

    public override void Update()
    {
        var s = Settings;
        if (flagAuto)
        {
            autoDrawEntry?.End(true, 0);
            IsFinished = true;
            return;
        }
        var entry = CurrentEntry;
        // The sequence can be emptied while the command runs, for example by ClearSequence; then
        // there is nothing left to wait for.
        if (entry == null)
        {
            IsFinished = true;
            return;
        }
        if (IsFinished || s == null) return;
        // When time runs faster than normal and the marker is at least half opaque, the entry
        // completes itself. The two delays set to zero are among the saved settings, so the revert
        // brings them back.
        if (Time.TimeScale > 1f + float.Epsilon && s.MarkerColor.A >= 128)
        {
            entry.AutoWin();
            s.ZoneFadeDuration = 0f;
            s.DelayBeforeAccept = 0f;
        }
        var cam = Camera.Main;
        if (!cam.IsAlive())
        {
            CurrentlyDrawing = !IsFinished;
            return;
        }
        var P = cam!.Transform.Position;
        float S = cam.OrthographicSize;
        // Both tests are also true when no zone is live, so an entry whose zones were all hidden
        // or destroyed does not hold up the sequence.
        if (entry.NextONComplete && entry.AllComplete)
        {
            guiReactionTriggerNext?.Invoke();
            NextSequence();
            // NextSequence may have moved the index, so the rest of the update needs the new
            // entry.
            entry = CurrentEntry!;
        }
        bool last = DrawSequenceIndex == DrawSequence.Count - 1;
        if (DrawSequenceIndex != cachedIndex)
        {
            cachedIndex = DrawSequenceIndex;
            timeSinceIndexChange = Time.Now;
            startingPos = P;
            startingSize = S;
            if (last)
            {
                // The last entry returns to the view in which its line started instead of
                // computing a new one.
                targetPos = new Vector3(cachedCameraPos.X, cachedCameraPos.Y, P.Z);
                targetSize = cachedCameraSize;
            }
            else
            {
                targetSize = entry.CameraSize;
                // The offset has to be measured at the zoom the glide will end with, so that zoom
                // is set for the calculation and the real one is put back below.
                cam.OrthographicSize = targetSize;
                var d = RequiredCameraOffset();
                var (w, h) = ScreenSize;
                targetPos = d.Length() > float.Epsilon
                    ? cam.ScreenToWorldPoint(new Vector3(w / 2f + d.X, h / 2f + d.Y, d.Z))
                    : entry.CameraPos;
                cam.OrthographicSize = S;
            }
        }
        // The glide stays in the camera's own plane; the depth computed for the target is
        // discarded.
        targetPos.Z = P.Z;
        float t = (Time.Now - timeSinceIndexChange) / s.CameraRelaxationTime;
        // A relaxation time of zero gives 0/0, which is NaN, on the update where the index
        // changed, and infinity later; these become 0 and 1, so the camera arrives on a following
        // update.
        t = float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);
        var wts = splin[t];
        // Equals a weighted sum of the four points start, start, target and 2 * target - start,
        // gathered into one factor for each end. The two factors add up to the sum of the four
        // weights.
        float a = wts.X + wts.Y - wts.W, b = wts.Z + 2f * wts.W;
        cam.Transform.Position = startingPos * a + targetPos * b;
        cam.OrthographicSize = startingSize * a + targetSize * b;
        if (t >= 1f && last)
        {
            // The last entry ends when all its zones are complete, or when going further was asked
            // for and the least complete zone is above the required value. With "final" neither
            // ends it here.
            bool ending = ((GOFurther && entry.TotalCompleteness > s.RequiredCompleteness) || entry.AllComplete) && !FlagFinal;
            GOFurther = false;
            // DrawingEnabled keeps the signal from repeating: End, called just below, switches
            // drawing off, so the test fails on later updates.
            if (entry.AllComplete && entry.DrawingEnabled && !FlagFinal) guiReactionTriggerNext?.Invoke();
            if (ending) entry.End(false, 0);
            // Tested before canFinish is set, which puts one update between the zones going quiet
            // and the command finishing. Zones that are still living after End, such as while
            // fading out, keep IsDrawing true and delay this further.
            if (canFinish) IsFinished = true;
            if (!entry.IsDrawing) canFinish = true;
            if (IsFinished) RevertGlobalChanges();
        }
        CurrentlyDrawing = !IsFinished;
    }

    /// <summary>One group of zones of the draw sequence.</summary>
    public class DrawEntry
    {
        public List<ContourDrawable> Drawables = new();
        public Vector2 CamOffset;
        public float MarkerScale = 1f;
        public float EraserScale = 1f;
        public bool autowinRequested;
        public bool IsActive;

        public DrawEntry(IEnumerable<EngineObject?> objects, bool absSize = false)
        {
            foreach (var obj in objects)
            {
                var so = obj as SceneObject ?? (obj as Component)?.SceneObject;
                if (!so.IsAlive()) continue;
                var zone = so!.GetComponent<ContourDrawable>();
                // A zone showing a loaded user painting is left out. If that leaves no zones, the
                // entry is empty and Init finishes the line at once.
                if (!zone.IsAlive() || zone!.LoadedUserData) continue;
                if (Drawables.Contains(zone)) continue;
                zone.IgnoreContourRadius = absSize;
                Drawables.Add(zone);
            }
            var (w, h) = ScreenSize;
            var r = ScreenRect;
            // The centre of the zones as a fraction of the screen, measured from the middle: a
            // centre at (600, 250) on a 1000 by 500 screen gives (0.1, 0). Without a usable zone
            // ScreenRect is the screen centre and the offset is zero.
            CamOffset = Div(new Vector2(r.XMin + r.Width / 2f, r.YMin + r.Height / 2f), new Vector2(w, h)) - new Vector2(0.5f, 0.5f);
        }

        /// <summary>
        /// Evaluated afresh on each use, so zones hidden or destroyed after the entry was made drop
        /// out, and come back if they are shown again.
        /// </summary>
        private IEnumerable<ContourDrawable> Live
        {
            get
            {
                foreach (var z in Drawables)
                    if (z.IsAlive() && z.SceneObject.ActiveInHierarchy) yield return z;
            }
        }

        /// <summary>
        /// Counts the collected zones, live or not; an entry can be non-empty and still have no
        /// live zone.
        /// </summary>
        public bool IsEmpty => Drawables.Count == 0;
        public bool AllComplete => All(z => z.IsComplete);
        public bool CompletenessIsCalculated => All(z => z.CompletenessIsCalculated);
        public bool NextONComplete => All(z => z.NextOnComplete);
        public float TotalCompleteness => MinCompleteness();
        public float VolatileCompleteness => MinCompleteness();
        public bool IsDrawing => Any(z => z.IsLiving || z.DrawingEnabled);
        public bool DrawingEnabled => Any(z => z.DrawingEnabled);
        public bool IsTransitionaryState => Any(z => z.FadeAlpha > 0f && z.FadeAlpha < 1f);
        public bool IsPaintingState => All(z => z.FadeAlpha >= 1f);

        /// <summary>
        /// True when no zone is live, while Any is then false: such an entry counts as complete and
        /// not drawing.
        /// </summary>
        private bool All(Func<ContourDrawable, bool> test)
        {
            foreach (var z in Live) if (!test(z)) return false;
            return true;
        }

        private bool Any(Func<ContourDrawable, bool> test)
        {
            foreach (var z in Live) if (test(z)) return true;
            return false;
        }

        /// <summary>
        /// The least finished zone decides. Zones at 0.9 and 0.4 with a third that has no template
        /// give 0.4; a zone without a template counts as 1, as does an entry without live zones.
        /// </summary>
        private float MinCompleteness()
        {
            float m = 1f;
            foreach (var z in Live) m = MathF.Min(m, z.HasTemplate ? z.Completeness : 1f);
            return m;
        }

        public Rect ScreenRect
        {
            get
            {
                var (w, h) = ScreenSize;
                var rect = new Rect(w / 2f, h / 2f, 0f, 0f);
                var cam = Camera.Main;
                bool first = true;
                foreach (var z in Live)
                {
                    if (!z.HasMesh || !cam.IsAlive()) continue;
                    var b = z.DrawingZoneBounds;
                    var local = Rect.MinMaxRect(b.Min.X, b.Min.Y, b.Max.X, b.Max.Y);
                    var m = z.Transform.LocalToWorldMatrix;
                    for (int i = 0; i < 4; i++)
                    {
                        // The low bit of i picks the x edge and the high bit the y edge: 0 to 3
                        // give (min, min), (max, min), (min, max), (max, max). All four are
                        // projected because a rotated zone can have any of them outermost.
                        var v = Vertex(local, i & 1, i >> 1);
                        var sp = cam!.WorldToScreenPoint(Vector3.Transform(new Vector3(v, 0f), m));
                        var p = new Vector2(sp.X, sp.Y);
                        if (first)
                        {
                            // The first projected corner replaces the screen centre default, which
                            // would otherwise stretch the rectangle towards the middle.
                            rect = new Rect(p, Vector2.Zero);
                            first = false;
                        }
                        else rect = Rect.MinMaxRect(MathF.Min(rect.XMin, p.X), MathF.Min(rect.YMin, p.Y), MathF.Max(rect.XMax, p.X), MathF.Max(rect.YMax, p.Y));
                    }
                }
                return rect;
            }
        }

        public float CameraSize
        {
            get
            {
                foreach (var z in Live) return z.CameraSize * z.PixelSize;
                return 1f;
            }
        }

        public Vector3 CameraPos
        {
            get
            {
                foreach (var z in Live) return z.Transform.Position + z.CameraDiff;
                var cam = Camera.Main;
                return cam.IsAlive() ? cam!.Transform.Position : Vector3.Zero;
            }
        }

        public void Begin(bool force = false)
        {
            if (IsEmpty || (IsActive && !force)) return;
            bool any = false;
            foreach (var z in Live)
            {
                any = true;
                z.SceneObject.EnableAllComponents(true);
                z.DrawingEnabled = true;
                // The Looker is off while the zone is painted; its state is kept on the zone,
                // where End finds it.
                var looker = z.GetComponent<Looker>();
                if (looker.IsAlive())
                {
                    z.LookerStateSave = looker!.Enabled;
                    looker.Enabled = false;
                }
                else z.LookerStateSave = false;
                ContourAnalyzisSettings.DrawingBeginHandler?.Invoke(z);
            }
            // IsActive stays false when nothing was live, which tells NextSequence and
            // PrevSequence to pass over this entry.
            if (!any) return;
            var s = Settings;
            if (s != null)
            {
                s.MarkerScale = MarkerScale;
                s.EraserScale = EraserScale;
            }
            var first = Drawables[0];
            var mouse = MouseEmulator.Instance;
            // Puts the emulated mouse at the centre of the first zone, converted from the zone's
            // local space to world space.
            if (first.IsAlive() && mouse.IsAlive())
                mouse!.SetPos(first.Transform.TransformPoint(first.DrawingZoneBounds.Center));
            IsActive = true;
        }

        public void End(bool force = false, int fadeDirection = 0)
        {
            if (IsEmpty || (!IsActive && !force)) return;
            // Goes through all collected zones, not just the live ones, so a zone hidden since
            // Begin is switched off as well.
            foreach (var z in Drawables)
            {
                if (!z.IsAlive()) continue;
                z.DrawingEnabled = false;
                z.FadeDirection = fadeDirection;
                var looker = z.GetComponent<Looker>();
                if (looker.IsAlive()) looker!.Enabled = z.LookerStateSave;
                ContourAnalyzisSettings.DrawingEndHandler?.Invoke(z);
            }
            IsActive = false;
        }

        public void AutoWin()
        {
            // Update calls this on every pass while time runs fast; the flag lets the request
            // reach the zones once per entry.
            if (autowinRequested) return;
            autowinRequested = true;
            foreach (var z in Live) z.AutoWin();
        }

        public void Reset()
        {
            foreach (var z in Live) z.ResetDrawable();
        }
    }
}
