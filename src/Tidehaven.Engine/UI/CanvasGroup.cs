namespace Tidehaven.Engine;

/// <summary>
/// Fades a subtree and switches its interaction. Alpha multiplies down nested groups; a group that blocks no
/// raycasts lets taps pass through all its graphics; a non-interactable group makes every selectable below it
/// non-interactable. <see cref="ignoreParentGroups"/> stops the groups above from counting.
/// </summary>
public sealed class CanvasGroup : Component, IUiState
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    void IUiState.WriteState(ref UiStateWriter w)
    {
        w.Add(alpha);
        w.Add(blocksRaycasts);
        w.Add(ignoreParentGroups);
    }

    /// <summary>Whether the groups at and above the object let its selectables be used.</summary>
    internal static bool AllowsInteraction(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            foreach (var c in o.components)
            {
                if (c is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }

    internal override void EngineEnable() => UiSystem.MarkChanged();
    internal override void EngineDisable() => UiSystem.MarkChanged();
}
