// The music on/off switch: one music source shared by every such button (made once from an
// object template and kept across scene loads), its state stored per clip name (1 on, 0 off),
// the button's picture showing the state, the music started shortly after the first button of
// the run is ready, and a pause longer than pauseTimeWait restarting the track from the start.
// Times are seconds of real time since the application loaded.
using Engine;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.StandardMenus.Widgets.UIView;

namespace Tiko.ToolKit.StandardMenus.Widgets.Standard;

public class AudioModeButton : ButtonWidget
{
    public string uriAudioObject = "";
    public float delayStartAudio = 0.5f;
    public float pauseTimeWait = 15f;
    public Texture? off;
    public Texture? on;
    public int mode = 1;
    private Renderer? widgetRenderer;

    private static AudioSource? sharedSource;
    private static bool firstRun = true;
    private static float pauseTime;

    static AudioModeButton()
    {
        EngineLoop.AddResetAction(static () =>
        {
            sharedSource = null;
            firstRun = true;
            pauseTime = 0f;
        });
    }

    /// <summary>The shared music source, once made.</summary>
    public static AudioSource? MusicSource => sharedSource.IsAlive() ? sharedSource : null;

    public bool PreparedAudio =>
        sharedSource.IsAlive() && widgetRenderer.IsAlive() && sharedSource!.Clip.IsAlive() && !string.IsNullOrEmpty(sharedSource.Clip!.Name);

    protected override void DoStart()
    {
        widgetRenderer = Settings.widget.IsAlive() ? Settings.widget!.GetComponent<Renderer>() : null;
        if (!sharedSource.IsAlive()) MakeSharedSource();
        if (!PreparedAudio) return;
        mode = PlayerPrefsStore.GetInt(sharedSource!.Clip!.Name, 1);
        ShowMode();
        if (!firstRun) return;
        pauseTime = Time.RealtimeSinceStartup;
        firstRun = false;
        if (mode != 1) return;
        if (delayStartAudio <= 0.01f) sharedSource.Play();
        else sharedSource.PlayDelayed(delayStartAudio);
    }

    private void MakeSharedSource()
    {
        if (string.IsNullOrEmpty(uriAudioObject)) return;
        var template = Resources.Load<SceneObject>(uriAudioObject);
        if (!template.IsAlive())
        {
            EngineLog.Warning($"AudioModeButton on '{SceneObject.Name}': no music template '{uriAudioObject}'.");
            return;
        }
        var copy = Instantiate(template!);
        copy.Name = AppConfig.AutoFvtObjectPrefix + template!.Name;
        DontDestroyOnLoad(copy);
        sharedSource = copy.GetComponent<AudioSource>();
    }

    // The switch refuses while a view is shown or widgets are locked; it does not look at canExecute.
    protected override bool DoBreakTouch() => UIViewEvents.Blocked(checkViews: true);

    protected override void DoTouch()
    {
        mode = (mode + 1) % 2;
        if (!PreparedAudio) return;
        ShowMode();
        PlayerPrefsStore.SetInt(sharedSource!.Clip!.Name, mode);
        PlayerPrefsStore.Save();
        float now = Time.RealtimeSinceStartup;
        if (mode == 1)
        {
            // The engine's Play starts a paused source from the beginning; a short pause resumes.
            if (now - pauseTime > pauseTimeWait) sharedSource.Stop();
            if (sharedSource.IsPaused) sharedSource.UnPause();
            else sharedSource.Play();
        }
        else
        {
            sharedSource.Pause();
            pauseTime = now;
        }
    }

    private void ShowMode()
    {
        var material = widgetRenderer!.Material;
        if (material.IsAlive()) material!.MainTexture = mode == 1 ? on : off;
    }
}
