using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Messaging;
using Engine.StateMachines;
using Engine.Testing;
using Xunit;

namespace Zoriri.Behaviours.Tests;

public sealed class SceneHelpersTests : IDisposable
{
    private readonly EngineTestHost host = new(frameDelta: 0.02f);
    private readonly ContentFolder content = new ContentFolder().Use();

    public SceneHelpersTests()
    {
        SceneManager.RegisterScene("Next", _ => new SceneObject("nextRoot"));
    }

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    private FsmComponent Listener(string name, params string[] events)
    {
        content.Write($"Resources/Fsm/{name}.fsm.yaml", $$"""
            events: [{{string.Join(", ", events)}}]
            states:
              - name: Idle
                transitions: { {{string.Join(", ", Array.ConvertAll(events, e => $"{e}: {e}Seen"))}} }
            {{string.Concat(Array.ConvertAll(events, e => $"  - name: {e}Seen\n    transitions: {{ {string.Join(", ", Array.ConvertAll(events, x => $"{x}: {x}Seen"))} }}\n"))}}
            """);
        var fsm = new SceneObject(name).AddComponent<FsmComponent>();
        fsm.SetTemplate(Resources.Load<FsmTemplate>("Fsm/" + name)!);
        return fsm;
    }

    [Fact]
    public void DeepSearchLooksAtEveryDirectChildBeforeAnyGrandchild()
    {
        var root = new SceneObject("root");
        var first = Tree.Child(root, "first");
        Tree.Child(first, "PALM");            // a grandchild under an earlier sibling
        var direct = Tree.Child(root, "PALM");
        var second = Tree.Child(root, "second");
        var fishUnderFirst = Tree.Child(Tree.Child(first, "deep"), "FISH");
        Tree.Child(second, "FISH");

        Assert.Same(direct.Transform, root.Transform.FindDeepChild("PALM"));
        Assert.Same(fishUnderFirst.Transform, root.Transform.FindDeepChild("FISH"));
        Assert.Null(root.Transform.FindDeepChild("Zaslonka"));
    }

    [Fact]
    public void EachBusRelayForwardsFinishAsItsOwnEvent()
    {
        var fsm = Listener("relay", "A", "B");
        var a = fsm.SceneObject.AddComponent<QG_waitbroadcast1>();
        a.nameEvent = "A";
        host.Step();
        MessageBus.Publish(QG_waitbroadcast1.Message);
        host.Step();
        Assert.Equal("ASeen", fsm.ActiveStateName);

        var b = fsm.SceneObject.AddComponent<QG_waitbroadcast1>();
        b.nameEvent = "B";
        host.Step();
        EngineObject.Destroy(a);
        host.Step();
        MessageBus.Publish(QG_waitbroadcast1.Message);
        host.Step();
        Assert.Equal("BSeen", fsm.ActiveStateName);
        Assert.Equal(1, MessageBus.ListenerCount(QG_waitbroadcast1.Message));
    }

    [Fact]
    public void PreferencesListedForLeaveAreDeletedWhenAnySceneUnloads()
    {
        PlayerPrefs.SetInt("map_tmp", 3);
        var so = new SceneObject("cleaner");
        so.SetActive(false);
        var c = so.AddComponent<QG_RemovePlayerPref>();
        c.type = QG_RemovePlayerPref.SceneEvent.Leave;
        c.namePlayerPref = new[] { "map_tmp" };
        EngineObject.DontDestroyOnLoad(so);
        so.SetActive(true);
        host.Step();
        Assert.True(PlayerPrefs.HasKey("map_tmp"));

        SceneManager.LoadScene("Next");
        host.Step(2);
        Assert.False(PlayerPrefs.HasKey("map_tmp"));
    }

