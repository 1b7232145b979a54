namespace CleanAndCook.Platform.Objects;

/// <summary>Hierarchy order: roots in scene order, each followed depth first by its children.</summary>
internal static class HierarchyOrder
{
    /// <summary>Negative when <paramref name="a"/> comes first. Walks parents only; allocates nothing.</summary>
    public static int Compare(SceneObject a, SceneObject b)
    {
        if (a == b)
        {
            return 0;
        }
        if (a.Scene != b.Scene)
        {
            return a.Scene.Order.CompareTo(b.Scene.Order);
        }
        int depthA = Depth(a);
        int depthB = Depth(b);
        SceneObject x = a;
        SceneObject y = b;
        while (depthA > depthB)
        {
            x = x.Parent!;
            depthA--;
        }
        while (depthB > depthA)
        {
            y = y.Parent!;
            depthB--;
        }
        if (x == y)
        {
            // One is an ancestor of the other: the ancestor comes first.
            return Depth(a) < Depth(b) ? -1 : 1;
        }
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        IReadOnlyList<SceneObject> siblings = x.Parent is null ? x.Scene.Roots : x.Parent.Children;
        return IndexOf(siblings, x).CompareTo(IndexOf(siblings, y));
    }

    private static int Depth(SceneObject o)
    {
        int depth = 0;
        for (SceneObject? p = o.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }
        return depth;
    }

    private static int IndexOf(IReadOnlyList<SceneObject> list, SceneObject o)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == o)
            {
                return i;
            }
        }
        return -1;
    }
}
