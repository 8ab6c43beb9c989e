// A menu panel the child pulls out or taps open: it follows the pointer on the unblocked axes
// while pressed (within the open range plus a tolerance), snaps open or back on release by how
// far it was pulled (a short press is a tap that toggles), grows and shows its border when
// open, and goes out to the hide position and back to the start when closed. While snapping
// it ignores the pointer. A zero start-to-open (or open-to-hide) distance counts as no pull.
using System;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Zoriri.Runtime;

[Serializable]
public sealed class BoolXYZ
{
    public bool x;
    public bool y;
    public bool z;
}

/// <summary>
/// Release runs Attraction for one Update, then Attracting until the mover is gone, then whatever
/// _nextState holds. Closing an open panel goes through Reset and Hide before Closed.
/// </summary>
public enum SlideStates
{
    Moving = 0,
    Attraction = 1,
    Closed = 2,
    Opened = 3,
    Attracting = 4,
    Hide = 5,
    Reset = 6,
}

/// <summary>
/// The pointer callbacks only record the press and switch the state; Update acts on it, one state
/// per frame.
/// </summary>
public sealed class MenuSlider : Behaviour
{
    /// <summary>What snaps the panel; replaced when the game behaviours' own mover is used.</summary>
    public static IPanelMover Mover { get; set; } = new SpeedPanelMover();

    public Vector3 startPosition;
    public Vector3 openedPosition;
    public Vector3 hidePosition;
    /// <summary>
    /// An axis set to true keeps its coordinate during a drag, but the snap destinations ignore
    /// these flags.
    /// </summary>
    public BoolXYZ blockCoordinats = new();
    /// <summary>
    /// Compared with the result of Share, so it is a fraction despite the name: 0.3 means 30% of
    /// the way.
    /// </summary>
    public float noReturnPercentToOpen;
    public float noReturnPercentToClose;
    public float attractionSpeed;
    public float slowAttractionSpeed;
    public float maxTapDuration = 0.3f;
    public float moveTolerance;
    public Vector3 startScale = Vector3.One;
    public Vector3 destinationScale = Vector3.One;
    public float timeForScale;
    public EaseCurvesFunctions.EaseType easeType;
    public SceneObject? border;
    public UIEvent blockEvent = new();
    public UIEvent unblockEvent = new();

    private SlideStates _currentState, _nextState, _previousState;
    /// <summary>
    /// Holds only Closed or Opened and keeps its value through the passing states, which is how
    /// Attract knows which end the pull began from.
    /// </summary>
    private SlideStates _lastFiniteState = SlideStates.Closed;
    private bool _isTap;
    /// <summary>
    /// Set only when blockEvent is invoked and cleared only when unblockEvent is, so the two
    /// alternate and a second press on an open panel does not block again.
    /// </summary>
    private bool _isBlocked;
    private float _tappingTime;
    private float _fullDistance;
    private Vector3 _delta;
    private Vector3 _min, _max;

    public SlideStates CurrentState => _currentState;

    protected override void Start() => Restart();

    protected override void OnEnable() => Restart();

    private void Restart()
    {
        // Sorted per axis because the opened position may lie on either side of the start. Later
        // changes to either position reach the drag limits only at the next restart.
        _min = Vector3.Min(startPosition, openedPosition);
        _max = Vector3.Max(startPosition, openedPosition);
        _tappingTime = 0f;
        _currentState = SlideStates.Closed;
        Transform.Position = startPosition;
        Transform.LocalScale = startScale;
    }

    private static Vector3 PointerInScene()
    {
        var camera = SceneCamera.GetMainCamera();
        return camera is null ? Input.MousePosition : camera.ScreenPointToRay(Input.MousePosition).Origin;
    }

    private void OnMouseDown()
    {
        if (_currentState == SlideStates.Attracting) return;
        // Keeps the grab point under the pointer: pressed at x 130 on a panel at 100 gives 30, so
        // a pointer at 180 puts the panel at 150.
        _delta = PointerInScene() - Transform.Position;
        _previousState = _currentState;
        _currentState = SlideStates.Moving;
    }

    private void OnMouseDrag()
    {
        if (_currentState == SlideStates.Attracting) return;
        _isTap = false;
        _tappingTime += Time.DeltaTime;
    }

    private void OnMouseUp()
    {
        if (_currentState == SlideStates.Attracting) return;
        _previousState = _currentState;
        // Only the time spent in drag callbacks counts, not the distance. With the default 0.3, a
        // drag of 0.25 s is still a tap, and so is a press with no drag callback.
        _isTap = _tappingTime <= maxTapDuration;
        _tappingTime = 0f;
        _currentState = SlideStates.Attraction;
    }

    private void Become(SlideStates next)
    {
        _previousState = _currentState;
        _currentState = next;
    }

