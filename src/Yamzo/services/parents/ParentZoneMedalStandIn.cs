// Stand-in for the parents'-zone medal listener until the parents' features are built: no medal
// is ever due, so the after-fanfare chain always goes on to the debriefing.
using System;

namespace Zoriri.ParentZone.StandIns;

public sealed class ParentZoneShowMedalStandIn
{
    public event Action? OnFinished;
    public event Action? OnFailure;

    public void StartAnimMedalAfterFanfare() => OnFailure?.Invoke();

    /// <summary>What a due medal would report (the listener took the child to the map).</summary>
    public void ReportMedalShown() => OnFinished?.Invoke();
}
