/*
 * Loads small content folders and checks both what the loader builds and how it refuses bad input.
 * Most of the success tests share the Templates and Scene texts: open the folder, load Main, then
 * compare the live objects with the JSON. The failure tests put one mistake in a fixture and
 * compare the message, which names the file, the place and the reason. Changing a value in the
 * shared texts therefore means changing the assertions of several tests.
 */
using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.Content;

public class LoaderTests
{
    internal const string Build = """{ "scenes": ["Main"] }""";

    /// <summary>
    /// Boat's Rudder names "#hull" before the child with that id appears, so ids must resolve
    /// forwards. Dock places a Boat as a child, while Barge uses Boat as its own root and overrides
    /// the angle. The leading comment and the trailing commas also show that the loader accepts
    /// both.
    /// </summary>
    internal const string Templates = """
        // Two templates that refer to each other's parts and to an asset.
        {
          "templates": [
            {
              "id": "Boat", "name": "Boat", "tag": "Vessel",
              "components": [ { "$type": "Rudder", "$id": "rudder", "angle": 15, "hull": "#hull" } ],
              "children": [ { "id": "hull", "name": "Hull", "components": [ { "$type": "SpriteRenderer", "sprite": "@dot" } ] } ],
            },
            {
              "id": "Dock", "name": "Dock",
              "children": [ { "template": "Boat", "name": "Moored", "transform": { "position": [1, 0, 0] } } ],
            },
            { "id": "Barge", "template": "Boat", "name": "Barge", "components": [ { "$type": "Rudder", "angle": 80 } ] },
          ],
        }
        """;

    internal const string Scene = """
        {
          "objects": [
            {
              "id": "a", "name": "A", "layer": 3, "static": true,
              "transform": { "position": [1, 2, 3], "rotation": [90, 0, 0], "scale": 2 },
              "components": [
                {
                  "$type": "Pantry", "$id": "pa",
                  "count": 3, "speed": 1.5, "exact": 0.1, "big": 9000000000, "small": 200, "on": true, "title": "hi",
                  "mood": "Stormy", "moodByValue": 2, "sides": "Left, Right",
                  "v2": [1, 2], "v3": [1, 2, 3], "v4": [1, 2, 3, 4], "turn": [0, 90, 0],
                  "tint": "#FF000080", "named": "navy", "fromNumbers": [0, 0.5, 1],
                  "area": [1, 2, 3, 4],
                  "box": { "center": [1, 2, 3], "size": [2, 0.5, 4] }, "sized": { "size": [2, 2, 2] },
                  "gradient": { "colorKeys": [ { "color": "#000000", "time": 0 }, { "color": "#FFFFFF", "time": 1 } ] },
                  "curve": { "keys": [ { "time": 0, "value": 0 }, { "time": 1, "value": 2, "inTangent": "Infinity" } ] },
                  "numbers": [1, 2, 3], "words": ["x", "y"],
                  "best": { "fish": "Cod" },
                  "catches": [ { "fish": "Eel", "weight": 2, "spot": [3, 4] } ],
                  "span": { "max": 5 },
                  "maybe": 0.25,
                  "hidden": 11,
                  "icon": "@dot", "material": "@Grayscale",
                  "other": "#b", "twin": "#b", "friends": ["#b", "#a", "#pb"],
                  "boatTemplate": "@Boat", "templateRudder": "@Boat",
                },
              ],
            },
            {
              "id": "b", "name": "B", "active": false,
              "components": [ { "$type": "Pantry", "$id": "pb", "$enabled": false, "twin": "#pa" } ],
              "children": [ { "name": "Child", "children": [ { "name": "Grandchild" } ] } ],
            },
            { "template": "Boat", "id": "placed", "name": "Placed", "components": [ { "$type": "Rudder", "angle": 40 } ] },
            { "template": "Dock" },
          ],
        }
        """;

    /// <summary>
    /// Builds a new folder and world on each call, which the calling test must dispose.
    /// </summary>
    static ContentFixture Fixture() => new(("build.json", Build), ("templates/boats.json", Templates), ("scenes/Main.json", Scene));

