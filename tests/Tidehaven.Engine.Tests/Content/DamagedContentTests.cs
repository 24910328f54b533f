/*
 * Feeds broken files to the loader and checks the exact error it reports. The theory writes raw
 * bytes into a fixture and reads the failure from opening and checking the folder. The other two
 * tests go through SceneManager.Boot, one with a scene damaged beforehand and one with a scene
 * damaged afterwards.
 */
using System.Text;
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.Content;

/// <summary>Damaged and hostile files end in the loader's one-line error, at start where possible, never a crash.</summary>
public class DamagedContentTests
{
    /// <summary>
    /// FIELD is replaced by one JSON member, so each row using it differs from a good file in just
    /// that member.
    /// </summary>
    const string Shelf = """{ "objects": [ { "name": "Shelf", "components": [ { "$type": "Pantry", FIELD } ] } ] }""";

    static string Nested(int depth) => new string('[', depth) + new string(']', depth);

    public static TheoryData<string, byte[], string> DamagedFiles() => new()
    {
        { "templates/t.json", Utf8("""{ "templates": [ { "id": "\uD800Tree" } ] }"""),
            "content/templates/t.json: -: templates[0].id: the text holds a broken UTF-16 escape (a lone surrogate)" },
        { "scenes/Main.json", Utf8("""{ "objects": [ { "name": "A", "\uDC00": 1 } ] }"""),
            "content/scenes/Main.json: -: objects[0].(a key): the text holds a broken UTF-16 escape (a lone surrogate)" },
        { "assets/a.json", Utf8("{ \"assets\": [\n { \"$type\": \"FishAsset\", \"$id\": \"f\", \"display\": \"").Concat(new byte[] { 0xC3, 0x28 }).Concat(Utf8("\" } ] }")).ToArray(),
            "content/assets/a.json: -: line 2: not UTF-8 text (byte 63)" },
        { "assets/a.json", Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes("""{ "assets": [] }""")).ToArray(),
            "content/assets/a.json: -: line 1: not UTF-8 text (byte 0)" },
        { "scenes/Main.json", Utf8($$"""{ "objects": [ { "name": "A", "components": [ { "$type": "Pantry", "numbers": {{Nested(300)}} } ] } ] }"""),
            "content/scenes/Main.json: -: line 1: invalid JSON: The maximum configured depth of 256 has been exceeded" },
        { "scenes/Main.json", Utf8(Shelf.Replace("FIELD", "\"speed\": 1e400")), "content/scenes/Main.json: Shelf: Pantry.speed: 1e400 is out of range for a Single" },
        { "scenes/Main.json", Utf8(Shelf.Replace("FIELD", "\"exact\": -1e999")), "content/scenes/Main.json: Shelf: Pantry.exact: -1e999 is out of range for a Double" },
        { "scenes/Main.json", Utf8("""{ "objects": [ { "name": "A", "transform": { "scale": 1e39 } } ] }"""),
            "content/scenes/Main.json: A: transform.scale: 1E+39 is out of range for a float" },
        { "scenes/Main.json", Utf8(Shelf.Replace("FIELD", "\"big\": 99999999999999999999999999999999999999999999999999")),
            "content/scenes/Main.json: Shelf: Pantry.big: 9999999999999999999999999999999999999999... is out of range for Int64" },
        { "scenes/Main.json", Utf8(Shelf.Replace("FIELD", "\"catches\": [ \"Cod\" ]")),
            "content/scenes/Main.json: Shelf: Pantry.catches[0]: expected an object (Catch), found \"Cod\"" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_fails_with_one_line_naming_the_file_where_and_why(string path, byte[] bytes, string expected)
    {
        using var f = new ContentFixture();
        // Goes through WriteBytes because some rows are not valid UTF-8 and could not be passed as
        // strings.
        f.WriteBytes(path, bytes);
        var message = f.FailureOf();
        // Compares the start only, as the JSON parser may add its own detail after the expected
        // text.
        Assert.StartsWith(expected, message);
        Assert.DoesNotContain('\n', message);
    }

    [Fact]
    public void A_damaged_scene_file_stops_the_boot_with_one_error_line()
    {
        using var f = new ContentFixture(("build.json", """{ "scenes": ["Main", "Later"] }"""),
            ("scenes/Main.json", """{ "objects": [ { "name": "Fine" } ] }"""),
            ("scenes/Later.json", """{ "objects": [ { "name": "\uD800Camera" } ] }"""));

        Assert.False(SceneManager.Boot(f.Root));
        Assert.Equal(new[] { "Content: content/scenes/Later.json: -: objects[0].name: the text holds a broken UTF-16 escape (a lone surrogate)" },
            f.World.Log.Errors);
        // Main is valid and comes first in the list, so an empty scene shows that Later was
        // checked before anything was loaded.
        Assert.Empty(f.World.Runtime.ActiveScene.RootObjects);
    }

    [Fact]
    public void A_scene_file_damaged_after_the_start_loads_as_it_was_read_when_the_folder_opened()
    {
        // Scene files are parsed once, when the folder opens, and kept: the damage on disk is never read.
        using var f = new ContentFixture(("build.json", """{ "scenes": ["Main", "Later"] }"""),
            ("scenes/Main.json", """{ "objects": [ { "name": "Fine" } ] }"""),
            ("scenes/Later.json", """{ "objects": [ { "name": "Camera" } ] }"""));
        Assert.True(SceneManager.Boot(f.Root));
        // The same kind of damage that makes Boot return false in the test above, written here
        // after Boot has succeeded.
        f.Write("scenes/Later.json", """{ "objects": [ { "name": "\uD800Camera" } ] }""");

        var op = SceneManager.LoadSceneAsync("Later")!;
        // The asynchronous load needs frames to run; two are enough for it to finish.
        f.World.Frames(2);

        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        Assert.Empty(f.World.Log.Errors);
        Assert.Equal("Later", SceneManager.ActiveSceneName);
        Assert.Equal(new[] { "Camera" }, f.World.Runtime.ActiveScene.RootObjects.Select(o => o.Name));
    }

    static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
