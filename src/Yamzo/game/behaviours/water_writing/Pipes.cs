// The two pipes over PipeSegment: the kit's, and the series-4 one, which draws its water in front
// of the pipe with a hue, saturation and value, tolerates missing ends and tells its connections
// only to the legacy log.
using System.Numerics;
using Engine;
using Tiko.ToolKit.GameSystems.WaterWriting;

namespace Tiko.ToolKit.GameSystems.WaterWriting
{
    public sealed class Pipe : PipeSegment
    {
        protected override void LogConnection(string message) => EngineLog.Info(message);
    }
}

namespace Zoriri
{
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
