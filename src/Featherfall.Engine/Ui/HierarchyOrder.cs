namespace Featherfall.Engine.Ui;

/// <summary>The order of a depth-first walk of the scene: a parent before its children, siblings in order, roots by creation.</summary>
internal static class HierarchyOrder
{
    public static int Compare(Transform a, Transform b)
    {
        if (a == b) return 0;
        var depthA = Depth(a);
        var depthB = Depth(b);
        var liftedA = Lift(a, depthA - depthB);
        var liftedB = Lift(b, depthB - depthA);
        // One is an ancestor of the other: the ancestor comes first.
        if (liftedA == liftedB) return depthA.CompareTo(depthB);
        while (liftedA.Parent != liftedB.Parent)
        {
            liftedA = liftedA.Parent!;
            liftedB = liftedB.Parent!;
        }
        var parent = liftedA.Parent;
        if (parent is null) return liftedA.SceneObject.CreationOrder.CompareTo(liftedB.SceneObject.CreationOrder);
        return IndexIn(parent, liftedA).CompareTo(IndexIn(parent, liftedB));
    }

    private static int Depth(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) depth++;
        return depth;
    }

    private static Transform Lift(Transform t, int levels)
    {
        for (var i = 0; i < levels; i++) t = t.Parent!;
        return t;
    }

    private static int IndexIn(Transform parent, Transform child)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i] == child) return i;
        return -1;
    }
}
