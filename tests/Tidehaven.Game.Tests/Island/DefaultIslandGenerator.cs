using System.Text;
using Tidehaven.Engine;
using Tidehaven.Game.Island;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Island;

/// <summary>
/// Makes the island of a new game (content/island/default-island.json) from the island as it was drawn by hand: its
/// ground rows and its trees, rocks, bushes, fences, house, NPC spot and plot. Run the test below with
/// ISLAND_DEFAULTS=write in the environment to write the file again; otherwise it checks the file is what this makes.
/// </summary>
public static class DefaultIslandGenerator
{
    public const string File = "island/default-island.json";

    /// <summary>The hand-drawn ground, first row the top (z = 13), first column x = -22.</summary>
    /// <remarks>d deep and w shallow water, h the beach edge, s sand, g grass, p path, m meadow.</remarks>
    static readonly string[] Ground =
    [
        "dddddddddddddddddddddddddddddddddddddddddddd",
        "dddddddddddddddddddddddddddddddddddddddddddd",
        "dddddddddddddddddddddddddddddddddddddddddddd",
        "dddddddddddddddddddddddddddddddddddddddddddd",
        "ddddddwwwwwwwwwwdddddddddddddddddddddddddddd",
        "dddddwwwwwwwwwwwwwwddddddddwwwwwwwwwwwdddddd",
        "ddddwwwwwwwwwwwwwwwwddddddwwwwwwwwwwwwwwwddd",
        "dddwwwwwwhhhhwwwwwwwwwwwwwwwwwwwwwwwwwwwwwdd",
        "dddwwwwwhhsshhhhwwwwwwwwwwwwwwhhhhhwwwwwwwdd",
        "ddwwwwwhhsssssshhwwwwwwwwwwwwhhssshhhhwwwwdd",
        "ddwwwwhhssggggsshhhhhhhhhhhhhhssgpssshhwwwdd",
        "ddwwwwhssgppgggssssssssssssssssgpgggsshwwwdd",
        "ddwwwhhsggggpgggggggggggggggggppgggggshwwwdd",
        "ddwwwhhssggggppppppgggggggggppggmmmggshwwwdd",
        "ddwwwwhhssmmggggggggggggggggggggmmmgsshwwwdd",
        "ddwwwwwhhssmggggggggggggggggggggmsssshhwwwdd",
        "ddwwwwwwhhsmggggsssssssssssssggggshhhhwwwwdd",
        "dddwwwwwwhsgggggshhhhhhhhhhhsggggshwwwwwwwdd",
        "ddddwwwwwhssgggsshwwwwwwwwwhsgggsshwwwwwwwdd",
        "dddddwwwwhhssssshhwwwwwwwwwhssgsshhwwwwwwddd",
        "ddddddwwwwhhhhhhhwwwwwwwwwwhhssshhwwwwdddddd",
        "ddddddwwwwwwwwwwwwwwwdddwwwwhhhhhwwwwwdddddd",
        "ddddddwwwwwwwwwwwwwwwdddwwwwwwwwwwwwwwdddddd",
        "dddddddwwwwwwwwwwwwwddddwwwwwwwwwwwwwddddddd",
        "dddddddddddddddddddddddddwwwwwwwwwwwdddddddd",
        "dddddddddddddddddddddddddddddddddddddddddddd",
        "dddddddddddddddddddddddddddddddddddddddddddd",
        "dddddddddddddddddddddddddddddddddddddddddddd",
    ];

    const int OriginX = -22, OriginY = -14;
    /// <summary>Open sea added on every side, so the water-edge bands never start at the edge of the sea.</summary>
    public const int Margin = 12;

    /// <summary>The objects, in the order a save of the untouched island writes them.</summary>
    static readonly string[] Objects =
    [
        "(MAP)PlayerHouse;-12;0;2,5;0|",
        "TreeDecoration;-2;0;2;0|",
        "StoneDecoration;3;0;-2;0|",
        "TreeDecoration;-12;0;-2;0|",
        "TreeDecoration;11;0;3;0|",
        "StoneDecoration;9;0;-2;0|",
        "BushDecoration;-15;0;0,55;0|",
        "BushDecoration;14;0;1,55;0|",
        "BushDecoration;-8;0;-5,45;0|",
        "BushDecoration;9;0;-4,45;0|",
        "BushDecoration;13;0;-2,45;0|",
        "FenceHorizontalDecoration;-15;0;2,6;0|",
        "FenceHorizontalDecoration;-14;0;2,6;0|",
        "(NPC)Agent;5;0;0;0|",
        "PlantAreaDecoration;-7;0;-3;0;item_seed_apple;10;6;0|",
    ];

    static char At(int x, int y)
    {
        int row = Ground.Length - 1 - (y - OriginY), col = x - OriginX;
        return row >= 0 && row < Ground.Length && col >= 0 && col < Ground[row].Length ? Ground[row][col] : 'd';
    }

