/*
 * Drives the pop-up that waits for a game's remote content, using a download whose state is set by
 * hand and a recorder where real scene loads would go. A test opens the pop-up through the
 * factory, changes the download's properties or the reachability override, and advances it with
 * Step in slices of 0.1 seconds. It then reads the pop-up's state and the recorder's calls, and
 * leaves the closing itself to frames of the host. The last tests need no pop-up: they check the
 * size of the progress waves and that a ready game gets no overlay.
 */
using System;
using System.Linq;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.CrossPromotion.Tests;

public sealed class WaitForDownloadPopUpTests : IDisposable
{
    /// <summary>
    /// Readiness ignores the name, so setting RemoteDataLoaded makes whatever game is asked for
    /// ready at once.
    /// </summary>
    private sealed class Download : IAdditionalContentDownload
    {
        /// <summary>
        /// Both events drop their subscribers and are never raised, so the pop-up can learn of
        /// progress, arrival or failure only by reading the properties.
        /// </summary>
        public event Action? StartedToLoad { add { } remove { } }
        public event Action? FinishedToLoad { add { } remove { } }
        public float PercentComplete { get; set; }
        public bool RemoteDataLoaded { get; set; }
        public string ErrorText { get; set; } = "";
        public void Initialize() { }
        public bool IsGameReadyToLoad(string name) => RemoteDataLoaded;
    }

    private readonly EngineTestHost host = new(sceneName: "ICONS");
    private readonly Download download = new();
    private readonly SceneLoadRecorder sceneLoad = new();
    private readonly WaitForDownloadPopUpFactory factory = new();

    /// <summary>
    /// Starts each test online whatever network the machine has; the offline test then switches the
    /// override itself.
    /// </summary>
    public WaitForDownloadPopUpTests() => Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;

    public void Dispose()
    {
        // The override is static and would otherwise carry over into tests that run later.
        Application.ReachabilityOverride = null;
        host.Dispose();
    }

    /// <summary>
    /// Construct hands over the download and the recorder, so it has to come before the first Step.
    /// </summary>
    private WaitForDownloadPopUp Open(string scene = "Bakery")
    {
        var popUp = factory.Create(scene, ContentDownloadSource.gameMenu);
        popUp.Construct(download, sceneLoad);
        return popUp;
    }

    [Fact]
    public void The_game_opens_in_the_frame_its_content_arrives_and_a_second_name_is_ignored()
    {
        int created = 0;
        factory.Created += (_, _) => created++;
        var popUp = Open();
        // The name given to Create wins: the load recorded below is still for Bakery.
        popUp.SceneName = "Dairy";
        download.PercentComplete = 40f;
        popUp.Step(0.1f);
        Assert.Equal(WaitForDownloadPopUp.WaitState.Waiting, popUp.State);
        Assert.Empty(sceneLoad.Calls);

        download.RemoteDataLoaded = true;
        // The first step after the arrival asks for the scene; the second proves that it is not
        // asked for again.
        popUp.Step(0.1f);
        popUp.Step(0.1f);
        Assert.Equal(new[] { "scene Bakery" }, sceneLoad.Calls);
        Assert.Equal(1, created);
        host.StepUntil(() => !popUp.IsAlive());
    }

    [Fact]
    public void Offline_closes_after_three_seconds_in_a_row_and_from_a_game_goes_back_to_the_map()
    {
        var popUp = Open();
        Application.ReachabilityOverride = NetworkReachability.NotReachable;
        // 29 steps of 0.1 are 2.9 seconds, just short of the three that close the pop-up.
        for (int i = 0; i < 29; i++) popUp.Step(0.1f);
        Assert.Equal(WaitForDownloadPopUp.WaitState.Offline, popUp.State);
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        // One step online starts the count again. Without that, the next 29 steps would bring the
        // offline time to 5.8 seconds and the pop-up would be gone.
        popUp.Step(0.1f);
        Application.ReachabilityOverride = NetworkReachability.NotReachable;
        for (int i = 0; i < 29; i++) popUp.Step(0.1f);
        Assert.True(popUp.IsAlive());
        Assert.Empty(sceneLoad.Calls);

        // On the map itself closing leaves the child there.
        for (int i = 0; i < 3; i++) popUp.Step(0.1f);
        Assert.Empty(sceneLoad.Calls);
        host.StepUntil(() => !popUp.IsAlive());

        // With a game as the active scene, closing has to lead somewhere, so the recorder now
        // expects a load of the map.
        var game = SceneManager.CreateScene("Bakery");
        SceneManager.SetActiveScene(game);
        var inGame = Open();
        // The network is reachable here, so the connection error alone has to bring about the
        // close. 31 steps are 3.1 seconds, one step over the limit.
        download.ErrorText = "Cannot connect to destination host";
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        for (int i = 0; i < 31; i++) inGame.Step(0.1f);
        Assert.Equal(new[] { "map" }, sceneLoad.Calls);
    }

