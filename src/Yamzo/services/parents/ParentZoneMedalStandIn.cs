// Stand-in for the parents'-zone medal listener until the parents' features are built: no medal
// is due unless one is set, so the after-fanfare chain goes on to the debriefing. A due medal
// reports that it was shown (the real listener takes the child to the map for it).
using System;

namespace Zoriri.ParentZone.StandIns;

public sealed class ParentZoneShowMedalStandIn
{
    public event Action? OnFinished;
    public event Action? OnFailure;

    public bool MedalDue { get; set; }

    public void StartAnimMedalAfterFanfare()
    {
        if (MedalDue) OnFinished?.Invoke();
        else OnFailure?.Invoke();
    }
}
