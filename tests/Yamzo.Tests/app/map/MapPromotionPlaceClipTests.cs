using System.IO;
using Engine;
using Engine.StateMachines;
using Tiko.CrossPromotion;
using Xunit;
using Yamzo.Tests;
using Yamzo.Tests.Services.CrossPromo;
using Zoriri.Runtime.Actions.Tests;

namespace Zoriri.Map.Tests;

/// <summary>The shipped promotion place with promotion icons served locally: an icon that comes to its place plays its
/// background clip once, but only after the promotion animation already playing has ended.</summary>
public sealed class MapPromotionPlaceClipTests : ActionSceneTest
{
    private const string PlacePath = "Prefabs/MAP/PLACES_CONTAINER/C";
    private readonly PromoServer server = new();
    private readonly CrossManager manager;

    public MapPromotionPlaceClipTests()
    {
        manager = CrossManagerTests.ManagerWithServedIcons(host, server);
        var template = "Resources/" + PlacePath + ".template.yaml";
        content.Write(template, File.ReadAllText(Path.Combine(ShippedContent.DefaultRoot, template)));
    }

    [Fact]
    public void AnArrivingIconPlaysItsClipOnceAfterThePlayingAnimationHasEnded()
    {
        Load("PLACES", "  - name: Row\n");
        var row = Obj("Row").Transform;
        var other = manager.GetIconCopyByIndex(1)!;
        other.Transform.SetParent(row, false);
        var otherClip = other.GetComponent<PromoAnimationBehaviour>()!;
        // Just placed, an icon plays its intro.
        host.WaitFor(() => otherClip.IsPlaying);

        // As the row makes it: the place is given its icon's number before its machine starts.
        var place = EngineObject.Instantiate(Resources.Load<SceneObject>(PlacePath)!, row);
        var machine = place.GetComponent<FsmComponent>()!.Fsm!;
        ((FsmInt)machine.Variables.Find("icoIndex")!).Value = 0;
        PromoAnimationBehaviour? clip = null;
        bool heldBack = false, overTheOther = false;
        host.WaitFor(() =>
        {
            clip ??= place.GetComponentInChildren<PromoAnimationBehaviour>();
            heldBack |= machine.ActiveStateName == "AwaitQuiet" && otherClip.IsPlaying;
            overTheOther |= clip is { Plays: > 0 } && otherClip.IsPlaying;
            return machine.ActiveStateName == "Shown";
        });

        Assert.Equal(manager.IconOriginals[0].appTag, place.GetComponentInChildren<PromoIconCopy>()!.appTag);
        Assert.True(heldBack, "the place waited while the other icon played");
        Assert.False(overTheOther, "the icon's clip began while the other icon still played");
        Assert.Equal(1, clip!.Plays);
        Assert.False(PromoAnimationBehaviour.IsAnyIconAnimationPlaying);
    }
}
