// Scrolls a row of equally spaced items sideways by moving its own object. Pans drag the row,
// swipes and flicks carry it on, and every gesture ends with an eased move that snaps it to a
// whole item; taps on the "left" and "right" areas step one item, a long press on them glides
// until it is released, and taps on a centre item are reported. What happened is broadcast to
// the scene's state machines and published on the message bus (only when someone listens).
using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Messaging;
using Engine.StateMachines;
using Tiko.ToolKit.StandardMenus.Widgets;
using Tiko.ToolKit.StandardMenus.Widgets.Standard;
using Tiko.ToolKit.State;
using Tiko.ToolKit.Utilities.ScreenMetrics;

namespace Tiko.Legacy.ToolKit;

/// <summary>
/// Turns touch gestures into changes of the object's local X, where item n rests at n times the
/// item step. Start works out the step, the colliders and the easing curve and then registers the
/// recognizers, whose callbacks drive the rest. A swipe only records its speed, and the end of the
/// pan turns that speed or a flick into a number of items to settle by. Side taps and released long
/// presses run a move that pans cannot interrupt, while the settling after a pan gives way to a new
/// one. The moving flags are shared by callbacks and routines, and the callback at the end of an
/// eased move clears them.
/// </summary>
[Serializable] public sealed class AspectBoundsDictionary : Tiko.ToolKit.Serialization.SerializableDictionaryBase<VorlinAppAspectRatio, Bounds> { }

[Serializable]
public sealed class HScrollTapObjects
{
    public List<SceneObject> tapLeft = new();
    /// <summary>
    /// A tap reports the place of the hit collider among those collected, not the place in this
    /// list: if the second of three objects has no collider, the third is reported as 1.
    /// </summary>
    public List<SceneObject> tapCenter = new();
    public List<SceneObject> tapRight = new();
}

[Serializable]
public sealed class HScrollBoundFrameData
{
    /// <summary>
    /// Boxes in world units, turned into screen rectangles once, when the recognizers are made.
    /// </summary>
    public AspectBoundsDictionary toPanFrame = new();
    public AspectBoundsDictionary toTapFrame = new();
}

[Serializable]
public sealed class HScrollSettings
{
    public bool stateMachineUsingMyltiplyItemsInEventPaterns = true;
    public string stateMachineTapEventPatern = "UI_SP_TAP_ACTIVE_OBJECT_";
    public string stateMachineMoveItemsEventPatern = "UI_SP_MoveItems_";
    public string stateMachineMoveFinishedEvent = "UI_SP_MoveFinished";
    public bool sendMoveFinishedEvent;
    public MovingData moving = new();
    public HScrollTapObjects tapObjects = new();
    public HScrollBoundFrameData boundFrameData = new();
    /// <summary>
    /// Objects on which a pan does not drag the row. An empty list, or one holding a single missing
    /// object, means that the objects with the ignore tag are used instead.
    /// </summary>
    public List<SceneObject?> tkIgnoreBounds = new();
    /// <summary>
    /// In pixels; the last movement of a pan must be longer than this to count as a flick.
    /// </summary>
    public float thresholdShortPush = 12f;
    public float scaleSwipeVelocity = 0.5f;
    /// <summary>
    /// Longest time in seconds between a swipe and the end of the pan for the swipe to count.
    /// </summary>
    public float timeSwipeReaction = 0.25f;
    /// <summary>
    /// At MinLongTapDuration or below, no long press recognizer is created.
    /// </summary>
    public float durationLongTap = 0.5f;
    public float scaleLongTapVelocity = 2f;
    public float itemWidth = 600f;
    /// <summary>The item distance of screens whose class has no entry in <see cref="ItemDistanceByAspect"/>.</summary>
    public float itemDistance;
    public AspectFloatDictionary ItemDistanceByAspect = new();
}

