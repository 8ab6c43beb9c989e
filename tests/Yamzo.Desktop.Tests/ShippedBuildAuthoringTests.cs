/*
 * Reads the program's published dependency list, keeps the libraries that are projects, loads each
 * by name and searches its types for the authoring ones. The same names then go through
 * TypeRegistry, which must resolve none of them, so a type is checked both by where it is compiled
 * and by whether a scene could name it. Both passes share one list of full type names, and a name
 * that matches nothing passes silently.
 */
using System;
using System.IO;
using System.Linq;
using System.Reflection;
using System.Text.Json;
using Engine;
using Xunit;

namespace Yamzo.Desktop.Tests;

/// <summary>Authoring tools, demonstration components and the pieces no scene has a place for live in their own
/// library, which the program does not reference: none of them is among the program's assemblies, so no shipped scene
/// can name one.</summary>
public class ShippedBuildAuthoringTests
{
    private static readonly string[] AuthoringTypes =
    {
        "Tiko.ToolKit.AnimatorsTools.ControllerReseter",
        "Tiko.ToolKit.AnimatorsTools.RigPositionHandler",
        "Tiko.ToolKit.AnimatorsTools.TkoAnimEventDecorator",
        "Tiko.ToolKit.AnimatorsTools.CopyObjectsInHierarhyTools",
        "Tiko.ToolKit.AnimatorsTools.SceneObject_Rename",
        "Tiko.ToolKit.AnimatorsTools.MeshHandler",
        "Tiko.ToolKit.AnimatorsTools.Editor.Follower",
        "Tiko.ToolKit.AnimatorsTools.Editor.MultipleFollower",
        "VorlinKit.Anim.AlphaController",
        "Tiko.ToolKit.SvgComponentsAndCompressor.InstanceMeshMirror",
        "Zoriri.Cutting.Layouts.QC_Composition_TESTSCENE",
        "Zoriri.Cutting.Layouts.testFoodMaskComposeV3",
        "Zoriri.Cutting.Capture.CopiedMaterialRenderTexture",
        "Zoriri.Cutting.Capture.QB_RenderTexture",
        "Zoriri.Cutting.Capture.YZ3_QB_RenderTexture",
        "Zoriri.Cutting.Capture.YZ1_QB_RenderTexture",
        "Zoriri.YZ3_QB_RenderTexture",
        "Zoriri.Cutting.Capture.YZ2_QH_RenderTexture",
        "Zoriri.Cutting.Capture.YZ3_QH_RenderTexture",
        "Zoriri.Cutting.YZ2_\u0421utPointTangencyChecker",
        "Zoriri.Cutting.QM_PIC_testMesh",
        "Zoriri.Map.Actions.QD_DestroyCrossPromoIcon",
        "Zoriri.Map.Actions.WindowMapGames",
        "Zoriri.Map.Actions.QD_SetMapYZ4",
        "Zoriri.Map.Actions.QD_MAP_SetIconString",
        "Zoriri.Map.Actions.QD_MapSetGameName",
        "Zoriri.Map.Actions.Total_MapIconsSettings",
        "Zoriri.Map.Actions.Total_MapIcoBounce",
        "Zoriri.Map.Actions.DayCountAction",
        "Zoriri.Map.Actions.QB_DateConvertor",
        "Zoriri.Map.Actions.YZ2_QB_DateConvertor",
        "Zoriri.Map.Actions.YZ3_QB_DateConvertor",
        "Zoriri.Map.Actions.QB_MapDayForm",
        "Zoriri.Map.Actions.QD_InternetConnection",
        "Zoriri.Map.Actions.OnReloadSceneWithPipe",
        "Zoriri.BackButtonReaction",
        "Zoriri.GamesContainer",
        "Zoriri.YamzoName",
        "Common.Scripts.Modules.UiTools.PSScaler",
        "Zoriri.LearningSystem.LSSettingsAuthoring",
    };

    [Fact]
    public void TheProgramsAssembliesHoldNoAuthoringType()
    {
        // The program's own dependency list, as it is published: its project libraries.
        var programDir = Path.GetDirectoryName(typeof(Program).Assembly.Location)!;
        using var deps = JsonDocument.Parse(File.ReadAllText(Path.Combine(programDir, "Yamzo.Desktop.deps.json")));
        // Library keys have the form name/version, so "Yamzo/1.0.0" gives "Yamzo"; packages carry
        // another type value and drop out.
        var projects = deps.RootElement.GetProperty("libraries").EnumerateObject()
            .Where(l => l.Value.GetProperty("type").GetString() == "project")
            .Select(l => l.Name.Split('/')[0]).ToArray();
        // Guards against an empty or misread list, with which the next assertion and the loop
        // would pass without checking anything.
        Assert.Contains("Yamzo", projects);
        Assert.DoesNotContain("Yamzo.Authoring", projects);

        foreach (var name in projects)
        {
            // GetTypes also returns internal and nested types, and throws if one cannot be loaded,
            // which fails the test.
            var types = Assembly.Load(name).GetTypes();
            // The namespace test catches types there that the list does not name.
            var found = types.Where(t => AuthoringTypes.Contains(t.FullName) || t.Namespace == "Tiko.ToolKit.AnimatorsTools.Editor")
                .Select(t => t.FullName).ToArray();
            Assert.True(found.Length == 0, $"{name} holds {string.Join(", ", found)}");
        }
        // What a scene's component names resolve to in the program.
        foreach (var type in AuthoringTypes) Assert.Null(TypeRegistry.Resolve(type));
    }
}
