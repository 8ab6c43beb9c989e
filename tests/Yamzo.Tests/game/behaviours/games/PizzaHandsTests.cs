/*
 * Checks how HandsSpawner brings hands with plates onto the pizza table. A settings asset holds a
 * layout for each camera width, and the scene's table machine runs the action with two plates.
 * Table writes the settings and loads the scene, with or without a banner camera, and Hand fetches
 * a spawned hand from under the table. The test then looks at a hand during its slide and again
 * after it.
 */
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Xunit;
using Zoriri.Runtime.Tests;

namespace Zoriri.Behaviours.Tests;

public sealed class PizzaHandsTests : MachineSceneTest
{
    /// <summary>
    /// The two layouts differ in positions, angles and camera size, so any of these shows which one
    /// was used. The settings must be written before the scene that refers to them is loaded.
    /// </summary>
    private void Settings() => content.Write("Resources/Settings/Hands.asset.yaml", """
        type: ScreenAdaptationConfigurator
        Adaptations:
          - CameraWidth: 2560
            PlatesConfig: { TwoPlates: { Positions: [ { x: 1, y: 1, z: 1 }, { x: 2, y: 2, z: 2 } ], Angles: [0, 0], CameraSize: 900 } }
          - CameraWidth: 1920
            PlatesConfig: { TwoPlates: { Positions: [ { x: -300, y: 100, z: 5 }, { x: 0, y: 100, z: 5 } ], Angles: [10, -10], CameraSize: 768, DistanceCompensation: 40 } }
        """);

    /// <summary>
    /// The banner adds a CameraFitService with a bannerCamera child, which is what makes the
    /// layout's DistanceCompensation count.
    /// </summary>
    private void Table(bool banner)
    {
        Settings();
        Graphics.Device = new NullGraphicsDevice(1080, 720); // no layout of this width: the 1920 one serves
        var fit = banner ? """
              - name: fit
                components: [ { type: CameraFitService } ]
                children:
                  - { name: bannerCamera }
            """ : "";
        Load("Pizza", (banner ? fit + "\n" : "") + """
              - name: cam
                tag: MainCamera
                components: [ { type: Camera, orthographic: true } ]
              - name: Hand
                active: false
              - name: table
                components:
                  - type: FsmComponent
                    fsm:
                      variables: { size: { float: 0 } }
                      states:
                        - name: Serve
                          actions:
                            - { type: HandsSpawner, NumberOfPlates: 2, ScreenAdaptationConfigurator: { asset: Settings/Hands }, HandWithPlate: { ref: Hand }, CameraSize: { var: size } }
            """);
    }

    /// <summary>
    /// Hands are spawned as children of the table in plate order, so 0 is the left one and 1 the
    /// middle one.
    /// </summary>
    private SceneObject Hand(int i) => SceneObject.Find("table")!.Transform.GetChild(i).SceneObject;

    /// <summary>
    /// With the banner the 40 pushes hands outwards: -300 becomes -340, and the middle hand at 0
    /// goes to 40. The start is twice the resting place, -680 or -600, and the same holds for the
    /// height: 200 for 100.
    /// </summary>
    [Theory]
    [InlineData(true, -680f, -340f, 40f)]
    [InlineData(false, -600f, -300f, 0f)]
    public void HandsSlideInFromTwiceTheirRestingPlace(bool banner, float startX, float restX, float middleX)
    {
        Table(banner);
        var left = Hand(0);
        // Two frames into its slide of 0.15 s: on the straight way from its start to its place.
        var p = left.Transform.Position;
        Assert.InRange(p.X, startX, restX);
        // The share of the way covered in X must equal the share covered in Y, which is true only
        // on a straight line.
        Assert.Equal((p.X - startX) / (restX - startX), (p.Y - 200f) / (100f - 200f), 3);
        Assert.Equal(10f, left.Transform.EulerAngles.Z, 3);
        // 0.3 seconds is twice the length of the slide, so the hand has come to rest.
        host.StepSeconds(0.3f);
        Assert.Equal(new Vector3(restX, 100f, 5f), left.Transform.Position, new Near());
        Assert.Equal(middleX, Hand(1).Transform.Position.X, 3);
        // The action also writes the chosen layout's camera size into the variable: 768, not the
        // 900 of the other layout.
        Assert.Equal(768f, SceneObject.Find("table")!.GetComponent<FsmComponent>()!.Fsm!.Variables.GetFsmFloat("size").Value);
    }

    private sealed class Near : System.Collections.Generic.IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.01f;
        /// <summary>
        /// Vectors within the tolerance count as equal, and equal values must share a hash, so one
        /// constant serves for them all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
