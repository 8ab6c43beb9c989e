// The first shell's music: the map's own loop on one source and the current game's music on the
// other. Every change of the active scene stops the other sounds and cross-fades: into a game of
// the catalogue (which is also noted as the pool's current category and game), out of the map
// for the cartoon player, and back to the map music anywhere else. The stored music switch sets
// the volume every fade aims at; "Roror/musicOff" and "Roror/musicOn" only touch the game music.
using System;
using System.Globalization;
using Common.Scripts.Independent.Helpers;
using Engine;
using Engine.Messaging;
using Engine.Tweening;

namespace Zoriri.Map
{
    public sealed class Total_PlayBackgroundSound : Behaviour
    {
        public const string MusicEnabledKey = "Roror/musicEnabled";
        public const string MusicEnabledMessage = "Roror/musicEnabled";
        public const string MusicOffMessage = "Roror/musicOff";
        public const string MusicOnMessage = "Roror/musicOn";
        public const string CartoonPlayerScene = "BOBUN_CARTOON_PLAYER";
        public const string CurrentCategoryKey = "Roror/curCategory";

        public float volume = 0.5f;
        public float fadeSpeed = 0.5f;
        public AudioSource? sourceMain;
        public AudioSource? sourceBack;
        [NonSerialized] public AudioClip? sound;
        [NonSerialized] public int index;
        [NonSerialized] public float internalVolume;

        private readonly Action onMusicEnabled, onMusicOff, onMusicOn;

        public Total_PlayBackgroundSound()
        {
            onMusicEnabled = OnMusicEnabled;
            onMusicOff = () => FadeBackIfMain(0f);
            onMusicOn = () => FadeBackIfMain(internalVolume);
        }

        protected override void Awake()
        {
            SceneManager.ActiveSceneChanged += OnActiveSceneChanged;
            SetVolume();
            MessageBus.AddListener(MusicEnabledMessage, onMusicEnabled);
            MessageBus.AddListener(MusicOffMessage, onMusicOff);
            MessageBus.AddListener(MusicOnMessage, onMusicOn);
            if (sourceMain.IsAlive())
            {
                sourceMain!.Volume = internalVolume;
                sourceMain.Play();
            }
        }

        protected override void OnDestroy()
        {
            SceneManager.ActiveSceneChanged -= OnActiveSceneChanged;
            if (MessageBus.HasListener(MusicEnabledMessage)) MessageBus.RemoveListener(MusicEnabledMessage, onMusicEnabled);
            if (MessageBus.HasListener(MusicOffMessage)) MessageBus.RemoveListener(MusicOffMessage, onMusicOff);
            if (MessageBus.HasListener(MusicOnMessage)) MessageBus.RemoveListener(MusicOnMessage, onMusicOn);
        }

        public void SetVolume() => internalVolume = Zoriri.PlayerPrefs.GetInt(MusicEnabledKey, 1) == 1 ? volume : 0f;

        private void OnMusicEnabled()
        {
            SetVolume();
            if (sourceMain.IsAlive() && sourceMain!.Clip is not null) Fade(sourceMain, internalVolume);
        }

        private void FadeBackIfMain(float to)
        {
            if (sourceMain.IsAlive() && sourceMain!.Clip is not null) Fade(sourceBack, to);
        }

        private void OnActiveSceneChanged(Scene previous, Scene next)
        {
            Tiko.ToolKit.Audio.AudioController.StopAll();
            var order = GameIconHelper.GamesOrder;
            int game = order.IndexOf(next.Name);
            if (game >= 0)
            {
                int category = order.category.IndexOf(Zoriri.PlayerPrefs.GetString(CurrentCategoryKey)) + 1;
                IconsPool.CurrentCategory = category.ToString(CultureInfo.InvariantCulture);
                IconsPool.CurrentGame = IconsPool.CurrentCategory + ">" + game.ToString(CultureInfo.InvariantCulture);
                index = game;
                sound = game < order.audioClips.Count ? order.audioClips[game] : null;
                Fade(sourceMain, 0f);
                if (sourceBack.IsAlive())
                {
                    sourceBack!.Clip = sound;
                    if (sound is not null) sourceBack.Play();
                    Fade(sourceBack, internalVolume);
                }
                return;
            }
            if (string.Equals(next.Name, CartoonPlayerScene, StringComparison.Ordinal))
            {
                Fade(sourceMain, 0f);
                return;
            }
            Fade(sourceMain, internalVolume);
            if (sourceBack.IsAlive()) sourceBack!.Stop();
            Fade(sourceBack, 0f);
        }

        // A new fade replaces the one running on the same source, so two never pull its volume apart.
        private void Fade(AudioSource? source, float to)
        {
            if (!source.IsAlive()) return;
            Tween.Kill(source!);
            source!.VolumeTo(to, fadeSpeed);
        }
    }
}
