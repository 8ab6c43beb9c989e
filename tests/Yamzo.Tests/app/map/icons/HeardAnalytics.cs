using System.Collections.Generic;
using Zoriri.Infrastructure.Analytics;
using Zoriri.Infrastructure.RemoteSettings;
using ActionTypes = Zoriri.Infrastructure.Analytics.QK_AnalyticsController.ActionTypes;

namespace Zoriri.Map.Icons.Tests;

/// <summary>A tracker of the analytics controller that writes the names of the actions it is told (the seconds left out).</summary>
internal sealed class HeardAnalytics : IQkAnalyticsData
{
    private readonly List<string> heard;

    private HeardAnalytics(List<string> heard) => this.heard = heard;

    /// <summary>Starts the controller (its settings count as filled) with this tracker; the list fills as actions come.</summary>
    public static List<string> Listen()
    {
        var heard = new List<string>();
        PlayerPrefs.SetInt(RemoteSettingsFill.RemoteSettingsAreAvailableKey, 1);
        QK_AnalyticsController.TrackerFactories.Add(() => new HeardAnalytics(heard));
        _ = QK_AnalyticsController.Instance;
        return heard;
    }

    public string JsonString => "";
    public bool IsSaved => false;
    public string Name => "heard";
    public void LoadFromJson(string jsonString) { }

    public void Notify(ActionTypes action)
    {
        if (action != ActionTypes.SecondPassed) heard.Add(action.ToString());
    }

    public void Notify<T>(ActionTypes action, T arg) { }
    public void Notify<T>(ActionTypes action, T arg1, T arg2) { }
}