    /// <summary>The shipped texts in Russian: a message left in English, or the raw error, shows up.</summary>
    private static void InRussian()
    {
        // Each text is loaded together with its path under Localization/. The loaded texts and the
        // language are static, so the caller must call Reset afterwards.
        var folder = System.IO.Path.Combine(global::Yamzo.Tests.ShippedContent.DefaultRoot, "Localization");
        Engine.Localization.LocalizationManager.LoadText(System.IO.Directory.GetFiles(folder, "*.yaml")
            .Select(f => (System.IO.File.ReadAllText(f), "Localization/" + System.IO.Path.GetFileName(f))).ToArray());
        Assert.True(Engine.Localization.LocalizationManager.TrySetLanguage("ru"));
    }

    // The engine's own texts for the server's answers that end a download.
    [Theory]
    [InlineData("HTTP/1.1 404 Not Found", WaitForDownloadPopUp.DownloadFailedTerm)]
    [InlineData("hash mismatch: the download has 3f2a, expected 9c41", WaitForDownloadPopUp.DownloadFailedTerm)]
    [InlineData("The body is 65 bytes or more, more than the 64 bytes this request accepts (desktop setting web.maxBodyBytes)", WaitForDownloadPopUp.DownloadFailedTerm)]
    [InlineData("games.zip: the archive entry '../../escaped.txt' points outside the bundle", WaitForDownloadPopUp.DownloadFailedTerm)]
    [InlineData("Login required", WaitForDownloadPopUp.DownloadFailedTerm)]
    [InlineData("Not enough Memory to unpack", WaitForDownloadPopUp.NoFreeSpaceTerm)]
    public void A_final_error_shows_its_message_in_the_childs_language_and_the_pop_up_goes_away(string error, string term)
    {
        // Only the text about memory leads to the free-space message; the other errors, whatever
        // their wording, share the general one.
        InRussian();
        try
        {
            var popUp = Open();
            download.ErrorText = error;
            popUp.Step(0.1f);
            Assert.Equal(WaitForDownloadPopUp.WaitState.Error, popUp.State);
            Assert.Equal(term, popUp.ShownErrorTerm);
            Assert.Equal(Engine.Localization.LocalizationManager.GetTranslation(term, "ru"), popUp.ShownError);
            // At least one character and no Latin letter or digit: an empty message, an English
            // one, the term's own name or the raw error would each fail.
            Assert.Matches("^[^A-Za-z0-9]+$", popUp.ShownError);
            popUp.Step(0.1f);
            Assert.Empty(sceneLoad.Calls);
            host.WaitFor(() => !popUp.IsAlive(), 30);
            Assert.False(popUp.IsAlive());
        }
        finally { Engine.Localization.LocalizationManager.Reset(); }
    }

    /// <summary>
    /// The height is the mask's height times 1.25 times the percentage: for a mask of 200, 50
    /// percent gives 125 and 100 percent gives 250, above the mask's top.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(50f, 0.625f)]
    [InlineData(100f, 1.25f)]
    public void The_waves_rise_linearly_to_one_and_a_quarter_mask_heights(float percent, float heights) =>
        Assert.Equal(heights * 200f, AdditionalContentProgressDisplay.WaveHeight(200f, percent), 3);

    [Fact]
    public void The_waves_are_sized_in_the_icons_own_units_when_it_is_drawn_smaller_than_its_template()
    {
        // The mask's rectangle is in the scene's units: 384 template units drawn at 0.75 are 288 in the scene.
        var icon = new SceneObject("Icon");
        icon.Transform.LocalScale = new System.Numerics.Vector3(0.75f, 0.75f, 1f);
        var mask = icon.AddComponent<Zoriri.Total_MaskSettingsTool>();
        mask.PositionSize = new System.Numerics.Vector4(0f, 0f, 288f, 288f);
        Assert.Equal(new System.Numerics.Vector2(384f, 384f), AdditionalContentProgressDisplay.MaskSize(mask));
    }

    [Fact]
    public void No_overlay_is_made_for_a_game_that_is_ready()
    {
        // This local hides the field of the same name, which makes pop-ups.
        var factory = new GameLoadingProgressFactory();
        factory.Construct(download, new Engine.Injection.DiContainer());
        // Set after Construct, so the factory has to ask about readiness when Create is called.
        download.RemoteDataLoaded = true;
        var mask = new SceneObject("Icon").AddComponent<Zoriri.Total_MaskSettingsTool>();
        Assert.Null(factory.Create("Bakery", mask, addButton: false));
    }
}
