// Spins a sprite GUI widget, or cycles its pictures, with a speed that decays to nothing, when it
// is pressed (a press on it; every frame of a held press restarts the spin).
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Tiko.ToolKit.LegacyDrawing.GUI;

public sealed class WidgetSwirlReaction : Behaviour
{
    public float Duration = 0.5f;
    public float PowerDecay = 1f;
    /// <summary>Degrees per second at the start; cycles per second when the pictures are cycled.</summary>
    public float Speed = 2000f;
    /// <summary>Kept for stored scenes; the swirl restarts on every press.</summary>
    public float RefractoryTime = 1f;
    public bool rotateTextures;
    public List<Texture> textures = new();

    private SpriteGUIWidget? widget;
    private bool is_reacting;
    private float start_time;
    private float texture_t;

    public bool IsReacting => is_reacting;

    public bool ReactionEnded { get; private set; }

    public void TriggerReaction()
    {
        is_reacting = true;
        start_time = Time.Now;
    }

    protected override void Start() => widget = GetComponent<SpriteGUIWidget>();

    protected override void Update()
    {
        if (!widget.IsAlive()) return;
        if (WidgetReactions.Pressed(widget!, clickOnly: true)) TriggerReaction();
        ReactionEnded = false;
        if (!is_reacting) return;

        float t = (Time.Now - start_time) / Duration;
        if (t >= 1f)
        {
            ReactionEnded = true;
            is_reacting = false;
            return;
        }
        float step = Time.DeltaTime * Speed * (1f - MathF.Pow(t, PowerDecay));
        if (!rotateTextures)
        {
            var t3 = Transform;
            t3.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, step * (MathF.PI / 180f));
            return;
        }
        int count = textures.Count;
        if (count == 0) return;
        texture_t = (texture_t + step) % 1f;
        if (texture_t < 0f) texture_t += 1f;
        var renderer = GetComponent<Renderer>();
        if (renderer != null) renderer.Material.MainTexture = textures[Math.Min((int)(texture_t * count), count - 1)];
    }
}
