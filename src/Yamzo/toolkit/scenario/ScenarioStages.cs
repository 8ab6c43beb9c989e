// The command registry: command word -> the class that runs it (its static Create factory,
// its optional OnScenarioInit / OnLevelWasLoaded hooks, the editor foldout flag). Filled once
// from every Stage class of the loaded program assemblies that declares its own factory.
using System;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;
using Tiko.ToolKit.Scenario.Utils;

namespace Tiko.ToolKit.Scenario.Stage;

[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class StageAttribute : Attribute
{
    public StageAttribute(string name, bool foldout = false)
    {
        CmdName = name;
        Foldout = foldout;
    }

    public string CmdName { get; }
    public bool Foldout { get; }
}

public sealed class StageInfo
{
    public delegate Stage StageCreator(Stage stage, ScenarioEntry source);

    public StageCreator Creator = null!;
    public Action? OnScenarioInit;
    public Action? OnLevelWasLoaded;
    public string CmdName = "";
    public bool Foldout;
}

public static class ScenarioStages
{
    private static readonly object gate = new();
    private static Dictionary<string, StageInfo>? stageInfoDictionary;

    /// <summary>Command words whose entry folds under its line in an editing tool, in registration order.</summary>
    public static readonly List<string> FoldoutStages = new();

    public static Dictionary<string, StageInfo> StageInfo
    {
        get
        {
            GatherStages();
            return stageInfoDictionary!;
        }
    }

    public static void GatherStages()
    {
        if (stageInfoDictionary is not null) return;
        lock (gate)
        {
            if (stageInfoDictionary is not null) return;
            var table = new Dictionary<string, StageInfo>(StringComparer.Ordinal);
            var own = typeof(Stage).Assembly;
            var assemblies = AppDomain.CurrentDomain.GetAssemblies()
                .Where(a => a == own || a.GetReferencedAssemblies().Any(r => r.Name == own.GetName().Name))
                .OrderBy(a => a == own ? 0 : 1);
            foreach (var assembly in assemblies)
            {
                Type[] types;
                try { types = assembly.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
                foreach (var t in types.Where(t => typeof(Stage).IsAssignableFrom(t)).OrderBy(t => t.FullName, StringComparer.Ordinal))
                    AddLocked(table, t);
            }
            stageInfoDictionary = table;
        }
    }

    /// <summary>Adds one command class that was not found by gathering (a class of a late-loaded assembly).</summary>
    public static void Register(Type stageClass)
    {
        GatherStages();
        lock (gate) AddLocked(stageInfoDictionary!, stageClass);
    }

    private static void AddLocked(Dictionary<string, StageInfo> table, Type t)
    {
        var creator = GetStaticDelegate<StageInfo.StageCreator>(t, "Create");
        if (creator is null) return;
        var init = GetStaticDelegate<Action>(t, "OnScenarioInit");
        var loaded = GetStaticDelegate<Action>(t, "OnLevelWasLoaded");
        foreach (var attr in t.GetCustomAttributes<StageAttribute>(false))
        {
            if (table.TryGetValue(attr.CmdName, out var existing) && existing.Creator.Method.DeclaringType == t) continue;
            table.Add(attr.CmdName, new StageInfo { Creator = creator, OnScenarioInit = init, OnLevelWasLoaded = loaded, CmdName = attr.CmdName, Foldout = attr.Foldout });
            if (attr.Foldout) FoldoutStages.Add(attr.CmdName);
        }
    }

    public static bool IsStageFoldout(string valData)
    {
        GatherStages();
        foreach (var w in FoldoutStages)
            if (valData == w || valData.StartsWith(w + " ", StringComparison.Ordinal)) return true;
        return false;
    }

    public static TDlgT? GetStaticDelegate<TDlgT>(Type t, string name) where TDlgT : Delegate
    {
        foreach (var m in t.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
        {
            if (m.Name != name) continue;
            var d = Delegate.CreateDelegate(typeof(TDlgT), m, false);
            if (d is not null) return (TDlgT)d;
        }
        return null;
    }

    /// <summary>Whether a stage made for <paramref name="commandWord"/> is running in any playing player.
    /// Start hooks ask this so that a scenario starting elsewhere leaves a running command's state alone.</summary>
    public static bool IsRunning(string commandWord)
    {
        foreach (var player in ScenarioPlayer.Playing)
            foreach (var thread in player.Threads)
                for (Stage? s = thread.RootStage; s is not null; s = (s as StageNested)?.Stage)
                    if (s.CommandName == commandWord && !s.IsFinished) return true;
        return false;
    }
}
