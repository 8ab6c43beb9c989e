// The parents' features that the map's forms and the screen trackers call, until that subsystem
// is built: the survey factory (a stand-in that makes no window), the survey's completion
// (a stand-in: never complete), the survey window's close event, and the parents'-zone pop-up form,
// which the meeting asks for.
using System;
using Engine;
using Tiko.ToolKit.Logging.Core;
using Zoriri.FormsOrder;

namespace Common.Scripts.Modules.ParentZone
{
    public interface ISurveyFactory
    {
        SceneObject? InstantiateSurvey(Transform parent);
    }

    public sealed class SurveyFactoryStandIn : ISurveyFactory
    {
        private static readonly ILog Log = LogFactory.CreateFor<SurveyFactoryStandIn>();

        public SceneObject? InstantiateSurvey(Transform parent)
        {
            Log.Debug("The parents' survey is not part of this build; no window is made.");
            return null;
        }
    }

    public static class SurveyStateStandIn
    {
        /// <summary>Whether the survey was answered and its board page viewed: never, in this build.</summary>
        public static bool Complete => false;
    }

    /// <summary>The survey window: raises OnClosed when it is destroyed.</summary>
    public sealed class WindowController : Behaviour
    {
        public event Action? OnClosed;

        protected override void OnDestroy() => OnClosed?.Invoke();
    }

    /// <summary>The parents'-zone pop-up: always shown in a meeting; closes when the UI container is empty again.</summary>
    public sealed class OrderableParentZonePopupForm : UiContainerPopUpForm
    {
        public const string TemplatePath = "Prefabs/MAP/ParentZonePopUp";

        public override FormType Type => FormType.ParentZonePopUp;

        protected override string PopUpPath => TemplatePath;
    }
}
