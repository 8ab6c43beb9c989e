// The rate-the-app counters and flags in the toolkit's local preferences under "vtk/rw/". Every
// write is saved at once, so a count survives the program being killed right after it.
using System.Globalization;
using System.Text;
using Tiko.ToolKit.Preferences.Local;

namespace Tiko.ToolKit.StandardMenus.RateApp;

/// <summary>
/// Gives typed access to the stored counters and flags, keeping no copy, so separate instances see
/// the same values. The engine raises the counts, and RateAppSettings.CanShowRateApp reads them and
/// resets a game counter when a prompt becomes due. A missing entry reads as 0 or false.
/// </summary>
public sealed class RateAppPreferences
{
    /// <summary>
    /// Stored values are found by these names; changing one makes its counter or flag start over.
    /// </summary>
    public static readonly string GameFinishedCountKey = ReviewSettingManager.CreateLocalPrefsKey("gameFinishedCount");
    public static readonly string ShowedCountKey = ReviewSettingManager.CreateLocalPrefsKey("rateAppShowedCount");
    public static readonly string GameNotFinishedCountKey = ReviewSettingManager.CreateLocalPrefsKey("gameNotFinishedCount");
    public static readonly string IsRatedKey = ReviewSettingManager.CreateLocalPrefsKey("IsRated");
    public static readonly string IsFirstShowedKey = ReviewSettingManager.CreateLocalPrefsKey("isFirstShowed");

    public int GameFinishedCount { get => LocalPrefs.GetInt(GameFinishedCountKey, 0); set => Write(GameFinishedCountKey, value); }

    /// <summary>
    /// Checked against MaxCount. CanShowRateApp does not reset it, so it limits prompts in total,
    /// not per period.
    /// </summary>
    public int ShowedCount { get => LocalPrefs.GetInt(ShowedCountKey, 0); set => Write(ShowedCountKey, value); }

    public int GameNotFinishedCount { get => LocalPrefs.GetInt(GameNotFinishedCountKey, 0); set => Write(GameNotFinishedCountKey, value); }

    public bool IsRated { get => LocalPrefs.GetInt(IsRatedKey, 0) != 0; set => Write(IsRatedKey, value ? 1 : 0); }

    /// <summary>
    /// Chooses the threshold: First while false, FinishedGame or NotFinishedGame once true.
    /// CanShowRateApp sets it before the menu is shown.
    /// </summary>
    public bool IsFirstShowed { get => LocalPrefs.GetInt(IsFirstShowedKey, 0) != 0; set => Write(IsFirstShowedKey, value ? 1 : 0); }

    /// <summary>
    /// Reads the store, adds one and writes back through the setter: a stored 2 becomes a saved 3.
    /// </summary>
    public void IncrementGameFinished() => GameFinishedCount++;

    public void IncrementGameNotFinished() => GameNotFinishedCount++;

    public void IncrementShowedCount() => ShowedCount++;

    public void MarkAsRated() => IsRated = true;

    public void MarkAsFirstShowed() => IsFirstShowed = true;

    public void ResetShowedCount() => ShowedCount = 0;

    public void ResetGameFinishedCount() => GameFinishedCount = 0;

    public void ResetGameNotFinishedCount() => GameNotFinishedCount = 0;

    private static void Write(string key, int value)
    {
        LocalPrefs.SetInt(key, value);
        LocalPrefs.Save(true);
    }

    /// <summary>
    /// Reads the store on each call, so the text shows the counts at that moment.
    /// </summary>
    public override string ToString()
    {
        var c = CultureInfo.InvariantCulture;
        return new StringBuilder()
            .AppendLine("===RateAppPreferences===")
            .AppendLine(string.Format(c, "GameFinishedCount: {0}", GameFinishedCount))
            .AppendLine(string.Format(c, "GameNotFinishedCount: {0}", GameNotFinishedCount))
            .AppendLine(string.Format(c, "ShowedCount: {0}", ShowedCount))
            .AppendLine(string.Format(c, "IsRated: {0}", IsRated))
            .Append(string.Format(c, "IsFirstShowed: {0}", IsFirstShowed))
            .ToString();
    }
}
