// Lookups between scene names and game indexes of the catalogue, as an injected service that
// loads the catalogue on first use (again when the loaded asset was destroyed), and the scene
// installer that binds it.
using Engine;
using Engine.Injection;
using Zoriri.Modules.GamesHelper.Interfaces;

namespace Zoriri.Modules.GamesHelper.Interfaces
{
    public interface IGamesHelper
    {
        int TryGetGameNumberByName(string gameName);
        string? TryGetGameNameByNumber(int gameNumber);
    }
}

namespace Zoriri.Modules.GamesHelper
{
    public sealed class GamesHelper : IGamesHelper
    {
        private GamesOrder? gamesOrder;

        private GamesOrder Order
        {
            get
            {
                if (!gamesOrder.IsAlive()) gamesOrder = GamesOrder.Require(Resources.Load<GamesOrder>(GamesOrder.ResourcePath));
                return gamesOrder!;
            }
        }

        public int TryGetGameNumberByName(string gameName) => Order.IndexOf(gameName);

        public string? TryGetGameNameByNumber(int gameNumber) => Order.NameAt(gameNumber);
    }

    public sealed class VeskInstallerGamesHelper : ComponentInstaller
    {
        public override void InstallBindings() => Container.Bind<IGamesHelper>().To<GamesHelper>().AsSingle();
    }
}
