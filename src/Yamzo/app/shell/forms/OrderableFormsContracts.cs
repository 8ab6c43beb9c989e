// What the map's one-at-a-time forms queue deals in: the kinds of form, a form, a form that can
// take part in the start-of-session meeting, the controller's contract, and the do-nothing
// controller that a game icon uses when none is bound.
using System;
using System.Collections.Generic;

namespace Zoriri.FormsOrder
{
    public enum FormType
    {
        Manual = 0,
        Questionnaire = 1,
        MeetingGroup = 3,
        TermsAndPrivacy = 4,
        BannerCross = 6,
        ParentZone = 8,
        BobunPopup = 9,
        ParentZonePopUp = 10,
        ParentZoneMedal = 11,
        Halloween = 12,
        ChristmasGame = 13,
    }

    public interface IOrderableForm
    {
        event Action? OnClosed;
        FormType Type { get; }
        void Initialize();
        void Show();
    }

    public interface IOrderableMeetingForm
    {
        /// <summary>Shows the form and returns true, or returns false without showing it when it is not due.</summary>
        bool TryToShowInMeeting();
    }

    public interface IOrderableFormsController
    {
        void Initialize();
        void Destroy();
        bool FormWasShownOnActiveScene(FormType type);
        void ShowForm(FormType type, bool meetingMode);
        void ShowFormAfter(FormType type, FormType afterType, bool meetingMode);
        void InsertForm(FormType type, int index, bool meetingMode);
        List<(FormType type, bool meetingMode)> Queue { get; }
        Dictionary<FormType, IOrderableForm> ChildForms { get; }
        event Action? OnOrderFinished;
    }

    public sealed class NullOrderableFormsController : IOrderableFormsController
    {
        public List<(FormType type, bool meetingMode)> Queue { get; } = new();

        public Dictionary<FormType, IOrderableForm> ChildForms { get; } = new();

        public event Action? OnOrderFinished { add { } remove { } }

        public void Initialize() { }

        public void Destroy() { }

        public bool FormWasShownOnActiveScene(FormType type) => false;

        public void ShowForm(FormType type, bool meetingMode) { }

        public void ShowFormAfter(FormType type, FormType afterType, bool meetingMode) { }

        public void InsertForm(FormType type, int index, bool meetingMode) { }
    }
}
