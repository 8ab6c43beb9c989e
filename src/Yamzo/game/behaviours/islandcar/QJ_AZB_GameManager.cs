// The island-car game's speed model. Fuel (a right answer) sets a target speed; the car speeds up
// to it at the acceleration, the target then drops to 0 and the car coasts down at the
// deceleration. Fuel that reaches the top speed starts a burst that holds the target there for a
// while; in a cave the car never coasts below hill speed while it climbs or drops; the journey's
// end sets a calm end speed. Speed also drives the wheel dust, the burst trail and, when asked,
// the camera's zoom and sideways shift; the progress slider is tweened over the time the car has
// left to drive. State actions reach the manager through its static instance. Allocation-free
// per frame.
using System;
using Engine;
using Engine.StateMachines;
using Engine.Tweening;
using Engine.UI;

namespace Zoriri.Behaviours.IslandCar
{
    public sealed class QJ_AZB_GameManager : Behaviour
    {
        // The slowest rate a tuning slider may set: the drive time divides by both rates.
        public const float MinimumRate = 0.01f;
        private const float EndGameDecceleration = 1f;
        private const float EndGameAcceleration = 50f;
        private const float EndGameTweenSpeedUp = 1.5f;
        private const float CaveHeightDifference = 50f;
        private const float DustPerSecondAtTopSpeed = 5f;
        private const float FrozenTimeScale = 0.5f;

        /// <summary>The manager of the loaded scene: the last one created.</summary>
        public static QJ_AZB_GameManager? instance;

        static QJ_AZB_GameManager() => EngineLoop.AddResetAction(static () => instance = null);

        public event Action<float>? OnTargetSpeedChanged;
        public event Action<float>? OnCurrentSpeedChanged;
        public event Action<float>? OnAccelerationChanged;
        public event Action<float>? OnDeccelerationChanged;

        public float SpeedDelta;
        public float burstSpeed;
        public float maxBurstDuration;
        public float acceleration = 10f;
        public float decceleration = 0.5f;
        public float endGameSpeed = 5f;
        public float hillSpeed = 3f;
        public float initialYPlayerPosition;
        public float cameraMaxDeltaSizeAndPos = 50f;
        public Slider? slider;
        public SceneObject? player;
        public ParticleSystem? trailParticles;
        public ParticleSystem? dustParticles;

        private float _targetSpeed;
        private float _currentSpeed;
        private float _currentBurstTime;
        private bool _isEndGame;
        private float _initCameraSize = -1f;
        private bool _enableCinematicEffects;
        private ParticleEmissionModule? trailParticlesEmission;
        private ParticleEmissionModule? dustParticlesEmission;
        private Tween? sliderTweener;
        private Camera? cam;
        private readonly Action<float> speedHandler;

        public QJ_AZB_GameManager() => speedHandler = OnOwnSpeedChanged;

        public float TargetSpeed
        {
            get => _targetSpeed;
            set { _targetSpeed = value; OnTargetSpeedChanged?.Invoke(value); }
        }

        public float CurrentSpeed
        {
            get => _currentSpeed;
            set { _currentSpeed = value; OnCurrentSpeedChanged?.Invoke(value); }
        }

        /// <summary>Speed gained per second; never below <see cref="MinimumRate"/>.</summary>
        public float Acceleration
        {
            get => acceleration;
            set { acceleration = MathF.Max(value, MinimumRate); OnAccelerationChanged?.Invoke(acceleration); }
        }

        /// <summary>Speed lost per second; never below <see cref="MinimumRate"/>.</summary>
        public float Decceleration
        {
            get => decceleration;
            set { decceleration = MathF.Max(value, MinimumRate); OnDeccelerationChanged?.Invoke(decceleration); }
        }

        /// <summary>Whether the journey's end was reached; setting true ends it, false does nothing.</summary>
        public bool EndGame
        {
            get => _isEndGame;
            set
            {
                if (!value) return;
                _isEndGame = true;
                TargetSpeed = endGameSpeed;
                Burst = false;
                Decceleration = EndGameDecceleration;
                Acceleration = EndGameAcceleration;
            }
        }

        /// <summary>On while burst time is left; setting it starts a full burst or stops it.</summary>
        public bool Burst
        {
            get => _currentBurstTime > 0f;
            set
            {
                _currentBurstTime = value ? maxBurstDuration : 0f;
                if (trailParticlesEmission is not null) trailParticlesEmission.Enabled = value;
            }
        }

        public float CurrentBurstTime => _currentBurstTime;

        public bool CinematicEffectsEnabled => _enableCinematicEffects;

        /// <summary>Seconds of driving left: up to the target, then the coast from it to 0 (or the coast down to the target), plus the burst.</summary>
        public float CurrentEngineTime =>
            (_targetSpeed >= _currentSpeed
                ? (_targetSpeed - _currentSpeed) / acceleration + _targetSpeed / decceleration
                : (_currentSpeed - _targetSpeed) / decceleration)
            + _currentBurstTime;

