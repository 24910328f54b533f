using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;

namespace Tidehaven.Game.Island;

// Painting: the edit screen's tool applied to one cell, with everything that follows the cell kept in step.
public partial class MapEditorController
{
    /// <summary>What a palette item does to a cell.</summary>
    public enum ToolKind { None, Eraser, Sand, Grass, Dirt, Lake, Park, Slope, Water }

    public const float PlotGuard = 2f, PierGuard = 5f, HouseGuard = 5f, NestorGuard = 2f;

    // The cell being edited; the helpers below work on it.
    [NonSerialized] Vector3Int cell;

    /// <summary>The kind of a palette item, by the first rule that matches.</summary>
    public ToolKind Classify(ItemValues? item)
    {
        if (item is null) return ToolKind.None;
        if (item.showName == "eraser") return ToolKind.Eraser;
        if (item.tile is not null && item.tile == sandTile) return ToolKind.Sand;
        var rule = item.ruleTile;
        if (rule is null) return ToolKind.None;
        if (rule == grassTile_1 || rule == grassTile_2 || rule == grassTile_3 || rule == grassTile_4) return ToolKind.Grass;
        if (rule == dirtTile_1 || rule == dirtTile_2) return ToolKind.Dirt;
        if (rule == lakeTile) return ToolKind.Lake;
        if (rule == parkTile) return ToolKind.Park;
        if (rule == slopeTile) return ToolKind.Slope;
        if (rule == waterTile) return ToolKind.Water;
        return ToolKind.None;
    }

    /// <summary>Applies the edit screen's current tool (the dragged card, else the selected one) to the cell.</summary>
    public void EditTile(TerrainInfo terrain) =>
        EditTile(terrain, EditMapManager.instance?.GetDraggingReference().OrNull()?.reference);

    /// <summary>Applies <paramref name="tool"/> to the cell of <paramref name="terrain"/>.</summary>
    public void EditTile(TerrainInfo terrain, ItemValues? tool)
    {
        if (!terrain.Exists()) return;
        var p = terrain.Owner.Position;
        int cx = (int)Math.Round((double)p.X), cz = (int)Math.Round((double)p.Z);
        if (!plantArea.Exists()) plantArea = Runtime.Current.FindFirst<PlantController>()?.Owner;
        if (Near(plantArea, cx, cz, PlotGuard) || Near(pier, cx, cz, PierGuard) || Near(house, cx, cz, HouseGuard)
            || Near(nestor, cx, cz, NestorGuard))
            return;
        if (terrain.terrainType == Types.TerrainType.NONE) return;

        var kind = Classify(tool);
        if (kind == ToolKind.None) return;
        cell = new Vector3Int(cx, cz, 0);
        var paint = kind == ToolKind.Sand ? tool!.tile : tool!.ruleTile;
        if (kind == ToolKind.Eraser) Erase(terrain, cx, cz);
        else if (terrain.terrainType == Types.TerrainType.WATER) PaintWater(terrain, kind, tool, paint!);
        else if (kind == ToolKind.Water) Submerge(terrain, cx, cz, paint!);
        else if (terrain.terrainType == Types.TerrainType.SAND) PaintSand(terrain, kind, tool, paint!);
        else PaintTerrain(terrain, kind, tool, paint!);
    }

    /// <summary>Whether <paramref name="o"/>'s rounded cell lies closer than <paramref name="guard"/> to (cx, cz).</summary>
    static bool Near(SceneObject? o, int cx, int cz, float guard) => o.Exists() && Distance(o!.Position, cx, cz) < guard;

    static float Distance(Vector3 at, int cx, int cz)
    {
        double dx = Math.Round((double)at.X) - cx, dz = Math.Round((double)at.Z) - cz;
        return (float)Math.Sqrt(dx * dx + dz * dz);
    }

