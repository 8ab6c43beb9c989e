using System;
using System.IO;
using System.Linq;
using Engine;
using Engine.External;
using Engine.Testing;
using Tiko.CrossPromotion;
using Xunit;

namespace Yamzo.Tests.Services.CrossPromo;

public sealed class SecondShellCrossPromoTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(1, "0 _ _ _ 0 _ _")]
    [InlineData(2, "0 1 _ _ 0 1 _")]
    [InlineData(3, "0 1 2 _ 0 1 2")]
    [InlineData(5, "0 1 2 3 4 0 1")]
    [InlineData(0, "_ _ _ _ _ _ _")]
    public void Seven_places_repeat_the_icons_by_the_pattern(int icons, string expected) =>
        Assert.Equal(expected, string.Join(" ", Enumerable.Range(0, 7).Select(p => CrossPromoIconsFactory.IconForPlace(p, icons)?.ToString() ?? "_")));

    [Theory]
    [InlineData("{\"Session\":0}", 10, false)]
    [InlineData("{\"Session\":1}", 1, true)]
    [InlineData("{\"Session\":3}", 2, false)]
    [InlineData("{\"Session\":3}", 3, true)]
    [InlineData("not json", 5, false)]
    public void The_switch_starts_promotions_from_its_launch(string text, int launches, bool on) =>
        Assert.Equal(on, CrossPromoRemote.IsOn(CrossPromoRemote.Parse(text), launches));

    [Fact]
    public void The_spawner_fills_its_places_and_hides_those_without_an_icon()
    {
        using var server = new PromoServer();
        CrossEnvironment.Current = new FakeCrossEnvironment();
        DesktopSettings.Override(DesktopCrossStorage.StorageUrlSetting, server.Url);
        var bundles = server.ServeBuiltBundles(Path.Combine(host.DataDir, "promo-out"));
        var parent = new SceneObject("CrossPromoParent");
        var spawner = parent.AddComponent<CrossPromoIconSpawner>();
        Assert.False(spawner.CreateCrossPromo());
        for (int i = 0; i < 7; i++)
        {
            var place = new SceneObject("place" + i);
            place.Transform.SetParent(parent.Transform, false);
            new SceneObject(CrossPromoIconsFactory.IconPlace).Transform.SetParent(place.Transform, false);
        }
        var manager = CrossManagerTests.ManagerWithIcons(host, bundles);
        Assert.True(spawner.CreateCrossPromo());
        var shown = Enumerable.Range(0, 7).Select(i => parent.Transform.GetChild(i).SceneObject)
            .Select(p => p.ActiveSelf ? p.GetComponentInChildren<PromoIconCopy>()!.appTag[..1] : "_");
        Assert.Equal("b s p _ b s p", string.Join(" ", shown));
        Assert.Equal(-20f, parent.Transform.GetChild(4).SceneObject.GetComponentInChildren<PromoIconCopy>()!.Transform.LocalPosition.Z);
    }
}