        protected override void Awake() => instance = this;

        protected override void Start() => FindCamera();

        protected override void OnDestroy()
        {
            OnCurrentSpeedChanged -= speedHandler;
            if (ReferenceEquals(instance, this)) instance = null;
        }

        /// <summary>One unit of fuel; -1 for the delta takes <see cref="SpeedDelta"/>, -1 for the slider leaves it.</summary>
        public void AddFuel(float targetSpeedDelta, float setSlideTo)
        {
            if (targetSpeedDelta < 0f) targetSpeedDelta = SpeedDelta;
            TargetSpeed = Math.Clamp(_currentSpeed + targetSpeedDelta, 0f, MathF.Max(burstSpeed, 0f));
            Burst = !_isEndGame && _targetSpeed == burstSpeed;
            CarFastStart();
            if (setSlideTo != -1f) SetSliderTarget(setSlideTo);
        }

        public void EnableCinematicEffects(bool isActive)
        {
            _enableCinematicEffects = isActive;
            if (_initCameraSize == -1f && cam.IsAlive()) _initCameraSize = cam!.OrthographicSize;
        }

        /// <summary>Tweens the progress slider to the value over the drive time left; a value of 1 ends the journey first.</summary>
        public void SetSliderTarget(float setSlideTo)
        {
            EndGame = setSlideTo == 1f;
            if (sliderTweener is { IsPlaying: true }) sliderTweener.Kill();
            float duration = CurrentEngineTime;
            if (_isEndGame) duration /= EndGameTweenSpeedUp;
            sliderTweener = slider.IsAlive() ? slider!.ValueTo(setSlideTo, duration) : null;
        }

        public void CarFastStart()
        {
            if (!player.IsAlive()) return;
            player!.GetComponentInChildren<QJ_AZB_AnimationSpeedController>()?.FastStart();
        }

        /// <summary>In a cave, a car whose height is off the flat ground keeps at least hill speed.</summary>
        public void CheckCave()
        {
            if (!IslandCarGlobals.IsInCave || _currentSpeed >= hillSpeed || !player.IsAlive()) return;
            if (MathF.Abs(player!.Transform.Position.Y - initialYPlayerPosition) > CaveHeightDifference) TargetSpeed = hillSpeed;
        }

        protected override void Update()
        {
            if (!cam.IsAlive()) FindCamera();
            ChangeCurrentSpeed();
            MoveCamera();
            RunBurst();
            if (slider.IsAlive() && slider!.Value == 1f && _currentSpeed <= 0f) slider.SceneObject.SetActive(false);
        }

        private void FindCamera()
        {
            cam = SceneCamera.GetMainCamera();
            trailParticlesEmission = EmissionOf(trailParticles);
            dustParticlesEmission = EmissionOf(dustParticles);
            // Taken off first: a camera lost again later must not add the handler twice.
            OnCurrentSpeedChanged -= speedHandler;
            OnCurrentSpeedChanged += speedHandler;
            if (trailParticlesEmission is not null) trailParticlesEmission.Enabled = false;
        }

        private static ParticleEmissionModule? EmissionOf(ParticleSystem? system) => system is { } s && s.IsAlive() ? s.Emission : null;

        private void ChangeCurrentSpeed()
        {
            float dt = Time.DeltaTime;
            if (_targetSpeed < _currentSpeed)
            {
                CurrentSpeed = MathF.Max(_currentSpeed - decceleration * dt, _targetSpeed);
                CheckCave();
            }
            if (_targetSpeed > _currentSpeed) CurrentSpeed = MathF.Min(MathF.Max(_currentSpeed + acceleration * dt, 0f), _targetSpeed);
            if (_targetSpeed == _currentSpeed) TargetSpeed = 0f;
            IslandCarGlobals.TileSpeedModifier = _currentSpeed;
        }

        private void MoveCamera()
        {
            if (!_enableCinematicEffects || Time.TimeScale <= FrozenTimeScale || !cam.IsAlive()) return;
            float r = _currentSpeed / burstSpeed;
            cam!.OrthographicSize = _initCameraSize + r * cameraMaxDeltaSizeAndPos;
            var p = cam.Transform.Position;
            cam.Transform.Position = new System.Numerics.Vector3(-0.5f * r * cameraMaxDeltaSizeAndPos, p.Y, p.Z);
        }

        private void RunBurst()
        {
            float t = _currentBurstTime - Time.DeltaTime;
            if (t < 0f)
            {
                _currentBurstTime = 0f;
                return;
            }
            _currentBurstTime = MathF.Min(t, float.MaxValue);
            if (_currentBurstTime > 0f) TargetSpeed = burstSpeed;
        }

        private void OnOwnSpeedChanged(float speed)
        {
            if (dustParticlesEmission is not null) dustParticlesEmission.RateOverTime = speed / burstSpeed * DustPerSecondAtTopSpeed;
            if (trailParticlesEmission is not null) trailParticlesEmission.Enabled = _currentBurstTime > 0f;
        }
    }
}
