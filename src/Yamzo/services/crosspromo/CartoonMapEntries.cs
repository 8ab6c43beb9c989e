// The map's side of the partner cartoons: the cartoon entries its places are filled with.
using System;
using System.Collections.Generic;
using Engine.Injection;
using Tiko.CrossPromotion.Cartoons;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.CrossPromotion;

/// <summary>The map's side of the partner cartoons: the cartoon ids the map's places are filled with (from the
/// remote document, when the container gives the remote data), the chosen one, and the running player.</summary>
public sealed class CartoonMapEntries
{
    private readonly List<string> ids = new();
    private readonly Zoriri.Infrastructure.RemoteDocuments.IRedefinedRemoteData? remote;
    private bool filled;

    public CartoonMapEntries(Zoriri.Infrastructure.RemoteDocuments.IRedefinedRemoteData? remote = null) => this.remote = remote;

    static CartoonMapEntries() => Engine.EngineLoop.AddResetAction(static () => SelectedCartoon = null);

    /// <summary>The chosen cartoon, as the analytics read it.</summary>
    public static CartoonData? SelectedCartoon { get; set; }

    /// <summary>The cartoons category's map entries joined by "_".</summary>
    public string CartoonsCategoryOrder { get; set; } = "";

    public int SelectedCartoonIndex { get; private set; }

    public string? QueuedId { get; private set; }

    /// <summary>The cartoon ids in the catalogue's order; read from the remote document on first use.</summary>
    public IList<string> Ids
    {
        get
        {
            if (!filled && remote is not null && ids.Count == 0 && CartoonCatalogue.RootOf(remote.GetCartoons) is { } root)
            {
                filled = true;
                foreach (var (_, id) in Cartoons.CartoonController.Instance!.Catalogue.FilesOnServer) ids.Add(id);
            }
            return ids;
        }
    }

    public string? GetCartoonIdByIndex(int index) => index >= 0 && index < Ids.Count ? ids[index] : null;

    /// <summary>Whether the cartoon at the index was watched (by the catalogue's marks).</summary>
    public bool WasWatched(int index) => remote is not null && Cartoons.CartoonController.Instance!.GetIfCartoonWasWatched(index);

    public void QueueNextCartoon(string id, int index)
    {
        QueuedId = id;
        SelectedCartoonIndex = index;
        SelectedCartoon = new CartoonData(id, null, index, CartoonStorageState.Remote);
        if (remote is not null) Cartoons.CartoonController.Instance!.QueueNextCartoon(id, index);
    }

    /// <summary>Pauses the cartoon being played, if the player scene is open.</summary>
    public void PausePlayer() => Engine.EngineObject.FindObjectOfType<Cartoons.CartoonPlayer>()?.Pause();
}
