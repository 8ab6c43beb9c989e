// The second edition's background music on the application object: one track for the start
// screen and the map, each game's own from the games order. It starts at the first map load,
// keeps an unchanged track playing across loads, is muted while the settings' music switch is off
// (at once when it changes), and yields to the games that bring their own music on their
// "Roror/musicOff" and "Roror/musicOn" messages.
using System.Collections.Generic;
using Engine;
using Engine.Messaging;
using Pivra.UI.Settings;
using Zoriri.Modules.GamesHelper;

namespace Pivra.Orvel
{
    /// <summary>
    /// Works from scene-load events: LoadScene picks a clip by scene name and restarts the source
    /// only when that clip differs from previousClip. OffSound and OnSound share that field, so
    /// what OffSound leaves in it decides both whether OnSound can resume and whether the next load
    /// plays again.
    /// </summary>
    public sealed class BackgroundSound : Behaviour
    {
        public const string MusicOff = "Roror/musicOff";
        public const string MusicOn = "Roror/musicOn";

        public static readonly string[] SceneNameWithSelfBackgroundMusic =
            { "CAKE_FOR_MOMMY", "FUNNY_EGGS", "HALLOWEEN", "CHRISTMAS_GAME", "CREATION", "GAS_STATION", "SHOP", "PAROCHKI", "CARTOON", "Sandwich", "Mushrooms" };
        /// <summary>
        /// Both names are also in the list above; for them OffSound keeps the remembered track, so
        /// a later OnSound can resume it.
        /// </summary>
        public static readonly string[] ScenesWithBackgroundMusicOn = { "GAS_STATION", "Sandwich" };

        public AudioClip? backgroundAudioOnStartAndMap;
        public GamesOrder? gamesOrder;
        private AudioSource? audioSource;
        /// <summary>
        /// Last clip started, or the start track before anything plays; null after OffSound in a
        /// scene outside ScenesWithBackgroundMusicOn.
        /// </summary>
        private AudioClip? previousClip;
        /// <summary>
        /// Stays false until the default map first loads; until then clips are assigned to the
        /// source but not played.
        /// </summary>
        private bool initialize;
        private System.Action<Scene, LoadSceneMode>? onLoaded;
        private System.Action<bool>? onSound;
        private System.Action? onOff, onOn;

        public AudioSource? Source => audioSource;

        protected override void Awake()
        {
            audioSource = GetComponent<AudioSource>();
            if (audioSource.IsAlive())
            {
                audioSource!.Clip = backgroundAudioOnStartAndMap;
                audioSource.Loop = true;
            }
            previousClip = backgroundAudioOnStartAndMap;
            onLoaded = LoadScene;
            onSound = EnableSound;
            onOff = OffSound;
            onOn = OnSound;
            SceneManager.SceneLoaded += onLoaded;
            SettingsManager.ChangeSoundState += onSound;
        }

        protected override void OnDestroy()
        {
            SceneManager.SceneLoaded -= onLoaded;
            SettingsManager.ChangeSoundState -= onSound;
            MessageBus.RemoveListener(MusicOff, onOff!);
            MessageBus.RemoveListener(MusicOn, onOn!);
        }

        public void LoadScene(Scene scene, LoadSceneMode mode)
        {
            if (!audioSource.IsAlive()) return;
            var name = scene.Name;
            if (!initialize && name == ApplicationConstants.DefaultMap)
            {
                audioSource!.Play();
                // EnableSound runs only when the switch changes, so the stored setting has to be
                // read here for the first playback.
                audioSource.Mute = !GetterSetter.ApplicationSound.Get();
                initialize = true;
            }
            if (name == ApplicationConstants.StartScene || name == ApplicationConstants.DefaultMap || name == "StartScreen")
                audioSource!.Clip = backgroundAudioOnStartAndMap;
            else
            {
                // The two lists pair up by index and the shorter one bounds the loop. If a name
                // occurs twice the later clip wins, and with no match the source keeps its current
                // clip.
                if (gamesOrder.IsAlive())
                    for (int i = 0; i < gamesOrder!.vs.Count && i < gamesOrder.audioClips.Count; i++)
                        if (gamesOrder.vs[i] == name) audioSource!.Clip = gamesOrder.audioClips[i];
                if (System.Array.IndexOf(SceneNameWithSelfBackgroundMusic, name) >= 0)
                {
                    // Removing before adding keeps a single registration when several of these
                    // scenes load in turn; otherwise one message could run the handler repeatedly.
                    MessageBus.RemoveListener(MusicOff, onOff!);
                    MessageBus.AddListener(MusicOff, onOff!);
                    MessageBus.RemoveListener(MusicOn, onOn!);
                    MessageBus.AddListener(MusicOn, onOn!);
                }
            }
            // With track A on the map and B in a game, map to game gives B != A and plays B; start
            // screen to map gives A == A and leaves A running. A null clip plays nothing and
            // leaves previousClip as it was.
            if (initialize && audioSource!.Clip is { } clip && clip != previousClip)
            {
                audioSource.Play();
                previousClip = clip;
            }
        }

        public void OffSound()
        {
            if (!audioSource.IsAlive()) return;
            audioSource!.Clip = null;
            // Forgetting the track makes the next load with a clip count as a change, so music
            // starts again after the game.
            if (System.Array.IndexOf(ScenesWithBackgroundMusicOn, SceneManager.GetActiveScene().Name) < 0) previousClip = null;
        }

        public void OnSound()
        {
            if (!audioSource.IsAlive()) return;
            audioSource!.Clip = previousClip;
            if (previousClip is not null) audioSource.Play();
        }

        /// <summary>The stored switch decides, not the argument.</summary>
        public void EnableSound(bool soundOn)
        {
            if (audioSource.IsAlive()) audioSource!.Mute = !GetterSetter.ApplicationSound.Get();
        }
    }
}