    void Erase(TerrainInfo terrain, int cx, int cz)
    {
        bool onWater = terrain.terrainType == Types.TerrainType.WATER;
        if (Has(detail_Tilemap))
        {
            bool lake = detail_Tilemap!.GetTile(cell)?.Name == LakeName;
            Take(detail_Tilemap);
            if (lake && !Has(waterTilemap))
            {
                LeaveArea();
                area_Tilemap.OrNull()?.SetTile(cell, null);
            }
            if (Has(agriculture_Tilemap) || Has(grass_Tilemap) || Has(sand_Tilemap)) terrain.terrainType = TopType();
            else Drown(terrain, cx, cz, clear: true);
        }
        else if (Has(agriculture_Tilemap))
        {
            Take(agriculture_Tilemap);
            if (Has(grass_Tilemap) || Has(sand_Tilemap)) terrain.terrainType = TopType();
            else Drown(terrain, cx, cz, clear: !onWater);
        }
        else if (Has(grass_Tilemap))
        {
            Take(grass_Tilemap);
            if (Has(sand_Tilemap)) terrain.terrainType = TopType();
            else Drown(terrain, cx, cz, clear: true);
        }
        else if (Has(slope_Tilemap))
        {
            // The slope is not among the layers tested above, so one may lie under water until the eraser meets it.
            Take(slope_Tilemap);
            if (Has(sand_Tilemap)) terrain.terrainType = TopType();
            else Drown(terrain, cx, cz, clear: true);
        }
        else if (Has(sand_Tilemap))
        {
            ClearDecorations(cx, cz);
            Take(sand_Tilemap);
            Flood(waterTile);
            terrain.terrainType = Types.TerrainType.WATER;
        }
    }

    void Drown(TerrainInfo terrain, int cx, int cz, bool clear)
    {
        if (clear) ClearDecorations(cx, cz);
        Flood(waterTile);
        terrain.terrainType = Types.TerrainType.WATER;
    }

    /// <summary>The type the land left on the cell shows: sand alone is a beach, anything over it is ground.</summary>
    Types.TerrainType TopType() =>
        Has(sand_Tilemap) && !Has(slope_Tilemap) && !Has(grass_Tilemap) && !Has(agriculture_Tilemap) && !Has(detail_Tilemap)
            ? Types.TerrainType.SAND
            : Types.TerrainType.TERRAIN;

    void PaintTerrain(TerrainInfo terrain, ToolKind kind, ItemValues tool, TileBase paint)
    {
        if (kind == ToolKind.Sand)
        {
            // The sand goes under whatever covers the cell: the cover comes off, the detail stays.
            PutOnce(sand_Tilemap, tool, paint);
            Take(slope_Tilemap);
            Take(grass_Tilemap);
            Take(agriculture_Tilemap);
            terrain.terrainType = Types.TerrainType.SAND;
            return;
        }
        var layer = LayerFor(kind);
        if (Same(layer, paint)) return;
        Replace(layer, tool, paint);
        if (kind is ToolKind.Lake or ToolKind.Park) SetArea(kind);
        terrain.terrainType = Types.TerrainType.TERRAIN;
    }

    void PaintSand(TerrainInfo terrain, ToolKind kind, ItemValues tool, TileBase paint)
    {
        if (kind == ToolKind.Sand) return;
        var layer = LayerFor(kind);
        if (!Same(layer, paint)) Replace(layer, tool, paint);
        if (kind is ToolKind.Lake or ToolKind.Park) SetArea(kind);
        terrain.terrainType = Types.TerrainType.TERRAIN;
    }

    void PaintWater(TerrainInfo terrain, ToolKind kind, ItemValues tool, TileBase paint)
    {
        if (kind == ToolKind.Water) return;
        var layer = kind == ToolKind.Sand ? sand_Tilemap : LayerFor(kind);
        if (!Same(layer, paint)) Replace(layer, tool, paint);
        if (kind is ToolKind.Lake or ToolKind.Park)
        {
            // A lake keeps the cell fishable, a park does not.
            waterTilemap.OrNull()?.SetTile(cell, null);
            water_effect_Tilemap.OrNull()?.SetTile(cell, null);
            SetArea(kind);
        }
        else Dry();
        terrain.terrainType = kind == ToolKind.Sand ? Types.TerrainType.SAND : Types.TerrainType.TERRAIN;
    }

