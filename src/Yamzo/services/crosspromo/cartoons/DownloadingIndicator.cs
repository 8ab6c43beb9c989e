// The small loading spinner: its mask narrows and widens and turns, the whole turns slowly back.
using System;
using System.Numerics;
using Engine;

namespace Tiko.CrossPromotion.Cartoons;

/// <summary>
/// Recomputes the mask's width from the clock each frame, while both rotations build up by frame
/// time.
/// </summary>
public sealed class DownloadingIndicator : Behaviour
{
    public float AnimationMultiplier = 1f;
    public float AnimationMultiplier2 = 90f;
    public float RotationMultiplier = 3f;
    public Transform? mask;

    protected override void Update()
    {
        float t = Time.RealtimeSinceStartup, dt = Time.DeltaTime;
        if (mask is not null)
        {
            var s = mask.LocalScale;
            // Abs prevents negative, mirrored widths and halves the cycle to one second: full at t
            // = 0, zero at 0.5.
            mask.LocalScale = new Vector3(MathF.Abs(MathF.Cos(MathF.PI * t)) * AnimationMultiplier, s.Y, s.Z);
            // Turns fastest at t = 0.5, just when the mask is narrowest.
            mask.Rotate(new Vector3(0f, 0f, MathF.Abs(MathF.Sin(MathF.PI * t)) * AnimationMultiplier2 * dt));
        }
        Transform.Rotate(new Vector3(0f, 0f, -RotationMultiplier * dt));
    }
}
