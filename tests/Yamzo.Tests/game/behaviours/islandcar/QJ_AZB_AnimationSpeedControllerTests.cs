/*
 * Loads a small scene with a car machine, a body carrying the speed controller and a caterpillar
 * track, then checks what the controller makes of the car's speed. Car() has to run before a test
 * touches the manager, controller, body or track fields, because it alone fills them. The tests
 * then write the loaded flag or CurrentSpeed, step the host, and read clip speeds, playing sounds
 * and the events the machine heard. The manager stays disabled, so a speed set by a test is still
 * there after many steps.
 */
using System;
using System.Linq;
using Engine;
using Engine.StateMachines;
using Engine.Testing;
using Tiko.ToolKit;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.Audio.Tests;
using Xunit;
using Zoriri.Runtime.Tests;

namespace Zoriri.Behaviours.IslandCar.Tests;

public sealed class QJ_AZB_AnimationSpeedControllerTests : IDisposable
{
    private readonly SoundWorld world = new();
    private const string Stop = "car:QJ/AZB/LOCAL/CarPlayStop";
    private QJ_AZB_GameManager manager = null!;
    private QJ_AZB_AnimationSpeedController controller = null!;
    private ClipAnimation body = null!;
    private ClipAnimation track = null!;

    /// <summary>
    /// The name goes into the scene text and into the lookup, but the wav files and the clip are
    /// written for Car2 only, so another name would need its own.
    /// </summary>
    private void Car(string name = "Car2")
    {
        // The event list is static and outlives a test, so it is emptied before the new scene can
        // add to it.
        MachineHeard.Events.Clear();
        world.Wav("Resources/Sounds/GAMES/ISLAND_CAR/CARS/Car2_Idle.wav").Wav("Resources/Sounds/GAMES/ISLAND_CAR/CARS/Car2_Go.wav");
        // The holes with a quoted brace print literal braces, which an interpolated string would
        // otherwise read as holes. The closing quotes strip twelve columns and leave "children:"
        // at four, so the block continues the listener's object entry.
        world.Text("Scenes/IslandCar.scene.yaml", "objects:\n" + SceneMachines.Listener("car", "", "QJ/AZB/LOCAL/CarPlayStop", "QJ/AZB/LOCAL/CarPlayFastStart") + $"""
                children:
                  - name: {name}
                    components: [ {"{"} type: ClipAnimation {"}"}, {"{"} type: QJ_AZB_AnimationSpeedController {"}"} ]
                  - name: caterpillar
                    components: [ {"{"} type: ClipAnimation {"}"} ]
            """);
        world.Language(VorlinAppUILang.en);
        SceneManager.LoadScene("IslandCar");
        host.Step(2);
        var car = SceneObject.Find(name)!;
        controller = car.GetComponent<QJ_AZB_AnimationSpeedController>()!;
        body = car.GetComponent<ClipAnimation>()!;
        // The scene gives both ClipAnimation components no clips, so they are added here. This
        // name must equal the one the controller builds from the object's name, or its lookup
        // finds nothing.
        body.AddClip(new AnimationClip("Car2_Go") { Length = 1f, WrapMode = WrapMode.Loop }, "Car2_Go");
        track = SceneObject.Find("caterpillar")!.GetComponent<ClipAnimation>()!;
        track.AddClip(new AnimationClip("Track"), "Track");
        controller.trackAnimation = track;
        var so = new SceneObject("manager");
        manager = so.AddComponent<QJ_AZB_GameManager>();
        manager.Enabled = false; // holds its speed where the test puts it
        manager.player = SceneObject.Find("car");
    }

    private EngineTestHost host => world.Host;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The flag lives in the global machine variables, reached by name and created on first use, so
    /// no reference to the controller is needed.
    /// </summary>
    private static void Loaded(bool value) => FsmVariables.Global.GetOrAdd<FsmBool>("QJ/AZB/isGameLoaded").Value = value;

    private int Playing(AudioClip? clip) => AudioController.Find(clip!).Count();

