// The in-app debug console: commands listed by label path in folders, run from the list or as
// a command line ("Tools/Speed 2"), a stack of pages (sub-views), and a log view fed by the
// engine log. F1 opens and closes it in debug builds; code may show it in any build. After a
// command ran the console hides, unless the command's description says otherwise or KeepOpen
// is set. It draws itself through the debug GUI while open.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Engine.DebugGui;
using Gui = Engine.DebugGui.DebugGui;

namespace Engine.DebugConsole;

/// <summary>What a run gave: success, or the error the console showed and logged.</summary>
public readonly record struct CommandResult(bool Success, string Message)
{
    public static CommandResult Ok(string message = "") => new(true, message);
    public static CommandResult Failed(string message) => new(false, message);
}

/// <summary>
/// None of the state here takes a lock except Log, which has its own. Commands, pages and the open
/// state are therefore meant for the thread that runs the engine loop, while log messages may
/// arrive from others.
/// </summary>
public static class ConsoleWindow
{
    private const int WindowId = 0x0C0450;
    /// <summary>
    /// Sorted by path and blind to case: lookups accept "tools/speed" for "Tools/Speed", and folder
    /// lists and help text come out in path order with no sorting of their own.
    /// </summary>
    private static readonly SortedDictionary<string, ConsoleCommand> commands = new(StringComparer.OrdinalIgnoreCase);
    private static readonly List<ConsoleView> views = new();
    /// <summary>
    /// The argument text typed beside each command, by command path. The text field is handed its
    /// text anew on every pass, so what it returned last has to be kept here.
    /// </summary>
    private static readonly Dictionary<string, string> argumentTexts = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// One delegate object serves both adding and removing, so the debug GUI is handed the same
    /// drawer each time.
    /// </summary>
    private static readonly Action drawer = Draw;
    private static readonly Action<LogType, string, string> logListener = OnLog;
    private static readonly Action<int> body = DrawBody;
    /// <summary>
    /// The first flag stays set through Reset, so the hooks go in once. The second is raised by
    /// Reset and taken down by the next FrameCheck.
    /// </summary>
    private static bool initialized, listenAgain;
    private static Vector2 scroll;

    /// <summary>
    /// Runs after the static fields above have their values and before the first use of the class,
    /// so the delegates exist when the hooks are added. Until something touches the class there is
    /// no toggle key, and messages logged earlier are not in Log.
    /// </summary>
    static ConsoleWindow() => EnsureInitialized();

    public static bool IsOpen { get; private set; }

    /// <summary>Stay open after commands that would hide the console.</summary>
    public static bool KeepOpen { get; set; }

    /// <summary>The key that opens and closes the console in debug builds.</summary>
    public static KeyCode ToggleKey { get; set; } = KeyCode.F1;

    /// <summary>The list shows the log instead of commands.</summary>
    public static bool ShowingLog { get; set; }

    /// <summary>The folder of the command list ("" the top).</summary>
    public static string CurrentFolder { get; private set; } = "";

    public static ConsoleLog Log { get; } = new();

    /// <summary>
    /// Written by each run, whether it worked or not. DrawBody shows a failure in red until a later
    /// run replaces it or Reset clears it.
    /// </summary>
    public static CommandResult? LastResult { get; private set; }

    /// <summary>
    /// A live view, not a copy: registering or removing a command while enumerating it makes the
    /// enumerator throw. A command registered at several paths appears once for each.
    /// </summary>
    public static IReadOnlyCollection<ConsoleCommand> Commands => commands.Values;

    public static IReadOnlyList<ConsoleView> Views => views;

    public static ConsoleView? CurrentView => views.Count > 0 ? views[^1] : null;

    /// <summary>
    /// Raised only when the state really changes, after the drawer was added or removed. Reset
    /// drops the handlers without calling them.
    /// </summary>
    public static event Action<bool>? VisibilityChanged;

    public static void Show() => SetOpen(true);

    public static void Hide() => SetOpen(false);

    public static void Toggle() => SetOpen(!IsOpen);

    // --- commands ---