    /// <summary>The tile records, layer by layer in the writer's order, x fastest.</summary>
    public static List<string> Tiles()
    {
        int x0 = OriginX - Margin, x1 = OriginX + Ground[0].Length - 1 + Margin;
        int y0 = OriginY - Margin, y1 = OriginY + Ground.Length - 1 + Margin;
        var layers = new (string Layer, Func<char, string?> Tile)[]
        {
            ("waterTilemap", c => c is 'w' or 'd' ? MapEditorController.WaterName : null),
            ("slope_Tilemap", c => c == 'h' ? MapEditorController.SlopeName : null),
            ("grass_Tilemap", c => c is 'g' or 'p' or 'm' ? MapEditorController.Grass1Name : null),
            ("detail_Tilemap", c => c == 'm' ? MapEditorController.ParkName : null),
            ("agriculture_Tilemap", c => c == 'p' ? MapEditorController.Dirt1Name : null),
            ("sand_Tilemap", c => c == 's' ? MapEditorController.SandName : null),
        };
        var records = new List<string>();
        foreach (var (layer, tile) in layers)
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    if (tile(At(x, y)) is { } name) records.Add($"{name};{layer};{x};{y}|");
        return records;
    }

    public const string CellsFile = "templates/island/cells.json";

    /// <summary>
    /// The editable cells: every cell of the hand-drawn ground, typed as the default tiles lie (sand alone is SAND,
    /// other land TERRAIN, the rest WATER), in rows from the south, x fastest.
    /// </summary>
    public static IEnumerable<(int X, int Y, string Type)> Cells()
    {
        for (int y = OriginY; y < OriginY + Ground.Length; y++)
            for (int x = OriginX; x < OriginX + Ground[0].Length; x++)
                yield return (x, y, At(x, y) switch { 's' => "SAND", 'w' or 'd' => "WATER", _ => "TERRAIN" });
    }

    public static string CellsText()
    {
        var text = new StringBuilder();
        text.Append("// The island's editable cells, each with its terrain: under the terrain editor's \"areas\", shown only while the\n");
        text.Append("// island is edited. Made by tests/Tidehaven.Game.Tests/Island/DefaultIslandGenerator.cs (ISLAND_DEFAULTS=write).\n");
        text.Append("// A cell takes the pointer as it sweeps over it: its collider catches the pointer, its input paints it.\n");
        text.Append("{\"templates\": [{\"id\": \"IslandCell\", \"name\": \"Cell\", \"components\": [{\"$type\": \"BoxCollider\", \"size\": [1, 0.2, 1]}, ");
        text.Append("{\"$type\": \"InputCheck\", \"isForAgriculture\": false, \"isForIslandEdit\": true}]}, ");
        text.Append("{\"id\": \"IslandCells\", \"name\": \"Areas\", \"active\": false, \"children\": [");
        text.AppendJoin(", ", Cells().Select(c => $"{{\"template\": \"IslandCell\", \"name\": \"Cell {c.X},{c.Y}\", \"transform\": {{\"position\": [{c.X}, 0, {c.Y}]}}, \"components\": [{{\"$type\": \"TerrainInfo\", \"terrainType\": \"{c.Type}\"}}]}}"));
        text.Append("]}]}\n");
        return ContentLayout.Format(text.ToString());
    }

    public static string Text()
    {
        var text = new StringBuilder();
        text.Append("// The island of a new game in the two save formats, one record a line. Made by tests/Tidehaven.Game.Tests/Island/\n");
        text.Append("// DefaultIslandGenerator.cs from the island as drawn by hand (ISLAND_DEFAULTS=write); do not edit by hand.\n");
        text.Append("{\"assets\": [{\"$type\": \"IslandDefaults\", \"$id\": \"island-defaults\", \"objects\": [");
        text.AppendJoin(", ", Objects.Select(o => "\"" + o + "\""));
        text.Append("], \"tiles\": [");
        text.AppendJoin(", ", Tiles().Select(t => "\"" + t + "\""));
        text.Append("]}]}\n");
        return ContentLayout.Format(text.ToString());
    }
}

public class DefaultIslandGeneratorTests
{
    [Fact]
    public void The_default_island_file_is_what_the_generator_makes_of_the_hand_drawn_island()
    {
        foreach (var (file, made) in new[] { (DefaultIslandGenerator.File, DefaultIslandGenerator.Text()), (DefaultIslandGenerator.CellsFile, DefaultIslandGenerator.CellsText()) })
        {
            var path = Path.Combine(RepoContent.Root, file);
            if (Environment.GetEnvironmentVariable("ISLAND_DEFAULTS") == "write")
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                System.IO.File.WriteAllText(path, made);
            }
            Assert.True(System.IO.File.Exists(path) && System.IO.File.ReadAllText(path) == made,
                $"{file} is not what the generator makes: run this test with ISLAND_DEFAULTS=write");
        }
    }
}
