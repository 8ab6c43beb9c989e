/*
 * Exercises the console's local preferences page against the real preference store, from opening
 * it to editing, wiping and sharing. Each test starts from three known keys: the constructor
 * resets the static store, fills it and only then registers the command, and Dispose resets the
 * store again so that nothing leaks into later tests. Open runs the command and returns the page
 * it put up, and Button finds a button of that page by its label.
 */
using System;
using System.Linq;
using System.Text.RegularExpressions;
using Engine.DebugConsole;
using Engine.External;
using Engine.External.Share;
using Engine.Testing;
using Tiko.ToolKit.Preferences.Local;
using Xunit;

namespace Tiko.Legacy.ToolKit.DebugCommands.Tests;

public sealed class LocalPrefsInspectorTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly LocalPrefsInspector command;

    public LocalPrefsInspectorTests()
    {
        LocalPrefs.Reset();
        // The keys go in unsorted and in both cases so that ordinal order is visible: "B" (66)
        // sorts before "a" (97) and "b" (98), while a sort that ignores case would put "a" first.
        LocalPrefs.SetBy("b", "3");
        LocalPrefs.SetBy("a", "2");
        LocalPrefs.SetBy("B", "1");
        command = ConsoleWindow.Register(new LocalPrefsInspector());
    }

    public void Dispose()
    {
        LocalPrefs.Reset();
        host.Dispose();
    }

    private LocalPrefsViewBuilder Open()
    {
        ConsoleWindow.Show();
        Assert.True(ConsoleWindow.Execute(command, Array.Empty<string>()).Success);
        return Assert.IsType<LocalPrefsViewBuilder>(ConsoleWindow.CurrentView);
    }

    /// <summary>
    /// Looks just one level below the page's categories. Single throws when the label is missing or
    /// appears twice, so a renamed button fails here and not at a later check.
    /// </summary>
    private static ConsoleButton Button(ConsoleContainer root, string text) =>
        root.Children.OfType<ConsoleCategory>().SelectMany(c => c.Children).OfType<ConsoleButton>().Single(b => b.Text == text);

    [Fact]
    public void Lists_every_key_in_ordinal_order_under_a_time_stamped_category_and_keeps_the_console_open()
    {
        var view = Open();
        Assert.True(ConsoleWindow.IsOpen);
        Assert.Matches(new Regex(@"^Local Prefs - \[\d\d:\d\d:\d\d\.\d\d\]$"), view.ResultNode!.Title);
        var inputs = view.ResultNode.Children.Cast<ConsoleTextInput>().Select(i => (i.Name, i.Value)).ToArray();
        Assert.Equal(new[] { ("B", "1"), ("a", "2"), ("b", "3") }, inputs);
        Assert.Equal(new[] { ("action", "Refresh"), ("action", "Save/Flush"), ("delete", "Delete All Keys") },
            view.FindCategory("Actions")!.Children.Cast<ConsoleButton>().Select(b => (b.Icon, b.Text)));

        // The page is made once; running the command again shows the same page with fresh values.
        LocalPrefs.SetBy("c", "4");
        ConsoleWindow.Execute(command, Array.Empty<string>());
        Assert.Same(view, ConsoleWindow.CurrentView);
        Assert.Single(view.Children.OfType<ConsoleCategory>(), c => c.Title.StartsWith("Local Prefs - ", StringComparison.Ordinal));
        // Three keys from the constructor plus "c" make four rows, so the second run has read the
        // store again.
        Assert.Equal(4, view.ResultNode!.Children.Count);
    }

    [Fact]
    public void An_edit_is_stored_and_saved_at_once()
    {
        var view = Open();
        var input = view.ResultNode!.Children.Cast<ConsoleTextInput>().Single(i => i.Name == "a");
        input.Edit("20");
        Assert.Equal("20", LocalPrefs.GetBy("a"));
        // Save/Flush is not pressed, so an unchanged storage here means the edit itself left
        // nothing waiting to be written.
        Assert.True(LocalPrefs.Storage.IsUnchanged);
    }

    [Fact]
    public void Delete_all_keys_wipes_the_store_but_the_console_commands_store_their_settings_again()
    {
        // Gives the wipe a command with a setting to store again; its key is then the sole one
        // expected in both the store and the redrawn rows.
        ConsoleWindow.Register(new LogState());
        var view = Open();
        Button(view, "Delete All Keys").Press();
        Assert.Equal(new[] { LogState.SettingsKey }, LocalPrefs.Keys());
        Assert.Equal(new[] { LogState.SettingsKey }, view.ResultNode!.Children.Cast<ConsoleTextInput>().Select(i => i.Name));
    }

    [Fact]
    public void Share_hands_the_device_information_and_one_line_per_key_to_the_share_sheet()
    {
        var sheet = new DesktopShareSheet(new MemoryClipboard());
        DesktopServices.ShareSheet = sheet;
        var view = Open();
        var share = Assert.Single(view.HeaderActions);
        Assert.Equal("share", share.Icon);
        share.Run();
        Assert.StartsWith("Application: ", sheet.LastShared);
        // The device part varies between machines, so just its start is pinned; the key lines are
        // fixed down to the last newline.
        Assert.EndsWith("\n------------\n\nB: 1\na: 2\nb: 3\n", sheet.LastShared);
    }
}