public sealed class HScrollProxyWidget : Behaviour
{
    public const string TapActiveItemMessage = "vrl_uiSPTapActiveItem";
    public const string TapNavItemMessage = "vrl_uiSPTapNavItem";
    public const string LongTapNavItemMessage = "vrl_uiSPLongTapNavItem";
    public const string MoveFinishedMessage = "vrl_uiSPMoveFinished";
    public const string IgnoreBoundTag = "TKIgnoreBound";
    public const float MinLongTapDuration = 0.35f;

    /// <summary>Whether a tap button of either kind is being pressed: a scroll then would move the row under the finger.</summary>
    public static bool ButtonTouchInProgress => ButtonWidget.countTouchInProcess > 0 || ButtonWidgetStd.countTouchInProcess > 0;

    public HScrollSettings settings = new();
    public Camera? workCamera;

    private AppState? appState;
    private VorlinAppAspectRatio aspect = VorlinAppAspectRatio.AspectOthers;
    private Func<float, float> curve = HScrollEasing.LongPressGlide;
    private float _itemWFull = 600f;
    private float _colliderDistance = 1000f;
    /// <summary>
    /// _smoothMoving marks a running eased move, and clearing it stops a cancellable one. _tapLock,
    /// _moveItems and _itemMoving are set as well for side steps and long press releases, and
    /// _tapLock keeps pans out until those end. _longTapMoving lasts from a recognized press to its
    /// release and keeps the glide running.
    /// </summary>
    private bool _tapLock, _moveItems, _itemMoving, _smoothMoving, _longTapMoving;
    /// <summary>
    /// Negative infinity stands for no pending swipe, since the time elapsed since then exceeds
    /// every finite reaction time.
    /// </summary>
    private float swipeVelocity, swipeTime = float.NegativeInfinity;
    /// <summary>
    /// Direction of the current glide, -1 or 1; zero means that the press started none, so its
    /// release moves nothing.
    /// </summary>
    private int glideCount;
    private readonly List<Component> leftColliders = new(), centerColliders = new(), rightColliders = new(), ignoreColliders = new();
    private TapGestureRecognizer? tap;
    private SwipeGestureRecognizer? swipe;
    private PanGestureRecognizer? pan;
    private LongPressGestureRecognizer? longPress;
    private readonly List<GestureRecognizer> recognizers = new();

    public float ItemStep => _itemWFull;

    public bool IsSmoothMoving => _smoothMoving;

    public bool IsMovingItems => _moveItems;

    public bool HasLongPress => longPress is not null;

    /// <summary>The item index of a position: |x| / step rounded half to even, with the sign of x.</summary>
    public static int ItemIndex(float x, float step)
    {
        if (step == 0f) return 0;
        // With a step of 600, x = 900 is 1.5 steps and gives 2, x = 300 is 0.5 and gives 0, and x
        // = -900 gives -2.
        int n = (int)MathF.Round(MathF.Abs(x) / step, MidpointRounding.ToEven);
        return x >= 0f ? n : -n;
    }

    /// <summary>
    /// Derived from the position on each read, so it changes while the row is moving.
    /// </summary>
    private int CurrentIndex => ItemIndex(Transform.LocalPosition.X, _itemWFull);

