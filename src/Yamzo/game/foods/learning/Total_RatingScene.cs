// The scene ratings: a number from 0 to 1 per rated game scene that scales how much one hit
// changes a letter's rating, kept as one float preference per scene. A rated scene that has no
// stored value starts at the full rating, as the scene-prefs component would store it; a scene
// outside the rated list counts at the full rating and is never raised or stored.
using System.Collections.Generic;
using System.Text;
using Engine;

namespace Zoriri.LearningSystem;

public sealed class Total_RatingScene
{
    public const float maxRating = 1.0f;
    public const float maxIncrement = 0.1f;

    public static readonly string[] RatedScenes =
    {
        "TONGUE_FOOD", "WINTER_CANNON", "WASH_STATION", "SUPERHERO", "JELLY_ROPE", "ISLAND_CAR", "MUSHROOMS",
        "FACTORY_OF_COOKIES", "FIND_AND_SHOW", "SWEET_SHOP", "COUPLES", "GAS_STATION",
    };

    private static Total_RatingScene? instance;

    static Total_RatingScene() => EngineLoop.AddResetAction(static () => instance = null);

    public Dictionary<string, float> dicSceneData = new();
    public readonly string[] arrSceneNames = (string[])RatedScenes.Clone();

    private Total_RatingScene()
    {
        foreach (var name in arrSceneNames)
        {
            if (PlayerPrefs.HasKey(name)) dicSceneData[name] = PlayerPrefs.GetFloat(name, 0f);
            else
            {
                dicSceneData[name] = maxRating;
                PlayerPrefs.SetFloat(name, maxRating);
            }
        }
    }

    public static Total_RatingScene Instance => instance ??= new Total_RatingScene();

    private static string ActiveSceneName => SceneManager.GetActiveScene().Name;

    public void UpSceneRating(float rating)
    {
        var scene = ActiveSceneName;
        if (!dicSceneData.TryGetValue(scene, out var current)) return;
        var raised = current + System.Math.Min(rating, maxIncrement);
        dicSceneData[scene] = raised > maxRating ? maxRating : raised;
    }

    public float GetSceneRating() => dicSceneData.TryGetValue(ActiveSceneName, out var rating) ? rating : maxRating;

    public void SaveScenesRating()
    {
        foreach (var pair in dicSceneData) PlayerPrefs.SetFloat(pair.Key, pair.Value);
    }

    public string DebugAllSceneRating()
    {
        var text = new StringBuilder();
        foreach (var pair in dicSceneData)
            text.Append(pair.Key).Append(" : ").Append(pair.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
        return text.ToString();
    }

    public void ResetAllSceneRating()
    {
        var reset = new Dictionary<string, float>();
        foreach (var name in dicSceneData.Keys) reset[name] = 0f;
        dicSceneData = reset;
    }
}
