// What a caller gives when it asks for a gate: where the request comes from (a source name, or a
// ParentalGateSource stored by its member name), the result handlers and where the gate is placed.
using System;
using Engine;
using Tiko.ToolKit.StandardMenus.Core;

namespace Tiko.ToolKit.StandardMenus.Gate;

/// <summary>
/// Plain carriers for a gate request: the show arguments bring the result handlers along, while the
/// config has none and adds only the source to what MenuConfig holds; both store their values
/// unchecked and reduce an enum source to a string.
/// </summary>
public class ParentalGateShowArgs
{
    public const string DefaultLayer = "ParentalGate";

    public ParentalGateShowArgs(string source, Action<ParentalGateEventArgs>? succeeded, Action<ParentalGateEventArgs>? rejected,
        SceneObject? parentContainer = null, Camera? camera = null, string layer = DefaultLayer)
    {
        Source = source;
        Succeeded = succeeded;
        Rejected = rejected;
        ParentContainer = parentContainer;
        Camera = camera;
        Layer = layer;
    }

    /// <summary>
    /// ToString gives the member's name, so renaming a ParentalGateSource member changes the Source
    /// string that readers compare or record.
    /// </summary>
    public ParentalGateShowArgs(ParentalGateSource source, Action<ParentalGateEventArgs>? succeeded, Action<ParentalGateEventArgs>? rejected,
        SceneObject? parentContainer = null, Camera? camera = null, string layer = DefaultLayer)
        : this(source.ToString(), succeeded, rejected, parentContainer, camera, layer) { }

    public string Source { get; set; }

    /// <summary>
    /// May be null, as may Rejected, so whoever raises the result has to check first.
    /// </summary>
    public Action<ParentalGateEventArgs>? Succeeded { get; set; }

    public Action<ParentalGateEventArgs>? Rejected { get; set; }

    public Camera? Camera { get; set; }

    public SceneObject? ParentContainer { get; set; }

    public string Layer { get; set; }
}

public class ParentalGateConfig : MenuConfig
{
    public const string DefaultLayer = "";

    public ParentalGateConfig(string source, Camera? camera, string layer = DefaultLayer, Transform? parentView = null)
    {
        Source = source;
        Camera = camera;
        Layer = layer;
        ParentView = parentView;
    }

    /// <summary>
    /// Takes parentView before layer, the reverse of the string constructor, so positional
    /// arguments cannot be carried over from one to the other; the chained call puts them back in
    /// order.
    /// </summary>
    public ParentalGateConfig(ParentalGateSource source, Camera? camera, Transform? parentView = null, string layer = DefaultLayer)
        : this(source.ToString(), camera, layer, parentView) { }

    public string Source { get; set; }
}
