// The zone's two idle plays: the favourite games take turns (never the same one twice running)
// to play their icon's animation and say their game's name while the block is on screen, pausing
// while a pop-up is open; and the child's picture plays one of its little clips now and then, with
// the clip's sound, until the survey opens from the zone.
using System;
using System.Collections;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.State;

namespace Common.Scripts.Modules.ParentZone
{
    public sealed class QE_ParentZoneFavouriteGamesAnimation : Behaviour
    {
        public const string PathSound = "/_GAMES/";

        public List<SceneObject> Icons = new();
        private readonly Queue<SceneObject> icons = new();
        private SceneObject? lastIcons;
        private SceneObject? iconNowPlaying;
        private string gameName = "";
        private AudioClip? audioClip;
        private ClipAnimation? animation;
        private int indexOfGame;
        private System.Random random = new();

        public SceneObject? IconNowPlaying => iconNowPlaying;
        public string GameName => gameName;

        protected override void OnEnable() => StartRoutine(Loop());

        protected override void OnDisable() => StopAllRoutines();

        private static bool Visible(SceneObject slot)
        {
            foreach (var r in slot.GetComponentsInChildren<Renderer>())
                if (r.IsVisible) return true;
            return false;
        }

        private bool FirstHidden => Icons.Count == 0 || !Icons[0].IsAlive() || !Visible(Icons[0]);

        private IEnumerator Loop()
        {
            while (FirstHidden) yield return null;
            Icons.RemoveAll(s => !s.IsAlive() || !s.ActiveSelf);
            while (true)
            {
                while (FirstHidden) yield return null;
                yield return new WaitForEndOfFrame();
                yield return new WaitForEndOfFrame();
                iconNowPlaying = NextIcon();
                if (iconNowPlaying is null) yield break;
                Play(iconNowPlaying);
                yield return new WaitForSecondsRealtime(random.Next(6, 20));
                while (UiContainerBusy) yield return null;
            }
        }

        private static bool UiContainerBusy
        {
            get
            {
                var ui = AppState.Instance?.uiContainer;
                return ui.IsAlive() && ui!.Transform.ChildCount > 0;
            }
        }

        /// <summary>The next slot of the pass; a new pass is shuffled and never starts with the last slot of the one before.</summary>
        public SceneObject? NextIcon()
        {
            if (icons.Count > 1) return icons.Dequeue();
            if (icons.Count == 1)
            {
                lastIcons = icons.Dequeue();
                return lastIcons;
            }
            if (Icons.Count == 0) return null;
            var pass = new List<SceneObject>(Icons);
            // A uniform shuffle: the toolkit's own favours some orders.
            UniformShuffle.Shuffle(pass, random = new System.Random());
            if (pass.Count > 1 && ReferenceEquals(pass[0], lastIcons))
            {
                pass.RemoveAt(0);
                pass.Add(lastIcons!);
            }
            foreach (var s in pass) icons.Enqueue(s);
            return NextIcon();
        }

        private void Play(SceneObject slot)
        {
            var t = slot.Transform;
            if (t.ChildCount == 0) return;
            var icon = t.GetChild(t.ChildCount - 1);
            // The clips sit on the icon's first child, or deeper in the map icons' own layout.
            animation = (icon.ChildCount > 0 ? icon.GetChild(0).SceneObject.GetComponent<ClipAnimation>() : null)
                ?? icon.SceneObject.GetComponentInChildren<ClipAnimation>();
            if (animation is not null)
                foreach (var state in animation)
                {
                    animation.Play(state.Name);
                    break;
                }
            // The icon names its game; it is the slot's last child (a download badge never follows it).
            var named = icon;
            var language = AppState.Instance?.currentLangStr ?? "EN";
            gameName = SoundNameOf(named.SceneObject.Name, language) ?? "";
            indexOfGame = FavouritePlaces.IndexOfIcon(named.SceneObject.Name);
            if (gameName.Length == 0) return;
            audioClip = Zoriri.SoundLoader.SoundLoader.GetAudioClip(gameName);
            PlaySound();
        }

        /// <summary>"<lang>/_GAMES/<sound>" for an icon named after its game's index; none when the name gives no game.</summary>
        public static string? SoundNameOf(string iconName, string language)
        {
            int index = FavouritePlaces.IndexOfIcon(iconName);
            var scene = index >= 0 ? Common.Scripts.Independent.Helpers.GameIconHelper.GamesOrder.NameAt(index) : null;
            if (string.IsNullOrEmpty(scene)) return null;
            return language.ToLowerInvariant() + PathSound + Zoriri.Map.Actions.QB_GameNameConverter.ConvertName(scene);
        }

        /// <summary>Plays the last resolved name again (for the icons' animation events).</summary>
        public void PlaySound()
        {
            if (audioClip is not null) Audio.PlaySound(audioClip, 1f, 1f, false, false, null, "sfx");
        }
    }

    public sealed class QE_GenderControlAnimation : Behaviour
    {
        public const string SoundsPath = "Sounds/_PARENT_ZONE/";

        public Renderer? Renderer;
        public List<AnimationClip> GenderAnimation = new();
        public float TimeWaitingNextAnim = 4f;
        private ClipAnimation? anim;
        private AnimationClip? lastPLaying;
        private Routine? routine;
        private Action? stop;
        private readonly System.Random random = new();

        public AnimationClip? LastPlaying => lastPLaying;

        protected override void Awake()
        {
            stop = Stop;
            QE_ParentZoneOpenPoll.OnOpenPoll += stop;
        }

        protected override void OnDestroy()
        {
            if (stop is not null) QE_ParentZoneOpenPoll.OnOpenPoll -= stop;
        }

        protected override void OnEnable()
        {
            anim = GetComponent<ClipAnimation>();
            if (anim is not null && lastPLaying is not null && anim[lastPLaying.Name] is { } state)
            {
                // Back to the clip's first pose.
                state.Enabled = true;
                state.Time = 0f;
                anim.Sample();
                state.Enabled = false;
            }
            routine = StartRoutine(Play());
        }

        protected override void OnDisable() => Stop();

        public void Stop()
        {
            if (routine is not null) StopRoutine(routine);
            routine = null;
        }

        private float Between(float min, float max) => min + (float)random.NextDouble() * (max - min);

        private IEnumerator Play()
        {
            float t = TimeWaitingNextAnim;
            yield return new WaitForSecondsRealtime(Between(0.5f * t, 0.75f * t));
            while (true)
            {
                if (Renderer.IsAlive() && Renderer!.IsVisible && GenderAnimation.Count > 0) PlayOne();
                yield return new WaitForSecondsRealtime(Between(t, 1.5f * t));
            }
        }

        private void PlayOne()
        {
            var clip = GenderAnimation[random.Next(GenderAnimation.Count)];
            if (clip is null) return;
            lastPLaying = clip;
            anim?.Play(clip.Name);
            var sound = Zoriri.SoundLoader.SoundLoader.GetAudioClip(SoundsPath + clip.Name, out var group);
            if (sound is not null) Audio.PlaySound(sound, 1f, 1f, false, false, null, group.ToString());
        }
    }
}
