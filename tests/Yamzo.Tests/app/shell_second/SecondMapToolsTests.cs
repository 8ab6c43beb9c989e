using System;
using System.Linq;
using Engine;
using Engine.Testing;
using LegacyScripts.Map.Tools;
using Xunit;

namespace LegacyScripts.Lifecycle.Tests;

/// <summary>The static-map authoring helpers: the category list, the icon table and the zigzag builder.</summary>
public sealed class SecondMapToolsTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void AddingToACategoryMakesItOnceAtTheEndAndKeepsRepeatsAndTheTableFindsTheFirstOfAName()
    {
        var categories = SettingsAsset.CreateInstance<GamesCategories>();
        categories.Add("Fun", "A");
        categories.Add("Letters", "B");
        categories.Add("Fun", "A");
        Assert.Equal(new[] { "Fun:A,A", "Letters:B" }, categories.GameGroups.Select(g => g.Name + ":" + string.Join(",", g.Games)));
        var table = SettingsAsset.CreateInstance<GameIconsDictionary>();
        var first = new SceneObject("first");
        table.Add("A", first);
        table.Add("A", new SceneObject("second"));
        Assert.Same(first, table["A"]);
        Assert.Null(table["Z"]);
    }

    [Fact]
    public void BuildZigzagsTheIconsAcrossCategoriesAndSaveReadsTheLayoutBack()
    {
        var categories = SettingsAsset.CreateInstance<GamesCategories>();
        categories.Add("One", "A");
        categories.Add("One", "B");
        categories.Add("Two", "C");
        categories.Add("Two", "D");
        var table = SettingsAsset.CreateInstance<GameIconsDictionary>();
        foreach (var n in new[] { "A", "B", "C", "D" }) table.Add(n, new SceneObject(n + "Template"));
        var creator = host.Add<GameIconsCreator>("Creator");
        creator.gamesCategories = categories;
        creator.gameIconsDictionary = table;
        creator.gameIcons = new SceneObject("Icons");
        creator.UpperConnector = new SceneObject("Up");
        creator.LowerConnector = new SceneObject("Down");
        creator.Build();
        var icons = creator.gameIcons.Transform;
        var placed = Enumerable.Range(0, 2).SelectMany(c => Enumerable.Range(0, 2).Select(i => icons.GetChild(c).GetChild(i))).ToList();
        Assert.Equal(new[] { "A", "B", "C", "D" }, placed.Select(t => t.SceneObject.Name));
        Assert.Equal(new[] { (-366.6f, 45f), (-72.6f, -409f), (807.4f, 45f), (1101.4f, -409f) },
            placed.Select(t => ((float)Math.Round(t.LocalPosition.X, 1), t.LocalPosition.Y)));
        // The first icon of each category leads on; the category's last has its connector taken away.
        Assert.Equal(new[] { 1, 0, 1, 0 }, placed.Select(t => t.ChildCount));
        Assert.Equal(creator.LowerConnectorPosition, placed[0].GetChild(0).LocalPosition);

        categories.Clear();
        creator.Save();
        Assert.Equal(new[] { "One:A,B", "Two:C,D" }, categories.GameGroups.Select(g => g.Name + ":" + string.Join(",", g.Games)));
    }
}