    protected override void Start()
    {
        appState = AppState.Instance;
        aspect = appState.IsAlive() ? appState!.aspect : ScreenUtilities.GetAspectRatio();
        if (!workCamera.IsAlive()) workCamera = Camera.Main;
        _colliderDistance = 1000f + (workCamera.IsAlive() ? workCamera!.FarClipPlane : 0f);

        var ignore = settings.tkIgnoreBounds;
        bool useTag = ignore.Count == 0 || (ignore.Count == 1 && !ignore[0].IsAlive());
        if (useTag) Collect(SceneObject.FindObjectsWithTag(IgnoreBoundTag), ignoreColliders);
        else Collect(ignore, ignoreColliders);
        Collect(settings.tapObjects.tapLeft, leftColliders);
        Collect(settings.tapObjects.tapCenter, centerColliders);
        Collect(settings.tapObjects.tapRight, rightColliders);

        // The gap comes from the entry of the screen's class, then AspectOthers, then the plain
        // setting. Adding the item width gives the step between item centres, 600 with the default
        // settings.
        float distance = settings.ItemDistanceByAspect.TryGetValue(aspect, out var d) ? d
            : settings.ItemDistanceByAspect.TryGetValue(VorlinAppAspectRatio.AspectOthers, out d) ? d : settings.itemDistance;
        _itemWFull = distance + settings.itemWidth;

        Transform.LocalPosition = Vector3.Zero;
        // The curve type is fixed here, whereas power, amplitude and overshoot are read from the
        // settings object at each evaluation.
        curve = HScrollEasing.For(settings.moving);
        // Comes last because the callbacks rely on the step, curve and colliders set above.
        AddRecognizers();
    }

    protected override void OnDestroy()
    {
        foreach (var r in recognizers) GestureRecognizer.Unregister(r);
        recognizers.Clear();
    }

    /// <summary>
    /// Takes one collider per object, a 3D one before a 2D one, and drops objects that have
    /// neither, so indexes into the result can differ from those of the source.
    /// </summary>
    private static void Collect(IEnumerable<SceneObject?> objects, List<Component> into)
    {
        into.Clear();
        foreach (var obj in objects)
        {
            if (!obj.IsAlive()) continue;
            Component? c = obj!.GetComponent<Collider>();
            if (!c.IsAlive()) c = obj.GetComponent<Collider2D>();
            if (c.IsAlive()) into.Add(c!);
        }
    }

    private void AddRecognizers()
    {
        var tapFrame = Frame(settings.boundFrameData.toTapFrame);
        var panFrame = Frame(settings.boundFrameData.toPanFrame);
        tap = new TapGestureRecognizer { MaxDuration = 1.0f, MaxDistanceCm = 1.1f, Bounds = tapFrame };
        tap.Recognized += OnTap;
        // The swipe goes before the pan, so a pan that ends in the swipe's frame sees it.
        swipe = new SwipeGestureRecognizer { Directions = SwipeDirection.Horizontal, MinDistanceCm = 1.0f, AllowedVarianceCm = 1.5f, Bounds = panFrame };
        swipe.Recognized += OnSwipe;
        pan = new PanGestureRecognizer { MinDistanceCm = 0.5f, Bounds = panFrame };
        pan.StateChanged += OnPan;
        recognizers.Add(tap);
        recognizers.Add(swipe);
        recognizers.Add(pan);
        if (settings.durationLongTap > MinLongTapDuration)
        {
            longPress = new LongPressGestureRecognizer { MinDuration = settings.durationLongTap, MaxDistanceCm = 1.1f, MinTouches = 1, Bounds = tapFrame };
            longPress.Recognized += OnLongPress;
            longPress.Completed += OnLongPressReleased;
            recognizers.Add(longPress);
        }
        // Registration follows the list, which carries the swipe-before-pan order over to the
        // recognizers.
        foreach (var r in recognizers) GestureRecognizer.Register(r);
    }

    /// <summary>Where gestures may begin: the bounds of the screen class (or the fallback) on screen; null for the whole screen.</summary>
    private Rect? Frame(AspectBoundsDictionary table)
    {
        // A box of practically no size counts as not set and leaves the whole screen open.
        if (!AspectTables.TryGet(table, aspect, out var bounds) || bounds.Size.LengthSquared() < 1e-10f || !workCamera.IsAlive()) return null;
        var camera = workCamera!;
        float ortho = camera.OrthographicSize;
        // An orthographic camera shows 2 * ortho units of height and that times the aspect in
        // width. With ortho 768 on a screen 1536 pixels high, one unit is one pixel.
        float w = bounds.Size.X * (Screen.Width / (2f * ortho * camera.Aspect));
        float h = bounds.Size.Y * (Screen.Height / (2f * ortho));
        var centre = camera.WorldToScreenPoint(bounds.Center);
        return new Rect(centre.X - w / 2f, centre.Y - h / 2f, w, h);
    }

