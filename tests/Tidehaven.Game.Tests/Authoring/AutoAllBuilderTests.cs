/*
 * Runs AutoAllBuilder.UpdateTags over a temporary content folder and reads the rewritten JSON
 * back. Each test writes its own scenes or templates, runs the pass and compares captions, text
 * previews, emptied messages or the level table with what is expected. Several tests run the pass
 * a second time, which must report no changed file. The folder is made in the constructor and
 * deleted in Dispose, and as xUnit builds a new instance for each test case, no case sees
 * another's files.
 */
using System.Text.Json;
using Tidehaven.Engine;
using Tidehaven.Game.Authoring;
using Tidehaven.Game.Catalogues;

namespace Tidehaven.Game.Tests.Authoring;

/// <summary>The authoring pass over a small content folder of its own: captions, previews, cleaning and the level table.</summary>
public sealed class AutoAllBuilderTests : IDisposable
{
    /// <summary>
    /// The random part keeps test cases that run at the same time in separate folders.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "tidehaven-authoring-" + Guid.NewGuid().ToString("N"));

    public AutoAllBuilderTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        Directory.CreateDirectory(Path.Combine(root, "Languages"));
        // The English texts behind the previews: the key "hello" becomes "Hello there", while a
        // key missing here has no text to show.
        File.WriteAllText(Path.Combine(root, "Languages", "Language-en.xml"),
            """<?xml version="1.0" encoding="utf-8"?><language code="en"><text key="hello">Hello there</text><text key="bye">Goodbye</text></language>""");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    string Scene(string name, string text)
    {
        File.WriteAllText(Path.Combine(root, "scenes", name + ".json"), text);
        return Path.Combine(root, "scenes", name + ".json");
    }

