// The cloud SDK's application object: its asynchronous check-and-fix of dependencies (answered on
// the main loop after "cloud.latencyFrames"/"cloud.latencySeconds" with the status named by
// "cloud.dependencyStatus", Available unless set) and its default application instance.
using System;

namespace Engine.External.Cloud;

public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavilableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdaterequired = 5,
    UnavailableUpdating = 6,
    UnavailableOther = 7,
}

public interface ICloudApp
{
    void CheckAndFixDependencies(Action<DependencyStatus> completed);
    /// <summary>Touches (creates) the default application instance; true once it exists.</summary>
    bool EnsureDefaultInstance();
    bool HasDefaultInstance { get; }
}

public sealed class DesktopCloudApp : ICloudApp
{
    public bool HasDefaultInstance { get; private set; }

    public void CheckAndFixDependencies(Action<DependencyStatus> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        var text = DesktopSettings.GetString("cloud.dependencyStatus", nameof(DependencyStatus.Available));
        if (!Enum.TryParse<DependencyStatus>(text, true, out var status) || !Enum.IsDefined(status))
        {
            EngineLog.Error($"Desktop setting 'cloud.dependencyStatus' is '{text}', not one of {string.Join(", ", Enum.GetNames<DependencyStatus>())}; reporting UnavailableOther.");
            status = DependencyStatus.UnavailableOther;
        }
        EngineLog.Info("[cloud] dependency check started");
        ExternalLoop.After(Latency.FromSettings("cloud"), () =>
        {
            EngineLog.Info($"[cloud] dependency check finished: {status}");
            completed(status);
        });
    }

    public bool EnsureDefaultInstance()
    {
        if (!HasDefaultInstance) EngineLog.Info("[cloud] default application instance created");
        HasDefaultInstance = true;
        return true;
    }
}
