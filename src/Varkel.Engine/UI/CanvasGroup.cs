using Varkel.Engine.Core;

namespace Varkel.Engine.UI;

/// <summary>Fades a whole branch of UI and can make it non-interactable or transparent to clicks.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    /// <summary>The product of this group's and its parents' alpha (stopping at one that ignores its parents).</summary>
    public static float AlphaOf(Transform t)
    {
        float a = 1f;
        for (Transform? x = t; x is not null; x = x.Parent)
        {
            if (x.GetComponent<CanvasGroup>() is { Enabled: true } g)
            {
                a *= Math.Clamp(g.alpha, 0f, 1f);
                if (g.ignoreParentGroups)
                    break;
            }
        }
        return a;
    }

    public static bool InteractableAt(Transform t) => Allows(t, interactable: true);

    public static bool BlocksRaycastsAt(Transform t) => Allows(t, interactable: false);

    private static bool Allows(Transform t, bool interactable)
    {
        for (Transform? x = t; x is not null; x = x.Parent)
        {
            if (x.GetComponent<CanvasGroup>() is { Enabled: true } g)
            {
                if (!(interactable ? g.interactable : g.blocksRaycasts))
                    return false;
                if (g.ignoreParentGroups)
                    break;
            }
        }
        return true;
    }
}
