/*
 * Checks which chunks of a tilemap get a new version when cells change, and how cells map to
 * chunks. Fixture builds a map with known contents and hands out the renderer's TileChunks. The
 * theory notes the version of a window of chunks, makes one named change and compares the chunks
 * that moved on with the expected ones. The last test needs no tiles and checks only the chunk
 * arithmetic.
 */
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.World;

public class TilemapChunkTests
{
    // A shore tile that shows another sprite when its left neighbour is shore too; the map already holds
    // sand over (0, 0)..(19, 19), shore at (15, 3) and (-1, -1), and a tinted cell at (2, 2).
    static (Tilemap map, TileChunks chunks, Tile sand, RuleTile shore) Fixture(TestWorld world)
    {
        var map = WorldFixtures.Layer();
        var sand = WorldFixtures.Tile("sand");
        var shore = new RuleTile
        {
            Id = "shore",
            defaultSprite = WorldFixtures.Sprite("alone"),
            rules = { new RuleTileRule { neighbours = "...T....", sprite = WorldFixtures.Sprite("joined") } },
        };
        shore.OnLoaded();
        WorldFixtures.Fill(map, sand, 0, 0, 19, 19);
        // Column 15 is the last one of chunk (0, 0), so a change here can reach the sprite of cell
        // (16, 3) in chunk (1, 0).
        map.SetTile(new Vector3Int(15, 3), shore);
        map.SetTile(new Vector3Int(-1, -1), shore);
        map.SetColor(new Vector3Int(2, 2), Color.Red);
        var renderer = map.Owner.AddComponent<TilemapRenderer>();
        return (map, renderer.Chunks!, sand, shore);
    }

    /// <summary>
    /// Each row names a case of the switch below and lists the chunks that must move on as x,y
    /// pairs split by spaces; an empty text means none. A name without a case changes nothing, so
    /// the two lists must be kept in step.
    /// </summary>
    public static TheoryData<string, string> Changes => new()
    {
        { "set", "0,0" },
        { "set far", "6,-4" },
        { "clear", "1,0" },
        { "clear the lone shore", "-1,-1" },
        { "replace", "1,1" },
        { "tint", "1,0" },
        { "same tint", "" },
        { "same tile", "" },
        { "rule neighbour keeps its sprite", "1,0" },
        { "rule neighbour across a chunk edge", "0,0 1,0" },
        { "rule neighbour in the same chunk", "0,0" },
        { "batch", "0,0 1,1 -1,0" },
        { "clear all", "-1,-1 0,0 1,0 0,1 1,1" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_moves_on_exactly_the_chunks_of_the_cells_whose_look_changed(string change, string expected)
    {
        using var world = new TestWorld();
        var (map, chunks, sand, shore) = Fixture(world);
        // Only chunks in this window are compared, so a new case must stay inside it. The farthest
        // one, cell (100, -60), falls in chunk (6, -4).
        var watched = new List<Vector3Int>();
        for (int y = -4; y <= 6; y++) for (int x = -2; x <= 6; x++) watched.Add(new Vector3Int(x, y));
        var before = watched.ToDictionary(c => c, chunks.VersionOf);

        switch (change)
        {
            case "set": map.SetTile(new Vector3Int(3, 4), shore); break;
            case "set far": map.SetTile(new Vector3Int(100, -60), sand); break;
            case "clear": map.ClearTile(new Vector3Int(19, 0)); break;
            // Cell (0, 0) touches this one at a corner, but it is plain sand and looks the same,
            // so its chunk must not move.
            case "clear the lone shore": map.ClearTile(new Vector3Int(-1, -1)); break;
            case "replace": map.SetTile(new Vector3Int(16, 16), shore); break;
            case "tint": map.SetColor(new Vector3Int(17, 5), Color.Blue); break;
            // Writing the value a cell already has must leave the versions alone, as in the next
            // case.
            case "same tint": map.SetColor(new Vector3Int(2, 2), Color.Red); break;
            case "same tile": map.SetTile(new Vector3Int(5, 5), sand); break;
            // (16, 3) becomes shore; its left neighbour (15, 3) is looked at again but keeps its sprite.
            case "rule neighbour keeps its sprite": map.SetTile(new Vector3Int(16, 3), shore); break;
            // With shore at (15, 3) and (16, 3), clearing (15, 3) changes the sprite of (16, 3) in the next chunk.
            case "rule neighbour across a chunk edge":
                map.SetTile(new Vector3Int(16, 3), shore);
                // Taken again so that placing (16, 3) is not counted, only the clearing that
                // follows.
                before = watched.ToDictionary(c => c, chunks.VersionOf);
                map.ClearTile(new Vector3Int(15, 3));
                break;
            // Shore left of (15, 3) joins it: both cells in chunk (0, 0).
            case "rule neighbour in the same chunk": map.SetTile(new Vector3Int(14, 3), shore); break;
            case "batch":
                map.SetTiles(new[] { new Vector3Int(0, 0), new Vector3Int(16, 20), new Vector3Int(-3, 5) },
                    new TileBase?[] { shore, sand, sand });
                break;
            case "clear all": map.ClearAllTiles(); break;
        }

        var moved = watched.Where(c => chunks.VersionOf(c) != before[c]).ToHashSet();
        // Dropping empty entries turns an empty text into an empty set instead of a failed parse.
        var wanted = expected.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(s => s.Split(',')).Select(p => new Vector3Int(int.Parse(p[0]), int.Parse(p[1]))).ToHashSet();
        Assert.Equal(wanted, moved);
    }

    [Fact]
    public void Chunks_split_cells_rounding_down_on_both_sides_of_zero_per_height()
    {
        using var world = new TestWorld();
        var chunks = new TileChunks(WorldFixtures.Layer(), 16);
        Assert.Equal(new Vector3Int(0, 0, 0), chunks.ChunkOf(new Vector3Int(15, 0, 0)));
        // Dividing -1 by 16 with plain integer division gives 0; rounding down gives -1. The z
        // value passes through as it is, so each height has chunks of its own.
        Assert.Equal(new Vector3Int(1, -1, 2), chunks.ChunkOf(new Vector3Int(16, -1, 2)));
        // Chunk -2 covers -32 to -17 and chunk -1 covers -16 to -1, so these two values sit on
        // either side of the border.
        Assert.Equal(new Vector3Int(-2, -1, 0), chunks.ChunkOf(new Vector3Int(-17, -16, 0)));
        // The way back: the first cell is (-2 * 16, 1 * 16), and the block is one cell deep in z.
        Assert.Equal(new BoundsInt(new Vector3Int(-32, 16, 2), new Vector3Int(16, 16, 1)), chunks.CellsOf(new Vector3Int(-2, 1, 2)));
    }
}
