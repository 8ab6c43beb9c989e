// The program: content and identity from the content folder, folders for data and
// preferences, the window (or none), input, then the frame loop from scene 0 of the build
// list. Content errors stop the start with file and line; nothing broken starts silently.
// Whatever stops the start (a missing scene of the build list, an input script that does not
// read, no display, a window larger than the screen, a --set the settings do not have) is one
// line on standard error and a non-zero exit code, never a crash.
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Reflection;
using Engine;
using Engine.Backend;

namespace Yamzo.Desktop;

public sealed class Host
{
    private const float HeadlessDelta = 1f / 60f;
    private readonly Options options;
    private RaylibWindow? window;
    private ImGuiDebugGui? debugGui;
    private string? screenshotError;
    private ControlChannel? control;
    private OnDemandDevice? onDemand;
    private bool regionPresents;

    public Host(Options options) { this.options = options; }

    public int Run()
    {
        try { return RunChecked(); }
        catch (ContentException e) { return Fail(e.Message, 1); }
        catch (StartupException e) { return Fail(e.Message, e.ExitCode); }
        catch (Engine.Injection.InjectionException e) { return Fail(e.Message, 1); }
        catch (Exception e)
        {
            // A fault of the program itself: still one line, the stack only in debug runs.
            if (options.Debug) Console.Error.WriteLine(e);
            return Fail($"{e.GetType().Name}: {e.Message}", 70);
        }
        finally
        {
            debugGui?.Dispose();
            window?.Dispose();
        }
    }

