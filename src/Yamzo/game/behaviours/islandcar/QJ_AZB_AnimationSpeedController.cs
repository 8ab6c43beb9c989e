// The island car's drive animation and engine sound follow the manager's speed. Before the game
// is loaded the car idles its drive clip at normal speed; once loaded the drive and track clips
// run at the square root of the speed, and a car that has (nearly) stopped falls silent on its
// drive sound, loops its idle sound, is rewound to its standing pose and tells its own state
// machine that it stopped, once per stop. The clips of a car are picked by the number that is the
// fourth character of its object's name ("Car2..." plays Car2_Go and Car2_Idle).
using System;
using Engine;
using Tiko.ToolKit.Audio;
using Engine.StateMachines;
using Zoriri.SoundLoader;

namespace Zoriri.Behaviours.IslandCar
{
    public sealed class QJ_AZB_AnimationSpeedController : Behaviour
    {
        public const string SoundFolder = "GAMES/ISLAND_CAR/CARS/";
        public const string TrackClip = "Track";
        // At or below this speed the car counts as standing.
        public const float StandingSpeed = 0.2f;

        public ClipAnimation? anim;
        public string clipName = "";
        public string groupName = "";
        public AudioSource? audioSource;
        public AudioClip? idleAudioClip;
        public AudioClip? goAudioClip;
        public ClipAnimation? trackAnimation;
        public bool stopped;

        public string GoClipName() => "Car" + CarNumber() + "_Go";

        public string IdleClipName() => "Car" + CarNumber() + "_Idle";

        public string TrackClipName() => TrackClip;

        private char CarNumber()
        {
            string name = SceneObject.Name;
            if (name.Length < 4)
                throw new InvalidOperationException($"The car '{name}' needs its number as the fourth character of its name (as in \"Car2\").");
            return name[3];
        }

        public void FastStart() => SendToCarMachine(IslandCarGlobals.CarPlayFastStartEvent);

        public void Stop() => SendToCarMachine(IslandCarGlobals.CarPlayStopEvent);

        private void SendToCarMachine(string eventName)
        {
            var parent = Transform.Parent;
            if (parent is null) return;
            parent.SceneObject.GetComponent<FsmComponent>()?.SendEvent(eventName);
        }

        protected override void Start()
        {
            anim = GetComponent<ClipAnimation>();
            clipName = GoClipName();
            idleAudioClip = Load(IdleClipName());
            goAudioClip = Load(GoClipName());
        }

        private AudioClip? Load(string name)
        {
            var clip = SoundLoader.SoundLoader.GetAudioClip(SoundFolder + name, out var group);
            groupName = group.ToString();
            return clip;
        }

        protected override void Update()
        {
            if (!IslandCarGlobals.IsGameLoaded)
            {
                var drive = DriveState();
                if (drive is not null)
                {
                    drive.Enabled = true;
                    drive.Speed = 1f;
                }
                if (anim.IsAlive()) anim!.Play();
                SetTrackSpeed(1f);
                return;
            }
            var manager = QJ_AZB_GameManager.instance;
            if (!manager.IsAlive()) return;
            float v = manager!.CurrentSpeed;
            float clipSpeed = MathF.Sqrt(MathF.Max(v, 0f));
            if (DriveState() is { } state) state.Speed = clipSpeed;
            SetTrackSpeed(clipSpeed);
            if (v <= StandingSpeed) Stand();
            else
            {
                stopped = false;
                if (audioSource.IsAlive())
                {
                    StopAll(idleAudioClip);
                    audioSource = null;
                }
            }
        }

        private void Stand()
        {
            StopAll(goAudioClip);
            if (!audioSource.IsAlive()) audioSource = Audio.PlaySound(idleAudioClip, 1f, 1f, loop: true, groupName: groupName)?.Source;
            if (stopped) return;
            StopAll(goAudioClip);
            if (anim.IsAlive()) ResetAnimation(anim!.SceneObject);
            stopped = true;
            Stop();
        }

        private AnimationState? DriveState() => anim.IsAlive() ? anim![clipName] : null;

        private void SetTrackSpeed(float speed)
        {
            if (trackAnimation.IsAlive() && trackAnimation![TrackClip] is { } track) track.Speed = speed;
        }

        // Every playing sound of the clip, in every group; index loops so that it allocates nothing.
        private static void StopAll(AudioClip? clip)
        {
            if (!clip.IsAlive()) return;
            foreach (var group in AudioController.Groups.Values)
            {
                var sounds = group.sounds;
                for (int i = sounds.Count - 1; i >= 0; i--)
                    if (!sounds[i].Stopped && ReferenceEquals(sounds[i].Clip, clip)) sounds[i].Destroy(0f);
            }
        }

        /// <summary>Rewinds every playing clip of the object's animation to its first pose and silences the sounds of the same name.</summary>
        public void ResetAnimation(SceneObject? go)
        {
            if (!go.IsAlive()) return;
            var animation = go!.GetComponent<ClipAnimation>();
            if (animation is null) return;
            foreach (var state in animation)
            {
                if (!state.Enabled) continue;
                state.Time = 0f;
                state.Enabled = true;
                animation.Sample();
                state.Enabled = false;
                DestroySourcesNamed(state.Name);
            }
        }

        private static void DestroySourcesNamed(string name)
        {
            var controller = AudioController.Instance;
            if (!controller.IsAlive()) return;
            foreach (var source in controller.SceneObject.GetComponents<AudioSource>())
                if (source.Clip is { } c && c.Name == name) Destroy(source);
        }

        /// <summary>The name of the first enabled clip of the animation, or null.</summary>
        public static string? GetCurrentClipName(ClipAnimation? animation)
        {
            if (!animation.IsAlive()) return null;
            foreach (var state in animation!)
                if (state.Enabled) return state.Name;
            return null;
        }
    }
}
