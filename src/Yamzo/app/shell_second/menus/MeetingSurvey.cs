// The parents' survey among the start-of-session windows: made by the survey factory in a
// container of its own in front of the main camera, scaled with the camera's size. It is skipped
// (done at once) while the poll is off, once the survey is complete, or after the parent chose
// not to see it again; otherwise it is done when its window closes. It never ends the series early.
using System;
using System.Numerics;
using Common.Scripts.Modules.Survey;
using Engine;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Infrastructure.RemoteDocuments;

namespace LegacyScripts.Meeting
{
    public sealed class MeetingSurvey : IMeetingWindow
    {
        public const string ContainerName = "surveyContainer";
        /// <summary>The camera size at which the survey's window has its authored size: the windows are laid out for
        /// the first edition's map camera on a wide screen, so they fill this edition's screen as they fill that one.</summary>
        public const float BaseCameraSize = 570f;
        // Taps go to the nearest collider and this edition's scenes stand at depths 0 to 30: a window
        // farther away would be drawn over them (its sorting orders) while the map under it took the
        // taps. So the window lies 5 ahead of the camera, its depths squeezed to stay between the
        // camera's near plane and the scene.
        public static readonly Vector3 Offset = new(0f, 0f, 5f);
        public const float DepthScale = 0.5f;

        private static readonly ILog Log = LogFactory.CreateFor<MeetingSurvey>();
        private readonly ISurveyFactory surveyFactory;
        private readonly IRedefinedRemoteData remoteData;
        private WindowController? window;

        public MeetingSurvey(ISurveyFactory surveyFactory, IRedefinedRemoteData remoteData)
        {
            this.surveyFactory = surveyFactory ?? throw new ArgumentNullException(nameof(surveyFactory));
            this.remoteData = remoteData ?? throw new ArgumentNullException(nameof(remoteData));
        }

        public event Action? Finish;

        public event Action? ForceFinish { add { } remove { } }

        /// <summary>The window on screen, none before the first showing or after its close.</summary>
        public WindowController? Window => window.IsAlive() ? window : null;

        public bool PollConditionToShow =>
            remoteData.GetSurvey is { EnablePoll: true } && !SurveyState.Complete()
            && Zoriri.PlayerPrefs.GetInt(PrefsKeys.DontShowAgain, 0) != 1;

        public void Show()
        {
            if (!PollConditionToShow)
            {
                CallFinishEvent();
                return;
            }
            var container = new SceneObject(ContainerName);
            var camera = Camera.Main;
            if (camera.IsAlive())
            {
                float s = camera!.OrthographicSize / BaseCameraSize;
                container.Transform.Position = camera.Transform.Position + Offset;
                container.Transform.LocalScale = new Vector3(s, s, s * DepthScale);
            }
            SceneObject survey;
            try { survey = surveyFactory.InstantiateSurvey(container.Transform); }
            catch (InvalidOperationException e)
            {
                // A window that cannot be made would hold the series, and the buttons, for ever.
                Log.Error(e, "The parents' survey window could not be made; the series goes on without it.");
                CallFinishEvent();
                return;
            }
            window = survey.GetComponent<WindowController>();
            if (!window.IsAlive())
            {
                Log.Error("The survey window \"{0}\" has no window controller; the series goes on without it.", survey.Name);
                EngineObject.Destroy(survey);
                CallFinishEvent();
                return;
            }
            window!.OnClosed += OnWindowClosed;
        }

        private void OnWindowClosed()
        {
            if (window is not null) window.OnClosed -= OnWindowClosed;
            window = null;
            CallFinishEvent();
        }

        private void CallFinishEvent() => Finish?.Invoke();
    }
}