    [Fact]
    public void Fields_of_every_kind_are_set_by_name_and_unset_ones_keep_the_constructor_value()
    {
        using var f = Fixture();
        f.Open();
        SceneManager.LoadScene("Main");
        var a = f.World.Runtime.Find("A")!;
        var p = a.GetComponent<Pantry>()!;

        Assert.Equal((3, 1.5f, 0.1, 9000000000L, (byte)200, true, "hi"), (p.count, p.speed, p.exact, p.big, p.small, p.on, p.title));
        // "moodByValue" is written as the number 2, which is Foggy because Calm is 0.
        Assert.Equal((Mood.Stormy, Mood.Foggy, Sides.Left | Sides.Right), (p.mood, p.moodByValue, p.sides));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (p.v2, p.v3, p.v4));
        // Rotations are compared by the angle between them, with a small tolerance, because float
        // rounding can make the components differ slightly.
        Assert.True(Rotations.Angle(Rotations.Euler(0, 90, 0), p.turn) < 0.01f);
        // Three ways to write a colour: hex with alpha last (80 is 128), a palette name, and a
        // list of three numbers that leaves alpha at its default.
        Assert.Equal((Color.FromBytes(255, 0, 0, 128), Color.Hex("#1E2C54"), new Color(0, 0.5f, 1)), (p.tint, p.named, p.fromNumbers));
        Assert.Equal(new Rect(1, 2, 3, 4), p.area);
        Assert.Equal((new Bounds(new Vector3(1, 2, 3), new Vector3(2, 0.5f, 4)), new Bounds(Vector3.One, new Vector3(2, 2, 2))), (p.box, p.sized));
        // Halfway between black at 0 and white at 1, so red is 0.5, compared to three decimals.
        Assert.Equal(0.5f, p.gradient.Evaluate(0.5f).R, 3);
        Assert.Equal(0f, p.curve.Evaluate(0.5f)); // stepped by the infinite tangent
        Assert.Equal(new[] { 1, 2, 3 }, p.numbers);
        Assert.Equal(new[] { "x", "y" }, p.words);
        Assert.Equal(("Cod", 5), (p.best.fish, p.best.weight)); // a record keeps the fields the file leaves out
        Assert.Equal(("Eel", 2, new Vector2(3, 4)), (p.catches[0].fish, p.catches[0].weight, p.catches[0].spot));
        // The file gives only "max", so min keeps the 0 of a default struct.
        Assert.Equal((0f, 5f), (p.span.min, p.span.max));
        Assert.Equal(0.25f, p.maybe);
        Assert.Equal((11, 42), (p.Hidden, p.untouched));
        // Same instance, not just an equal one: the field must point at the sprite the library
        // holds.
        Assert.Same(f.World.Runtime.System<SceneLoading>().Library!.Get<Sprite>("dot"), p.icon);
        Assert.Same(Material.Grayscale, p.material);

