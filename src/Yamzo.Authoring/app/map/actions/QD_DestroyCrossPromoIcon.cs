// Clears every promotion icon copy on the map and queues the current language's promotions again.
using Engine.StateMachines;
using Tiko.CrossPromotion;

namespace Zoriri.Map.Actions
{
    public sealed class QD_DestroyCrossPromoIcon : FsmStateAction
    {
        public override void OnEnter()
        {
            if (CrossManager.Instance is { } manager)
            {
                manager.RemoveAllActiveIcons(true);
                manager.ChangedLanguage();
            }
            Finish();
        }
    }
}
