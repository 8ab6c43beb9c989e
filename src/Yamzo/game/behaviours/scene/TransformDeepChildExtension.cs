// A named descendant, breadth first per level: every direct child is looked at before any
// grandchild, then the subtrees one after the other in sibling order.
using Engine;

namespace Zoriri.Behaviours
{
    public static class TransformDeepChildExtension
    {
        public static Transform? FindDeepChild(this Transform parent, string name)
        {
            var direct = parent.Find(name);
            if (direct is not null) return direct;
            for (var i = 0; i < parent.ChildCount; i++)
            {
                var found = parent.GetChild(i).FindDeepChild(name);
                if (found is not null) return found;
            }
            return null;
        }
    }
}
