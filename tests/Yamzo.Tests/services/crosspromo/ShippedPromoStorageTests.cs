/*
 * Runs the shipped promotion documents through the same path the program takes: a storage setting,
 * a fetch by versioned path, a parse, and a manager that downloads the icon and banner. Tests
 * first override the storage setting, and the edition test also sets the fake environment's own
 * tag, because the paths and the choice of promotion depend on them. Fetch turns the storage's
 * callback into a plain return value by stepping the host. Captured log lines are checked at the
 * end, so a download that succeeds with complaints still fails the test.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using Engine;
using Engine.External;
using Engine.Testing;
using Tiko.CrossPromotion;
using Tiko.ToolKit;
using Tiko.ToolKit.Remote;
using Tiko.ToolKit.Logging.Core.Tests;
using Xunit;

namespace Yamzo.Tests.Services.CrossPromo;

/// <summary>The promotion storage that ships in the content folder, read through the storage setting: each edition's
/// documents, at the version the shipped remote values announce, promote the other edition, and that edition's icon and
/// banner bundles carry the hashes the document gives and templates the program shows. A storage folder outside the
/// content folder is never read.</summary>
public sealed class ShippedPromoStorageTests : IDisposable
{
    private readonly ShippedContent shipped = new();
    private readonly EngineTestHost host = new();
    private readonly LogCapture logs = new();
    private readonly FakeCrossEnvironment env = new();

    public ShippedPromoStorageTests() => CrossEnvironment.Current = env;

    public void Dispose()
    {
        logs.Dispose();
        host.Dispose();
        shipped.Dispose();
    }

    // The shipped storage's documents are at this version; a run that uses it announces it in its remote values.
    private static int Announced(string key) => 2;

    /// <summary>
    /// Steps the host until the callback has filled the answer, for at most 30 seconds. A failed
    /// request fails the assertion with the path and the error, and a text that does not parse
    /// throws, so callers always get a document.
    /// </summary>
    private T Fetch<T>(string path) where T : RemoteJsonConfig<T>, new()
    {
        CrossTextResponse? answer = null;
        CrossStorage.Current.GetText(path, r => answer = r);
        host.WaitFor(() => answer is not null, 30);
        Assert.True(answer!.Value.Ok, path + ": " + answer.Value.Error);
        return RemoteJsonConfig<T>.CreateFromString(answer.Value.Text, false) ?? throw new InvalidDataException(path + " does not parse");
    }

    [Theory]
    [InlineData("yamzo-first", "yamzo-second")]
    [InlineData("yamzo-second", "yamzo-first")]
    public void Each_edition_reads_documents_and_bundles_that_promote_the_other_one(string own, string promoted)
    {
        DesktopSettings.Override(DesktopCrossStorage.StorageUrlSetting, "CrossPromo");
        env.OwnTag = own;
        var state = Fetch<State>(State.BuildRemoteABUri(Announced("vtk_cp_configVersion"), own));
        var bundles = Fetch<Bundles>(Bundles.BuildRemoteABUri(Announced("vtk_cp_bundleConfigVersion"), own));
        // Flattens the tags of all languages into one distinct list. Every tag in it needs a
        // bundle entry, or the manager would have a promotion it could not download.
        var listed = state.CurrentUserTypeList!.languages!.SelectMany(l => l.tags!).Select(t => t.tag).Distinct().ToList();
        Assert.Contains(promoted, listed);
        Assert.All(listed, t => Assert.NotNull(bundles.GetBundleWithTag(t)));

        var manager = CrossManager.Create();
        manager.Install(state, bundles);
        host.Step();
        // Three promotions are asked for, yet a single item is expected below, because the running
        // edition is not promoted to itself.
        manager.SetNumberOfPromosForLanguage(VorlinAppUILang.en, 3);
        manager.LoadPromoForCurrentLanguage();
        // Any() guards against an empty list, for which All() is true at once. Failed counts as
        // finished too, so a bad bundle shows up in the state assertion instead of as a timeout.
        host.WaitFor(() => manager.ItemLoader.AllItems.Any()
                           && manager.ItemLoader.AllItems.All(i => i.IconState is DownloadState.Succeeded or DownloadState.Failed
                                                                   && i.BannerState is DownloadState.Succeeded or DownloadState.Failed), 60);

        var item = Assert.Single(manager.ItemLoader.AllItems);
        Assert.Equal(promoted, item.AppTag);
        Assert.Equal((DownloadState.Succeeded, DownloadState.Succeeded), (item.IconState, item.BannerState));
        Assert.True(item.Icon.IsAlive());
        List<string> warnings;
        // The "or" belongs to the pattern, so this keeps warnings and errors alike, and of those
        // just the lines that name the promoted edition. The list is read under its lock because
        // logging may come from other threads.
        lock (logs.Lines) warnings = logs.Lines.Where(l => l.Type is LogType.Warning or LogType.Error && l.Text.Contains(promoted, StringComparison.Ordinal)).Select(l => l.Text).ToList();
        Assert.True(warnings.Count == 0, string.Join("; ", warnings));
    }

    [Theory]
    [InlineData("com.yamzo.first", "yamzo-first")]
    [InlineData("com.yamzo.second", "yamzo-second")]
    [InlineData("com.example.unknown", "")]
    public void The_running_edition_knows_its_own_tag_from_its_identifier(string identifier, string tag)
    {
        var previous = Application.Identifier;
        // The identifier is global to the process, so the finally block puts it back for other
        // tests.
        Application.Identifier = identifier;
        try { Assert.Equal(tag, new ToolkitCrossEnvironment().OwnTag); }
        finally { Application.Identifier = previous; }
    }

    /// <summary>
    /// A leading "./" and a trailing slash are accepted. Roots that climb with ".." are refused
    /// even when they end in CrossPromo again, as are the content folder itself, absolute paths and
    /// file or ftp addresses.
    /// </summary>
    [Theory]
    [InlineData("CrossPromo", true)]
    [InlineData("./CrossPromo/", true)]
    [InlineData("../content/CrossPromo", false)]
    [InlineData("CrossPromo/../../content/CrossPromo", false)]
    [InlineData("..", false)]
    [InlineData(".", false)]
    [InlineData("/tmp", false)]
    [InlineData("file:///tmp/", false)]
    [InlineData("ftp://127.0.0.1/", false)]
    public void A_storage_folder_is_read_only_inside_the_content_folder(string root, bool read)
    {
        DesktopSettings.Override(DesktopCrossStorage.StorageUrlSetting, root);
        var path = State.BuildRemoteABUri(Announced("vtk_cp_configVersion"), "yamzo-first");
        var url = CrossStorage.Current.UrlOf(path);
        if (!read)
        {
            Assert.Null(url);
            return;
        }
        // Both accepted spellings must lead to the same absolute file address.
        Assert.Equal(new Uri(Path.Combine(shipped.Root, "CrossPromo", path)).AbsoluteUri, url);
        // The second guard is on the path: from CrossPromo, "app-config/../.." climbs to the
        // content folder, so desktop.yaml there is outside the storage and gets no address.
        Assert.Null(CrossStorage.Current.UrlOf("app-config/../../desktop.yaml"));
    }
}
