using Engine;

namespace Zoriri
{
    internal static class MapTransforms
    {
        /// <summary>The first direct child of that exact name, or none.</summary>
        public static Transform? DirectChild(this Transform parent, string name)
        {
            for (int i = 0; i < parent.ChildCount; i++)
                if (parent.GetChild(i).SceneObject.Name == name) return parent.GetChild(i);
            return null;
        }
    }
}
