// Two hooks a scene carries for the learning system: log the current language's letter ratings,
// or save the scene and letter ratings, when their object starts.
using Engine;
using Zoriri.LearningSystem;

namespace Zoriri.Runtime;

public sealed class LS_LogRating : Behaviour
{
    /// <summary>The settings to log; the learning system's own when the scene sets none.</summary>
    public LSSettingsAsset? lsSystemSettings;

    protected override void Start() => (lsSystemSettings.IsAlive() ? lsSystemSettings! : LSController.lsSettings).ShowCurrentLangCharRatings();
}

public sealed class LS_SaveRating : Behaviour
{
    protected override void Start()
    {
        Total_RatingScene.Instance.SaveScenesRating();
        LSController.SaveCharRating();
    }
}
