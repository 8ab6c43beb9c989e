// The two pipe systems: the kit's, over its pipes, and the series-4 one, which adds an activation
// gate (a line rests until activated), a chain that starts the next line and arms its tap target
// when the line is full, a hue, saturation and value for its pipes, and reloads its water frames
// when the texture folder is changed at run time.
using Engine;
using Tiko.ToolKit.GameSystems.WaterWriting;

namespace Tiko.ToolKit.GameSystems.WaterWriting
{
    public sealed class PipeSystem : PipeSystemCore<Pipe>
    {
        public static readonly string progressEventType = EventTypeOf(typeof(PipeSystem));

        protected override string EventType => progressEventType;
    }
}

namespace Zoriri
{
    public sealed class YZ4_PipeSystem : PipeSystemCore<YZ4_Pipe>
    {
        public static readonly string progressEventType = EventTypeOf(typeof(YZ4_PipeSystem));

        public bool activateNextPS;
        public SceneObject? NextPS;
        public bool deactivateSelf;
        public bool activated;
        public float oldSpeed;
        public float hueValue;
        public float saturationValue;
        public float valueValue;
        public string oldWaterTexPath = "";

        protected override string EventType => progressEventType;

        protected override void Awake()
        {
            base.Awake();
            oldWaterTexPath = WaterTexPath;
        }

        protected override void Start()
        {
            oldSpeed = FlowSpeed;
            base.Start();
        }

        protected override void Update()
        {
            if (WaterTexPath != oldWaterTexPath)
            {
                water_frames = LoadFrames(WaterTexPath, false);
                oldWaterTexPath = WaterTexPath;
                water_frame_id = 0;
            }
            if (activated) FlowSpeed = oldSpeed;
            else if (PipeProgress > 3f)
            {
                oldSpeed = FlowSpeed;
                FlowSpeed = 0f;
                PipeProgress = 0f;
            }
            else return;
            UpdateFlow();
            UpdateWaterFrames();
        }

        protected override void AfterFlow()
        {
            if (PipeProgress < TotalLength) return;
            if (activateNextPS && NextPS.IsAlive())
            {
                NextPS!.SetActive(true);
                var target = NextPS.GetComponent<QG_GAS_Collider>();
                if (target.IsAlive()) target!.ActivateCollider();
                var next = NextPS.GetComponent<YZ4_PipeSystem>();
                if (next.IsAlive()) next!.activated = true;
            }
            if (deactivateSelf) StopFlow = true;
        }

        protected override void SetWaterParams(YZ4_Pipe pipe, Texture? frame) =>
            pipe.SetWaterParams(frame, WaterTexScale, WaterColorTint, hueValue, saturationValue, valueValue);
    }
}
