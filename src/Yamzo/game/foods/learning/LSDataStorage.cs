// The learning documents as authored: six JSON texts in one built-in settings object, parsed by
// LSSettingsAsset when it is enabled.
using Engine;

namespace Zoriri.LearningSystem;

public sealed class LSDataStorage : SettingsAsset
{
    public const string ResourceName = "LSDataStorage";

    public string sceneTypes = "";
    public string langCharGroups = "";
    public string charsRating = "";
    public string langsBadWordsIntersections = "";
    public string langsBadWords = "";
    public string sceneFoodExceptions = "";
}
