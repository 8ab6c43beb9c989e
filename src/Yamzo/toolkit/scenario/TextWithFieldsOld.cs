// The earlier stored form of a scenario document, kept so that such data still loads; nothing
// converts it at run time.
using System;
using Engine;

namespace Tiko.ToolKit.Scenario.Utils;

public sealed class TextWithFieldsOld : EngineObject
{
    public string?[] Lines = Array.Empty<string?>();
    public EngineObject?[] Objects = Array.Empty<EngineObject?>();
    public CurveContainer[] Curves = Array.Empty<CurveContainer>();
    public Color[] Colors = Array.Empty<Color>();
    public bool[] Toggles = Array.Empty<bool>();
    public float[] Percentages = Array.Empty<float>();

    [Serializable]
    public sealed class CurveContainer
    {
        public AnimationCurve curve = new();
    }
}
