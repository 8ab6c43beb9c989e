// Scene components of the learning system: load the letter ratings when a letter scene starts and
// save them (with the scene ratings) when it ends or the application is paused; seed the stored
// scene ratings; and a test component that shows the active scene's rating.
using Engine;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.LearningSystem;

public sealed class LS_InitializeSave : Behaviour
{
    protected override void Awake() => LSController.LoadCharRating();

    protected override void OnDestroy() => SaveAll();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveAll();
    }

    private static void SaveAll()
    {
        LSController.SaveCharRating();
        Total_RatingScene.Instance.SaveScenesRating();
    }
}

public sealed class LS_InitializeScenePrefs : Behaviour
{
    public readonly string[] sceneNames = (string[])Total_RatingScene.RatedScenes.Clone();

    protected override void Start()
    {
        foreach (var name in sceneNames)
            if (!PlayerPrefs.HasKey(name)) PlayerPrefs.SetFloat(name, Total_RatingScene.maxRating);
    }
}

public sealed class TEST_RATINGSCENE : Behaviour
{
    private readonly ILog log = LogFactory.CreateFor<TEST_RATINGSCENE>();

    protected override void Start() => log.Info("SCENE_RATING : {0}", Total_RatingScene.Instance.GetSceneRating());

    public void UpSceneRating()
    {
        Total_RatingScene.Instance.UpSceneRating(Total_RatingScene.maxIncrement);
        log.Info("SCENE_RATING : {0}", Total_RatingScene.Instance.GetSceneRating());
    }

    protected override void OnDestroy() => Total_RatingScene.Instance.SaveScenesRating();
}
