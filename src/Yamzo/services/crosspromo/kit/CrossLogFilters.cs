// The promotion's log channels and the filters that silence one channel each: a filter drops
// exactly the messages made with its channel's tag, whatever their level. The binder and the
// settings-asset installer bind the filters whose switches are set.
using System;
using Engine.Injection;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.CrossPromotion
{
    /// <summary>
    /// Silences chosen log channels of the promotion. LoggerFilterScriptableInstaller passes its
    /// switches to a LoggerFilterInject made for its container, which creates one filter per set
    /// switch and hands it to LoggerInject. Each filter then compares a message's tag with its
    /// channel name and rejects a match. The names here must therefore equal the texts the loggers
    /// are created with, as in State and Bundles.
    /// </summary>
    public static class LogConstants
    {
        public const string CrossPromoBundlesLog = "CrossPromoBundlesLog";
        public const string CrossPromoStateLog = "CrossPromoStateLog";
        public const string LoadingBundlesLog = "LoadingBundlesLog";
        public const string PromoUsageLogAnimation = "PromoUsageLogAnimation";
    }

    /// <summary>
    /// Holds the whole matching rule; a subclass only supplies its channel name.
    /// </summary>
    public abstract class CrossPromoChannelFilter : ILoggerFilter
    {
        private readonly string channel;

        protected CrossPromoChannelFilter(string channel) => this.channel = channel;

        /// <summary>
        /// True lets the message pass. The comparison is exact and case-sensitive, and a null tag
        /// equals no channel, so untagged messages pass; level, source and exception play no part.
        /// </summary>
        public bool Accepts(LogLevel level, Type source, string? tag, Exception? exception) => !string.Equals(tag, channel, StringComparison.Ordinal);
    }

    public sealed class CrossPromoBundlesLogFilter : CrossPromoChannelFilter
    {
        public CrossPromoBundlesLogFilter() : base(LogConstants.CrossPromoBundlesLog) { }
    }

    public sealed class CrossPromoStateLogFilter : CrossPromoChannelFilter
    {
        public CrossPromoStateLogFilter() : base(LogConstants.CrossPromoStateLog) { }
    }

    public sealed class LoadingBundlesLogFilter : CrossPromoChannelFilter
    {
        public LoadingBundlesLogFilter() : base(LogConstants.LoadingBundlesLog) { }
    }

    public sealed class PromoUsageLogAnimationFilter : CrossPromoChannelFilter
    {
        public PromoUsageLogAnimationFilter() : base(LogConstants.PromoUsageLogAnimation) { }
    }

    /// <summary>
    /// Binds filters through the given LoggerInject. Each method returns this same object, so calls
    /// can be chained.
    /// </summary>
    public sealed class LoggerFilterInject
    {
        private readonly LoggerInject logger;

        public LoggerFilterInject(LoggerInject logger) => this.logger = logger;

        public LoggerFilterInject BindCrossPromoLogFilters(bool bundles, bool state, bool loadingBundles, bool animation)
        {
            // A true argument silences its channel. False only skips the binding; it doesn't
            // remove a filter bound earlier.
            if (bundles) BindCrossPromoBundlesLogFilter();
            if (state) BindCrossPromoStateLogFilter();
            if (loadingBundles) BindLoadingBundlesLogFilter();
            if (animation) BindPromoUsageLogAnimationFilter();
            return this;
        }

        public LoggerFilterInject BindCrossPromoBundlesLogFilter() => Bind(new CrossPromoBundlesLogFilter());

        public LoggerFilterInject BindCrossPromoStateLogFilter() => Bind(new CrossPromoStateLogFilter());

        public LoggerFilterInject BindLoadingBundlesLogFilter() => Bind(new LoadingBundlesLogFilter());

        public LoggerFilterInject BindPromoUsageLogAnimationFilter() => Bind(new PromoUsageLogAnimationFilter());

        /// <summary>
        /// Shared last step of the four public methods; every call creates and binds another
        /// filter, as nothing here checks for one already bound.
        /// </summary>
        private LoggerFilterInject Bind(ILoggerFilter filter)
        {
            logger.BindFilter(filter);
            return this;
        }
    }

    public static class LoggerFilterInjectExtension
    {
        /// <summary>
        /// Wraps the container in a new LoggerInject on each call, so keep the result and chain on
        /// it when binding several filters.
        /// </summary>
        public static LoggerFilterInject DiCLoggerFilter(this DiContainer container) => new(new LoggerInject(container));
    }

    /// <summary>The filters as a settings asset: one switch per channel.</summary>
    public sealed class LoggerFilterScriptableInstaller : SettingsInstaller
    {
        /// <summary>
        /// Setting a switch enables the filter, which turns the channel's messages off, not on.
        /// </summary>
        public bool EnablePromoBundlesFilter;
        public bool EnablePromoStateFilter;
        public bool EnableLoadingBundlesFilter;
        public bool EnablePromoUsageLogAnimationFilter;

        /// <summary>
        /// The four arguments are all booleans matched by position, so a swapped pair would compile
        /// and silence the wrong channel. Keep the order bundles, state, loading bundles,
        /// animation.
        /// </summary>
        public override void InstallBindings() =>
            Container.DiCLoggerFilter().BindCrossPromoLogFilters(EnablePromoBundlesFilter, EnablePromoStateFilter, EnableLoadingBundlesFilter, EnablePromoUsageLogAnimationFilter);
    }
}
