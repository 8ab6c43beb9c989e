using System;
using Engine;
using Engine.Testing;

namespace Zoriri.Data.Tests;

/// <summary>A world with a private store and a small catalogue: games G0..G12, three categories.</summary>
internal sealed class CatalogFixture : IDisposable
{
    public readonly EngineTestHost Host = new();
    public readonly ContentFolder Content = new ContentFolder().Use();

    public CatalogFixture()
    {
        Content.Write("Resources/GamesOrder.asset.yaml", """
            type: GamesOrder
            vs: [G0, G1, G2, G3, G4, G5, G6, G7, G8, G9, G10, G11, G12]
            category: [NUMBERS, FUNNY_GAMES, LETTERS]
            """);
    }

    public void Dispose()
    {
        Content.Dispose();
        Host.Dispose();
    }
}
