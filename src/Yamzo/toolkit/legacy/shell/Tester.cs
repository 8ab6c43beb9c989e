// A diagnostic component for the remote asset-bundle shell: once the lists exist it reports them
// and downloads every bundle with 3 attempts, reporting each bundle's asset names. Its reports
// are kept in Lines for whoever inspects it; they are not written to the console.
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Storage;

namespace Tiko.Legacy.ToolKit.Shell;

public sealed class Tester : Behaviour
{
    public const int Attempts = 3;

    private readonly List<string> lines = new();
    private bool ran;

    public IReadOnlyList<string> Lines => lines;

    protected override void Start()
    {
        if (ShellManager.All.Count > 0) Run();
        else ShellManager.OnUpdated += OnShellUpdated;
    }

    protected override void OnDestroy() => ShellManager.OnUpdated -= OnShellUpdated;

    private void OnShellUpdated()
    {
        ShellManager.OnUpdated -= OnShellUpdated;
        Run();
    }

    private void Run()
    {
        if (ran) return;
        ran = true;
        Report("All", ShellManager.All);
        Report("Downloaded", ShellManager.Downloaded);
        Report("NotDownloaded", ShellManager.NotDownloaded);
        Report("New", ShellManager.New);
        foreach (var bundle in new List<BundleInfo>(ShellManager.All))
        {
            var progress = ShellManager.DownloadBundle(bundle, Attempts);
            if (progress is null)
            {
                lines.Add("Tester: no download for " + bundle.ToDebugStr(false));
                continue;
            }
            progress.OnComplited += OnLoaded;
        }
    }

    private void OnLoaded(DownloadingProgress progress)
    {
        var bundle = progress.result;
        if (!bundle.IsAlive())
        {
            lines.Add("Tester: " + progress.name + " failed, response " + progress.responseCode);
            return;
        }
        lines.Add("Tester: " + progress.name + " assets: " + string.Join(", ", bundle!.GetAllAssetNames()));
    }

    private void Report(string title, List<BundleInfo> list)
    {
        var names = new List<string>(list.Count);
        foreach (var b in list) names.Add(b.ToDebugStr(false));
        lines.Add("Tester: " + title + " (" + list.Count + "): " + string.Join("; ", names));
    }
}
