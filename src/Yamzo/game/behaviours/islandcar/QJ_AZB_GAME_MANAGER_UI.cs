// The island-car tuning panel: it shows the manager's target and current speed, and three
// sliders (0 to 1) set the fuel of one right answer (0 to 10), the acceleration (0 to 10) and
// the deceleration (0 to 2); a button gives one right answer's fuel, another stops the car. The
// manager's changes move the sliders back without feeding them to the manager again, so a value
// the manager sets beyond a slider's range (the journey's end) stays as the manager set it.
using System;
using System.Globalization;
using Engine;
using Engine.UI;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.Behaviours.IslandCar
{
    /// <summary>
    /// Links the widgets in its public fields with the manager, which owns the speeds and rates.
    /// Start takes the manager from its static instance, so the manager's Awake must have run
    /// before it, then subscribes to the manager's events and hooks up the widgets. A rate slider
    /// writes to the manager, whose setter raises an event that brings the accepted value back to
    /// the text and the slider. The fuel per right answer stays outside that loop: the panel keeps
    /// it and copies it to IslandCarGlobals.
    /// </summary>
    public sealed class QJ_AZB_GAME_MANAGER_UI : Behaviour
    {
        public const float SPEEDBYHIT_MAX = 10f;
        public const float ACCELERATION_MAX = 10f;
        public const float DECCELERATION_MAX = 2f;

        private static readonly ILog log = LogFactory.CreateFor<QJ_AZB_GAME_MANAGER_UI>();
        private static readonly string RangeGap = new(' ', 44);

        public UIText? informationText;
        public UIText? speedPerTrueHitText;
        public UIText? accelerationText;
        public UIText? deccelerationText;
        public Slider? speedPerTrueHitSlider;
        public Slider? accelerationSlider;
        public Slider? deccelerationSlider;
        public Button? trueHitButton;
        public Button? stopButton;

        private float _targetSpeed;
        private float _currentSpeed;
        private float _speedPerTrueHit;
        private QJ_AZB_GameManager? manager;
        /// <summary>
        /// Held in fields so that OnDestroy removes the same delegates that Start added; a lambda
        /// written anew there would match nothing.
        /// </summary>
        private readonly Action<float> onTarget, onCurrent, onAcceleration, onDecceleration;

        public QJ_AZB_GAME_MANAGER_UI()
        {
            // An event carries one speed but the text shows both, so the latest of each is stored
            // before redrawing.
            onTarget = v => { _targetSpeed = v; ShowSpeeds(); };
            onCurrent = v => { _currentSpeed = v; ShowSpeeds(); };
            onAcceleration = v => ShowRate(v, accelerationText, "Acceleration : ", ACCELERATION_MAX, accelerationSlider);
            onDecceleration = v => ShowRate(v, deccelerationText, "Decceleration : ", DECCELERATION_MAX, deccelerationSlider);
        }

        public float SpeedPerTrueHit => _speedPerTrueHit;

        protected override void Start()
        {
            manager = QJ_AZB_GameManager.instance;
            if (manager.IsAlive())
            {
                manager!.OnTargetSpeedChanged += onTarget;
                manager.OnCurrentSpeedChanged += onCurrent;
                manager.OnAccelerationChanged += onAcceleration;
                manager.OnDeccelerationChanged += onDecceleration;
            }
            else log.Warning("The island-car tuning panel found no game manager in the scene; its sliders and buttons do nothing.");
            speedPerTrueHitSlider?.OnValueChanged.AddListener(SpeedPerTrueHitMoved);
            // The setter may raise the value: a slider at 0 sends 0, the manager keeps its minimum
            // of 0.01, and the event then shows 0.01 and puts the slider at 0.001.
            accelerationSlider?.OnValueChanged.AddListener(s => { if (Live(out var m)) m.Acceleration = s * ACCELERATION_MAX; });
            deccelerationSlider?.OnValueChanged.AddListener(s => { if (Live(out var m)) m.Decceleration = s * DECCELERATION_MAX; });
            // The -1 leaves the progress slider alone. A fuel of 0 is used as 0, since only a
            // negative amount makes AddFuel take SpeedDelta.
            trueHitButton?.OnClick.AddListener(() => { if (Live(out var m)) m.AddFuel(_speedPerTrueHit, -1f); });
            stopButton?.OnClick.AddListener(() =>
            {
                if (!Live(out var m)) return;
                // The target must drop too, or the manager's next update would speed the car up
                // towards it again.
                m.TargetSpeed = 0f;
                m.CurrentSpeed = 0f;
            });
        }

        protected override void OnDestroy()
        {
            if (!manager.IsAlive()) return;
            manager!.OnTargetSpeedChanged -= onTarget;
            manager.OnCurrentSpeedChanged -= onCurrent;
            manager.OnAccelerationChanged -= onAcceleration;
            manager.OnDeccelerationChanged -= onDecceleration;
        }

        /// <summary>
        /// Asked at each use because the manager can be destroyed after Start; m may be null or
        /// dead unless the result is true.
        /// </summary>
        private bool Live(out QJ_AZB_GameManager m)
        {
            m = manager!;
            return manager.IsAlive();
        }

        private void SpeedPerTrueHitMoved(float s)
        {
            // A slider at 0.35 gives 3.5. This needs no manager, so the value is stored and shown
            // without one.
            _speedPerTrueHit = s * SPEEDBYHIT_MAX;
            IslandCarGlobals.SpeedPerTrueHit = _speedPerTrueHit;
            if (speedPerTrueHitText.IsAlive()) speedPerTrueHitText!.Text = "Speed per True Hit : " + Number(_speedPerTrueHit) + Range(SPEEDBYHIT_MAX);
        }

        private void ShowSpeeds()
        {
            if (informationText.IsAlive())
                informationText!.Text = "Target speed : " + Number(_targetSpeed) + "\nCurrent speed : " + Number(_currentSpeed);
        }

        private static void ShowRate(float v, UIText? text, string label, float max, Slider? slider)
        {
            if (text.IsAlive()) text!.Text = label + Number(v) + Range(max);
            // Undoes the listener's multiplication, so both must use the same maximum: a
            // deceleration of 1 over 2 puts the slider at 0.5.
            if (slider.IsAlive() && slider!.Value != v / max) slider.SetValueWithoutNotify(v / max);
        }

        // The second line puts the slider's ends under its two ends.
        private static string Range(float max) => "\n0" + RangeGap + Number(max);

        /// <summary>
        /// The invariant culture keeps a point as the decimal sign whatever the player's locale.
        /// </summary>
        private static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);
    }
}
