// The two state actions through which the scenes' machines reach the forms queue: ask for a
// form at the end of the queue, and go on by an event when a form has closed since the map last
// became the active scene.
using System;
using Engine;
using Engine.StateMachines;
using Zoriri.Runtime;

namespace Zoriri.FormsOrder
{
    public sealed class QK_EnqueueOrderableForm : FsmInjectAction
    {
        public FormType Type;
        private IOrderableFormsController? orderableFormsController;

        public void Construct(IOrderableFormsController? orderableFormsController = null) => this.orderableFormsController = orderableFormsController;

        public override void OnEnter()
        {
            if (orderableFormsController is null)
            {
                if (Application.IsDebugBuild)
                    throw new NullReferenceException(string.Format("{0} is null when adding {1}", nameof(orderableFormsController), Type));
                Finish();
                return;
            }
            orderableFormsController.ShowForm(Type, false);
            Finish();
        }
    }

    public sealed class OrderableFormWasShownOnActiveScene : FsmInjectAction
    {
        public FormType FormType;
        public FsmEvent? WasShown;
        private IOrderableFormsController? orderableFormsController;

        public void Construct(IOrderableFormsController? orderableFormsController = null) => this.orderableFormsController = orderableFormsController;

        public override void OnEnter()
        {
            if (orderableFormsController is not null && orderableFormsController.FormWasShownOnActiveScene(FormType))
            {
                SendEvent(WasShown);
                return;
            }
            Finish();
        }
    }
}
