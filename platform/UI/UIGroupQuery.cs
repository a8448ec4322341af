namespace Quorvel.Platform;

/// <summary>Combines the groups on an object's path to the root.</summary>
public static class UIGroupQuery
{
    /// <summary>Opacity of everything drawn on the object: the product of the enabled groups above and on it.</summary>
    public static float Opacity(SceneObject? o)
    {
        var alpha = 1f;
        for (; o != null; o = o.Parent)
        {
            var g = o.GetComponent<UIGroup>();
            if (g != null && g.Enabled)
            {
                alpha *= g.Opacity;
                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return alpha;
    }

    /// <summary>Whether controls on the object react: every enabled group above and on it is interactable.</summary>
    public static bool Interactable(SceneObject? o)
    {
        for (; o != null; o = o.Parent)
        {
            var g = o.GetComponent<UIGroup>();
            if (g != null && g.Enabled)
            {
                if (!g.Interactable)
                {
                    return false;
                }

                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }
}
