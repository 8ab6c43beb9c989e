// The parents' zone's debug-console commands: drop all progress (the stored texts emptied and the
// status 0; the lists are read again from storage when next needed), and get the current
// category's medal again (only that category's entry is re-armed), shown at once on the map or
// after a return to it from a game.
using Engine;
using Engine.DebugConsole;

namespace Common.Scripts.Modules.ParentZone
{
    [ConsoleCommand("Zoriri/PZ/Drop progress")]
    public sealed class PZDropRating : ConsoleCommand
    {
        public override void Execute(CommandArguments arguments)
        {
            Zoriri.PlayerPrefs.SetString(AchievementsRecord.Key, "");
            Zoriri.PlayerPrefs.SetString(QE_ParentZoneInfoGames.CountCompleteGamesKey, "");
            Zoriri.PlayerPrefs.SetInt(QE_ParentZoneStatus.StatusNumberKey, 0);
            Zoriri.PlayerPrefs.Save();
            ConsoleWindow.CloseAllViews();
            ConsoleWindow.Hide();
        }
    }

    [ConsoleCommand("Zoriri/PZ/Get medal")]
    public sealed class PZGetMedal : ConsoleCommand
    {
        public override void Execute(CommandArguments arguments)
        {
            var listener = EngineObject.FindObjectOfType<QE_ParentZoneShowMedal>();
            if (!listener.IsAlive()) return;
            QE_ParentZoneCurrentCategory.GetActiveCategory();
            var category = QE_ParentZoneCurrentCategory.CurrentCategoryName;
            if (!string.IsNullOrEmpty(category)) AchievementsRecord.Write(AchievementsRecord.Rearm(AchievementsRecord.Read(), category!));
            if (SceneManager.GetActiveScene().Name == QE_ParentZoneShowMedal.MapSceneName) listener!.ShowMedal();
            else listener!.StartAnimMedalAfterFanfare();
            ConsoleWindow.CloseAllViews();
            ConsoleWindow.Hide();
        }
    }
}
