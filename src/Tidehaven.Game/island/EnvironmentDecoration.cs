using System.Collections;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.World.Water;

namespace Tidehaven.Game.Island;

/// <summary>
/// A decoration of the island (a tree, a fence, the house, a plot, an NPC's spot): its item and variant, which the
/// island's save holds, and its space checker. Selecting, moving and its looks come with the edit screen.
/// </summary>
public class EnvironmentDecoration : Component
{
    public WorldSpaceChecker? worldSpaceChecker;
    /// <summary>The item it belongs to; none for an object of the map itself, saved by its name.</summary>
    public ItemValues? itemReference;
    /// <summary>Its variant: the index in the item's <see cref="ItemValues.objectReference"/>.</summary>
    public int rot;
    /// <summary>How near a terrain change that takes the land away also takes this away.</summary>
    public float radius = 1f;
    public bool canMove = true;
    /// <summary>It joins the scene's list of editable decorations by itself.</summary>
    public bool autoAdd;
    public bool canDelete = true;
    [NonSerialized] public bool activedState;
    [NonSerialized] public bool moving;
    [NonSerialized] public bool alreadyPut;

    protected override void OnStart()
    {
        if (!autoAdd || alreadyPut) return;
        alreadyPut = true;
        StartRoutine(Register());
    }

    // The list is filled once the island is built: one that starts earlier joins right after.
    IEnumerator Register()
    {
        while (LocalSettings.instance is { environmentDecoration.Count: 0 }) yield return null;
        LocalSettings.instance?.environmentDecoration.Add(this);
    }

    public void EnableSpaceChecker()
    {
        if (worldSpaceChecker.Exists()) worldSpaceChecker!.Owner.SetActive(true);
    }

    public void DisableSpaceChecker()
    {
        if (worldSpaceChecker.Exists()) worldSpaceChecker!.Owner.SetActive(false);
    }
}
