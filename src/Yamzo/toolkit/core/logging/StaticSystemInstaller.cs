// Hands the container's log targets and filters to the kernel. It initialises at order -20,
// ahead of the services of the default order 0, so what they log on start already passes the
// configured filters and reaches the configured targets.
using System;
using System.Collections.Generic;
using Engine.Injection;

namespace Tiko.ToolKit.Logging.Core;

public sealed class StaticSystemInstaller : IInitializable
{
    public const int InitializeOrder = -20;

    private List<ILoggerTarget> loggerTargets = new();
    private List<ILoggerFilter> loggerFilters = new();

    /// <summary>Every target and every filter bound in the container (and its parents).</summary>
    public void Construct(List<ILoggerTarget> loggerTargets, List<ILoggerFilter> loggerFilters)
    {
        this.loggerTargets = loggerTargets ?? throw new ArgumentNullException(nameof(loggerTargets));
        this.loggerFilters = loggerFilters ?? throw new ArgumentNullException(nameof(loggerFilters));
    }

    public void Initialize()
    {
        LoggerKernel.RegisterTargets(loggerTargets);
        LoggerKernel.RegisterFilters(loggerFilters);
    }
}
