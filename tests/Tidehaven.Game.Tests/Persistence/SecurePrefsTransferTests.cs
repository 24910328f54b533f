/*
 * Checks the export of the preference store to test.dat and its import, by loadTest from that file
 * or by deserialize from bytes. An export is a count followed by records of key, type number and
 * value, which the tests build by hand with a BinaryWriter. An import replaces the store, switches
 * SecurePrefs out of normal mode and reloads the scene "Game" on the next frame. The constructor
 * therefore allows exports and prepares a small build list on disk before a test runs.
 */
using System.Text;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Persistence;

public class SecurePrefsTransferTests : IDisposable
{
    readonly GameWorld world = new("Harbour");
    readonly SecurePrefs prefs;

    public SecurePrefsTransferTests()
    {
        world.AddGlobal().allowPrefsExport = true;
        prefs = world.AddSecurePrefs();
        // The import reloads "Game" through the build list: here it is index 1 and holds one marked object.
        var content = Path.Combine(world.DataPath, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "build.json"), """{ "scenes": [ "Boot", "Game" ] }""");
        File.WriteAllText(Path.Combine(content, "scenes", "Boot.json"), """{ "objects": [] }""");
        File.WriteAllText(Path.Combine(content, "scenes", "Game.json"), """{ "objects": [ { "name": "FromTheBuildList" } ] }""");
        // Comes after the files are written, so that the build list and its scenes exist when the
        // folder is opened.
        SceneManager.Open(content);
    }

    public void Dispose() => world.Dispose();

    string ExportPath => Path.Combine(world.DataPath, "test.dat");

    /// <summary>
    /// Disposing the writer flushes it and also closes the stream; ToArray still works on a closed
    /// MemoryStream.
    /// </summary>
    static byte[] Export(Action<BinaryWriter> body)
    {
        var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream)) body(writer);
        return stream.ToArray();
    }

    /// <summary>
    /// Runs one frame, because the reload takes effect there, so callers must check the state left
    /// by the import beforehand and allow for one more frame of play time afterwards. Until that
    /// frame the scene is still Harbour; reads give the default and a set leaves nothing behind.
    /// </summary>
    void AssertDisabledAndReloading()
    {
        Assert.Contains("reloading scene", world.Log.Infos);
        Assert.Equal(7, prefs.getInt("anything", 7));
        prefs.set("anything", 1);
        Assert.False(prefs.hasKey("anything"));
        Assert.Equal("Harbour", world.Runtime.ActiveScene.Name);
        world.Frame();
        var scene = world.Runtime.ActiveScene;
        Assert.Equal(("Game", 1), (scene.Name, scene.BuildIndex));
        Assert.NotNull(world.Runtime.Find("FromTheBuildList"));
    }

    [Fact]
    public void Without_the_developer_switch_the_export_and_import_do_nothing()
    {
        Global.instance!.allowPrefsExport = false;
        prefs.set("coins", 3);

        prefs.saveTest();
        // A count of zero is a well-formed empty export. Had either import run, coins would be
        // gone, so the 3 read below shows that both were refused.
        File.WriteAllBytes(ExportPath, Export(w => w.Write(0)));
        prefs.loadTest();
        prefs.deserialize(Export(w => w.Write(0)));

        Assert.Equal(3, prefs.getInt("coins"));
        Assert.True(prefs.isNormalMode());
        // One error for each of the three calls: saveTest, loadTest and deserialize.
        Assert.Equal(3, world.Log.Errors.Count(e => e.Contains("allowPrefsExport")));
        Assert.DoesNotContain("reloading scene", world.Log.Infos);
    }

    [Fact]
    public void The_export_writes_count_keys_types_and_values_little_endian()
    {
        world.Prefs.SetString("s", "ab");
        world.Prefs.SetFloat("TotalTime", 12.5f);
        world.Prefs.SetInt("i", -2);

        prefs.saveTest();

        // Types are 1 for int, 2 for float and 3 for string. Records follow the order in which the
        // keys were set, and the names are those of the store, so the export does not unscramble
        // them.
        var expected = Export(w =>
        {
            w.Write(3);
            w.Write("s"); w.Write(3); w.Write("ab");
            w.Write("TotalTime"); w.Write(2); w.Write(12.5f);
            w.Write("i"); w.Write(1); w.Write(-2);
        });
        Assert.Equal(expected, File.ReadAllBytes(ExportPath));
    }

    [Fact]
    public void An_import_replaces_the_whole_store_commits_it_and_disables_the_store()
    {
        prefs.set("money", 100);
        prefs.totalTime = 40f;
        prefs.saveTest();
        prefs.set("money", 5);
        prefs.set("added later", "x");
        prefs.totalTime = 90f;

        prefs.loadTest();

        var onDisk = PreferencesStore.Open(world.Prefs.FilePath);
        // Two entries, money and TotalTime: the key added after the export is gone. No save was
        // called, so the import itself wrote the file.
        Assert.Equal(2, onDisk.Count);
        Assert.Equal(40f, onDisk.GetFloat("TotalTime"));
        Assert.False(prefs.isNormalMode());
        AssertDisabledAndReloading();
        // The play time carries on from the imported value, not from the one counted before.
        Assert.Equal(40f + GameWorld.Frame60, world.Prefs.GetFloat("TotalTime"), 1e-4f);
        // Leaving the disabled state makes the imported values readable by name.
        prefs.editNormalData();
        Assert.Equal(100, prefs.getInt("money"));
        Assert.False(prefs.hasKey("added later"));
    }

    /// <summary>
    /// Each case breaks the record layout at a different point. Two records are promised but the
    /// second stops after its type; an int or the count has only two of its four bytes; a count is
    /// -1, or 1000 with one record present. For the lengths, FF 7F holds 127 + 127 * 128 = 16383
    /// with only eight bytes following, and the last case runs past the five bytes a BinaryReader
    /// length may take.
    /// </summary>
    public static TheoryData<string, byte[]> BadExports => new()
    {
        { "ends early", Export(w => { w.Write(2); w.Write("a"); w.Write(1); w.Write(5); w.Write("b"); w.Write(3); }) },
        { "ends inside a value", Export(w => { w.Write(1); w.Write("a"); w.Write(1); w.Write((short)5); }) },
        { "shorter than its count", Export(w => w.Write((short)1)) },
        { "negative count", Export(w => w.Write(-1)) },
        { "oversized count", Export(w => { w.Write(1000); w.Write("a"); w.Write(1); w.Write(5); }) },
        { "oversized length", Export(w => { w.Write(1); w.Write((byte)0xFF); w.Write((byte)0x7F); w.Write(new byte[8]); }) },
        { "malformed length", Export(w => { w.Write(1); w.Write(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0, 0, 0, 0, 0, 0 }); }) },
    };

    [Theory]
    [MemberData(nameof(BadExports))]
    public void A_short_or_malformed_import_commits_nothing_logs_why_and_still_disables_and_reloads(string what, byte[] bytes)
    {
        prefs.set("money", 100);
        // Puts a known file on disk to compare with. The log is cleared afterwards so that the
        // count of two info lines covers the import alone.
        world.Prefs.Flush();
        var before = File.ReadAllBytes(world.Prefs.FilePath);
        File.WriteAllBytes(ExportPath, bytes);
        world.Log.Clear();

        prefs.loadTest();

        // Single does the real check: it throws unless the store in memory still holds exactly one
        // entry.
        Assert.True(world.Prefs.HasKey(world.Prefs.Entries().Single().Key), what);
        Assert.Equal(before, File.ReadAllBytes(world.Prefs.FilePath));
        Assert.Equal(2, world.Log.Infos.Count());
        Assert.Equal("reloading scene", world.Log.Infos.Last());
        AssertDisabledAndReloading();
    }

    [Fact]
    public void A_record_of_an_unknown_type_reads_nothing_after_its_key()
    {
        prefs.deserialize(Export(w =>
        {
            w.Write(2);
            // Type 9 has no value after it. The reader must go straight on to the next key;
            // skipping bytes for a value would misread the record for n.
            w.Write("odd"); w.Write(9);
            w.Write("n"); w.Write(1); w.Write(42);
        }));

        Assert.Equal(42, world.Prefs.GetInt("n"));
        Assert.False(world.Prefs.HasKey("odd"));
        Assert.Equal(1, world.Prefs.Count);
    }
}
