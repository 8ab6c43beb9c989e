// Squashes and stretches a sprite GUI widget in a decaying wobble when it is pressed: by a press
// on it, or by a pressed pointer sliding onto it. The button is read from the mouse emulator, so
// a scripted press through the emulator wobbles it like a finger does.
using System.Numerics;
using Engine;
using Tiko.ToolKit.LegacyInput;
using Tiko.ToolKit.StandardMenus.Widgets;

namespace Tiko.ToolKit.LegacyDrawing.GUI;

public sealed class WidgetWobbleReaction : Behaviour
{
    public float Duration = 0.5f;
    public int Cycles = 5;
    public float PowerDecay = 1f;
    public float Amplitude = 0.125f;
    public Vector2 ExtraScale = Vector2.One;
    /// <summary>Fraction of <see cref="Duration"/> that must pass after a start before the next one.</summary>
    public float RefractoryTime = 0.5f;
    public bool Locked;
    public bool ReactToClickOnly;

    private SpriteGUIWidget? widget;
    private Vector2 initial_scale = Vector2.One;
    private bool is_reacting;
    // Far in the past, so that the very first press is never refused as too soon.
    private float start_time = float.NegativeInfinity;

    public bool IsReacting => is_reacting;

    public bool ReactionStarted { get; private set; }

    public bool ReactionEnded { get; private set; }

    public bool IsReady => !is_reacting || ReactionStarted;

    public void TriggerReaction()
    {
        float now = Time.Now;
        if (Locked || now - start_time <= RefractoryTime * Duration) return;
        ReactionStarted = true;
        is_reacting = true;
        start_time = now;
    }

    protected override void Start()
    {
        widget = GetComponent<SpriteGUIWidget>();
        if (widget != null) initial_scale = widget.NormalizationScale;
    }

    protected override void Update()
    {
        if (!widget.IsAlive()) return;
        ReactionStarted = false;
        if (WidgetReactions.Pressed(widget!, ReactToClickOnly)) TriggerReaction();

        var baseScale = initial_scale * ExtraScale;
        var scale = baseScale;
        ReactionEnded = false;
        if (is_reacting)
        {
            float t = (Time.Now - start_time) / Duration;
            if (t < 1f)
            {
                float a = TouchEffectParameters.WobbleAmplitude(Amplitude, Cycles, PowerDecay, t);
                scale = new Vector2(baseScale.X * (1f + a), baseScale.Y * (1f - a));
            }
            else
            {
                ReactionEnded = true;
                is_reacting = false;
            }
        }
        widget!.NormalizationScale = scale;
    }
}
