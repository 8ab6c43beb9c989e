// The stores; std is the platform's standard store, decided at run time.
namespace Tiko.ToolKit;

public enum VorlinAppStore
{
    std = 1,
    apple = 2,
    google = 3,
    appletv = 4,
    amazon = 5,
}
