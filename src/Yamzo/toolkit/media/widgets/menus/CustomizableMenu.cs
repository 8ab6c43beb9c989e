// The base of the standard menus shown from design templates: a menu design shows itself for a
// design name ("<base path> (<design in lower case>)" in the built-in resources) under the
// application state's interface container, and reports its result through success and closed
// callbacks; MenuEvents carries the two results as events. A copy without the menu's view
// component is removed again, and without an interface container nothing is shown.
using System;
using System.Globalization;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Utilities.Gui.Effects;

namespace Tiko.ToolKit.StandardMenus.Shared;

/// <summary>The data a menu reports with its result.</summary>
public class MenuEventArgs : EventArgs
{
    public static new readonly MenuEventArgs Empty = new();
}

public interface IMenuDesign
{
    /// <summary>Shows the menu in the design; whether it is shown.</summary>
    bool Show(string design, Action<MenuEventArgs>? success, Action<MenuEventArgs>? closed);
}

public abstract class CustomizableMenu<T> : IMenuDesign where T : class
{
    protected T? View { get; private set; }

    /// <summary>Where the shown copy sits in the interface container.</summary>
    public Vector3 localPositionOffset => new(0f, 0f, -2f);

    /// <summary>The menu's templates in the built-in resources, without the design suffix.</summary>
    protected abstract string BaseTemplatePath { get; }

    /// <summary>The template path of a design.</summary>
    public string TemplatePath(string design) =>
        BaseTemplatePath + " (" + (design ?? "").ToLower(CultureInfo.InvariantCulture) + ")";

    public virtual bool Show(string design, Action<MenuEventArgs>? success, Action<MenuEventArgs>? closed)
    {
        var path = TemplatePath(design);
        var template = Resources.Load<SceneObject>(path);
        if (!template.IsAlive())
        {
            EngineLog.Warning($"{GetType().Name}: no menu template '{path}'.");
            return false;
        }
        var container = WidgetApp.State?.uiContainer;
        if (!container.IsAlive())
        {
            EngineLog.Warning($"{GetType().Name}: no interface container to show '{path}' in.");
            return false;
        }
        var copy = EngineObject.Instantiate(template!, container!.Transform);
        copy.Transform.LocalPosition = localPositionOffset;
        copy.Transform.LocalScale = Vector3.One;
        View = copy.GetComponentInChildren<T>(true);
        if (View is null)
        {
            EngineLog.Error($"{GetType().Name}: the template '{path}' has no {typeof(T).Name}.");
            EngineObject.Destroy(copy);
            return false;
        }
        Initialize(design ?? "", success, closed);
        return true;
    }

    /// <summary>Wires the shown view's buttons and the callbacks.</summary>
    protected abstract void Initialize(string design, Action<MenuEventArgs>? success, Action<MenuEventArgs>? closed);
}

public sealed class MenuEvents<T> where T : MenuEventArgs
{
    public MenuEvents() { }

    public MenuEvents(Action<T>? closed, Action<T>? succeed)
    {
        Closed += closed;
        Succeed += succeed;
    }

    public event Action<T>? Closed;
    public event Action<T>? Succeed;

    public void FireClosed(T args) => Closed?.Invoke(args);

    public void FireSucceed(T args) => Succeed?.Invoke(args);
}
