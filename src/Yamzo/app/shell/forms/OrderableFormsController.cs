// The map's forms queue: everything the map shows of its own accord is shown one form at a time,
// head first. Requests are only queued until the map has been faded in; every return to the map
// appends the start-of-session meeting group once its fade-in ends. When the last form closes,
// OnOrderFinished is raised (the map's icons wait for it). A queued type without a form is
// reported and dropped, so the queue never stops on it; the form on screen is tracked by its
// place, so inserting before it while it is shown removes the right entry when it closes.
using System;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.FormsOrder
{
    public sealed class OrderableFormsController : IOrderableFormsController
    {
        public const string MapSceneName = "ICONS";

        /// <summary>The application's forms, one instance of each per controller (a fixed list).</summary>
        internal static readonly List<Func<IOrderableForm>> FormFactories = new(BuiltInForms());

        private readonly ILog log = LogFactory.CreateFor<OrderableFormsController>();
        private readonly Action<Scene, Scene> onActiveSceneChanged;
        private readonly Action onUnFaded;
        private readonly Action updateQueue;
        private List<(FormType type, bool meetingMode)> queue = new();
        private HashSet<FormType> activeSceneShownForms = new();
        private bool unfaded;
        private MeetingFormsHelper? meetingFormsHelper;
        private IOrderableForm? shownForm;
        private int shownIndex = -1;

        static OrderableFormsController() => EngineLoop.AddResetAction(static () =>
        {
            FormFactories.Clear();
            FormFactories.AddRange(BuiltInForms());
        });

        public OrderableFormsController()
        {
            onActiveSceneChanged = OnActiveSceneChanged;
            onUnFaded = OnUnFaded;
            updateQueue = UpdateQueue;
        }

        public event Action? OnOrderFinished;

        public List<(FormType type, bool meetingMode)> Queue => queue;

        public Dictionary<FormType, IOrderableForm> ChildForms { get; } = new();

        private static IEnumerable<Func<IOrderableForm>> BuiltInForms() => new Func<IOrderableForm>[]
        {
            static () => new OrderableMeetingForms(),
            static () => new OrderableTermsForm(),
            static () => new OrderableBannerCrossForm(),
            static () => new OrderableParentZoneForm(),
            static () => new OrderableBobunPopupForm(),
            static () => new OrderableParentZoneMedal(),
            static () => new OrderablePollForm(),
            static () => new Common.Scripts.Modules.ParentZone.OrderableParentZonePopupForm(),
        };

        public void Construct(MeetingFormsHelper meetingFormsHelper) => this.meetingFormsHelper = meetingFormsHelper;

        public void Initialize()
        {
            ChildForms.Clear();
            foreach (var make in FormFactories)
            {
                var form = make();
                if (!ChildForms.TryAdd(form.Type, form))
                    throw new InvalidOperationException($"Two forms of the type {form.Type}: {ChildForms[form.Type].GetType().Name} and {form.GetType().Name}");
            }
            foreach (var form in ChildForms.Values) form.Initialize();
            queue = new List<(FormType, bool)>();
            activeSceneShownForms = new HashSet<FormType>();
            SceneManager.ActiveSceneChanged -= onActiveSceneChanged;
            SceneManager.ActiveSceneChanged += onActiveSceneChanged;
        }

        public void Destroy() => SceneManager.ActiveSceneChanged -= onActiveSceneChanged;

        public bool FormWasShownOnActiveScene(FormType type) => activeSceneShownForms.Contains(type);

        public void ShowForm(FormType type, bool meetingMode)
        {
            if (queue.Exists(e => e.type == type)) return;
            queue.Add((type, meetingMode));
            if (unfaded && queue.Count == 1) ShowNextForm();
        }

        public void ShowFormAfter(FormType type, FormType afterType, bool meetingMode)
        {
            var p = queue.FindIndex(e => e.type == afterType);
            if (p >= 0) InsertForm(type, p + 1, meetingMode);
        }

        public void InsertForm(FormType type, int index, bool meetingMode)
        {
            if (index >= queue.Count) queue.Add((type, meetingMode));
            else
            {
                index = Math.Max(index, 0);
                queue.Insert(index, (type, meetingMode));
                if (shownIndex >= index) shownIndex++;
            }
            if (unfaded && queue.Count == 1) ShowNextForm();
        }

        private void OnActiveSceneChanged(Scene previous, Scene next)
        {
            if (next.Name != MapSceneName) return;
            activeSceneShownForms.Clear();
            unfaded = false;
            FadeDispatcher.OnUnfaded -= onUnFaded;
            FadeDispatcher.OnUnfaded += onUnFaded;
        }

        private void OnUnFaded()
        {
            FadeDispatcher.OnUnfaded -= onUnFaded;
            queue.Add((FormType.MeetingGroup, false));
            unfaded = true;
            // A form still on screen from before (the medal brings the child back to the map) goes on; it is not shown twice.
            if (shownForm is null) ShowNextForm();
        }

        private void ShowNextForm()
        {
            while (queue.Count > 0)
            {
                var (type, meetingMode) = queue[0];
                if (!ChildForms.TryGetValue(type, out var form))
                {
                    // Kept, this entry would hold the queue, and the map's icons, for ever.
                    log.Error(new ArgumentException(string.Format("{0} is not in {1}", type, nameof(ChildForms))), "The form is skipped.");
                    queue.RemoveAt(0);
                    continue;
                }
                shownForm = form;
                shownIndex = 0;
                form.OnClosed += updateQueue;
                if (meetingMode && form is IOrderableMeetingForm meetingForm)
                {
                    if (!meetingForm.TryToShowInMeeting()) UpdateQueue();
                }
                else form.Show();
                return;
            }
            OnOrderFinished?.Invoke();
        }

        private void UpdateQueue()
        {
            if (shownForm is not null)
            {
                shownForm.OnClosed -= updateQueue;
                var index = shownIndex >= 0 && shownIndex < queue.Count ? shownIndex : 0;
                if (queue.Count > 0)
                {
                    activeSceneShownForms.Add(queue[index].type);
                    queue.RemoveAt(index);
                }
                shownForm = null;
                shownIndex = -1;
            }
            meetingFormsHelper?.SaveState();
            if (queue.Count > 0) ShowNextForm();
            else OnOrderFinished?.Invoke();
        }
    }
}
