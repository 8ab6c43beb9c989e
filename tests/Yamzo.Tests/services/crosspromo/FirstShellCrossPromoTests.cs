/*
 * Checks how the promotion controller decides that its icons have settled, how a drag locks
 * promotion taps, and where a scene's icon count comes from. The settling test stands in for
 * downloads by hanging empty objects under the manager while the host steps time by hand. Each
 * test begins with a new fake environment in the static CrossEnvironment.Current, set before any
 * manager is created.
 */
using System;
using System.Numerics;
using Engine;
using Engine.External;
using Engine.Testing;
using Tiko.CrossPromotion;
using Tiko.ToolKit;
using Xunit;

namespace Yamzo.Tests.Services.CrossPromo;

/// <summary>The first shell's promotion start and settling, and the scenes' small promotion components.</summary>
public sealed class FirstShellCrossPromoTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public FirstShellCrossPromoTests() => CrossEnvironment.Current = new FakeCrossEnvironment();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// An empty child counts as one arrival: it raises the change event, and the loaded count ends
    /// equal to the manager's child count.
    /// </summary>
    private static void Arrive(CrossManager manager) => new SceneObject("Arrived").Transform.SetParent(manager.Transform, false);

    [Fact]
    public void Finished_comes_once_the_downloads_rest_a_full_wait_and_not_while_they_keep_arriving()
    {
        // Stored before the controller is built, because the seven must come back as the manager's
        // places count after Initialize.
        Zoriri.PlayerPrefs.SetInt(CrossPromotionController.IconsCountKey, 7);
        var controller = new CrossPromotionController();
        int finished = 0, changed = 0, arrived = 0;
        controller.Finished += () => finished++;
        controller.CountCrossPromoChanged += () => changed++;
        CrossPromotionController.IconsArrived += () => arrived++;
        controller.Initialize();
        var manager = controller.Manager!;
        Assert.Equal(7, manager.GetPlacesCountForCurrentLanguage(-1));
        Assert.True(PromoIconOriginal.EnableMultipleCopiesForAll);

        // Nothing arrived: nothing to settle.
        host.StepSeconds(2f);
        Assert.Equal(0, finished);

        // The arrivals come one second apart and each restarts the wait, so after three seconds
        // the change event has been raised three times and Finished not once.
        for (int i = 0; i < 3; i++)
        {
            Arrive(manager);
            host.StepSeconds(1f);
        }
        Assert.Equal((0, 3), (finished, changed));
        host.WaitFor(() => finished == 1);
        Assert.Equal(1, arrived);
        Assert.Equal(manager.Transform.ChildCount, controller.CrossPromoIconCountLoaded);
    }

    [Theory]
    [InlineData(2.9f, false)]
    [InlineData(3f, true)]
    public void A_dragged_object_locks_promotion_taps_from_three_units_until_the_finger_lifts(float moved, bool locked)
    {
        var dragged = host.Create("Row");
        dragged.AddComponent<QD_CheckCrosSwipe>();
        dragged.SendMessage("OnMouseDown", null, SendMessageOptions.DontRequireReceiver);
        host.Step();
        dragged.Transform.Position = new Vector3(moved, 0f, 0f);
        host.Step(2);
        // The limit is inclusive: 3 units lock the taps and 2.9 do not. Lifting the finger must
        // leave the static lock cleared in both cases.
        Assert.Equal(locked, OpenUIViewPromo.lockPromoTouches);
        dragged.SendMessage("OnMouseUp", null, SendMessageOptions.DontRequireReceiver);
        Assert.False(OpenUIViewPromo.lockPromoTouches);
    }

    [Fact]
    public void The_scene_counts_set_the_promotions_from_remote_values_or_their_defaults()
    {
        var manager = CrossManager.Create();
        host.Step();
        host.Add<QD_CrossControl>("Control").countCrosStart = 2;
        host.Step();
        env.CurrentLanguage = VorlinAppUILang.ru;
        // No remote window numbers: the three of "1_3_4" are added to the scene's count.
        Assert.Equal(5, manager.GetPlacesCountForCurrentLanguage(-1));

        env.CurrentLanguage = VorlinAppUILang.en;
        var init = host.Add<QK_InitRemoteSettings>("Init");
        DesktopServices.RemoteSettings.ForceUpdate();
        // The component goes away when its work is done, so its end is the signal that the count
        // can be read.
        host.WaitFor(() => !init.IsAlive());
        Assert.Equal(QK_InitRemoteSettings.DefaultIconsCount, manager.GetPlacesCountForCurrentLanguage(-1));
    }

    private FakeCrossEnvironment env => (FakeCrossEnvironment)CrossEnvironment.Current;
}
