using Engine;

namespace Zoriri.Behaviours.Tests;

/// <summary>Small scene hierarchies for the behaviour tests.</summary>
internal static class Tree
{
    public static SceneObject Child(SceneObject parent, string name)
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(parent.Transform, false);
        return so;
    }
}
