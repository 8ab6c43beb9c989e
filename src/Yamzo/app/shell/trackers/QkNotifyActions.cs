// How scene machines send notifications to the analytics controller: four state actions (no
// argument, a text, an integer, the tap on a mini-game icon), the tap's argument record, and the
// dictionary-to-text helper the controller's diagnostics use.
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using Engine;
using Engine.StateMachines;

namespace Zoriri.Infrastructure.Analytics
{
    public sealed class QKAnalyticsMiniGameTapArgs
    {
        /// <summary>
        /// The index comes second here but last in ToString, so take care with the order of the two
        /// names.
        /// </summary>
        public QKAnalyticsMiniGameTapArgs(string newSenderName, int newMinigameMapIndex, string newSenderParentName)
        {
            SenderName = newSenderName;
            MinigameMapIndex = newMinigameMapIndex;
            SenderParentName = newSenderParentName;
        }

        public string SenderName { get; set; }
        public string SenderParentName { get; set; }
        public int MinigameMapIndex { get; set; }

        /// <summary>
        /// Gives, for example, "SenderName: A, SenderParentName: B, MinigameMapIndex: 2", with the
        /// same number format on every device.
        /// </summary>
        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}: {1}, {2}: {3}, {4}: {5}",
            nameof(SenderName), SenderName, nameof(SenderParentName), SenderParentName, nameof(MinigameMapIndex), MinigameMapIndex);

        /// <summary>The tap of a map icon: its index among its siblings, counting back only those at or right of the camera's left edge.</summary>
        public static QKAnalyticsMiniGameTapArgs From(SceneObject sender)
        {
            var transform = sender.Transform;
            var i = transform.GetSiblingIndex();
            // An icon without a parent has no siblings to measure, so its plain sibling index is
            // sent with the text "null" as the parent's name.
            if (transform.Parent is not { } parent) return new QKAnalyticsMiniGameTapArgs(sender.Name, i, "null");
            var camera = Camera.Main;
            // The orthographic size is half the view's height, so size times aspect is half its
            // width: 5 and 1.6 put the edge at -8, measured from x = 0. Without a live camera the
            // edge is minus infinity and every earlier sibling counts.
            var leftEdge = camera.IsAlive() ? -(camera!.OrthographicSize * camera.Aspect) : float.NegativeInfinity;
            var count = 0;
            // Walks left from the icon's neighbour. With the edge at -8, an icon at index 4 and
            // siblings 3, 2 and 1 at -2, -6 and -10, the count is 2.
            for (var s = i - 1; s >= 0; s--)
            {
                // Stops at the first sibling beyond the edge without looking at earlier ones,
                // which relies on the siblings being ordered from left to right.
                if (parent.GetChild(s).Position.X < leftEdge) break;
                count++;
            }
            return new QKAnalyticsMiniGameTapArgs(sender.Name, count, parent.SceneObject.Name);
        }
    }

    public static class DictionaryTempExtension
    {
        /// <summary>"dic:[k:v,k:null]" in the dictionary's order.</summary>
        public static string GetContentString<TKey, TValue>(this IEnumerable<KeyValuePair<TKey, TValue>> dictionary)
        {
            var text = new StringBuilder("dic:[");
            var any = false;
            foreach (var (key, value) in dictionary)
            {
                // Values are formatted with the invariant culture, so 1.5 keeps its point on every
                // device. Each pair leaves a comma behind it.
                text.Append(key).Append(':').Append(value is null ? "null" : System.Convert.ToString(value, CultureInfo.InvariantCulture)).Append(',');
                any = true;
            }
            // Cuts the last comma. For an empty dictionary there is none, and the cut would take
            // the opening bracket, so the result stays "dic:[]".
            if (any) text.Length--;
            return text.Append(']').ToString();
        }
    }

    public sealed class QK_NotifyAnalytics : FsmStateAction
    {
        public QK_AnalyticsController.ActionTypes action;

        public override void OnEnter()
        {
            QK_AnalyticsController.Instance?.Notify(action);
            // Reached with or without a controller, so missing analytics does not hold up the
            // state machine.
            Finish();
        }
    }

    public sealed class QK_NotifyAnalyticsWithStringArgs : FsmStateAction
    {
        public QK_AnalyticsController.ActionTypes action;
        /// <summary>
        /// Starts as an instance, so OnEnter can read Value even if nothing was assigned.
        /// </summary>
        public FsmString arg = new();

        public override void OnEnter()
        {
            // Uses the overload with one argument; a tracker that overrides only the plain Notify
            // does not react to that form.
            QK_AnalyticsController.Instance?.Notify(action, arg.Value);
            Finish();
        }
    }

    public sealed class QK_NotifyAnalyticsWithIntArgs : FsmStateAction
    {
        public QK_AnalyticsController.ActionTypes action;
        public FsmInt arg = new();

        public override void OnEnter()
        {
            QK_AnalyticsController.Instance?.Notify(action, arg.Value);
            Finish();
        }
    }

    public sealed class QK_NotifyAnalyticsWithMinigameTapArgs : FsmStateAction
    {
        public QK_AnalyticsController.ActionTypes action;

        public override void OnEnter()
        {
            // The arguments are built only when a controller exists, because the null-conditional
            // call skips evaluating them otherwise.
            QK_AnalyticsController.Instance?.Notify(action, QKAnalyticsMiniGameTapArgs.From(Owner));
            Finish();
        }
    }
}
