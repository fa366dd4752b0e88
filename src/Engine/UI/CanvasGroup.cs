namespace Engine.UI;

/// <summary>
/// Fades, disables or lets the pointer through a whole branch of the overlay: its values multiply (alpha) or
/// combine (interactable, blocks raycasts) with those of groups above it unless <see cref="IgnoreParentGroups"/>.
/// </summary>
/// <remarks>Changes are seen by the next pointer routing (start of the next frame) and the next drawing.</remarks>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField] private float alpha = 1f;
    [SerializeField] private bool interactable = true;
    [SerializeField] private bool blocksRaycasts = true;
    [SerializeField] private bool ignoreParentGroups;

    /// <summary>Opacity multiplied into every element below, 0..1.</summary>
    public float Alpha
    {
        get => alpha;
        set => UISystem.Change(ref alpha, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>When false, buttons and scroll views below ignore the pointer (they still block it).</summary>
    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>When false, the pointer passes through the elements below to whatever lies under them.</summary>
    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set => UISystem.Change(ref blocksRaycasts, value);
    }

    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set => UISystem.Change(ref ignoreParentGroups, value);
    }

    /// <summary>Whether the groups on and above <paramref name="obj"/> let it be used (enabled groups only).</summary>
    public static bool AllowsInteraction(GameObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            var stop = false;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    if (!g.interactable)
                        return false;
                    stop |= g.ignoreParentGroups;
                }
            }
            if (stop)
                return true;
        }
        return true;
    }
}