    /// <summary>
    /// Comments and trailing commas are allowed because content files may hold them, as the level
    /// file below does. The document is not disposed here, since its elements could not be read
    /// afterwards.
    /// </summary>
    static JsonElement Json(string path) => JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }).RootElement;

    /// <summary>
    /// Null stands for a step without a tag, which is how an empty caption is stored.
    /// </summary>
    static string? Tag(JsonElement step) => step.TryGetProperty("tag", out var tag) ? tag.GetString() : null;

    /// <summary>
    /// With two dollar signs only the doubled braces insert the steps, and single braces stay plain
    /// JSON. The door and the guide are there as targets for references such as "#door" and
    /// "#guideAgent".
    /// </summary>
    string CinematicScene(string steps) => Scene("Fixture", $$"""
        {"objects": [
          {"id": "door", "name": "Door"},
          {"id": "guide", "template": "Guide", "components": [{"$type": "NavAgent", "$id": "guideAgent"}]},
          {"name": "Intro", "components": [{"$type": "Cinematic", "steps": [{{steps}}]}]}
        ]}
        """);

    /// <summary>
    /// Index 2 is the Intro object of CinematicScene; adding an object before it would break this
    /// path.
    /// </summary>
    static JsonElement[] Steps(JsonElement scene) => scene.GetProperty("objects")[2].GetProperty("components")[0].GetProperty("steps").EnumerateArray().ToArray();

    [Fact]
    public void Captions_number_each_step_and_a_jump_quotes_its_targets_new_caption_and_a_second_pass_changes_nothing()
    {
        var file = CinematicScene("""
            {"cinematicStep": "WAIT", "wait": {"time": 2}},
            {"cinematicStep": "GO_TO", "GoTo": {"index": 0}},
            {"tag": "an old note", "cinematicStep": "NONE"}
            """);
        var first = AutoAllBuilder.UpdateTags(root);
        // Changed files are named relative to the content folder, with forward slashes.
        Assert.Equal(["scenes/Fixture.json"], first.Changed);
        var steps = Steps(Json(file));
        Assert.Equal("0- Esperar 2 segundos", Tag(steps[0]));
        // The jump quotes the caption step 0 has just been given, number included, so the quoted
        // step had to be captioned first.
        Assert.Equal("1- Pular para: 0- Esperar 2 segundos", Tag(steps[1]));
        Assert.Null(Tag(steps[2])); // empty: left out, as the loader's default
        var text = File.ReadAllText(file);
        // Formatting the written file again alters nothing, so the pass already writes the content
        // layout.
        Assert.Equal(ContentLayout.Format(text), text);

        var second = AutoAllBuilder.UpdateTags(root);
        // The new captions equal the stored ones, so the file is neither reported nor altered.
        Assert.Empty(second.Changed);
        Assert.Equal(text, File.ReadAllText(file));
    }

    /// <summary>
    /// Each row gives the steps and the caption expected on the first. A jump forward quotes the
    /// target's old tag, as that step is captioned later; a jump to index 7 of a one-step list gets
    /// none. A kind may be given as a number, so 2 reads as WAIT, while 99 names no kind and gets
    /// no caption. Numbers keep a decimal point, as in 2.5.
    /// </summary>
    [Theory]
    [InlineData("""{"cinematicStep": "GO_TO", "GoTo": {"index": 1}}, {"tag": "old", "cinematicStep": "PRINT", "print": {"text": "hi"}}""", "0- Pular para: old")]
    [InlineData("""{"cinematicStep": "GO_TO", "GoTo": {"index": 7}}""", null)]
    [InlineData("""{"cinematicStep": 2, "wait": {"time": 2.5}}""", "0- Esperar 2.5 segundos")]
    [InlineData("""{"cinematicStep": "SHOW_MSG_INFO", "showMsgInfo": {"text": "k"}}""", "0- Monstrar mensagem pequena ")]
    [InlineData("""{"cinematicStep": "FOCUS_CANVAS", "focusCanvas": {"identifierName": "Button2", "focusState": true, "waitClick": true}}""", "0- Destacar Canvas: Button2 ESPERAR CLICK")]
    [InlineData("""{"cinematicStep": "ENABLE_OR_DISABLE", "enableDisable": {"obj": "#door", "state": true}}""", "0- Ativar 'Door'")]
    [InlineData("""{"cinematicStep": "SET_DESTINATION", "setDestination": {"agent": "#guideAgent"}}""", "0- SetDestination 'Guide'")]
    [InlineData("""{"cinematicStep": "CONTINUE_IF", "ContinueIf": {"items": [{"type": "FISH", "name": "Sardine", "condition": 2, "value": 3}]}}""", "0- Esperar: FISH Sardine == 3")]
    [InlineData("""{"cinematicStep": "CLOSE_CALL_MENU", "CloseCallMenu": {"closeShopScreen": true, "callPouchScreen": true}}""", "0- Abrir menu: POUCH")]
    [InlineData("""{"cinematicStep": "SET_PLAYER_VALUES", "playerValues": {"valueType": "MONEY", "setType": "ADD", "value": 50}}""", "0- : Add Money 50")]
    [InlineData("""{"cinematicStep": "SET_PLAYER_VALUES", "playerValues": {"value": 50}}""", null)]
    [InlineData("""{"cinematicStep": "MOVE_CAMERA", "moveCamera": {"startingMove": true, "movePos": [1, 0, -2.5], "moveSpeed": 2}}""", "0- : Movendo Camera <1, 0, -2.5>")]
    [InlineData("""{"cinematicStep": "SET_WORLD_CHANGE", "setWorldChange": {"worldBool": {"tag": "met_pell", "state": true}}}""", "0- Setar World Change: met_pell = True")]
    [InlineData("""{"cinematicStep": 99}""", null)]
    public void A_steps_caption_follows_its_kinds_table(string steps, string? caption)
    {
        // The scene's guide object has no name of its own, so the 'Guide' in the SET_DESTINATION
        // caption comes from this template.
        File.WriteAllText(Path.Combine(root, "templates", "guide.json"), """{"templates": [{"id": "Guide", "name": "Guide"}]}""");
        var file = CinematicScene(steps);
        AutoAllBuilder.UpdateTags(root);
        Assert.Equal(caption, Tag(Steps(Json(file))[0]));
    }

    [Fact]
    public void Dialogues_get_their_condition_caption_and_preview_unless_locked_and_a_message_marked_clean_is_emptied()
    {
        // The first message holds one dialogue for each caption rule: a condition with a name, a
        // locked one, one without a condition, and a condition whose old tag is kept. The second
        // is marked clean and filled with values, so that it shows which of them survive.
        File.WriteAllText(Path.Combine(root, "templates", "npcs.json"), """
            {"templates": [{"id": "Npc", "name": "Npc", "components": [{"$type": "NpcSettings", "msgs": [
              {"id": 0, "dialogues": [
                {"condition": "HAS_QUEST", "conditionName": "q1", "texts": ["hello", "unknown_key"], "translate": true},
                {"tag": "mine", "lockTag": true, "condition": "HAS_FISH", "texts": ["hello"], "translate": true, "textsTranslation": ["as I wrote it"]},
                {"tag": "Need Has Item: x", "texts": ["bye"]},
                {"tag": "kept", "condition": "ITEM_EQUIPPED", "conditionName": "RodA"}
              ]},
              {"id": 1, "clean": true, "npcName": "Pell", "uid": "q", "callShop": true, "nextMsg": 4, "yesMsg": 2, "y_questIndex": 3, "onEndForceMissionIndex": 6,
               "dialogues": [{"texts": ["bye"]}], "questSettings": {"quests": [{"type": "FISH"}], "rewards": [{"type": "MONEY"}]}, "worldChange": {"tag": "f", "state": true}, "dialogueType": "QUEST"}
            ]}]}]}
            """);
        AutoAllBuilder.UpdateTags(root);
        var msgs = Json(Path.Combine(root, "templates", "npcs.json")).GetProperty("templates")[0].GetProperty("components")[0].GetProperty("msgs");
        var d = msgs[0].GetProperty("dialogues");
        Assert.Equal("Need Quest Actived: q1", d[0].GetProperty("tag").GetString());
        // A key without a text stands in the preview as itself, so the preview keeps one entry for
        // each text.
        Assert.Equal(["Hello there", "unknown_key"], d[0].GetProperty("textsTranslation").EnumerateArray().Select(t => t.GetString()));
        // The request to translate is dropped once it has been met.
        Assert.False(d[0].TryGetProperty("translate", out _));
        // Locked: caption, preview and the request to translate all as the author left them.
        Assert.Equal("mine", d[1].GetProperty("tag").GetString());
        Assert.Equal(["as I wrote it"], d[1].GetProperty("textsTranslation").EnumerateArray().Select(t => t.GetString()));
        Assert.True(d[1].GetProperty("translate").GetBoolean());
        Assert.False(d[2].TryGetProperty("tag", out _)); // "Normal Dialogue", the default
        Assert.Equal("kept", d[3].GetProperty("tag").GetString());

        var clean = msgs[1];
        // The names are compared as a set, so order is free but a missing or extra one fails. The
        // mark "clean" is itself gone, so a later pass does not empty the message again.
        var kept = clean.EnumerateObject().Select(p => p.Name).ToHashSet();
        Assert.Equal(new HashSet<string> { "id", "callShop", "nextMsg", "yesMsg", "noMsg", "n_questIndex", "onEndForceIndexYesMsg", "onEndForceIndexNoMsg",
            "onCompleteMissionIndex", "onEndForceMissionIndex", "questSettings", "worldChange" }, kept);
        // Links to other messages become -1 and not 0, since 0 is a real message id, as the first
        // message shows. noMsg and n_questIndex are written although the source had neither.
        Assert.Equal((-1, -1, -1, -1), (clean.GetProperty("nextMsg").GetInt32(), clean.GetProperty("yesMsg").GetInt32(), clean.GetProperty("noMsg").GetInt32(), clean.GetProperty("n_questIndex").GetInt32()));
        Assert.Equal((0, 0, 0), (clean.GetProperty("onEndForceIndexYesMsg").GetInt32(), clean.GetProperty("onEndForceIndexNoMsg").GetInt32(), clean.GetProperty("onCompleteMissionIndex").GetInt32()));
        // This index alone keeps its authored number: 6 before, 6 after.
        Assert.Equal(6, clean.GetProperty("onEndForceMissionIndex").GetInt32());
        // The two records stay as empty objects and lose all their content.
        Assert.Equal("{}", clean.GetProperty("questSettings").GetRawText());
        Assert.Equal("{}", clean.GetProperty("worldChange").GetRawText());
        Assert.Empty(AutoAllBuilder.UpdateTags(root).Changed);
    }

    [Fact]
    public void The_level_table_is_stored_beside_its_curve_as_the_manager_builds_it()
    {
        // Two managers: the first has a curve and gets a table, the second sets only levelMax. The
        // leading comment is there to show that a rewrite keeps it.
        File.WriteAllText(Path.Combine(root, "templates", "levels.json"), """
            // The curve.
            {"templates": [{"id": "Levels", "name": "Levels", "components": [
              {"$type": "LevelManager", "levelUpXP": {"keys": [{"time": 10, "value": 25, "inTangent": 4.5, "outTangent": 4.5}, {"time": 50, "value": 290.5}]}, "levelMax": 5, "levelFactor": 1.5, "startExp": 0},
              {"$type": "LevelManager", "levelMax": 9}
            ]}]}
            """);
        AutoAllBuilder.UpdateTags(root);
        var file = Path.Combine(root, "templates", "levels.json");
        var components = Json(file).GetProperty("templates")[0].GetProperty("components");
        // The same curve as in the JSON above, with maximum 5 and factor 1.5 passed below. The
        // expected table comes from the game's own method, so the test checks that both agree and
        // not particular numbers; a change to the JSON must be repeated here.
        var curve = new Curve(new Keyframe(10, 25, 4.5f, 4.5f), new Keyframe(50, 290.5f));
        var want = new List<int>();
        LevelManager.SetLevelStages(want, curve, 5, 1.5f);
        Assert.Equal(want, components[0].GetProperty("levels").EnumerateArray().Select(e => e.GetInt32()));
        // Written where the manager declares it, between the factor and the starting experience.
        Assert.Equal(["$type", "levelUpXP", "levelMax", "levelFactor", "levels", "startExp"], components[0].EnumerateObject().Select(p => p.Name));
        Assert.False(components[1].TryGetProperty("levels", out _)); // an override without a curve keeps its template's table
        Assert.StartsWith("// The curve.\n", File.ReadAllText(file));
    }

    [Fact]
    public void A_file_that_is_no_content_json_is_named_and_left_as_it_is_and_the_rest_is_done()
    {
        // Cut off in mid-object, so it cannot be parsed at all.
        var broken = Scene("Broken", """{"objects": [ {"name": "x" """);
        const string badEscape = """{"objects": [{"components": [{"$type": "Cinematic", "steps": [{"tag": "\u12", "cinematicStep": "WAIT"}]}]}]}""";
        var escaped = Scene("BadEscape", badEscape);
        var file = CinematicScene("""{"cinematicStep": "FORCE_END_CINEMATIC"}""");
        var outcome = AutoAllBuilder.UpdateTags(root);
        // Sorted by ordinal before comparing, so the test does not depend on the order in which
        // files are visited.
        Assert.Equal(["scenes/BadEscape.json", "scenes/Broken.json"], outcome.Faults.Select(f => f.File).Order(StringComparer.Ordinal));
        Assert.Equal("""{"objects": [ {"name": "x" """, File.ReadAllText(broken));
        Assert.Equal(badEscape, File.ReadAllText(escaped));
        // The sound scene got its caption in the same run, so two faulty files do not hold up the
        // others.
        Assert.Equal("0- : FIM", Tag(Steps(Json(file))[0]));
    }
}