    protected override void Update()
    {
        switch (_currentState)
        {
            case SlideStates.Moving: Follow(); break;
            case SlideStates.Attraction: Attract(); break;
            case SlideStates.Attracting:
                // The mover's absence is the sign of arrival, so _nextState must be set before
                // this state is entered.
                if (!Mover.IsMoving(SceneObject)) Become(_nextState);
                break;
            case SlideStates.Closed:
                _lastFiniteState = SlideStates.Closed;
                if (_previousState != SlideStates.Closed && unblockEvent is not null && _isBlocked)
                {
                    unblockEvent.Invoke();
                    _isBlocked = false;
                }
                break;
            case SlideStates.Opened:
                // Runs the opening effects once per opening. Without this check each frame would
                // add another pair of tweens; a panel pulled and snapped back to open does not
                // replay them either.
                if (_lastFiniteState == SlideStates.Opened) break;
                _lastFiniteState = SlideStates.Opened;
                var grow = SceneObject.AddComponent<ScaleToByTime>();
                grow.destinationScale = destinationScale;
                grow.time = timeForScale;
                grow.easeType = easeType;
                if (border.IsAlive())
                {
                    var fade = border!.AddComponent<InterpolateAlpha>();
                    fade.isRecursive = true;
                    fade.fromAlpha = 0f;
                    fade.toAlpha = 1f;
                    // With no duration the tween applies full alpha on its first update, so the
                    // border appears at once.
                    fade.time = 0f;
                }
                break;
            case SlideStates.Reset:
                Transform.LocalScale = startScale;
                QBExtensions.RecursiveSetAlpha(border, 0f);
                Become(SlideStates.Hide);
                break;
            case SlideStates.Hide:
                // Waits for a mover still on the panel, so that two never pull it to different
                // points.
                if (Mover.IsMoving(SceneObject)) break;
                Mover.MoveTo(SceneObject, startPosition, attractionSpeed);
                _nextState = SlideStates.Closed;
                Become(SlideStates.Attracting);
                break;
        }
    }

    private void Follow()
    {
        // OnMouseDown left the state before the press in _previousState, so this holds on the
        // first frame of a drag; _isBlocked stops repeats.
        if (_previousState != SlideStates.Moving && blockEvent is not null && !_isBlocked)
        {
            blockEvent.Invoke();
            _isBlocked = true;
        }
        var target = PointerInScene() - _delta;
        var p = Transform.Position;
        // With ends at 0 and 200 and a tolerance of 20, x stays within -20 to 220. Math.Clamp
        // throws if the lower bound passes the upper, so a negative tolerance must not exceed half
        // the range.
        if (!blockCoordinats.x) p.X = Math.Clamp(target.X, _min.X - moveTolerance, _max.X + moveTolerance);
        if (!blockCoordinats.y) p.Y = Math.Clamp(target.Y, _min.Y - moveTolerance, _max.Y + moveTolerance);
        if (!blockCoordinats.z) p.Z = Math.Clamp(target.Z, _min.Z - moveTolerance, _max.Z + moveTolerance);
        Transform.Position = p;
    }

    /// <summary>The pulled share of a distance; no distance means nothing was pulled.</summary>
    private float Share(Vector3 from, Vector3 to)
    {
        // Kept in a field because Attract reads it right after the call to tell a zero distance
        // from a panel that has not moved.
        _fullDistance = Vector3.Distance(from, to);
        // Distance has no sign, so a pull in either direction counts: from 0 to 200, a panel at 50
        // gives 0.25 and one at -20 gives 0.1.
        return _fullDistance > 0f ? Vector3.Distance(from, Transform.Position) / _fullDistance : 0f;
    }

    /// <summary>
    /// Picks the destination and the state to enter on arrival. A tap ignores the thresholds; a
    /// pull must reach its threshold to change ends, and the zero-distance checks keep a threshold
    /// of 0 from passing by itself.
    /// </summary>
    private void Attract()
    {
        Vector3 destination;
        bool fromOpened = _lastFiniteState == SlideStates.Opened;
        if (_isTap)
        {
            (destination, _nextState) = fromOpened ? (hidePosition, SlideStates.Reset) : (openedPosition, SlideStates.Opened);
        }
        else if (!fromOpened)
        {
            (destination, _nextState) = Share(startPosition, openedPosition) >= noReturnPercentToOpen && _fullDistance > 0f
                ? (openedPosition, SlideStates.Opened)
                : (startPosition, SlideStates.Closed);
        }
        else
        {
            (destination, _nextState) = Share(openedPosition, hidePosition) < noReturnPercentToClose || _fullDistance == 0f
                ? (openedPosition, SlideStates.Opened)
                : (hidePosition, SlideStates.Reset);
        }
        // A pull released in the tolerance margin returns at the slow speed; a tap uses the normal
        // speed wherever the panel is.
        float speed = !_isTap && OutsideOpenRange() ? slowAttractionSpeed : attractionSpeed;
        Mover.MoveTo(SceneObject, destination, speed);
        Become(SlideStates.Attracting);
    }

    private bool OutsideOpenRange()
    {
        var p = Transform.Position;
        return (!blockCoordinats.x && (p.X < _min.X || p.X > _max.X))
            || (!blockCoordinats.y && (p.Y < _min.Y || p.Y > _max.Y))
            || (!blockCoordinats.z && (p.Z < _min.Z || p.Z > _max.Z));
    }
}