        // The single number 2 for "scale" is spread over the three axes.
        Assert.Equal((3, true, new Vector3(1, 2, 3), new Vector3(2, 2, 2)), (a.Layer, a.IsStatic, a.LocalPosition, a.LocalScale));
        Assert.True(Rotations.Angle(Rotations.Euler(90, 0, 0), a.LocalRotation) < 0.01f);
    }

    [Fact]
    public void References_reach_objects_components_and_templates_forwards_and_backwards()
    {
        using var f = Fixture();
        var lib = f.Open();
        SceneManager.LoadScene("Main");
        var rt = f.World.Runtime;
        var a = rt.Find("A")!;
        // B is loaded with "active": false, so it is searched for in a list that includes inactive
        // objects.
        var b = rt.AllObjects(includeInactive: true).First(o => o.Name == "B");
        var pa = a.GetComponent<Pantry>()!;
        var pb = b.GetComponent<Pantry>()!;

        Assert.Same(b, pa.other);
        Assert.Same(pb, pa.twin);           // an object id where a component is wanted: its component of that type
        Assert.Same(pa, pb.twin);           // a component id, written before the component it names
        Assert.Equal(new[] { b, a, b }, pa.friends); // a component id where an object is wanted: its object
        Assert.False(b.ActiveSelf);
        Assert.False(pb.Enabled);
        Assert.Equal("Grandchild", b.FindChild("Child/Grandchild")!.Name);

        var boat = lib.GetTemplate("Boat")!;
        Assert.Same(boat, pa.boatTemplate);
        Assert.Same(boat.GetComponent<Rudder>(), pa.templateRudder);
        // A detached template can be looked up and copied without being part of the running scene.
        Assert.True(boat.IsDetached);
        Assert.Same(boat.FindChild("Hull"), boat.GetComponent<Rudder>()!.hull);

        // A placed instance is a copy whose own references point into the copy, with the file's overrides applied.
        var placed = rt.Find("Placed")!;
        var rudder = placed.GetComponent<Rudder>()!;
        Assert.Equal(40f, rudder.angle);
        // The template still has 15 after the placed copy was given 40, so the override went to
        // the copy alone.
        Assert.Equal(15f, boat.GetComponent<Rudder>()!.angle);
        Assert.Same(placed.FindChild("Hull"), rudder.hull);
        Assert.Equal("Vessel", placed.Tag);
        // A template placed inside another template.
        var moored = rt.Find("Dock")!.FindChild("Moored")!;
        Assert.Same(moored.FindChild("Hull"), moored.GetComponent<Rudder>()!.hull);
        Assert.Equal(new Vector3(1, 0, 0), moored.LocalPosition);
        // A template whose root is a copy of another: a variant with its own overrides.
        var barge = lib.GetTemplate("Barge")!;
        Assert.True(barge.IsDetached);
        // The variant keeps Boat's structure but has its own name and angle: 80 instead of 15.
        Assert.Equal(("Barge", 80f), (barge.Name, barge.GetComponent<Rudder>()!.angle));
        Assert.Same(barge.FindChild("Hull"), barge.GetComponent<Rudder>()!.hull);
    }

    [Fact]
    public void Two_instances_of_a_template_are_independent_copies_named_with_clone()
    {
        using var f = Fixture();
        var lib = f.Open();
        var boat = lib.GetTemplate("Boat")!;
        // No scene is loaded here: an opened library is enough to copy a template.
        var one = SceneObject.Instantiate(boat);
        var two = SceneObject.Instantiate(boat);

        Assert.Equal(("Boat(Clone)", "Boat(Clone)"), (one.Name, two.Name));
        one.GetComponent<Rudder>()!.angle = 99;
        // Changes a list in place, which would show up in the other copy if the two shared one
        // list.
        one.GetComponent<Rudder>()!.log.Add("left port");
        Assert.Equal(15f, two.GetComponent<Rudder>()!.angle);
        Assert.Empty(two.GetComponent<Rudder>()!.log);
        Assert.Equal(15f, boat.GetComponent<Rudder>()!.angle);
        Assert.Same(one.FindChild("Hull"), one.GetComponent<Rudder>()!.hull);
        Assert.Same(two.FindChild("Hull"), two.GetComponent<Rudder>()!.hull);
        // Assets are the exception to copying: both hulls draw with the same sprite object.
        Assert.Same(one.FindChild("Hull")!.GetComponent<SpriteRenderer>()!.sprite, two.FindChild("Hull")!.GetComponent<SpriteRenderer>()!.sprite);
    }

    [Fact]
    public void Creation_callbacks_run_once_the_whole_scene_is_built_and_its_fields_are_set()
    {
        using var f = Fixture();
        f.Open();
        SceneManager.LoadScene("Main");
        var p = f.World.Runtime.Find("A")!.GetComponent<Pantry>()!;
        // 3 is the file's value. 7 would mean OnCreate ran before the fields were set, and -1 that
        // it did not run at all.
        Assert.Equal(3, p.countSeenAtCreate);
        // "other" names B, which stands after A in the file, so B had to exist before A's callback
        // ran.
        Assert.True(p.otherSeenAtCreate);
    }

    [Fact]
    public void Assets_are_built_from_their_fields_refer_to_each_other_and_hear_OnLoaded()
    {
        // The two fish name each other as prey, so neither order of building could fill both in
        // one pass: the objects have to exist before their references are set. The Material row
        // shows that members with capital names can be set too, and that a palette name works for
        // its Tint.
        using var f = new ContentFixture(("fish/fish.json", """
            { "assets": [
                { "$type": "FishAsset", "$id": "cod", "display": "Cod", "price": 4, "icon": "@dot", "prey": "@sprat" },
                { "$type": "FishAsset", "$id": "sprat", "display": "Sprat", "price": 1, "icon": "@dot", "prey": "@cod" },
                { "$type": "Material", "$id": "tinted", "Kind": "Tint", "Tint": "sea" },
            ] }
            """));
        var lib = f.Open();
        var cod = lib.Get<FishAsset>("cod")!;
        var sprat = lib.Get<FishAsset>("sprat")!;
        Assert.Same(sprat, cod.prey);
        Assert.Same(cod, sprat.prey);
        Assert.True(cod.loadedFieldsSeen && sprat.loadedFieldsSeen);
        Assert.Equal((MaterialKind.Tint, Color.Hex("#2B8DBA")), (lib.Get<Material>("tinted")!.Kind, lib.Get<Material>("tinted")!.Tint));

        // "cod" exists but is a FishAsset. Asking for it as another type returns null and logs an
        // error; it does not throw.
        Assert.Null(lib.Get<Sprite>("cod"));
        Assert.Contains("Content: no Sprite 'cod'", f.World.Log.Errors);
    }

    [Fact]
    public void A_misspelt_field_fails_with_one_message_naming_the_file_the_object_path_and_the_field()
    {
        using var f = new ContentFixture(("scenes/Main.json", """
            { "objects": [ { "name": "Root", "children": [ { "name": "Child", "children": [
                { "name": "Grandchild", "components": [ { "$type": "Camera", "orthographicSiz": 4 } ] } ] } ] } ] }
            """));
        // The place is the chain of object names from the root down, joined by slashes, followed
        // by the component type and the field.
        Assert.Equal("content/scenes/Main.json: Root/Child/Grandchild: Camera.orthographicSiz: unknown field", f.FailureOf());
    }

    /// <summary>
    /// Once the type is known, the message names it with the field, as in Pantry.count; if the type
    /// cannot be found or built, it gives components[0].$type. Enum names are case-sensitive
    /// ("stormy" fails), numbers must be defined enum values, and 300 is refused for a byte, whose
    /// limit is 255, not wrapped to 44.
    /// </summary>
    [Theory]
    [InlineData("""{ "$type": "Pantri" }""", "components[0].$type: unknown component type 'Pantri'")]
    [InlineData("""{ "$type": "Twin" }""", "components[0].$type: ambiguous component type 'Twin' (Tidehaven.Engine.Tests.Content.Harbour.Twin, Tidehaven.Engine.Tests.Content.Reef.Twin): write it with its namespace")]
    [InlineData("""{ "$type": "Pantry", "mood": "stormy" }""", "Pantry.mood: 'stormy' is not a name of Mood")]
    [InlineData("""{ "$type": "Pantry", "mood": 7 }""", "Pantry.mood: 7 is not a value of Mood")]
    [InlineData("""{ "$type": "Pantry", "other": "#nobody" }""", "Pantry.other: unknown id '#nobody'")]
    [InlineData("""{ "$type": "Pantry", "icon": "@nothing" }""", "Pantry.icon: unknown asset '@nothing'")]
    [InlineData("""{ "$type": "Pantry", "material": "@dot" }""", "Pantry.material: '@dot' is a Sprite, not a Material")]
    [InlineData("""{ "$type": "Pantry", "boatTemplate": "@Ship" }""", "Pantry.boatTemplate: unknown template '@Ship'")]
    [InlineData("""{ "$type": "Pantry", "catches": [ { "fish": "Cod", "wieght": 2 } ] }""", "Pantry.catches[0].wieght: unknown field")]
    [InlineData("""{ "$type": "Pantry", "count": 1.5 }""", "Pantry.count: 1.5 is not a whole number")]
    [InlineData("""{ "$type": "Pantry", "small": 300 }""", "Pantry.small: 300 is out of range for Byte")]
    [InlineData("""{ "$type": "Pantry", "v3": [1, 2] }""", "Pantry.v3: expected a list of 3 numbers, found 2")]
    [InlineData("""{ "$type": "Pantry", "named": "mauve" }""", "Pantry.named: 'mauve' is not a palette colour")]
    [InlineData("""{ "$type": "Pantry", "box": [1, 2, 3] }""", "Pantry.box: expected an object with \"center\" and \"size\", found a list")]
    [InlineData("""{ "$type": "Pantry", "box": { "extents": [1, 1, 1] } }""", "Pantry.box.extents: unknown field")]
    [InlineData("""{ "$type": "Pantry", "box": { "size": [1, -1, 1] } }""", "Pantry.box.size: a size cannot be negative")]
    [InlineData("""{ "$type": "Pantry", "twin": "#cam" }""", "Pantry.twin: '#cam' is a Camera, not a Pantry")]
    [InlineData("""{ "$type": "Pantry", "count": 1, "count": 2 }""", "Pantry.count: given twice")]
    [InlineData("""{ "$type": "Grumpy" }""", "components[0].$type: Grumpy's constructor threw InvalidOperationException: not today")]
    public void Broken_fields_and_references_fail_with_the_file_path_and_member(string component, string expected)
    {
        // Cam is there for the "#cam" row, which needs an id that exists but belongs to the wrong
        // type. The row's component goes on Shelf, hence the fixed name in the expected message.
        using var f = new ContentFixture(("scenes/Main.json", $$"""
            { "objects": [
                { "name": "Cam", "components": [ { "$type": "Camera", "$id": "cam" } ] },
                { "name": "Shelf", "components": [ {{component}} ] },
            ] }
            """));
        Assert.Equal($"content/scenes/Main.json: Shelf: {expected}", f.FailureOf());
    }

    /// <summary>
    /// The place in the message is the object's name when it has one, an index path such as
    /// objects[0] when it has none, an asset's id, or "-" for the file as a whole. The id "dot" is
    /// taken because the fixture always writes art/dot.sprite.
    /// </summary>
    [Theory]
    [InlineData("scenes/Main.json", """{ "objects": [ { "name": "A", "colour": 1 } ] }""", "content/scenes/Main.json: A: colour: unknown key")]
    [InlineData("scenes/Main.json", """{ "objects": [ { "name": "A", "id": "x" }, { "name": "B", "id": "x" } ] }""", "content/scenes/Main.json: B: id: id 'x' is used twice in this file")]
    [InlineData("scenes/Main.json", """{ "objects": [ { "template": "Nope" } ] }""", "content/scenes/Main.json: objects[0]: template: unknown template 'Nope'")]
    [InlineData("scenes/Main.json", """{ "objects": [ { "name": "A" ] }""", "content/scenes/Main.json: -: line 1: invalid JSON")]
    [InlineData("templates/t.json", """{ "templates": [ { "id": "Loop", "children": [ { "template": "Loop" } ] } ] }""", "content/templates/t.json: templates[0]/children[0]: template: template 'Loop' would contain a copy of itself")]
    [InlineData("assets/a.json", """{ "assets": [ { "$type": "Sprite", "$id": "s" } ] }""", "content/assets/a.json: s: $type: Sprite cannot be authored here (it has no parameterless constructor)")]
    [InlineData("assets/a.json", """{ "assets": [ { "$type": "FishAsset", "$id": "dot" } ] }""", "content/assets/a.json: dot: $id: asset id 'dot' is taken")]
    [InlineData("build.json", """{ "scenes": ["../secrets"] }""", "content/build.json: -: scenes[0]: \"../secrets\" is not a scene name (letters, digits, '_', '-', spaces)")]
    [InlineData("build.json", """{ "scenes": [], "sortingLayers": ["Default", "Sky"], "depthSortedLayers": ["Standing"] }""", "content/build.json: -: depthSortedLayers: 'Standing' is not in \"sortingLayers\"")]
    [InlineData("build.json", """{ "scenes": [], "sortingLayers": ["Sky", "Sky"] }""", "content/build.json: -: sortingLayers[1]: 'Sky' is listed twice")]
    [InlineData("build.json", """{ "scenes": ["Missing"] }""", "content/build.json: -: scenes[0]: no scene file scenes/Missing.json")]
    public void Broken_files_fail_with_the_file_and_where_in_it(string path, string text, string expected)
    {
        // Just this file and the default art exist, which is why the scene "Missing" has no file
        // to find.
        using var f = new ContentFixture((path, text));
        Assert.StartsWith(expected, f.FailureOf());
    }

    /// <summary>
    /// Three ways out of the folder: a parent step, an absolute path, and a parent step hidden
    /// behind a real subfolder.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("/etc/hostname")]
    [InlineData("art/../../outside.txt")]
    public void Other_loaders_read_files_only_inside_the_content_folder(string path)
    {
        using var f = new ContentFixture(("lang/en.xml", "<texts/>"));
        var lib = f.Open();
        // A path inside the folder must work first, so that the refusal below cannot come from
        // ReadText and ReadBytes refusing everything.
        Assert.Equal("<texts/>", lib.ReadText("lang/en.xml"));
        Assert.Contains("lang/en.xml", lib.FilesRead);
        // Only the end is compared, since the message begins with the path, which differs per row.
        Assert.EndsWith(": -: -: the path leaves the content folder", Assert.Throws<ContentException>(() => lib.ReadBytes(path)).Message);
    }

    [Fact]
    public void A_full_type_name_settles_an_ambiguous_short_one()
    {
        // The nested class is written with a dot, Reef.Twin, where .NET's own full name would have
        // a plus sign.
        using var f = new ContentFixture(("scenes/Main.json", """
            { "objects": [ { "name": "A", "components": [ { "$type": "Tidehaven.Engine.Tests.Content.Reef.Twin" } ] } ] }
            """), ("build.json", """{ "scenes": ["Main"] }"""));
        f.Open();
        SceneManager.LoadScene("Main");
        Assert.NotNull(f.World.Runtime.Find("A")!.GetComponent<Reef.Twin>());
    }
}
