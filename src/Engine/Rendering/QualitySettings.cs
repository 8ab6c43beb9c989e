// Project-wide rendering quality. SkinWeights is the most bones a skinned vertex follows for
// renderers whose quality is Auto (None and Unlimited skin with all four stored weights).
using System;

namespace Engine;

public enum SkinWeights
{
    None = 0,
    OneBone = 1,
    TwoBones = 2,
    FourBones = 4,
    Unlimited = 255,
}

public static class QualitySettings
{
    private static SkinWeights skinWeights = SkinWeights.FourBones;

    public static SkinWeights SkinWeights
    {
        get => skinWeights;
        set
        {
            if (!Enum.IsDefined(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Not a SkinWeights setting: None, OneBone, TwoBones, FourBones or Unlimited.");
            EngineLoop.AddResetAction(Reset);
            skinWeights = value;
        }
    }

    internal static void Reset() => skinWeights = SkinWeights.FourBones;
}
