// The maker's install-referrer plug-in: connect, then poll IsDone, FailReason, ReferrerLink and
// the click and install times (seconds since 1970 UTC, 0 when unknown). Desktop: the answer comes
// from "installReferrer.link", ".clickTime", ".installTime" or ".failReason", after
// "installReferrer.latencyFrames".
namespace Engine.External.Android;

public interface IInstallReferrer
{
    void ConnectToService();
    bool IsDone { get; }
    string FailReason { get; }
    string ReferrerLink { get; }
    long ReferrerClickTime { get; }
    long ReferrerInstallTime { get; }
}

public sealed class DesktopInstallReferrer : IInstallReferrer
{
    private bool connecting;

    public bool IsDone { get; private set; }
    public string FailReason { get; private set; } = "";
    public string ReferrerLink { get; private set; } = "";
    public long ReferrerClickTime { get; private set; }
    public long ReferrerInstallTime { get; private set; }

    public void ConnectToService()
    {
        if (connecting) return;
        connecting = true;
        EngineLog.Info("[install referrer] connect");
        ExternalLoop.After(Latency.FromSettings("installReferrer"), () =>
        {
            FailReason = DesktopSettings.GetString("installReferrer.failReason");
            if (FailReason.Length == 0)
            {
                ReferrerLink = DesktopSettings.GetString("installReferrer.link");
                ReferrerClickTime = DesktopSettings.GetLong("installReferrer.clickTime");
                ReferrerInstallTime = DesktopSettings.GetLong("installReferrer.installTime");
            }
            IsDone = true;
            EngineLog.Info(FailReason.Length == 0 ? $"[install referrer] {ReferrerLink}" : $"[install referrer] failed: {FailReason}");
        });
    }
}
