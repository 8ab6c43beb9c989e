/*
 * Checks that the promotion log filters drop messages by their tag. A message passes when every
 * filter bound in the container accepts it, so one refusal is enough to silence it. Each tag is
 * tried with all four filters bound directly and with the state filter alone, set through the
 * installer.
 */
using System.Linq;
using Engine;
using Engine.Injection;
using Tiko.CrossPromotion;
using Tiko.ToolKit.Logging.Core;
using Xunit;

namespace Yamzo.Tests.Services.CrossPromo;

public sealed class CrossLogFiltersTests
{
    private static bool Passes(DiContainer container, string? tag, LogLevel level = LogLevel.Warning) =>
        container.ResolveAll<ILoggerFilter>().All(f => f.Accepts(level, typeof(CrossManager), tag, null));

    /// <summary>
    /// Tags match by exact case, so "crosspromostatelog" passes, as does a message without a tag.
    /// </summary>
    [Theory]
    [InlineData("CrossPromoStateLog", false, false)]
    [InlineData("CrossPromoBundlesLog", false, true)]
    [InlineData("LoadingBundlesLog", false, true)]
    [InlineData("PromoUsageLogAnimation", false, true)]
    [InlineData("CrossPromo", true, true)]
    [InlineData("crosspromostatelog", true, true)]
    [InlineData(null, true, true)]
    public void Each_filter_silences_its_own_channel_only(string? tag, bool passesAll, bool passesStateOnly)
    {
        var all = new DiContainer();
        all.DiCLoggerFilter().BindCrossPromoLogFilters(true, true, true, true);
        Assert.Equal(passesAll, Passes(all, tag));
        // Errors on a silenced channel are dropped just like warnings.
        Assert.Equal(passesAll, Passes(all, tag, LogLevel.Error));

        var stateOnly = new DiContainer();
        var installer = SettingsAsset.CreateInstance<LoggerFilterScriptableInstaller>();
        installer.EnablePromoStateFilter = true;
        stateOnly.Install(installer);
        Assert.Equal(passesStateOnly, Passes(stateOnly, tag));
    }
}
