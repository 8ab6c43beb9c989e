// Console pages (sub-views): a tree of categories, buttons, text rows and text inputs that the
// console draws while the page is on top of its stack, plus header actions beside the title.
// Pages are built once and edited as things change (remove a row, add a new one); the console
// calls OnPrepareToShow each time it shows a page.
using System;
using System.Collections.Generic;

namespace Engine.DebugConsole;

public abstract class ConsoleNode
{
    public ConsoleContainer? Parent { get; internal set; }

    /// <summary>Takes the node out of its parent; false when it had none.</summary>
    public bool Remove() => Parent is not null && Parent.Remove(this);
}

/// <summary>A node that holds others, in order.</summary>
public abstract class ConsoleContainer : ConsoleNode
{
    private readonly List<ConsoleNode> children = new();

    public IReadOnlyList<ConsoleNode> Children => children;

    public ConsoleCategory AddCategory(string title) => Add(new ConsoleCategory(title));

    public ConsoleButton AddButton(string text, Action<ConsoleButton> onPress, string icon = "") =>
        Add(new ConsoleButton(text, onPress, icon));

    /// <summary>A text row; a resizable one grows to its text's lines (a fixed one shows its first line).</summary>
    public ConsoleText AddText(string text, bool resizable = false) => Add(new ConsoleText(text, resizable));

    public ConsoleTextInput AddTextInput(string name, string value, Action<ConsoleTextInput, string>? changed = null, bool readOnly = false) =>
        Add(new ConsoleTextInput(name, value, changed, readOnly));

    public T Add<T>(T node) where T : ConsoleNode
    {
        ArgumentNullException.ThrowIfNull(node);
        if (node.Parent is not null) throw new InvalidOperationException("The node already belongs to a page; remove it first.");
        for (ConsoleNode? n = this; n is not null; n = n.Parent)
            if (ReferenceEquals(n, node)) throw new InvalidOperationException("A category cannot hold itself.");
        node.Parent = this;
        children.Add(node);
        return node;
    }

    public bool Remove(ConsoleNode node)
    {
        if (!children.Remove(node)) return false;
        node.Parent = null;
        return true;
    }

    public void Clear()
    {
        foreach (var c in children) c.Parent = null;
        children.Clear();
    }

    /// <summary>The first category with this title among the children (not nested ones).</summary>
    public ConsoleCategory? FindCategory(string title)
    {
        foreach (var c in children)
            if (c is ConsoleCategory cat && cat.Title == title) return cat;
        return null;
    }
}

public sealed class ConsoleCategory : ConsoleContainer
{
    public ConsoleCategory(string title) { Title = title ?? ""; }

    public string Title { get; set; }

    public bool Collapsed { get; set; }
}

public sealed class ConsoleButton : ConsoleNode
{
    public ConsoleButton(string text, Action<ConsoleButton> onPress, string icon = "")
    {
        Text = text ?? "";
        OnPress = onPress ?? throw new ArgumentNullException(nameof(onPress));
        Icon = icon ?? "";
    }

    public string Text { get; set; }

    /// <summary>An icon name ("action", "delete", "share"); the console shows it as a short mark before the text.</summary>
    public string Icon { get; set; }

    public Action<ConsoleButton> OnPress { get; }

    public void Press() => OnPress(this);
}

public sealed class ConsoleText : ConsoleNode
{
    public ConsoleText(string text, bool resizable) { Text = text ?? ""; Resizable = resizable; }

    public string Text { get; set; }

    public bool Resizable { get; set; }
}

public sealed class ConsoleTextInput : ConsoleNode
{
    public ConsoleTextInput(string name, string value, Action<ConsoleTextInput, string>? changed, bool readOnly)
    {
        Name = name ?? "";
        Value = value ?? "";
        Changed = changed;
        ReadOnly = readOnly;
    }

    public string Name { get; set; }

    public string Value { get; set; }

    public bool ReadOnly { get; set; }

    /// <summary>Called with the new text after the user edited it (Value already holds it).</summary>
    public Action<ConsoleTextInput, string>? Changed { get; }

    /// <summary>Sets the text as an edit does: Value, then the change callback (nothing for read-only inputs or the same text).</summary>
    public void Edit(string text)
    {
        if (ReadOnly || text == Value) return;
        Value = text ?? "";
        Changed?.Invoke(this, Value);
    }
}

/// <summary>An action beside the page's title (share, for instance).</summary>
public sealed record ConsoleHeaderAction(string Icon, Action Run);

/// <summary>A page the console shows on its stack. Derive to build one; the console is its root container.</summary>
public class ConsoleView : ConsoleContainer
{
    private readonly List<ConsoleHeaderAction> headerActions = new();

    public ConsoleView(string title = "") { Title = title ?? ""; }

    public string Title { get; set; }

    public IReadOnlyList<ConsoleHeaderAction> HeaderActions => headerActions;

    public ConsoleHeaderAction AddHeaderAction(string icon, Action run)
    {
        ArgumentNullException.ThrowIfNull(run);
        var a = new ConsoleHeaderAction(icon ?? "", run);
        headerActions.Add(a);
        return a;
    }

    /// <summary>Called each time before the console shows the page (pushed, or uncovered by a pop).</summary>
    public virtual void OnPrepareToShow() { }
}
