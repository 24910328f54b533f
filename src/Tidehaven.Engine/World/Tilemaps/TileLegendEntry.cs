namespace Tidehaven.Engine;

/// <summary>One character of a tilemap's authored rows and the tile it stands for (null: an empty cell).</summary>
[Serializable]
public sealed class TileLegendEntry
{
    public string key = "";
    public TileBase? tile;
}