    public static T Register<T>(T command) where T : ConsoleCommand
    {
        ArgumentNullException.ThrowIfNull(command);
        EnsureInitialized();
        if (commands.TryGetValue(command.Path, out var old))
            throw new ArgumentException($"The console already has a command '{old.Path}' ({old.GetType().Name}).");
        // A path is either a command or a folder, so both directions are checked. The added slash
        // keeps mere look-alikes apart: "Tools/SpeedUp" may stand beside "Tools/Speed", but
        // "Tools/Speed/Max" may not. The table is changed only after all checks, so a refused
        // command leaves it as it was.
        foreach (var existing in commands.Keys)
        {
            if (command.Path.StartsWith(existing + "/", StringComparison.OrdinalIgnoreCase))
                throw new ArgumentException($"'{command.Path}' would sit inside the command '{existing}'.");
            if (existing.StartsWith(command.Path + "/", StringComparison.OrdinalIgnoreCase))
                throw new ArgumentException($"'{command.Path}' is already a folder (of '{existing}').");
        }
        commands.Add(command.Path, command);
        return command;
    }

    public static DelegateCommand Register(string path, string description, Action<CommandArguments> run, params CommandParameter[] parameters) =>
        Register(new DelegateCommand(path, description, run, parameters));

    public static bool Unregister(string path) => commands.Remove(ConsolePaths.Normalize(path));

    public static ConsoleCommand? Find(string path) =>
        commands.TryGetValue(ConsolePaths.Normalize(path), out var c) ? c : null;

