using Vandrel.Engine;

namespace Kestrow.Utilities;

/// <summary>Child lists and clearing of a transform's children.</summary>
public static class TransformSugar
{
    public static List<Transform> GetChildTransforms(this Transform target)
    {
        var list = new List<Transform>(target.ChildCount);
        for (int i = 0; i < target.ChildCount; i++) list.Add(target.GetChild(i));
        return list;
    }

    public static Transform? GetLastChild(this Transform target) => target.ChildCount == 0 ? null : target.GetChild(target.ChildCount - 1);

    /// <summary>Destroys the entities of all direct children at once (not at the end of the frame).</summary>
    public static void ClearChildren(this Transform target)
    {
        for (int i = target.ChildCount - 1; i >= 0; i--) target.Entity.World.DestroyImmediate(target.GetChild(i).Entity);
    }
}