    private int RunChecked()
    {
        var contentDir = Path.GetFullPath(options.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content"));
        if (!Directory.Exists(contentDir)) throw new StartupException($"The content folder {contentDir} does not exist.", 2);
        Application.ContentPath = contentDir;
        RegisterSystemAssemblies();
        Engine.DebugConsole.ConsoleWindow.RegisterCommands(SystemAssemblies());

        if (options.CheckContent) return CheckContent(contentDir);

        var editions = BuildConfig.Load(contentDir);
        if (!editions.TryGetValue(options.Edition, out var edition))
            throw new StartupException($"{BuildConfig.FileName} has no edition '{options.Edition}' (it has: {string.Join(", ", editions.Keys)}).", 2);
        if (edition.Scenes.Count == 0) throw new StartupException($"{BuildConfig.FileName}: edition '{edition.Name}' has an empty build list.", 1);
        var missing = ContentChecker.BuildListErrors(contentDir, edition.Name);
        if (missing.Count > 0)
            throw new StartupException(missing[0].Message + (missing.Count > 1 ? $" (and {missing.Count - 1} more missing)" : ""), 1);

        SetUpApplication(edition);
        ApplySettingArguments();
        var script = LoadInputScript();
        // Scenes of loaded bundles first, then the built-in ones.
        SceneManager.Source = AssetBundle.ScenesOver(new ContentSceneSource(contentDir));
        SceneManager.SetBuildList(edition.Scenes);
        if (edition.SortingLayers.Count > 0) SortingLayers.SetLayers(edition.SortingLayers);
        // The project context is built from these when the first scene asks for it.
        Engine.Injection.ProjectContext.InstallerNames.Clear();
        Engine.Injection.ProjectContext.InstallerNames.AddRange(edition.Installers);
        Input.EnsureHooked();
        // Awaited flows resume on this thread, in the loop; their failures reach the log.
        Engine.Async.MainLoopContext.Install();
        OpenBackend(edition, script);

        PlayerHost.BeginPlaying();
        Application.RunLoadHooks(afterFirstScene: false, SystemAssemblies());
        SceneManager.LoadScene(0);
        return Loop();
    }

    private int CheckContent(string contentDir)
    {
        // Shaders compile only on a GPU: a hidden window gives one where there is a display.
        if (!options.Headless)
        {
            try
            {
                window = new RaylibWindow("content check", 64, 64, resizable: false, hidden: true);
                Graphics.Device = new RaylibGraphicsDevice(window);
            }
            catch (InvalidOperationException) { window = null; }
        }
        var errors = ContentChecker.Check(contentDir);
        var localization = Path.Combine(contentDir, "Localization");
        // Every broken term and file, as the program would leave each out.
        if (Directory.Exists(localization)) Engine.Localization.LocalizationManager.Load(localization, errors);
        foreach (var e in errors) Console.Error.WriteLine("error: " + e.Message);
        Console.WriteLine(errors.Count == 0 ? "content check: no errors" : $"content check: {errors.Count} error(s)");
        return errors.Count == 0 ? 0 : 1;
    }

    private void SetUpApplication(Edition edition)
    {
        Application.Identifier = edition.Identifier;
        Application.ProductName = edition.ProductName;
        Application.Version = edition.Version;
        Application.IsDebugBuild = options.Debug;
        EngineLog.Verbose = options.Debug;
        Application.UrlOpener = DesktopUrls.Open;

        Engine.Localization.LanguageInfo? chosen = null;
        if (options.Language is null)
        {
            if (Languages.TryParse(Environment.GetEnvironmentVariable("LANG"), out var language)) Application.SystemLanguage = language;
        }
        else
        {
            try { chosen = Languages.Apply(options.Language); }
            catch (ArgumentException e) { throw new StartupException(e.Message, 2); }
        }

        DesktopFolders folders;
        try { folders = DesktopFolders.Resolve(edition.Identifier, options.DataDir, Environment.GetEnvironmentVariable); }
        catch (ArgumentException e) { throw new StartupException(e.Message, 1); }
        Application.PersistentDataPath = folders.Data;
        Application.ConfigPath = folders.Config;
        try
        {
            Directory.CreateDirectory(folders.Data);
            Directory.CreateDirectory(folders.Config);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game still runs; what it writes is then kept in memory only.
            EngineLog.Error($"Cannot create the data folders {folders.Data} and {folders.Config}: {e.Message}");
        }
        PlayerPrefsStore.Open(folders.Config);
        if (chosen is not null) Languages.Keep(chosen);
    }

    private void ApplySettingArguments()
    {
        if (options.Settings.Count == 0) return;
        try { Engine.External.DesktopSettings.CheckArguments(options.Settings); }
        catch (ArgumentException e) { throw new StartupException("--set " + e.Message, 2); }
        Engine.External.DesktopSettings.ApplyArguments(options.Settings);
    }

    /// <summary>The replay of --input-script, read before any window opens; its devices are added once they exist.</summary>
    private ScriptedInput? LoadInputScript()
    {
        if (options.InputScript is null) return null;
        try { return ScriptedInput.Load(options.InputScript); }
        catch (InvalidDataException e) { throw new StartupException(e.Message, 2); }
    }

    private void OpenBackend(Edition edition, ScriptedInput? script)
    {
        IInputSource? devices = null;
        if (options.Headless)
        {
            Graphics.Device = new NullGraphicsDevice(options.Width, options.Height) { RecordDraws = false }; // nothing reads the draws of a headless run
        }
        else
        {
            (int Width, int Height) screen;
            try { screen = DesktopDisplay.ScreenSize(Environment.GetEnvironmentVariable); }
            catch (InvalidOperationException e) { throw new StartupException(e.Message + " Use --headless to run without a window.", 1); }
            if (options.Width > screen.Width || options.Height > screen.Height)
                throw new StartupException($"A {options.Width}x{options.Height} window does not fit the {screen.Width}x{screen.Height} screen; give a smaller --width and --height.", 2);
            try { window = new RaylibWindow(edition.ProductName, options.Width, options.Height); }
            catch (InvalidOperationException e) { throw new StartupException(e.Message + " Use --headless to run without a window.", 1); }
            fullFps = options.Uncapped ? 0 : options.Fps ?? (Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 60);
            // While only idle motion moves, half the frames do. A held --fps stays held unless --idle-fps is given, and so
            // does a run counted in frames (--frames, --input-script): its frame N must come when it would at the full rate.
            idleFps = options.IdleFps ?? (options.Fps is null && options.Frames is null && options.InputScript is null ? FrameRate.DefaultIdleFps : 0);
            window.TargetFps = fullFps;
            window.InputWakeFps = fullFps;
            // A frame whose draws equal the picture on screen is not drawn again (--redraw-always draws them all).
            // A draw that moved less than half a pixel from where the screen shows it waits (a few frames at most): a
            // slow bounce or drift is drawn once for each half pixel it goes, not sixty times a second.
            onDemand = new OnDemandDevice(new RaylibGraphicsDevice(window), window.BeginFrame) { Enabled = !options.RedrawAlways, MotionTolerance = MotionTolerance };
            // Where the window can present a rectangle and keep its back buffer, a frame that changed in one place is
            // drawn and presented only there (--whole-frames draws and presents every frame whole).
            regionPresents = !options.WholeFrames && window.CanPresentRegions;
            onDemand.PartialRedraw = regionPresents;
            Graphics.Device = onDemand;
            // A driver without GLSL 330 would show empty frames: stop here instead, saying why.
            try { Shader.CheckDevice(Graphics.Device); }
            catch (ShaderCompileException e) { throw new StartupException(e.Message, 1); }
            debugGui = new ImGuiDebugGui(window);
            Engine.DebugGui.DebugGui.Backend = debugGui;
            devices = new RaylibInput();
            Engine.External.DesktopServices.Clipboard = new RaylibClipboard();
            // A machine without a sound card plays silently on the same clock.
            AudioOutput.TryOpen(RaylibAudioDevice.Open);
        }
        // A scene that goes gives back the device memory of the pictures only it drew; the maps come back after every
        // game, so theirs stay (drawn again, they would be rasterised again from their files).
        SceneTextureRelease.ReleaseWhen(static scene => !KeptPictureScenes.Contains(scene.Name));
        if (options.Control)
        {
            // The channel's steps go on top of the replay's (or the devices') own.
            script ??= new ScriptedInput();
            control = new ControlChannel(script, Console.Out);
            control.Listen(Console.In);
        }
        if (script is not null)
        {
            script.Inner = devices;
            Input.Source = script;
        }
        else Input.Source = devices;
    }

    // The window's full frame rate and the one it slows to while only idle motion moves (0: never slower).
    private int fullFps, idleFps;

    // Pixels a draw may move before the screen shows it again: half a pixel at the full rate; at the idle rate a whole
    // one, a step still too small to see.
    private const float MotionTolerance = 0.5f, IdleMotionTolerance = 1f;

    /// <summary>The two editions' maps: each returns after every game.</summary>
    private static readonly HashSet<string> KeptPictureScenes = new(StringComparer.Ordinal) { "ICONS", "DefaultMap" };

    // Set by SIGTERM (a desktop log-out, a service manager): the loop ends as after a quit.
    private volatile bool terminateRequested;

    /// <summary>How long a SIGTERM waits for the loop to save and end before the program ends anyway.</summary>
    private static readonly TimeSpan TerminateGrace = TimeSpan.FromSeconds(10);

    private int Loop()
    {
        // The runtime's own answer to SIGTERM ends the process at once, without quit callbacks or
        // the last save; here the loop finishes its frame and ends the way a quit does.
        using var sigterm = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, OnTerminate);
        var clock = Stopwatch.StartNew();
        double last = 0;
        int frame = 0;
        bool lastFrame = false;
        var wholeRedraw = window is null ? null : new WholeFrameRedraw(window.HearsExposures);
        while (true)
        {
            if (terminateRequested && !lastFrame)
            {
                EngineLog.Warning("Asked to end (SIGTERM): saving and ending.");
                lastFrame = true;
            }
            if (window is not null && !lastFrame && (window.ShouldClose || Application.IsQuitting))
            {
                // One more frame so that a requested screenshot shows the final picture.
                if (options.Screenshot is null) break;
                lastFrame = true;
            }
            else if (window is null && Application.IsQuitting) break;
            frame++;
            if (options.Frames is { } n && frame >= n) lastFrame = true;
            // A quit asked on the control channel ends on this frame as a window's close does: with its screenshot.
            control?.RunPending();
            if (control is { QuitRequested: true }) lastFrame = true;
            if (lastFrame && options.Screenshot is not null)
                Screenshot.CaptureAtEndOfFrame(options.Screenshot, e => screenshotError = e?.Message);

            double now = clock.Elapsed.TotalSeconds;
            float dt = window is null || frame == 1 ? (options.Fps is { } fps ? 1f / fps : HeadlessDelta) : (float)(now - last);
            last = now;

            onDemand?.BeginIteration();
            EngineLoop.Current.Step(dt, window is null ? null : Application.RealClockSeconds);
            if (window is not null)
            {
                int rate = FrameRate.Choose(fullFps, idleFps);
                if (rate != window.TargetFps) window.TargetFps = rate;
                FrameRate.CurrentFps = rate;
                if (onDemand is not null) onDemand.MotionTolerance = rate < fullFps ? IdleMotionTolerance : MotionTolerance;
            }
            bool drewWhole = false;
            if (window is not null && onDemand is not null)
            {
                bool drawn = onDemand.EndIteration();
                if (onDemand.Enabled) FrameRate.NoteMotion(drawn ? onDemand.LastMotion : 0f, window.TargetFps);
                if (!drawn) window.EndUndrawnFrame();
                else if (regionPresents)
                {
                    drewWhole = onDemand.LastRegions.Count == 0;
                    window.EndRegionFrame(onDemand.LastRegions);
                    // A swap leaves the back buffer without the frame: the next one cannot draw only its changes.
                    if (window.Settling) onDemand.Invalidate();
                }
                else
                {
                    drewWhole = true;
                    window.EndFrame();
                }
            }

            if (frame == 1) Application.RunLoadHooks(afterFirstScene: true, SystemAssemblies());
            if (window is not null)
            {
                var events = window.TakeEvents();
                // What covered the window, or the window system itself, may have taken the picture from the screen.
                if (wholeRedraw!.After(events, clock.Elapsed.TotalSeconds, drewWhole)) onDemand?.Invalidate();
                PlayerHost.ReportFocus(events.Focused);
            }
            if (lastFrame) break;
        }
        PlayerHost.EndPlaying();
        PlayerPrefsStore.Save();
        AudioOutput.Close();
        if (screenshotError is not null) return Fail($"The screenshot {options.Screenshot} could not be written: {screenshotError}", 1);
        return Application.ExitCode;
    }

