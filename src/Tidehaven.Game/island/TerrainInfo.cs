using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Island;

/// <summary>The terrain of one editable island cell; the terrain editor changes it, "terrain_infos" keeps it.</summary>
public class TerrainInfo : Component
{
    public Types.TerrainType terrainType;
}
