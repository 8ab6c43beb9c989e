// The native share sheet: text (and an optional subject) handed to the system. Desktop: the text
// goes to the clipboard (IClipboard; the desktop backend sets a real one, the default keeps it in
// memory) and to the log, and the last share is kept for tests.
using System;

namespace Engine.External.Share;

public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

/// <summary>A clipboard kept in memory (headless runs and tests).</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string text = "";

    public string GetText() => text;

    public void SetText(string text) => this.text = text ?? "";
}

public interface IShareSheet
{
    void SetText(string text);
    void SetSubject(string subject);
    void Share();
}

public sealed class DesktopShareSheet : IShareSheet
{
    private string text = "";
    private string subject = "";

    public DesktopShareSheet(IClipboard clipboard) => Clipboard = clipboard;

    public IClipboard Clipboard { get; set; }

    /// <summary>The text of the last completed share, or null.</summary>
    public string? LastShared { get; private set; }

    public int ShareCount { get; private set; }

    public void SetText(string text) => this.text = text ?? "";

    public void SetSubject(string subject) => this.subject = subject ?? "";

    public void Share()
    {
        if (text.Length == 0) throw new InvalidOperationException("Nothing to share: set a text first.");
        var shared = subject.Length == 0 ? text : subject + "\n" + text;
        Clipboard.SetText(shared);
        LastShared = shared;
        ShareCount++;
        EngineLog.Info($"[share] copied to the clipboard: {shared}");
    }
}
