/*
 * Sets up the analytics controller for tests with a recording client, a clock held in a field and
 * one extra tracker that logs what reaches it. The constructor puts these in place before anything
 * asks for the controller, and Start then brings it to life by reading the Instance property.
 * Tests push actions through Notify or Seconds, and read the outcome from Sent (what reached the
 * client) or Heard (what reached the trackers). A second class supplies play counts that a test
 * fills by hand.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Analytics;
using Tiko.ToolKit.Analytics.Tests;
using Zoriri.Data;
using Zoriri.Infrastructure.RemoteSettings;
using Actions = Zoriri.Infrastructure.Analytics.QK_AnalyticsController.ActionTypes;

namespace Zoriri.Infrastructure.Analytics.Tests;

/// <summary>The controller with every tracker, a recording analytics client, a clock the test moves, and a tracker that writes what it hears.</summary>
internal sealed class TrackersWorld : IDisposable
{
    public readonly EngineTestHost Host = new();
    public readonly ClientA Client = new(new List<string>());
    public readonly List<string> Heard = new();
    /// <summary>
    /// The clock hook reads this field on each call, so a test moves time by assigning a new value;
    /// stepping the host does not change it.
    /// </summary>
    public DateTime Now = new(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when the services,
    /// settings flag and tracker factory are put in place. Keep this setup ahead of the first read
    /// of Controller, which may create it.
    /// </summary>
    public TrackersWorld()
    {
        AnalyticsServiceLocator.Register(Client);
        AnalyticsServiceBootstrap.Configure();
        PlayerPrefs.SetInt(RemoteSettingsFill.RemoteSettingsAreAvailableKey, 1);
        QK_SharedData.UtcNow = () => Now;
        // The factory hands over the same Heard list, so whatever listener the controller builds
        // writes where the test reads.
        QK_AnalyticsController.TrackerFactories.Add(() => new Listener(Heard));
        SceneManager.GetActiveScene();
    }

    public QK_AnalyticsController Controller => QK_AnalyticsController.Instance!;

    /// <summary>Makes the controller, which starts at once (the settings were filled on an earlier run).</summary>
    public TrackersWorld Start()
    {
        // The value is discarded because the read itself is what matters.
        _ = Controller;
        return this;
    }

    public QK_SharedData Shared => Controller.SharedData!;

    /// <summary>
    /// The match is on the exact runtime type. Asking for a base class or an interface such as
    /// IQkAnalyticsData finds nothing and throws InvalidOperationException.
    /// </summary>
    public T Tracker<T>() where T : class => (T)Find(typeof(T));

    private IQkAnalyticsData Find(Type type)
    {
        foreach (var t in Controller.Trackers) if (t.GetType() == type) return t;
        throw new InvalidOperationException(type.Name + " is not registered");
    }

    public void Notify(Actions action) => Controller.Notify(action);

    public void Notify<T>(Actions action, T arg) => Controller.Notify(action, arg);

    /// <summary>
    /// Sends n SecondPassed actions in a row without moving Now or stepping the host, so a test
    /// that needs the clock to agree must set Now itself. Zero or a negative n sends nothing.
    /// </summary>
    public void Seconds(int n)
    {
        for (var i = 0; i < n; i++) Notify(Actions.SecondPassed);
    }

    /// <summary>Loads the named (empty) scene singly, as the scene loader does, so it becomes the active scene.</summary>
    public void Load(string scene)
    {
        // Registered with an empty builder first so that the load has a scene to find; the host
        // step afterwards lets the load take effect before the caller goes on.
        SceneManager.RegisterScene(scene, _ => { });
        SceneManager.LoadScene(scene);
        Host.Step();
    }

    /// <summary>The events sent, each as its name and parameters.</summary>
    public List<(string Event, Dictionary<string, object?>? Parameters)> Sent => Client.Sent;

    public void Dispose() => Host.Dispose();

    private sealed class Listener : IQkAnalyticsData
    {
        private readonly List<string> heard;

        public Listener(List<string> heard) => this.heard = heard;

        public string JsonString => "";
        public bool IsSaved => false;
        public string Name => "listener";
        public void LoadFromJson(string jsonString) { }

        public void Notify(Actions action)
        {
            // The per-second tick is left out, so Seconds(60) does not bury the actions a test
            // looks for under sixty entries.
            if (action != Actions.SecondPassed) heard.Add(action.ToString());
        }

        /// <summary>
        /// Recorded as action=argument, with nothing after the equals sign for a null argument.
        /// Unlike the overload without arguments, this one filters nothing.
        /// </summary>
        public void Notify<T>(Actions action, T arg) => heard.Add($"{action}={arg}");
        public void Notify<T>(Actions action, T arg1, T arg2) { }
    }
}

/// <summary>Play counts given by the test.</summary>
internal sealed class CountedFavourites : IFavouriteGames
{
    public readonly OrderedDictionary<string, int> Counts = new();

    /// <summary>
    /// Returns a copy in the same order, so a caller that changes the result leaves Counts as the
    /// test set it.
    /// </summary>
    public OrderedDictionary<string, int> GetFavouriteMiniGames() => new(Counts);
    public List<string> GetFavouriteMiniGameNames() => new(Counts.Keys);
    /// <summary>
    /// Members that throw make a test fail loudly if the code under test starts to depend on them.
    /// </summary>
    public void GetMiniGamesForFavourites(out List<int> indexResults, out List<string> iconResults) => throw new NotSupportedException();
    public void IncrementGame(int thisSceneIndex) => throw new NotSupportedException();
    public void LoadFavouritesVariables() { }
    public bool HasFavourites() => Counts.Count > 0;
    public string[] GetFavourites() => throw new NotSupportedException();
    public bool OnFavourite() => false;
    public void GetFavouriteRemoteOrder(out string favouriteRemoteOrder) => throw new NotSupportedException();
    public void IncrementGame(string thisSceneName) => throw new NotSupportedException();
    /// <summary>
    /// Replaces the count and does not add to it: 2 and then 5 for one name leaves 5, at the name's
    /// first position in the order.
    /// </summary>
    public void AddGame(string thisSceneName, int count) => Counts[thisSceneName] = count;
}
