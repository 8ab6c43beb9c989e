namespace Engine;

/// <summary>Keyboard keys and mouse buttons the program reads.</summary>
public enum KeyCode
{
    None = 0,
    Backspace = 8,
    Tab = 9,
    Return = 13,
    Escape = 27,
    Space = 32,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Delete = 127,
    UpArrow = 273, DownArrow, RightArrow, LeftArrow,
    Insert = 277, Home, End, PageUp, PageDown,
    F1 = 282, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    RightShift = 303, LeftShift, RightControl, LeftControl, RightAlt, LeftAlt,
    Mouse0 = 323, Mouse1, Mouse2,
}

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>What touched: a finger, a remote touch pad, or a pen.</summary>
public enum TouchType
{
    Direct,
    Indirect,
    Stylus,
}

public struct Touch
{
    public TouchType Type;
    /// <summary>Pen altitude in radians (π/2 upright, the value for fingers).</summary>
    public float AltitudeAngle;
    /// <summary>Pen azimuth in radians (0 for fingers).</summary>
    public float AzimuthAngle;
    public float MaximumPossiblePressure;
    public int FingerId;
    public System.Numerics.Vector2 Position;
    public System.Numerics.Vector2 DeltaPosition;
    public System.Numerics.Vector2 RawPosition;
    public TouchPhase Phase;
    public float Pressure;
    public int TapCount;
    public float DeltaTime;
}