    /// <summary>Registers one instance of every non-abstract class of the assembly that carries [ConsoleCommand], at each of
    /// its paths; returns how many classes.</summary>
    public static int RegisterCommands(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        int n = 0;
        Type[] types;
        // GetTypes throws when some types cannot be loaded. The exception still carries the ones
        // that could, with null in place of the others, so those are filtered out and the rest
        // registered.
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = Array.FindAll(e.Types, t => t is not null)!; }
        // Ordering by full name makes registration run in the same order each time, so a path
        // clash is always reported for the same class.
        Array.Sort(types, (a, b) => string.CompareOrdinal(a.FullName, b.FullName));
        foreach (var t in types)
        {
            if (t.IsAbstract || !typeof(ConsoleCommand).IsAssignableFrom(t)) continue;
            var attributes = ConsoleCommand.Attributes(t);
            if (attributes.Length == 0) continue;
            if (t.GetConstructor(Type.EmptyTypes) is null)
                throw new InvalidOperationException($"The console command {t.FullName} needs a constructor without parameters.");
            // The new instance takes the first path and At supplies a command for each further
            // attribute, hence the loop from 1. Three attributes give three registrations but add
            // one to the count. If a path is refused, the exception leaves those already
            // registered in place.
            var command = Register((ConsoleCommand)Activator.CreateInstance(t)!);
            for (int i = 1; i < attributes.Length; i++) Register(command.At(attributes[i]));
            n++;
        }
        return n;
    }

    public static int RegisterCommands(IEnumerable<Assembly> assemblies)
    {
        int n = 0;
        foreach (var a in assemblies) n += RegisterCommands(a);
        return n;
    }

    /// <summary>Runs a command line: the longest command path the line starts with, then its arguments.</summary>
    public static CommandResult Run(string line)
    {
        var text = (line ?? "").Trim();
        ConsoleCommand? best = null;
        // The character after the path must be whitespace or the end of the line, so
        // "Tools/Speedy" does not run "Tools/Speed". Two paths can both match only where the
        // longer goes on with whitespace: of "Tools/Set" and "Tools/Set Speed", the line
        // "Tools/Set Speed 2" picks the second and leaves " 2" as arguments.
        foreach (var c in commands.Values)
        {
            if (!text.StartsWith(c.Path, StringComparison.OrdinalIgnoreCase)) continue;
            if (text.Length > c.Path.Length && !char.IsWhiteSpace(text[c.Path.Length])) continue;
            if (best is null || c.Path.Length > best.Path.Length) best = c;
        }
        if (best is null) return Fail(text.Length == 0 ? "No command given." : $"No console command matches '{text}'.");
        List<string> args;
        try { args = CommandArguments.Tokenize(text[best.Path.Length..]); }
        catch (CommandException e) { return Fail(e.Message); }
        return Execute(best, args);
    }

    public static CommandResult Execute(string path, params string[] arguments)
    {
        // The arguments come already split, so nothing is tokenized here: a value with spaces
        // stays one argument.
        var c = Find(path);
        return c is null ? Fail($"No console command '{path}'.") : Execute(c, arguments);
    }

    public static CommandResult Execute(ConsoleCommand command, IReadOnlyList<string> arguments)
    {
        ArgumentNullException.ThrowIfNull(command);
        CommandArguments parsed;
        // Parsing is kept apart from running: bad arguments end as a logged warning and the
        // command never starts. An exception from the command itself is logged as an exception
        // below. Either way the caller gets a failed result, not a throw.
        try { parsed = CommandArguments.Parse(command, arguments ?? Array.Empty<string>()); }
        catch (CommandException e) { return Fail(e.Message); }
        try { command.Execute(parsed); }
        catch (Exception e)
        {
            EngineLog.Exception(e, "Console command " + command.Path);
            // LastResult is nullable, so the assignment yields a nullable value; .Value turns it
            // back into the plain result.
            return (LastResult = CommandResult.Failed($"{command.Path} failed: {e.Message}")).Value;
        }
        // Reached only on success, so after a failure the console stays open with its error in
        // view. LastResult is set after hiding, so a VisibilityChanged handler still reads the
        // previous result.
        if (command.Description.HideConsoleAfterRun && !KeepOpen) Hide();
        return (LastResult = CommandResult.Ok(command.Path)).Value;
    }

    private static CommandResult Fail(string message)
    {
        EngineLog.Warning("Console: " + message);
        return (LastResult = CommandResult.Failed(message)).Value;
    }

    /// <summary>Every command under <paramref name="folder"/> with its arguments and description, one a line.</summary>
    public static string HelpText(string folder = "")
    {
        // The trailing slash limits the match to the folder's own contents: "Tools/" leaves out
        // "ToolsExtra/Run". An empty prefix matches every command. Nested folders are included,
        // unlike in ListFolder.
        var prefix = folder.Length == 0 ? "" : ConsolePaths.Normalize(folder) + "/";
        var sb = new StringBuilder();
        foreach (var c in commands.Values)
        {
            if (!c.Path.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) continue;
            sb.Append(CommandArguments.Usage(c));
            if (c.Description.Text.Length > 0) sb.Append(" - ").Append(c.Description.Text);
            sb.Append('\n');
            foreach (var p in c.Parameters)
                if (p.Description.Length > 0) sb.Append("    ").Append(p.Name).Append(": ").Append(p.Description).Append('\n');
        }
        return sb.Length == 0 ? $"No commands under '{folder}'.\n" : sb.ToString();
    }

    // --- folders ---

    /// <summary>The sub-folders and commands directly inside a folder, in path order.</summary>
    public static (List<string> Folders, List<ConsoleCommand> Commands) ListFolder(string folder)
    {
        var prefix = folder.Length == 0 ? "" : ConsolePaths.Normalize(folder) + "/";
        var folders = new List<string>();
        var list = new List<ConsoleCommand>();
        foreach (var c in commands.Values)
        {
            if (!c.Path.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) continue;
            // For folder "Tools" and path "Tools/Time/Speed" the rest is "Time/Speed", whose slash
            // at 4 gives the sub-folder "Time". A rest without a slash is a command of this
            // folder.
            var rest = c.Path[prefix.Length..];
            int slash = rest.IndexOf('/');
            if (slash < 0) list.Add(c);
            else
            {
                var name = rest[..slash];
                // Many commands can share a sub-folder, perhaps spelled with different case. It is
                // listed once, in the spelling that comes first in path order.
                if (!folders.Exists(f => string.Equals(f, name, StringComparison.OrdinalIgnoreCase))) folders.Add(name);
            }
        }
        return (folders, list);
    }

    public static void OpenFolder(string folder)
    {
        var f = folder.Length == 0 ? "" : ConsolePaths.Normalize(folder);
        // Folders exist only through the commands below them, so one that lists nothing is
        // refused. The top always opens, even with no commands registered.
        if (f.Length > 0 && ListFolder(f) is var (fs, cs) && fs.Count == 0 && cs.Count == 0)
            throw new ArgumentException($"The console has no folder '{folder}'.", nameof(folder));
        CurrentFolder = f;
    }

    // --- pages ---

    /// <summary>Shows a page on top of the others (its preparation runs first).</summary>
    public static void PushView(ConsoleView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        // A page already on the stack moves to the top, so it is never there twice.
        if (views.Contains(view)) views.Remove(view);
        // Runs before the page is added, so CurrentView is still the page beneath during the call,
        // and a throw here keeps the new page off the stack.
        view.OnPrepareToShow();
        views.Add(view);
        // DrawBody puts the log ahead of pages, so the page would stay hidden behind it otherwise.
        ShowingLog = false;
    }

    /// <summary>Takes the top page off; the one below is prepared again. False when none was shown.</summary>
    public static bool PopView()
    {
        if (views.Count == 0) return false;
        views.RemoveAt(views.Count - 1);
        CurrentView?.OnPrepareToShow();
        return true;
    }

    public static void CloseAllViews() => views.Clear();

    // --- frame work ---

    private static void SetOpen(bool open)
    {
        EnsureInitialized();
        if (IsOpen == open) return;
        // Set before the event, so handlers read the new state and a handler asking for that same
        // state returns at the check above.
        IsOpen = open;
        // Drawn only while open, so a closed console costs the debug GUI no pass.
        if (open) Gui.AddDrawer(drawer);
        else Gui.RemoveDrawer(drawer);
        VisibilityChanged?.Invoke(open);
    }

    private static void OnLog(LogType type, string message, string stackTrace) => Log.Add(type, message, stackTrace);

    private static void FrameCheck()
    {
        if (listenAgain)
        {
            // The engine's reset drops the log's listeners after ours was added.
            EngineLog.MessageLogged -= logListener;
            // The removal just above does nothing if the listener is gone, and prevents a second
            // subscription if it is not; with two, each message would enter Log twice.
            EngineLog.MessageLogged += logListener;
            listenAgain = false;
        }
        if (Application.IsDebugBuild && Input.GetKeyDown(ToggleKey)) Toggle();
    }

    private static void Draw()
    {
        if (!IsOpen) return;
        // Leaves 20 units on each side, within limits: a 1280 by 720 screen gives 560 by 420, a
        // 400 by 300 one gives 360 by 260. The lower limits win on tiny screens, where the window
        // may run past the edge.
        float w = MathF.Min(560f, MathF.Max(200f, Screen.Width - 40f));
        float h = MathF.Min(420f, MathF.Max(160f, Screen.Height - 40f));
        Gui.Window(WindowId, new Rect(20f, 20f, w, h), "Debug Console", body, DebugWindowFlags.Movable);
    }

    private static void DrawBody(int id)
    {
        // Read once for the whole pass: after a press on Back, the title and nodes below still
        // come from the page just taken off, and the next pass shows the one beneath.
        var view = CurrentView;
        Gui.BeginHorizontal();
        // Up cuts the last part of the folder path: "Tools/Time" becomes "Tools", and "Tools",
        // having no slash, becomes the top.
        if (view is not null && Gui.Button("< Back")) PopView();
        else if (view is null && !ShowingLog && CurrentFolder.Length > 0 && Gui.Button("< Up"))
            CurrentFolder = CurrentFolder.LastIndexOf('/') is var i && i > 0 ? CurrentFolder[..i] : "";
        if (Gui.Button(ShowingLog ? "Commands" : "Log")) ShowingLog = !ShowingLog;
        if (view is not null && !ShowingLog)
            foreach (var a in view.HeaderActions)
                if (Gui.Button("[" + a.Icon + "]")) a.Run();
        KeepOpen = Gui.Toggle(KeepOpen, "Keep open");
        if (Gui.Button("Close")) Hide();
        Gui.EndHorizontal();

        var title = ShowingLog ? $"Log ({Log.Count})" : view is not null ? view.Title : CurrentFolder.Length == 0 ? "Commands" : CurrentFolder;
        Gui.Label(title);
        if (LastResult is { Success: false } r) DrawColored(r.Message, Color.Red);

        // The log, the pages and the folder list share this one position, so it carries over when
        // the view switches.
        scroll = Gui.BeginScrollView(scroll);
        if (ShowingLog) DrawLog();
        else if (view is not null) DrawNodes(view, 0);
        else DrawFolder();
        Gui.EndScrollView();
    }

    private static void DrawLog()
    {
        if (Gui.Button("Clear")) Log.Clear();
        for (int i = 0; i < Log.Count; i++)
        {
            var e = Log[i];
            DrawColored(e.Message, e.IsError ? Color.Red : e.Type == LogType.Warning ? Color.Yellow : Color.White);
        }
    }

    private static void DrawColored(string text, Color color)
    {
        var old = Gui.ContentColor;
        Gui.ContentColor = color;
        Gui.Label(text);
        Gui.ContentColor = old;
    }

    private static void DrawFolder()
    {
        // ListFolder builds new lists, so a command run from a button below may register or remove
        // others without disturbing these loops.
        var (folders, list) = ListFolder(CurrentFolder);
        foreach (var f in folders)
            if (Gui.Button(f + " /")) CurrentFolder = CurrentFolder.Length == 0 ? f : CurrentFolder + "/" + f;
        foreach (var c in list)
        {
            Gui.BeginHorizontal();
            if (c.Parameters.Count == 0)
            {
                if (Gui.Button(c.Title)) Execute(c, Array.Empty<string>());
            }
            else
            {
                // The press is only noted here and acted on after the text field, so the run uses
                // the text the field returned in this same pass.
                bool run = Gui.Button(c.Title);
                var args = Gui.TextField("args:" + c.Path, argumentTexts.GetValueOrDefault(c.Path, ""));
                argumentTexts[c.Path] = args;
                if (run)
                {
                    try { Execute(c, CommandArguments.Tokenize(args)); }
                    catch (CommandException e) { Fail(e.Message); }
                }
            }
            if (c.Description.Text.Length > 0) Gui.Label(c.Description.Text);
            Gui.EndHorizontal();
        }
    }

    private static void DrawNodes(ConsoleContainer container, int depth)
    {
        // Copied: a button may change the page while it is drawn.
        var children = new List<ConsoleNode>(container.Children);
        var indent = new string(' ', depth * 2);
        foreach (var node in children)
        {
            switch (node)
            {
                case ConsoleCategory cat:
                    // The flag flips before it is tested, so a press opens or closes the category
                    // within the same pass.
                    if (Gui.Button(indent + (cat.Collapsed ? "+ " : "- ") + cat.Title)) cat.Collapsed = !cat.Collapsed;
                    if (!cat.Collapsed) DrawNodes(cat, depth + 1);
                    break;
                case ConsoleButton b:
                    if (Gui.Button(indent + (b.Icon.Length > 0 ? "[" + b.Icon + "] " : "") + b.Text)) b.Press();
                    break;
                case ConsoleText t:
                    Gui.Label(indent + (t.Resizable ? t.Text : FirstLine(t.Text)));
                    break;
                case ConsoleTextInput input:
                    Gui.BeginHorizontal();
                    Gui.Label(indent + input.Name);
                    // Edit is called on every pass, and its check for unchanged text is what
                    // limits the change callback to real edits. The object's identity in the
                    // control name tells apart inputs that share a Name.
                    input.Edit(Gui.TextField("input:" + input.Name + ":" + RuntimeIdOf(input), input.Value, input.ReadOnly));
                    Gui.EndHorizontal();
                    break;
            }
        }
    }

    private static string RuntimeIdOf(object o) => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(o).ToString(CultureInfo.InvariantCulture);

    private static string FirstLine(string text)
    {
        int nl = text.IndexOf('\n');
        return nl < 0 ? text : text[..nl];
    }

    private static void EnsureInitialized()
    {
        if (initialized) return;
        // Set before the hooks are added, so a call that comes back in here while they are being
        // added returns at once.
        initialized = true;
        EngineLoop.AddHook(FramePhase.Update, FrameCheck);
        EngineLoop.AddResetAction(Reset);
        EngineLog.MessageLogged += logListener;
    }

    private static void Reset()
    {
        commands.Clear();
        views.Clear();
        argumentTexts.Clear();
        Log.Clear();
        Log.Capacity = ConsoleLog.DefaultCapacity;
        // Assigned directly, not through SetOpen, so no visibility event is raised; that is why
        // the drawer has to be removed by hand further down.
        IsOpen = false;
        KeepOpen = false;
        ShowingLog = false;
        CurrentFolder = "";
        ToggleKey = KeyCode.F1;
        LastResult = null;
        VisibilityChanged = null;
        scroll = Vector2.Zero;
        Gui.RemoveDrawer(drawer);
        EngineLog.MessageLogged -= logListener;
        EngineLog.MessageLogged += logListener;
        // Subscribing just above catches messages logged before the next frame; this flag has
        // FrameCheck subscribe again in case that listener is dropped later in the reset.
        listenAgain = true;
    }
}