    private void OnTerminate(System.Runtime.InteropServices.PosixSignalContext context)
    {
        context.Cancel = true;
        if (terminateRequested) return;
        terminateRequested = true;
        // A loop stuck in a frame must not keep the log-out waiting for ever.
        var watchdog = new System.Threading.Thread(() =>
        {
            System.Threading.Thread.Sleep(TerminateGrace);
            Console.Error.WriteLine($"error: the program did not end within {TerminateGrace.TotalSeconds} s of SIGTERM; ending without saving.");
            Environment.Exit(143);
        }) { IsBackground = true, Name = "SIGTERM watchdog" };
        watchdog.Start();
    }

    private static int Fail(string message, int code)
    {
        Console.Error.WriteLine("error: " + message.ReplaceLineEndings(" "));
        return code;
    }

    /// <summary>The assemblies whose components content may name and whose load hooks run.</summary>
    private static List<Assembly> SystemAssemblies()
    {
        var list = new List<Assembly> { typeof(EngineObject).Assembly, typeof(Host).Assembly };
        try { list.Add(Assembly.Load("Yamzo")); }
        catch (FileNotFoundException) { }
        return list;
    }

    private static void RegisterSystemAssemblies()
    {
        foreach (var a in SystemAssemblies()) TypeRegistry.AddAssembly(a);
    }

    private sealed class StartupException : Exception
    {
        public StartupException(string message, int exitCode) : base(message) { ExitCode = exitCode; }
        public int ExitCode { get; }
    }
}