    [Fact]
    public void TheFollowerKeepsItsGlobalOffsetWithoutTurningIt()
    {
        var leader = new SceneObject("leader");
        var follower = new SceneObject("follower").AddComponent<CustomParent>();
        follower.Transform.Position = new Vector3(2, 0, 0);
        host.Step();
        leader.Transform.Position = new Vector3(10, 10, 0);
        host.Step();
        Assert.Equal(new Vector3(2, 0, 0), follower.Transform.Position); // no parent: nothing

        follower.SetParent(leader.Transform); // offset (-8, -10, 0) measured now
        leader.Transform.Position = new Vector3(20, 10, 0);
        leader.Transform.EulerAngles = new Vector3(0, 0, 90);
        host.Step();
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), follower.Transform.Position) < 1e-3f);
        Assert.Equal(90f, follower.Transform.EulerAngles.Z, 2);
    }

    [Theory]
    [InlineData(0f, -1f, 0f, 0f, -9f)]
    [InlineData(3f, 4f, 0f, 5.4f, 7.2f)]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    public void GravityFollowsTheTilt(float ax, float ay, float az, float gx, float gy)
    {
        new SceneObject("tilt").AddComponent<Gravity2dFromAcc>();
        host.Script.Tilt(new Vector3(ax, ay, az), host.NextFrame);
        host.Step();
        Assert.True(Vector2.Distance(new Vector2(gx, gy), Physics2D.Gravity) < 1e-4f, $"{Physics2D.Gravity}");
    }

    [Theory]
    [InlineData(false, "keeper", false)] // the second one destroys itself
    [InlineData(true, "keeper", false)]
    [InlineData(true, "ok", true)]       // the first series lets a newcomer be when the kept one is "ok"
    public void KeepersHoldOneInstance(bool firstSeries, string keptName, bool newcomerSurvives)
    {
        SceneObject Make(string name)
        {
            var so = new SceneObject(name);
            if (firstSeries) so.AddComponent<YZ1_QH_DontDestroyOnLoad>();
            else so.AddComponent<YZ2_QH_DontDestroyOnLoad>();
            return so;
        }
        var kept = Make(keptName);
        var newcomer = Make("newcomer");
        host.Step();
        Assert.Equal(newcomerSurvives, newcomer.IsAlive());
        SceneManager.LoadScene("Next");
        host.Step(2);
        Assert.True(kept.IsAlive());
        Assert.False(newcomer.IsAlive()); // never marked to survive a load
    }

    [Fact]
    public void TheWrapMovesOnlySceneryFartherThanTheCameraWidth()
    {
        var camera = new SceneObject("camera");
        camera.AddComponent<BoxCollider>().Size = new Vector3(100, 10, 1);
        var holder = new SceneObject("holder");
        var near = Tree.Child(holder, "near");
        near.Transform.Position = new Vector3(100, 0, 0);   // exactly the width away: stays
        var far = Tree.Child(holder, "far");
        far.Transform.Position = new Vector3(-101, 5, 3);
        var tracker = new SceneObject("heli").AddComponent<QC_HELI_CHECKTRIGGER>();
        tracker.GoCamera = camera;
        tracker.GoHolder = holder;
        host.Step(); // first frame: -1 → 0 counts as moving right

        Assert.Equal(new Vector3(100, 0, 0), near.Transform.Position);
        Assert.Equal(new Vector3(6899, 5, 3), far.Transform.Position);
    }

    [Fact]
    public void DestructionIsAnnouncedInListOrder()
    {
        var fsm = Listener("watch", "Gone", "Again");
        var so = new SceneObject("balloon");
        so.AddComponent<QD_SendEventOnDestroy>().lstEvents = new List<string> { "Gone", "Again" };
        host.Step();
        EngineObject.Destroy(so);
        host.Step(2);
        Assert.Equal("AgainSeen", fsm.ActiveStateName);
    }

    [Fact]
    public void TheRestartButtonLoadsTheActiveSceneAfreshAndAloneWithoutTheAdditiveOnes()
    {
        SceneManager.RegisterScene("Game", _ => new SceneObject("Food"));
        SceneManager.LoadScene("Game");
        host.Step(2);
        SceneManager.LoadScene("Next", LoadSceneMode.Additive);
        host.Step(2);
        var eaten = SceneObject.Find("Food")!;
        EngineObject.Destroy(eaten);
        host.Step();

        new SceneObject("Restart").AddComponent<QJ_UIController>().RestartScene();
        host.Step(2);

        Assert.Equal(("Game", 1), (SceneManager.GetActiveScene().Name, SceneManager.SceneCount));
        Assert.NotNull(SceneObject.Find("Food"));
        Assert.Null(SceneObject.Find("nextRoot"));
    }

    [Fact]
    public void TheFrameRateShownIsSmoothedFromZeroTowardsTheFrameTime()
    {
        var fps = host.Add<QJ_showFPS>("Fps");
        fps.fpsText = host.Create("Text").AddComponent<Engine.UI.UIText>();
        var shown = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            host.Step();
            shown.Add(fps.fpsText.Text);
        }
        host.StepSeconds(10f);

        // 0.02 s frames: the smoothed time is 0.002, 0.0038, 0.00542 after the first three, then close to 0.02.
        Assert.Equal(new[] { "500", "264", "185" }, shown);
        Assert.InRange(float.Parse(fps.fpsText.Text, System.Globalization.CultureInfo.InvariantCulture), 50f, 51f);
    }

    [Fact]
    public void TheDropDownChoiceIsKeptClassWideUntilTheComponentGoes()
    {
        ChangeY.choice = -1;
        var keeper = host.Add<ChangeY>("Keeper");
        var dropdown = keeper.SceneObject.AddComponent<Engine.UI.Dropdown>();
        dropdown.AddOptions(new[] { "low", "middle", "high" });
        keeper.myDropdown = dropdown;
        dropdown.Value = 1;
        host.Step();
        Assert.Equal(-1, ChangeY.choice); // it listens from its start on

        dropdown.Value = 2;
        Assert.Equal(2, ChangeY.choice);

        EngineObject.Destroy(keeper);
        host.Step();
        dropdown.Value = 0;
        Assert.Equal(2, ChangeY.choice);
        Assert.Equal(0, dropdown.OnValueChanged.ListenerCount);
    }

    // panel ─ leaf, row ─ leaf (deeper), sleeper(inactive) ─ leaf, leaf with a sphere, stone
    private static (QJ_ApplyColliderToChilds tool, SceneObject[] open, SceneObject hidden, SceneObject sphered, SceneObject stone) Leaves()
    {
        var panel = new SceneObject("panel");
        var tool = panel.AddComponent<QJ_ApplyColliderToChilds>();
        tool.childName = "leaf";
        var near = Tree.Child(panel, "leaf");
        var deep = Tree.Child(Tree.Child(panel, "row"), "leaf");
        var sleeper = Tree.Child(panel, "sleeper");
        var hidden = Tree.Child(sleeper, "leaf");
        sleeper.SetActive(false);
        var sphered = Tree.Child(panel, "leaf");
        sphered.AddComponent<SphereCollider>();
        var stone = Tree.Child(panel, "stone");
        return (tool, new[] { near, deep }, hidden, sphered, stone);
    }

    [Theory]
    [InlineData(QJ_ApplyColliderToChilds.ColliderType.Box, typeof(BoxCollider), 1)]
    [InlineData(QJ_ApplyColliderToChilds.ColliderType.Box2d, typeof(BoxCollider2D), 2)]
    [InlineData(QJ_ApplyColliderToChilds.ColliderType.Circle2d, typeof(CircleCollider2D), 2)]
    public void CollidersGoOnlyToActiveNamedChildrenWithoutA3DOne(QJ_ApplyColliderToChilds.ColliderType type, Type expected, int afterTwice)
    {
        var (tool, open, hidden, sphered, stone) = Leaves();
        tool.colliderType = type;

        tool.ApplyColliderToChilds();
        Assert.All(open, leaf => Assert.Equal(new[] { expected }, Kinds(leaf)));
        Assert.Empty(Kinds(hidden));
        Assert.Equal(new[] { typeof(SphereCollider) }, Kinds(sphered));
        Assert.Empty(Kinds(stone));

        // Only a 3D collider counts as one already there: a 2D type goes on again.
        tool.ApplyColliderToChilds();
        Assert.All(open, leaf => Assert.Equal(afterTwice, Kinds(leaf).Length));
    }

    private static Type[] Kinds(SceneObject so) => so.GetComponents<Component>().Where(c => c is not Transform).Select(c => c.GetType()).ToArray();

    [Fact]
    public void DeletingTakesEveryThreeDColliderOfTheNamedChildrenAtOnce()
    {
        var (tool, open, hidden, sphered, stone) = Leaves();
        open[0].AddComponent<BoxCollider>();
        open[0].AddComponent<SphereCollider>();
        open[0].AddComponent<BoxCollider2D>();
        hidden.AddComponent<BoxCollider>();
        stone.AddComponent<BoxCollider>();

        tool.DeleteColliders();

        Assert.Null(open[0].GetComponent<Collider>());
        Assert.Null(sphered.GetComponent<Collider>());
        Assert.NotNull(open[0].GetComponent<BoxCollider2D>());
        Assert.NotNull(hidden.GetComponent<BoxCollider>());
        Assert.NotNull(stone.GetComponent<BoxCollider>());
    }

    [Theory]
    [InlineData(QJ_ApplyColliderToChilds.ColliderType.Box, 10f)]
    [InlineData(QJ_ApplyColliderToChilds.ColliderType.Circle2d, 3f)]
    public void TheBoxCentresOfTheNamedChildrenMoveToDepth10OnlyForTheBoxType(QJ_ApplyColliderToChilds.ColliderType type, float z)
    {
        var (tool, open, _, _, stone) = Leaves();
        var box = open[1].AddComponent<BoxCollider>();
        box.Center = new Vector3(1f, 2f, 3f);
        var other = stone.AddComponent<BoxCollider>();
        other.Center = new Vector3(1f, 2f, 3f);
        tool.colliderType = type;

        tool.FixColliderZPos();

        Assert.Equal(new Vector3(1f, 2f, z), box.Center);
        Assert.Equal(new Vector3(1f, 2f, 3f), other.Center);
    }
}
