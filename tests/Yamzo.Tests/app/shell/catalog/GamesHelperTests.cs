/*
 * Tests the lookup service that translates between game names and catalogue indexes, obtained the
 * way a scene gets it: through an installer and a container. `Installed` builds that container
 * over the fixture's host, and the tests question the resolved helper. The last test replaces the
 * catalogue while a helper is in use.
 */
using System;
using Engine;
using Engine.Injection;
using Xunit;
using Zoriri.Data.Tests;
using Zoriri.Modules.GamesHelper.Interfaces;

namespace Zoriri.Modules.GamesHelper.Tests;

/// <summary>The scene installer's lookups between scene names and game indexes of the catalogue.</summary>
public sealed class GamesHelperTests : IDisposable
{
    private readonly CatalogFixture world = new();

    public void Dispose() => world.Dispose();

    private IGamesHelper Installed()
    {
        // The container is disposed when this method returns, so the helper must keep working
        // without it.
        using var container = new DiContainer();
        container.Install(world.Host.Add<VeskInstallerGamesHelper>("Installers"));
        container.Build();
        var helper = container.Resolve<IGamesHelper>();
        // Resolving twice must give the same object, so the binding is a single shared instance.
        Assert.Same(helper, container.Resolve<IGamesHelper>());
        return helper;
    }

    /// <summary>
    /// Names match by exact case: "g3" gives -1 although G3 exists.
    /// </summary>
    [Theory]
    [InlineData("G0", 0)]
    [InlineData("G12", 12)]
    [InlineData("g3", -1)]
    [InlineData("NOT_A_GAME", -1)]
    [InlineData("", -1)]
    public void AGamesNumberIsItsPlaceInTheCatalogue(string name, int number) => Assert.Equal(number, Installed().TryGetGameNumberByName(name));

    [Theory]
    [InlineData(0, "G0")]
    [InlineData(12, "G12")]
    [InlineData(13, null)]
    [InlineData(-1, null)]
    public void ANumberOutsideTheCatalogueNamesNoGame(int number, string? name) => Assert.Equal(name, Installed().TryGetGameNameByNumber(number));

    [Fact]
    public void ACatalogueThatWasUnloadedIsReadAgain()
    {
        var helper = Installed();
        Assert.Equal("G3", helper.TryGetGameNameByNumber(3));
        // The loaded catalogue is destroyed before the new file is written, so the same helper
        // must load again: PIZZA is second in the new list, index 1.
        foreach (var loaded in Resources.FindObjectsOfTypeAll<GamesOrder>()) EngineObject.DestroyImmediate(loaded);
        world.Content.Write("Resources/GamesOrder.asset.yaml", "type: GamesOrder\nvs: [CAKE, PIZZA]\n");
        Resources.UnloadUnusedAssets();

        Assert.Equal(1, helper.TryGetGameNumberByName("PIZZA"));
    }
}
