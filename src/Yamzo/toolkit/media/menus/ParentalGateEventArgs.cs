// The result of a gate dialog: where it was asked from, its task and design, how it closed, the
// answers judged and the answer given; and the age gate's verdicts on an answer.
using System;
using System.Globalization;
using Tiko.ToolKit.StandardMenus.Shared;

namespace Tiko.ToolKit.StandardMenus.Gate
{
    public class ParentalGateEventArgs : MenuEventArgs
    {
        public string? Source { get; set; }

        public ParentalGateLogic Logic { get; set; }

        public string? Design { get; set; }

        public ParentalGateCloseAction CloseAction { get; set; }

        public int NumberOfAttempts { get; set; }

        public object? Answer { get; set; }

        public override string ToString() => string.Join("\n",
            Line(nameof(Source), Source),
            Line(nameof(Logic), Logic.ToString()),
            Line(nameof(Design), Design),
            Line(nameof(CloseAction), CloseAction.ToString()),
            Line(nameof(NumberOfAttempts), NumberOfAttempts.ToString(CultureInfo.InvariantCulture)),
            Line(nameof(Answer), Convert.ToString(Answer, CultureInfo.InvariantCulture)));

        private static string Line(string name, string? value) => string.Format(CultureInfo.InvariantCulture, "{0}: {1}", name, value ?? "");
    }

    /// <summary>A judged answer: none valid (a failed attempt), passed, or refused.</summary>
    public enum AgeAnswer
    {
        _null = 0,
        over16 = 1,
        under16 = 2,
    }
}

// Its own namespace: the gate's static signal names already hold the name ParentalGateEvents.
namespace Tiko.ToolKit.StandardMenus.Gate.Dialogs
{
    /// <summary>The closed and succeeded listeners of a gate dialog.</summary>
    public sealed class ParentalGateEvents
    {
        public ParentalGateEvents() { }

        public ParentalGateEvents(Action<ParentalGateEventArgs>? closed, Action<ParentalGateEventArgs>? succeed) =>
            Events = new MenuEvents<ParentalGateEventArgs>(closed, succeed);

        public MenuEvents<ParentalGateEventArgs> Events { get; } = new();

        public event Action<ParentalGateEventArgs>? Closed
        {
            add => Events.Closed += value;
            remove => Events.Closed -= value;
        }

        public event Action<ParentalGateEventArgs>? Succeed
        {
            add => Events.Succeed += value;
            remove => Events.Succeed -= value;
        }
    }
}
