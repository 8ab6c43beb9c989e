// The parents'-zone invitation pop-up's form, which the start-of-session meeting asks for.
using Zoriri.FormsOrder;

namespace Common.Scripts.Modules.ParentZone
{
    /// <summary>The parents'-zone pop-up: always shown in a meeting; closes when the UI container is empty again.</summary>
    public sealed class OrderableParentZonePopupForm : UiContainerPopUpForm
    {
        public const string TemplatePath = "Prefabs/MAP/ParentZonePopUp";

        public override FormType Type => FormType.ParentZonePopUp;

        protected override string PopUpPath => TemplatePath;
    }
}