    [Fact]
    public void TheFourthCharacterOfTheNamePicksTheClipsAndSounds()
    {
        Car();
        Assert.Equal("Car2_Go", controller.clipName);
        Assert.Equal("Car2_Idle", controller.idleAudioClip!.Name);
        Assert.Equal("Car2_Go", controller.goAudioClip!.Name);
        Assert.Equal("sfx", controller.groupName);
    }

    [Fact]
    public void ACarNameTooShortToHoldItsNumberIsAClearError()
    {
        // "Car" has characters at indexes 0 to 2 only, so there is no fourth one to read; the
        // error has to name the object.
        var car = new SceneObject("Car").AddComponent<QJ_AZB_AnimationSpeedController>();
        var e = Assert.Throws<InvalidOperationException>(() => car.GoClipName());
        Assert.Contains("'Car'", e.Message);
    }

    [Fact]
    public void BeforeTheGameIsLoadedTheCarDrivesAtNormalSpeed()
    {
        Car();
        Loaded(false);
        host.Step();
        Assert.True(body["Car2_Go"]!.Enabled);
        // No speed was given to the manager, so the 1 comes from the game not being loaded and not
        // from a square root.
        Assert.Equal(1f, body["Car2_Go"]!.Speed);
        Assert.Equal(1f, track["Track"]!.Speed);
    }

    [Theory]
    [InlineData(0.16f, 0.4f)]
    [InlineData(4f, 2f)]
    public void ClipsRunAtTheSquareRootOfTheSpeed(float speed, float clipSpeed)
    {
        Car();
        Loaded(true);
        manager.CurrentSpeed = speed;
        host.Step();
        Assert.Equal(clipSpeed, body["Car2_Go"]!.Speed, 5);
        Assert.Equal(clipSpeed, track["Track"]!.Speed, 5);
    }

    [Fact]
    public void AStandingCarIdlesOnceStopsOnceAndStartsAgainWhenItDrives()
    {
        Car();
        Loaded(true);
        // A looping drive sound and a running clip are started by hand, so that the stop has
        // something to end.
        var drive = Audio.PlaySound(controller.goAudioClip, loop: true)!;
        body.Play("Car2_Go");
        manager.CurrentSpeed = 0.2f; // exactly 0.2 stands
        // Thirty steps in the standing state show that the idle sound and the stop event come on
        // entering it and not on each frame.
        host.Step(30);
        Assert.Equal(1, Playing(controller.idleAudioClip));
        Assert.Equal(0, Playing(controller.goAudioClip));
        Assert.True(drive.Stopped);
        Assert.Single(MachineHeard.Events, Stop);
        Assert.True(controller.stopped);
        Assert.False(body["Car2_Go"]!.Enabled); // rewound to the standing pose
        Assert.Equal(0f, body["Car2_Go"]!.Time);

        // Driving again clears the stopped flag, which is what lets the next standstill send its
        // event and start the idle sound anew.
        manager.CurrentSpeed = 1f;
        host.Step();
        Assert.False(controller.stopped);
        Assert.Equal(0, Playing(controller.idleAudioClip));
        manager.CurrentSpeed = 0f;
        host.Step(3);
        // The list was not emptied in between, so the count covers both standstills: one from
        // each.
        Assert.Equal(2, MachineHeard.Events.Count(e => e == Stop));
        Assert.Equal(1, Playing(controller.idleAudioClip));
    }

    [Fact]
    public void FuelGivesTheCarsMachineItsFastStart()
    {
        Car();
        manager.AddFuel(1f, -1f);
        host.Step();
        // Comparing the whole list also proves that no stop event came along with the start.
        Assert.Equal(new[] { "car:QJ/AZB/LOCAL/CarPlayFastStart" }, MachineHeard.Events);
    }

    [Fact]
    public void TheCurrentClipIsTheFirstEnabledOne()
    {
        Car();
        // Car() does its stepping before it hands over the track, so the clip has been added but
        // not yet enabled.
        Assert.Null(QJ_AZB_AnimationSpeedController.GetCurrentClipName(track));
        track.Play("Track");
        Assert.Equal("Track", QJ_AZB_AnimationSpeedController.GetCurrentClipName(track));
    }
}
