/*
 * Runs an AppsCountriesUpdater against a local promotion server and checks which downloads replace
 * the country list in use. The constructor points the storage address at that server, and Serve
 * puts up a list of a chosen version. The test then announces version 2 and lets the host run
 * until the download ends.
 */
using System;
using System.IO;
using System.Text;
using Engine.External;
using Engine.Testing;
using Tiko.CrossPromotion;
using Tiko.ToolKit;
using Xunit;

namespace Yamzo.Tests.Services.CrossPromo;

public sealed class AppsCountriesUpdaterTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly PromoServer server = new();

    /// <summary>
    /// Field initialisers run before this body, so the server already has an address to give.
    /// </summary>
    public AppsCountriesUpdaterTests() => DesktopSettings.Override(DesktopCrossStorage.StorageUrlSetting, server.Url);

    public void Dispose()
    {
        server.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// The list limits souppot to DE, so asking about RU tells whether it was taken: true before,
    /// false after.
    /// </summary>
    private void Serve(int codeVersion) => server.Files[AppsCountriesState.remoteUri] = Encoding.UTF8.GetBytes(
        "{\"_schemaVersion\":\"20181211\",\"_codeVersion\":" + codeVersion + ",\"_apps\":[{\"_tag\":\"souppot\",\"_google\":[\"DE\"]}]}");

    [Theory]
    [InlineData(PromoServer.Answer.File, 2, true)]
    [InlineData(PromoServer.Answer.File, 5, false)]
    [InlineData(PromoServer.Answer.ServerError, 2, false)]
    public void Only_the_announced_version_replaces_the_countries_and_it_is_kept_on_the_device(PromoServer.Answer answer, int onServer, bool taken)
    {
        Serve(onServer);
        server.Answers[AppsCountriesState.remoteUri] = answer;
        var updater = new AppsCountriesUpdater(() => AppsCountriesController.State.codeVersion);
        // The updater only hands the new state over; this handler puts it in use, and the version
        // delegate above then reads 2.
        updater.Updated += s => AppsCountriesController.State = s;
        Assert.True(AppsCountriesController.IsAvailableInCountry("souppot", VorlinAppCountryCode.RU));

        updater.Announce(2);
        host.WaitFor(() => updater.State != UpdaterState.Downloading, 60);

        Assert.Equal(taken ? 2 : 0, AppsCountriesController.State.codeVersion);
        Assert.Equal(!taken, AppsCountriesController.IsAvailableInCountry("souppot", VorlinAppCountryCode.RU));
        Assert.Equal(taken, File.Exists(AppsCountriesState.LocalUri));
        // A server error is tried again later; a wrong version is not asked for again until another announcement.
        Assert.Equal(answer == PromoServer.Answer.ServerError ? UpdaterState.Waiting : UpdaterState.Idle, updater.State);
        if (taken) Assert.Equal(2, AppsCountriesState.CreateInstanceFromSavedData().codeVersion);
    }
}
