// The three copies of the pipe: the kit's, the application's and the series-4 one. They share
// PipeSegment and differ in where connection messages go, the series-4 water offset and colour
// adjustment, and how the series-4 copy treats ends that are missing.
using System.Numerics;
using Engine;
using Tiko.ToolKit.GameSystems.WaterWriting;

namespace Tiko.ToolKit.GameSystems.WaterWriting
{
    public sealed class Pipe : PipeSegment
    {
        protected override void LogConnection(string message) => EngineLog.Info(message);
    }

    [System.Serializable]
    public sealed class AnimClipItemData : AnimClipItemBase { }
}

namespace Zoriri
{
    [System.Serializable]
    public sealed class AnimClipItemData : AnimClipItemBase { }

    public sealed class Pipe : PipeSegment
    {
        protected override void LogConnection(string message) => Tiko.Legacy.ToolKit.Debug.Log(message);
    }

    /// <summary>The series-4 pipe: water drawn in front of the pipe, and a hue, saturation and value for it.</summary>
    public sealed class YZ4_Pipe : PipeSegment
    {
        public YZ4_Pipe() => WaterZOffset = -1f;

        protected override void LogConnection(string message) => Tiko.Legacy.ToolKit.Debug.Log(message);

        protected override bool ToleratesMissingEnds => true;

        public void SetWaterParams(Texture? water_frame, float scale, Color color, float hue, float staturation, float value)
        {
            SetWaterParams(water_frame, scale, color);
            var m = Active;
            if (!m.IsAlive()) return;
            m!.SetFloat("_H", hue);
            m.SetFloat("_S", staturation);
            m.SetFloat("_V", value);
        }
    }
}
