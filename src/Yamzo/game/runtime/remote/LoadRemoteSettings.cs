// Copies values of the older remote-settings store into global state-machine variables named
// "RemoteSettings/" + the key without its first eight characters, making the globals that do
// not exist yet (the only code that adds globals at run time). Keys beginning with "vtk" are
// the toolkit's own and are skipped; a new float global is made only for keys of the "app"
// module, so a float key of another module without its global is reported and not copied.
// An entry that fails is logged with its key and the copy goes on with the next one.
using System;
using System.Collections.Generic;
using Engine.External;
using Engine.External.RemoteConfig;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.Runtime;

public enum VariableTypeRS
{
    IntType = 0,
    StringType = 1,
    FloatType = 2,
}

public sealed class LoadRemoteSettings
{
    public const string GlobalPrefix = "RemoteSettings/";
    private const int ModulePrefixLength = 8;

    [Serializable]
    public sealed class RemoteVariable
    {
        public string RemoteVariableName = "";
        public VariableTypeRS VarType;
        public string DefaultValue = "";
        public bool LoadOnce;
        public bool IsCrossPlatform;

        public RemoteVariable() { }

        public RemoteVariable(string remoteVariableName, VariableTypeRS varType, string defaultValue, bool loadOnce, bool isCrossPlatform)
        {
            RemoteVariableName = remoteVariableName;
            VarType = varType;
            DefaultValue = defaultValue;
            LoadOnce = loadOnce;
            IsCrossPlatform = isCrossPlatform;
        }
    }

    public List<RemoteVariable> RemoteVar = new();
    private readonly ILog log = LogFactory.CreateFor<LoadRemoteSettings>();

    /// <summary>The store the values come from; the engine's unless a caller gives another.</summary>
    public IRemoteSettingsStore Store { get; set; } = DesktopServices.RemoteSettings;

    public void SetGlobalValue(List<RemoteVariable> list)
    {
        var globals = FsmVariables.Global;
        foreach (var entry in list)
        {
            try
            {
                CopyEntry(globals, entry);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException or OverflowException or InvalidCastException)
            {
                log.Error(e, $"Remote setting \"{entry.RemoteVariableName}\" ({entry.VarType}) was not copied into the globals.");
            }
        }
        try
        {
            globals.ApplyValues(globals);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            log.Error(e, "Applying the global variables after the remote settings failed.");
        }
    }

    private void CopyEntry(FsmVariables globals, RemoteVariable entry)
    {
        string key = entry.RemoteVariableName ?? "";
        if (key.StartsWith("vtk", StringComparison.Ordinal)) return;
        if (key.Length < ModulePrefixLength)
            throw new ArgumentException($"The key is shorter than the {ModulePrefixLength} characters of its module prefix.");
        string name = GlobalPrefix + key[ModulePrefixLength..];
        var kind = entry.VarType switch
        {
            VariableTypeRS.IntType => VariableKind.Int,
            VariableTypeRS.StringType => VariableKind.String,
            VariableTypeRS.FloatType => VariableKind.Float,
            _ => throw new ArgumentException($"{entry.VarType} is not a remote variable type (int 0, string 1, float 2)."),
        };

        var variable = globals.Find(name);
        if (variable is not null && variable.Kind != kind)
            throw new InvalidOperationException($"The global \"{name}\" is a {variable.Kind} variable, not a {kind} one.");
        if (variable is null)
        {
            if (kind == VariableKind.Float && !key.StartsWith("app", StringComparison.Ordinal))
            {
                log.Warning("Remote setting \"{0}\": there is no float global \"{1}\", and only keys of the \"app\" module make one; the value was not copied.", key, name);
                return;
            }
            var existing = globals.GetVariables(kind);
            var longer = new NamedVariable[existing.Length + 1];
            Array.Copy(existing, longer, existing.Length);
            longer[^1] = NamedVariable.CreateOfKind(kind);
            longer[^1].Name = name;
            globals.SetVariables(kind, longer);
            variable = globals.Find(name)!;
            globals.ApplyValues(globals);
        }

        switch (variable)
        {
            case FsmInt i: i.Value = Store.GetInt(key); break;
            case FsmString s: s.Value = Store.GetString(key); break;
            case FsmFloat f: f.Value = Store.GetFloat(key); break;
        }
    }
}
