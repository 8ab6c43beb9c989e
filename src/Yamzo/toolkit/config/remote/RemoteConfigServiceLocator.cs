// Where client bootstraps leave their remote-configuration clients: one client per source kind,
// each with its registration index, so the front end can take them in registration order.
using System;
using System.Collections.Generic;
using Engine;

namespace Tiko.ToolKit.Remote;

public static class RemoteConfigServiceLocator
{
    public const string NoClientsMessage = "There are no remote config clients. Please, use bootstrap for remote config client to configure it";

    private static readonly Dictionary<Source, (IRemoteConfig client, int index)> clients = new();

    // Kinds that read the same vendor service in two ways and must not be mixed.
    private static readonly Dictionary<Source, Source> sourceConstraints = new()
    {
        [Source.EngineConfig] = Source.EngineRemoteSettings,
        [Source.EngineRemoteSettings] = Source.EngineConfig,
    };

    static RemoteConfigServiceLocator() => EngineLoop.AddResetAction(clients.Clear);

    public static void Register(IRemoteConfig client)
    {
        ArgumentNullException.ThrowIfNull(client);
        if (sourceConstraints.TryGetValue(client.Source, out var partner) && clients.ContainsKey(partner))
            EngineLog.Error($"The {Source.EngineConfig} remote config client must not be used together with the {Source.EngineRemoteSettings} client.");
        // A replacement takes the current count, which places it after every other client.
        clients[client.Source] = (client, clients.Count);
    }

    /// <summary>The registered clients ordered by registration index, as a new array.</summary>
    public static IRemoteConfig[] All()
    {
        if (clients.Count == 0) throw new InvalidOperationException(NoClientsMessage);
        var list = new List<(IRemoteConfig client, int index)>(clients.Values);
        list.Sort(static (a, b) => a.index.CompareTo(b.index));
        var result = new IRemoteConfig[list.Count];
        for (int i = 0; i < list.Count; i++) result[i] = list[i].client;
        return result;
    }
}
