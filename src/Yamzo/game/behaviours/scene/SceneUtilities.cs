// One-purpose scene components: relays of application and bus events to state machines,
// preference clean-up on scene changes, a scene restart, a frame-rate text, a remembered
// drop-down choice; and the component types scenes name that carry no behaviour.
using System;
using System.Globalization;
using Engine;
using Engine.Messaging;
using Engine.StateMachines;
using Engine.UI;

namespace Zoriri.Behaviours
{
    /// <summary>"Off" to every machine when the application pauses, "On" when it resumes.</summary>
    public sealed class QG_TEF_AplicationPause : Behaviour
    {
        protected override void OnApplicationPause(bool paused) => FsmComponent.BroadcastEvent(paused ? "Off" : "On");
    }

    /// <summary>Forwards the bus message "Finish1" as its own event to the machine on its object.</summary>
    public sealed class QG_waitbroadcast1 : Behaviour
    {
        public const string Message = "Finish1";
        public string nameEvent = "";

        protected override void Start() => MessageBus.AddListener(Message, OnFinish);

        protected override void OnDestroy() => MessageBus.RemoveListener(Message, OnFinish);

        private void OnFinish() => GetComponent<FsmComponent>()?.SendEvent(nameEvent);
    }

    public sealed class QG_RemovePlayerPref : Behaviour
    {
        public enum SceneEvent { Load = 0, Leave = 1 }

        public SceneEvent type;
        public string[] namePlayerPref = Array.Empty<string>();
        private bool subscribed;

        protected override void Awake()
        {
            if (type == SceneEvent.Load) SceneManager.SceneLoaded += OnLoaded;
            else if (type == SceneEvent.Leave) SceneManager.SceneUnloaded += OnLeft;
            else return;
            subscribed = true;
        }

        protected override void OnDestroy()
        {
            if (!subscribed) return;
            SceneManager.SceneLoaded -= OnLoaded;
            SceneManager.SceneUnloaded -= OnLeft;
        }

        private void OnLoaded(Scene scene, LoadSceneMode mode) => DeleteKeys();

        private void OnLeft(Scene scene) => DeleteKeys();

        private void DeleteKeys()
        {
            foreach (var key in namePlayerPref ?? Array.Empty<string>())
                if (!string.IsNullOrEmpty(key)) PlayerPrefs.DeleteKey(key);
        }
    }

    public sealed class QJ_UIController : Behaviour
    {
        /// <summary>Bound to a button: loads the active scene again.</summary>
        public void RestartScene() => SceneManager.LoadScene(SceneManager.GetActiveScene().Name);
    }

    public sealed class QJ_showFPS : Behaviour
    {
        public UIText? fpsText;
        public float deltaTime;

        protected override void Update()
        {
            deltaTime += (Time.DeltaTime - deltaTime) * 0.1f;
            if (fpsText is not null && deltaTime > 0)
                fpsText.Text = MathF.Ceiling(1f / deltaTime).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Keeps the value of its drop-down in a class-wide field.</summary>
    public sealed class ChangeY : Behaviour
    {
        public static int choice;
        public Dropdown? myDropdown;

        protected override void Start() => myDropdown?.OnValueChanged.AddListener(OnChanged);

        protected override void OnDestroy() => myDropdown?.OnValueChanged.RemoveAllListeners();

        private void OnChanged(int value) => choice = myDropdown?.Value ?? value;
    }

    public sealed class QA_CSF_ChangeAnimationKeys : Behaviour { }

    public sealed class QA_HelpHandValues : Behaviour { }

    public sealed class QJ_SetActiveArrayGO : Behaviour { }

    public sealed class AccSimulate : Behaviour
    {
        public float acc;
    }

    /// <summary>Reads the test time preference at start and keeps nothing.</summary>
    public sealed class QG_GetTime : Behaviour
    {
        protected override void Start() => _ = PlayerPrefs.GetString("TestTime", "");
    }

    /// <summary>Shuffles its fixed list at start and keeps nothing.</summary>
    public sealed class QG_PHONE_RandomPOSITION : Behaviour
    {
        protected override void Start()
        {
            var numbers = new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 };
            for (var i = numbers.Length - 1; i > 0; i--)
            {
                var j = Engine.Random.Range(0, i + 1);
                (numbers[i], numbers[j]) = (numbers[j], numbers[i]);
            }
        }
    }
}