    /// <summary>Scene units per screen pixel of the work camera.</summary>
    private float Velocity => workCamera.IsAlive() && Screen.Height > 0 ? 2f * workCamera!.OrthographicSize / Screen.Height : 1f;

    private static float PixelsPerCm => Screen.CentimetresToPixels(1f);

    /// <summary>
    /// Checked before a tap, swipe, drag or glide is acted on. The release of a long press does not
    /// check it, so a glide that has begun still ends on a whole item.
    /// </summary>
    private bool Locked =>
        _tapLock
        || (appState.IsAlive() && (appState!.isShowUIView || appState.isShowDummyView || appState.breakScroll))
        || ButtonTouchInProgress
        || !SceneObject.ActiveInHierarchy;

    /// <summary>
    /// The first hit in list order wins. 3D colliders are tested by a ray from the camera, 2D ones
    /// by the world point under the finger.
    /// </summary>
    private bool Hits(List<Component> colliders, Vector2 screenPoint, out int index)
    {
        index = -1;
        if (!workCamera.IsAlive()) return false;
        var ray = workCamera!.ScreenPointToRay(new Vector3(screenPoint, 0f));
        var world = workCamera.ScreenToWorldPoint(new Vector3(screenPoint, 0f));
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            bool hit = c switch
            {
                Collider c3 => c3.IsAlive() && c3.Raycast(ray, out _, _colliderDistance),
                Collider2D c2 => c2.IsAlive() && c2.OverlapPoint(new Vector2(world.X, world.Y)),
                _ => false,
            };
            if (!hit) continue;
            index = i;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Gives -1 for the left areas, 1 for the right and 0 for neither; left wins where they
    /// overlap.
    /// </summary>
    private int SideCount(Vector2 screenPoint) =>
        Hits(leftColliders, screenPoint, out _) ? -1 : Hits(rightColliders, screenPoint, out _) ? 1 : 0;

    private void SetX(float x)
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    // --- events ---

    private string WithNumber(string pattern, int number) =>
        settings.stateMachineUsingMyltiplyItemsInEventPaterns ? pattern + number.ToString(CultureInfo.InvariantCulture) : pattern;

    private static void Publish(string message, int a, int b)
    {
        if (MessageBus.HasListener(message)) MessageBus.Publish(message, a, b);
    }

    private void SendMoveFinished()
    {
        // The setting governs both the state machine event and the bus message.
        if (!settings.sendMoveFinishedEvent) return;
        FsmComponent.BroadcastEvent(settings.stateMachineMoveFinishedEvent);
        if (MessageBus.HasListener(MoveFinishedMessage)) MessageBus.Publish(MoveFinishedMessage);
    }

    /// <summary>
    /// With numbering on, a step to the left sends "UI_SP_MoveItems_-1" under the default pattern;
    /// otherwise the pattern goes out unchanged.
    /// </summary>
    private void BroadcastMove(int count) => FsmComponent.BroadcastEvent(WithNumber(settings.stateMachineMoveItemsEventPatern, count));

    // --- gestures ---

    private void OnTap(GestureRecognizer recognizer)
    {
        // Even a tap that is ignored below discards the recorded swipe speed.
        swipeVelocity = 0f;
        if (_itemMoving || _smoothMoving || Locked || centerColliders.Count == 0) return;
        var at = recognizer.Location;
        // Centre items are tested first, so they win over a side area lying under the same point.
        if (Hits(centerColliders, at, out int centre))
        {
            FsmComponent.BroadcastEvent(WithNumber(settings.stateMachineTapEventPatern, centre));
            Publish(TapActiveItemMessage, CurrentIndex, centre);
            return;
        }
        int count = SideCount(at);
        if (count != 0) StepMove(count, settings.moving.minTime);
    }

    /// <summary>Moves the row by whole items, as a tap on a side area does.</summary>
    public void StepMove(int count, float duration)
    {
        if (_smoothMoving || _moveItems || count == 0 || !SceneObject.ActiveInHierarchy) return;
        _tapLock = _itemMoving = true;
        // From item -2 a count of 1 leads to item -1, which is x = -600 with a step of 600.
        float target = _itemWFull * (count + CurrentIndex);
        _moveItems = _smoothMoving = true;
        // Published before the routine starts, so the index is that of the item being left.
        Publish(TapNavItemMessage, CurrentIndex, count);
        StartRoutine(EasedMove(Transform.LocalPosition.X, target, duration, curve, cancellable: false, EndItemsMove));
        BroadcastMove(count);
    }

    private void EndItemsMove()
    {
        // The flags are cleared before the report, so a listener can start the next move from
        // inside it.
        _tapLock = _moveItems = _itemMoving = _smoothMoving = false;
        SendMoveFinished();
    }

    private void OnSwipe(GestureRecognizer recognizer)
    {
        if (Locked) return;
        var s = (SwipeGestureRecognizer)recognizer;
        // Centimetres become pixels and then scene units; the sign makes leftward speeds negative.
        swipeVelocity = Velocity * s.Velocity * PixelsPerCm * (s.Direction == SwipeDirection.Left ? -1f : 1f);
        swipeTime = Time.RealtimeSinceStartup;
    }

    private void OnPan(GestureRecognizer recognizer)
    {
        var p = (PanGestureRecognizer)recognizer;
        switch (p.State)
        {
            case GestureState.Began or GestureState.Changed:
                if (Locked || Hits(ignoreColliders, p.Location, out _)) return;
                // Stops a settling move at its next frame, so that it does not pull against the
                // finger.
                _smoothMoving = false;
                SetX(Transform.LocalPosition.X + Velocity * p.Delta.X);
                break;
            case GestureState.Ended:
                PanEnded(p);
                break;
        }
    }

    private void PanEnded(PanGestureRecognizer p)
    {
        if (_itemMoving || _smoothMoving || Locked)
        {
            swipeVelocity = 0f;
            return;
        }
        // The pixel threshold is converted to centimetres: 12 pixels at 40 per centimetre are 0.3
        // cm. The flick is one item in the direction of the last movement.
        int flick = p.LastDeltaCm > settings.thresholdShortPush / PixelsPerCm ? MathF.Sign(p.LastDelta.X) : 0;
        int n = flick;
        if (Time.RealtimeSinceStartup - swipeTime <= settings.timeSwipeReaction)
        {
            // A speed of 3000 with scale 0.5 and step 600 is 2.5 items and rounds to 2. A swipe
            // too weak for one item falls back to the flick.
            n = (int)MathF.Round(swipeVelocity * settings.scaleSwipeVelocity / _itemWFull, MidpointRounding.ToEven);
            if (n == 0) n = flick;
        }
        swipeVelocity = 0f;
        // The swipe is used up here, so a following pan cannot apply it again.
        swipeTime = float.NegativeInfinity;
        SettleBy(n);
    }

    /// <summary>Settles the row n items beyond the nearest one, over a time that grows with n; a pan cuts it short.</summary>
    public void SettleBy(int n)
    {
        float target = _itemWFull * (CurrentIndex + n);
        var m = settings.moving;
        // With the default times, n = 2 takes 0.6 s and n = 6 is held to 0.8 s. minTime must not
        // exceed maxTime, or Clamp throws.
        float duration = Math.Clamp(m.minTime + m.stepTime * n, m.minTime, m.maxTime);
        // _tapLock stays clear, which is what lets a pan interrupt this move.
        _smoothMoving = true;
        StartRoutine(EasedMove(Transform.LocalPosition.X, target, duration, curve, cancellable: true, () =>
        {
            _smoothMoving = false;
            SendMoveFinished();
        }));
    }

    private void OnLongPress(GestureRecognizer recognizer)
    {
        if (_longTapMoving) return;
        _longTapMoving = true;
        glideCount = 0;
        if (_itemMoving || _smoothMoving || Locked) return;
        int count = SideCount(recognizer.Location);
        if (count == 0 || _smoothMoving || _moveItems) return;
        glideCount = count;
        StartRoutine(Glide(count));
    }

    private IEnumerator Glide(int count)
    {
        var m = settings.moving;
        // With one unit per pixel, the default settings and a 600 step this is 1 * 2 * 600 / 0.4 =
        // 3000 units a second. The sign of count sets the direction.
        float speed = Velocity * settings.scaleLongTapVelocity * _itemWFull * count / m.minTime;
        Publish(LongTapNavItemMessage, CurrentIndex, count);
        BroadcastMove(count);
        float sinceReport = 0f;
        while (_longTapMoving)
        {
            yield return null;
            // The release can arrive during the wait; without this second check the glide would
            // shift the row once more after the final move was set up.
            if (!_longTapMoving) break;
            SetX(Transform.LocalPosition.X + speed * Time.SmoothDeltaTime);
            sinceReport += Time.SmoothDeltaTime;
            if (sinceReport >= m.minTime)
            {
                // Keeping the remainder, rather than starting from zero, holds the reports to an
                // average of one per minTime.
                sinceReport -= m.minTime;
                Publish(LongTapNavItemMessage, CurrentIndex, count);
                BroadcastMove(count);
            }
        }
    }

    private void OnLongPressReleased(GestureRecognizer recognizer)
    {
        _longTapMoving = false;
        int count = glideCount;
        glideCount = 0;
        if (count == 0) return;
        var m = settings.moving;
        // One item past the nearest in the glide's direction: x = 1300 with step 600 is nearest to
        // item 2, so a glide to the right ends at 1800.
        float target = _itemWFull * (CurrentIndex + count);
        _smoothMoving = _moveItems = true;
        Publish(LongTapNavItemMessage, CurrentIndex, count);
        _tapLock = _itemMoving = true;
        StartRoutine(EasedMove(Transform.LocalPosition.X, target, m.minTime + m.stepTime, HScrollEasing.LongPressEnd, cancellable: false, EndItemsMove));
        BroadcastMove(count);
    }

    /// <summary>
    /// Moves x from start to end along the curve. A curve that would pass the end is replaced by
    /// two equal steps to it on two frames; a cancellable move stops where it is once a pan began.
    /// </summary>
    private IEnumerator EasedMove(float start, float end, float duration, Func<float, float> ease, bool cancellable, Action done)
    {
        SetX(start);
        float t = 0f;
        // Zero when the row is already in place; neither overshoot test can then fire and the move
        // just runs out its time.
        float direction = MathF.Sign(end - start);
        bool cut = false;
        while (true)
        {
            yield return null;
            if (cancellable && !_smoothMoving)
            {
                cut = true;
                break;
            }
            // A duration of zero or less completes the move in a single step.
            t += duration > 0f ? Time.SmoothDeltaTime / duration : 1f;
            float x = start + (end - start) * ease(MathF.Min(t, 1f));
            // Moving from 0 to 600, a value of 620 while the row is at 590 gives 595 now and 600
            // after the next frame.
            if ((direction > 0f && x > end) || (direction < 0f && x < end))
            {
                float from = Transform.LocalPosition.X;
                SetX(from + (end - from) / 2f);
                yield return null;
                break;
            }
            SetX(x);
            if (t >= 1f) break;
        }
        // Sets the exact target even for a curve that does not finish at 1, such as Sin, which
        // returns to about 0.
        if (!cut) SetX(end);
        // Runs after a cut as well, so an interrupted settling move also clears its flag and
        // reports that it finished.
        done();
    }
}
