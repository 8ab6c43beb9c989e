// What the games strip reads of the category pagination: the card in the middle and its two
// neighbours, each named like its category row.
using Engine;

namespace Zoriri.Map
{
    public interface ICategoryPagination
    {
        SceneObject? CurItem { get; }
        SceneObject? PrevItem { get; }
        SceneObject? NextItem { get; }
    }
}
