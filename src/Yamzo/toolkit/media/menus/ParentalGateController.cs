// The swipe gate: two fingers drawn down the screen by more than a height-dependent distance pass
// it; a one-finger tap anywhere, or a tap on the close button, rejects it. While it is shown it
// alone listens for gestures, with multi-touch on; both are put back when it goes.
using System.Collections;
using Engine;

namespace Tiko.ToolKit.StandardMenus.Gate;

public class ParentalGateController : BaseParentalGateController
{
    public Camera? workCamera;
    public BoxCollider? closeBtnBound;

    private bool _isMoving;
    private float _startPosY;
    private int _magnitudeMoving;
    private PanGestureRecognizer? _recognizer;
    private TapGestureRecognizer? _recognizerTap;
    private bool __multiTouchState;

    /// <summary>The swipe distance, in pixels, that passes the gate.</summary>
    public int MagnitudeMoving => _magnitudeMoving;

    /// <summary>The distance for a screen height: a thirtieth, but 16 below 480 pixels and 32 above 989.</summary>
    public static int MagnitudeFor(int screenHeight) =>
        screenHeight < 480 ? 16 : screenHeight > 989 ? 32 : screenHeight / 30;

    protected override void Awake()
    {
        _magnitudeMoving = MagnitudeFor(Screen.Height);
        ParentalGateEvents.SetGateBit(true);
        if (!workCamera.IsAlive()) workCamera = Camera.Main;
        if (!closeBtnBound.IsAlive()) closeBtnBound = GetComponent<BoxCollider>();
        StartRoutine(Listen());
    }

    private IEnumerator Listen()
    {
        yield return null;
        __multiTouchState = Input.MultiTouchEnabled;
        Input.MultiTouchEnabled = true;
        _recognizer = new PanGestureRecognizer { MinDistanceCm = 0.5f, MinTouches = 2 };
        _recognizer.Recognized += OnSwipeStart;
        _recognizer.Completed += OnSwipeEnd;
        _recognizerTap = new TapGestureRecognizer { MaxDuration = 0.7f, MaxDistanceCm = 6f, Bounds = new Rect(0f, 0f, Screen.Width, Screen.Height) };
        _recognizerTap.Recognized += OnTap;
        GestureRecognizer.DisableAll();
        GestureRecognizer.Register(_recognizer);
        GestureRecognizer.Register(_recognizerTap);
        _recognizer.Enabled = true;
        _recognizerTap.Enabled = true;
    }

    private void OnSwipeStart(GestureRecognizer r)
    {
        if (_isMoving) return;
        _isMoving = true;
        _startPosY = r.Location.Y;
    }

    private void OnSwipeEnd(GestureRecognizer r)
    {
        if (IsDestroying) return;
        if (_isMoving)
        {
            _isMoving = false;
            if (_startPosY - r.Location.Y > _magnitudeMoving)
            {
                DoAction(true);
                return;
            }
        }
        _startPosY = 0f;
    }

    private void OnTap(GestureRecognizer r)
    {
        if (IsDestroying) return;
        bool onClose = workCamera.IsAlive() && closeBtnBound.IsAlive()
            && closeBtnBound!.Bounds.IntersectRay(workCamera!.ScreenPointToRay(r.Location));
        if (!onClose && Input.TouchCount != 1)
        {
            r.State = GestureState.Failed;
            return;
        }
        if (r.State == GestureState.Ended) DoAction(false);
    }

    protected override void OnDestroy()
    {
        ParentalGateEvents.SetGateBit(false);
        if (_recognizer is not null)
        {
            GestureRecognizer.Unregister(_recognizer);
            GestureRecognizer.Unregister(_recognizerTap!);
            _recognizer = null;
            _recognizerTap = null;
            Input.MultiTouchEnabled = __multiTouchState;
        }
        GestureRecognizer.EnableAll();
    }
}
