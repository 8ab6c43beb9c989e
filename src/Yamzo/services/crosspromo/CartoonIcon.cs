// The mark of a cartoon's place on the map: which partner cartoon it opens.
using Engine;

namespace Tiko.CrossPromotion;

public sealed class CartoonIcon : Behaviour
{
    public string cartoonId = "";
    public int cartoonIndex;
}
