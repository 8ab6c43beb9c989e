using System.Collections.Generic;
using System.Linq;
using Tiko.CrossPromotion.Cartoons;
using RemoteCartoons = Zoriri.Infrastructure.RemoteDocuments.Cartoons;

namespace Zoriri.Tests;

/// <summary>The partner cartoons as the map meets them in tests: a catalogue of cartoons "c0", "c1"... with the
/// cartoons category in the order, some of them watched, put in place on the cartoon controller.</summary>
internal static class MapCartoons
{
    public static CartoonCatalogue Use(int count, params int[] watched)
    {
        var root = new RemoteCartoons.CartoonsRoot
        {
            FilesOnServer = new Dictionary<string, string> { ["bobun"] = string.Join(",", Enumerable.Range(0, count).Select(i => "c" + i)) },
        };
        var catalogue = new CartoonCatalogue(root, () => new[] { CartoonCatalogue.CategoryNumber }, (_, _, _) => { }, (_, _) => { });
        foreach (var i in watched) catalogue.MarkWatched("c" + i);
        CartoonController.Instance!.Use(catalogue);
        return catalogue;
    }
}