    /// <summary>The water tool on land: every land tile comes off and back to the inventory, the cell floods, free.</summary>
    void Submerge(TerrainInfo terrain, int cx, int cz, TileBase paint)
    {
        ClearDecorations(cx, cz);
        Take(grass_Tilemap);
        Take(sand_Tilemap);
        Take(slope_Tilemap);
        Take(detail_Tilemap);
        Take(agriculture_Tilemap);
        Flood(paint);
        terrain.terrainType = Types.TerrainType.WATER;
    }

    Tilemap? LayerFor(ToolKind kind) => kind switch
    {
        ToolKind.Grass => grass_Tilemap,
        ToolKind.Dirt => agriculture_Tilemap,
        ToolKind.Lake or ToolKind.Park => detail_Tilemap,
        ToolKind.Slope => slope_Tilemap,
        ToolKind.Sand => sand_Tilemap,
        _ => null,
    };

    bool Has(Tilemap? layer) => layer.Exists() && layer!.HasTile(cell);

    bool Same(Tilemap? layer, TileBase paint) => layer.Exists() && layer!.GetTile(cell) is { } held && held.Name == paint.Name;

    void ReturnHeld(Tilemap? layer)
    {
        if (layer.Exists() && layer!.GetTile(cell) is { } held) GetTileBackToInventory(held.Name, true);
    }

    void Take(Tilemap? layer)
    {
        if (!Has(layer)) return;
        ReturnHeld(layer);
        layer!.SetTile(cell, null);
    }

    /// <summary>Gives back what the layer holds, charges one of the tool and sets its tile.</summary>
    void Replace(Tilemap? layer, ItemValues tool, TileBase paint)
    {
        if (!layer.Exists()) return;
        ReturnHeld(layer);
        RemoveTileFromInventory(tool, true);
        layer!.SetTile(cell, paint);
    }

    void PutOnce(Tilemap? layer, ItemValues tool, TileBase paint)
    {
        if (!Same(layer, paint)) Replace(layer, tool, paint);
    }

    void SetArea(ToolKind kind)
    {
        if (kind == ToolKind.Lake)
        {
            area_Tilemap.OrNull()?.SetTile(cell, fishingArea);
            EnterArea();
        }
        else
        {
            LeaveArea();
            area_Tilemap.OrNull()?.SetTile(cell, null);
        }
    }

    void Flood(TileBase? water)
    {
        waterTilemap.OrNull()?.SetTile(cell, water);
        water_effect_Tilemap.OrNull()?.SetTile(cell, waterEffectTile);
        area_Tilemap.OrNull()?.SetTile(cell, fishingArea);
        EnterArea();
    }

    void Dry()
    {
        LeaveArea();
        waterTilemap.OrNull()?.SetTile(cell, null);
        water_effect_Tilemap.OrNull()?.SetTile(cell, null);
        area_Tilemap.OrNull()?.SetTile(cell, null);
    }

    void EnterArea()
    {
        if (area_Tilemap.Exists()) FishingSpotManager.instance?.EnterArea(area_Tilemap!, cell);
    }

    void LeaveArea()
    {
        if (area_Tilemap.Exists()) FishingSpotManager.instance?.LeaveArea(area_Tilemap!, cell);
    }

    /// <summary>Returns the decorations within their radius of the cell to the inventory (those that may be deleted).</summary>
    void ClearDecorations(int cx, int cz)
    {
        if (MyIsland.instance is not { } island) return;
        var all = island.allEnvironmentDecorations;
        all.RemoveAll(o => !o.Exists());
        // A copy: removing a decoration takes it out of the lists being walked.
        foreach (var o in all.ToArray())
        {
            if (!o.Exists() || o.GetComponent<EnvironmentDecoration>() is not { } env) continue;
            if (env.radius > Distance(o.Position, cx, cz)) EditMapManager.instance?.RemoveEnvironment(env);
        }
    }
}
