// The common frame of the debug console's inspector pages: a header share action, a result
// category stamped with the local time that is replaced on every draw, and the share text (the
// application and device, a rule, an empty line, then one "key: value" line per entry).
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using Engine;
using Engine.DebugConsole;
using Engine.External;

namespace Tiko.Legacy.ToolKit.DebugCommands;

/// <summary>One row of an inspector: a key and its value as text.</summary>
public readonly record struct KeyValue(string Key, string Value);

public abstract class InspectorView : ConsoleView
{
    public const string ShareIcon = "share";
    public const string ActionIcon = "action";
    public const string ShareMimeType = "text/plain";
    public const string ShareChooserTitle = "Select Sharing App";
    public const string Rule = "------------";
    public const string TimeFormat = "[hh:mm:ss.ff]";

    protected InspectorView(string title) : base(title) => AddHeaderAction(ShareIcon, Share);

    /// <summary>The local time as the result titles show it: "[hh:mm:ss.ff]", 12-hour clock.</summary>
    public static string Stamp(DateTime time) => time.ToString(TimeFormat, CultureInfo.InvariantCulture);

    /// <summary>What the share text opens with: the application and the device it runs on.</summary>
    public static string AppAndDeviceInfo() =>
        "Application: " + Application.ProductName + " (" + Application.Identifier + ") " + Application.Version + "\n"
        + "Platform: " + Application.Platform + "\n"
        + "Device: " + System.Runtime.InteropServices.RuntimeInformation.OSDescription + ", screen " + Screen.Width + "x" + Screen.Height + "\n";

    public static string ShareText(IEnumerable<KeyValue> entries)
    {
        var text = new StringBuilder(AppAndDeviceInfo()).Append(Rule).Append('\n').Append('\n');
        foreach (var e in entries) text.AppendFormat(CultureInfo.InvariantCulture, "{0}: {1}\n", e.Key, e.Value);
        return text.ToString();
    }

    /// <summary>The entries to share, in order.</summary>
    protected abstract IEnumerable<KeyValue> ShareEntries();

    /// <summary>Hands the share text to the native share sheet as plain text.</summary>
    public void Share()
    {
        var sheet = DesktopServices.ShareSheet;
        sheet.SetText(ShareText(ShareEntries()));
        sheet.Share();
    }

    /// <summary>Replaces the previous result category by a new one titled with the prefix and the time.</summary>
    protected ConsoleCategory ReplaceResult(ref ConsoleCategory? result, string titlePrefix)
    {
        result?.Remove();
        result = AddCategory(titlePrefix + Stamp(DateTime.Now));
        return result;
    }

    protected static void SortByKey(List<KeyValue> entries) => entries.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
}

/// <summary>A page of read-only rows gathered afresh each time it shows (and by its Refresh button), shared as they
/// stand.</summary>
public abstract class ListInspectorView : InspectorView
{
    public readonly List<KeyValue> keyValues = new();
    private readonly string resultTitle;
    private ConsoleCategory? resultNode;

    protected ListInspectorView(string title, string resultTitle) : base(title)
    {
        this.resultTitle = resultTitle;
        AddCategory("Actions").AddButton("Refresh", _ => Refresh(), ActionIcon);
    }

    public ConsoleCategory? ResultNode => resultNode;

    public override void OnPrepareToShow() => Refresh();

    public void Refresh()
    {
        keyValues.Clear();
        Collect(keyValues);
        var node = ReplaceResult(ref resultNode, resultTitle);
        foreach (var kv in keyValues) node.AddTextInput(kv.Key, kv.Value, readOnly: true);
    }

    /// <summary>The rows, in the order shown.</summary>
    protected abstract void Collect(List<KeyValue> rows);

    protected override IEnumerable<KeyValue> ShareEntries() => keyValues;
}

/// <summary>A console command that keeps settings of its own in the local preferences.</summary>
public interface IConsoleCommandSettings
{
    void StoreSettings();
}

public static class ConsoleCommandSettings
{
    /// <summary>Lets every registered command that has settings store them again (after the store was wiped).</summary>
    public static void StoreAll()
    {
        foreach (var command in ConsoleWindow.Commands)
            if (command is IConsoleCommandSettings settings) settings.StoreSettings();
    }
}

/// <summary>A command that opens its page: made once, kept for later runs, pushed onto the console, which stays open.</summary>
public abstract class InspectorCommand<TView> : ConsoleCommand where TView : ConsoleView, new()
{
    private TView? view;

    public TView? View => view;

    public override void Execute(CommandArguments arguments) => ConsoleWindow.PushView(view ??= new TView());
}
