// The meeting group: when it reaches the head of the queue it asks the schedule which
// start-of-session forms are due (Start for the first meeting of the process, Game for every
// later return to the map), queues those that exist as meeting forms, and closes at once, even
// when the schedule could not be read, so the queue goes on to them.
using System;
using System.Collections.Generic;
using Engine;
using Engine.Injection;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Remote;

namespace Zoriri.FormsOrder
{
    public sealed class OrderableMeetingForms : IOrderableForm
    {
        private static readonly ILog Log = LogFactory.CreateFor<OrderableMeetingForms>();
        private static bool wasMeetingShown;
        private readonly List<IOrderableMeetingForm> forms = new();
        private MeetingFormsHelper? meetingFormsHelper;
        private IOrderableFormsController? orderableFormsController;

        static OrderableMeetingForms() => EngineLoop.AddResetAction(static () => wasMeetingShown = false);

        public event Action? OnClosed;

        public FormType Type => FormType.MeetingGroup;

        /// <summary>The meeting forms queued by the last meeting, in order.</summary>
        public IReadOnlyList<IOrderableMeetingForm> Forms => forms;

        public void Initialize() => ProjectContext.Instance.Container.Inject(this);

        public void Construct(MeetingFormsHelper meetingFormsHelper, IOrderableFormsController orderableFormsController)
        {
            this.meetingFormsHelper = meetingFormsHelper;
            this.orderableFormsController = orderableFormsController;
        }

        public void Show()
        {
            var type = wasMeetingShown ? ShowType.Game : ShowType.Start;
            forms.Clear();
            try
            {
                var due = meetingFormsHelper?.GetFormTypes(type);
                if (due is not null && orderableFormsController is not null)
                    foreach (var formType in due)
                        if (orderableFormsController.ChildForms.TryGetValue(formType, out var form) && form is IOrderableMeetingForm meetingForm)
                        {
                            forms.Add(meetingForm);
                            orderableFormsController.ShowForm(formType, true);
                        }
            }
            catch (Exception e)
            {
                // Whatever went wrong, the group must close, or the map's icons stay blocked.
                Log.Error(e, $"The {type} meeting could not be evaluated.");
            }
            wasMeetingShown = true;
            OnClosed?.Invoke();
        }
    }
}
