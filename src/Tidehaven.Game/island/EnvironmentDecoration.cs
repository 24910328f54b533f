using System.Collections;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.World.Water;

namespace Tidehaven.Game.Island;

/// <summary>
/// A decoration of the island (a tree, a fence, the house, a plot, an NPC's spot): its item and variant, which the
/// island's save holds, its space checker, and its three looks in the edit screen (normal, selected, blocked).
/// </summary>
public class EnvironmentDecoration : Component, IReportState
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
    /// <summary>It shows the blocked or the selected look.</summary>
    [NonSerialized] public bool activedState;
    /// <summary>It follows the pointer; overlaps are counted only then.</summary>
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

    /// <summary>The blocked look: it overlaps something while it moves.</summary>
    public void SetActivedState()
    {
        activedState = true;
        if (EditMapManager.instance is { } e) Swap(e.spritesDefault, e.spritesSelected, e.spritesColor);
    }

    /// <summary>The normal look.</summary>
    public void SetDeactivedState()
    {
        activedState = false;
        if (EditMapManager.instance is { } e) Swap(e.spritesColor, e.spritesSelected, e.spritesDefault);
    }

    /// <summary>The selected look.</summary>
    public void SetActiveSelectedItem()
    {
        activedState = true;
        if (EditMapManager.instance is { } e) Swap(e.spritesColor, e.spritesDefault, e.spritesSelected);
    }

    // Only the decoration looks change hands: a faded sprite keeps its fade.
    void Swap(Material? from1, Material? from2, Material? to)
    {
        if (to is null) return;
        var normal = EditMapManager.instance?.spritesDefault;
        foreach (var r in Owner.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            if (EditMapManager.Shared(r, normal) is { } m && (m == from1 || m == from2)) r.material = to;
    }

    /// <summary>The look its sprites show: normal, blocked, selected or faded (by the first that carries a look).</summary>
    public string Look()
    {
        var e = EditMapManager.instance;
        foreach (var r in Owner.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            if (e is null || EditMapManager.Shared(r, e.spritesDefault) is not { } m) continue;
            if (m == e.spritesColor) return "blocked";
            if (m == e.spritesSelected) return "selected";
            if (m == e.alphaMaterial) return "faded";
            if (m == e.spritesDefault) return "normal";
        }
        return "normal";
    }

    /// <summary>It has a space checker and overlaps nothing that blocks it.</summary>
    public bool CanPlace() => worldSpaceChecker.Exists() && !worldSpaceChecker!.HasColliderInside();

    /// <summary>Puts a new decoration from the palette down: one from the inventory, into the island's lists.</summary>
    public void Place()
    {
        itemReference?.RemoveGlobal(1);
        var island = MyIsland.instance;
        if (island is not null && !island.allEnvironmentDecorations.Contains(Owner)) island.allEnvironmentDecorations.Add(Owner);
        var list = LocalSettings.instance?.environmentDecoration;
        if (list is not null && !list.Contains(this)) list.Add(this);
        moving = false;
        EditMapManager.instance?.BuildItems(false);
    }

    public void EnableSpaceChecker()
    {
        if (worldSpaceChecker.Exists()) worldSpaceChecker!.Owner.SetActive(true);
    }

    public void DisableSpaceChecker()
    {
        if (worldSpaceChecker.Exists()) worldSpaceChecker!.Owner.SetActive(false);
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["item"] = itemReference?.name ?? Owner.Name;
        values["variant"] = rot;
        values["look"] = Look();
        var p = Owner.Position;
        values["x"] = p.X;
        values["z"] = p.Z;
    }
}
