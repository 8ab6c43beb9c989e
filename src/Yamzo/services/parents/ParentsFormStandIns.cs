// The parents' features that the map's forms and the screen trackers call, until that subsystem
// is built: the survey factory (a stand-in that makes no window), the survey's completion
// (a stand-in: never complete), the survey window's close event, the medal's blocking object in
// the UI container, the parents' zone's current category name, and the parents'-zone pop-up
// form, which the meeting asks for.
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

    public static class QE_ParentZoneMedalBlockUIContainer
    {
        public const string BlockName = "ParentZoneMedal";

        /// <summary>Puts an empty "ParentZoneMedal" into an empty UI container and returns true; false when it has children.</summary>
        public static bool CreateBlockUIContainer(SceneObject? uiContainer)
        {
            if (!uiContainer.IsAlive() || uiContainer!.Transform.ChildCount > 0) return false;
            new SceneObject(BlockName).Transform.SetParent(uiContainer.Transform, false);
            return true;
        }

        public static void ClearBlockUIContainer(SceneObject? uiContainer)
        {
            var block = uiContainer.IsAlive() ? uiContainer!.Transform.Find(BlockName) : null;
            if (block.IsAlive()) EngineObject.Destroy(block!.SceneObject);
        }
    }

    public static class QE_ParentZoneCurrentCategory
    {
        static QE_ParentZoneCurrentCategory() => EngineLoop.AddResetAction(static () => CurrentCategoryName = "");

        /// <summary>The parents' zone's current map category.</summary>
        public static string CurrentCategoryName { get; set; } = "";
    }

    /// <summary>The parents'-zone pop-up: always shown in a meeting; closes when the UI container is empty again.</summary>
    public sealed class OrderableParentZonePopupForm : UiContainerPopUpForm
    {
        public const string TemplatePath = "Prefabs/MAP/ParentZonePopUp";

        public override FormType Type => FormType.ParentZonePopUp;

        protected override string PopUpPath => TemplatePath;
    }
}
