/*
 * Pins down how SecurePrefs stores values, when it saves them and how it counts play time. A set
 * puts scrambled text into world.Prefs under the scrambled name plus "C", and the typed value
 * under the same key into the mirror, prefs.data. Both stay in memory until saveData, an autosave
 * or destruction writes the store file and data.dat. The tests therefore look at memory straight
 * after a set, but reopen the files after a save. Time moves only through world.Frame and
 * world.Frames, so play time and autosave delays are exact frame counts at sixty frames a second.
 */
using System.Text;
using Tidehaven.Engine;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Persistence;

public class SecurePrefsTests : IDisposable
{
    const string Table = StoredFile.Table;

    readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    static string Scramble(string text) => StoredFile.Scramble(text);

    /// <summary>
    /// Reads the mirror back from disk rather than from prefs.data, so a test has to save first;
    /// with no file there, File.ReadAllBytes throws. The pairs come back in file order, which some
    /// tests compare.
    /// </summary>
    List<KeyValuePair<string, object>> ReadMirrorFile()
    {
        using var reader = new BinaryReader(new MemoryStream(File.ReadAllBytes(world.MirrorPath)));
        return DataHash.load(reader).ToList();
    }

    [Fact]
    public void The_scramble_is_the_fixed_substitution_and_leaves_the_generator_after_its_seed()
    {
        var prefs = world.AddSecurePrefs();
        // The 94 characters from 32 to 125, the range the substitution covers.
        var every = new string(Enumerable.Range(32, 94).Select(i => (char)i).ToArray());
        Rand.InitState(5);

        // The stored key "03" is the scrambled "xC": x becomes 0 and the added C becomes 3, the
        // same 3 that ends "}pO&3" for "timeC".
        prefs.set("x", every);

        Assert.Equal(Table, world.Prefs.GetString("03"));
        // 94 different outputs for 94 inputs make the substitution one-to-one, which is what lets
        // a stored text be turned back.
        Assert.Equal(94, Table.Distinct().Count());
        // These two draws pin the state in which the set leaves the shared generator. They come
        // before getString so that the read cannot disturb them.
        Assert.Equal(515675, Rand.Range(0, 1000000));
        Assert.Equal(47377, Rand.Range(0, 1000000));
        Assert.Equal(every, prefs.getString("x"));
    }

    [Fact]
    public void A_float_is_stored_as_scrambled_comma_text_under_the_scrambled_name_with_C()
    {
        var prefs = world.AddSecurePrefs();

        prefs.set("time", 12.5f);

        // Character by character: t, i, m, e, C give }, p, O, &, 3, and the value text "12,5"
        // gives +, ), v, %. The decimal comma is part of the stored format.
        Assert.Equal("}pO&3", Scramble("timeC"));
        Assert.Equal("+)v%", world.Prefs.GetString("}pO&3"));
        Assert.Equal(12.5f, prefs.getFloat("time", 0));
        var pair = Assert.Single(prefs.data!.data);
        Assert.Equal("}pO&3", pair.Key);
        // Only the key is scrambled in the mirror; the value stays a real float, not text.
        Assert.Equal(12.5f, Assert.IsType<float>(pair.Value));
    }

    [Theory]
    [InlineData(-42, "-42")]
    [InlineData(int.MaxValue, "2147483647")]
    public void An_int_is_stored_as_plain_decimal_text(int value, string text)
    {
        var prefs = world.AddSecurePrefs();
        prefs.set("n", value);
        Assert.Equal(Scramble(text), world.Prefs.GetString(Scramble("nC")));
        // The fallback 7 differs from both stored values, so a failed lookup or parse cannot pass
        // as a success.
        Assert.Equal(value, prefs.getInt("n", 7));
        Assert.Equal(value, Assert.Single(prefs.data!.data).Value);
    }

    [Theory]
    [InlineData(1e20f, "1E+20")]
    [InlineData(-0.001f, "-0,001")]
    [InlineData(3f, "3")]
    public void Floats_use_the_general_format_with_a_decimal_comma(float value, string text)
    {
        var prefs = world.AddSecurePrefs();
        prefs.set("f", value);
        // The text has to match exactly, including the exponent form "1E+20" and the comma in
        // "-0,001", because saved files hold this form. It must not follow the culture of the
        // machine.
        Assert.Equal(Scramble(text), world.Prefs.GetString(Scramble("fC")));
        Assert.Equal(value, prefs.getFloat("f"));
    }

    [Fact]
    public void Reading_an_absent_name_gives_the_default_and_creates_nothing()
    {
        var prefs = world.AddSecurePrefs();

        Assert.Equal(7, prefs.getInt("never", 7));
        Assert.Equal(2.5f, prefs.getFloat("never", 2.5f));
        Assert.Equal("d", prefs.getString("never", "d"));
        // With no default passed, an absent int reads as 0 and an absent string as "".
        Assert.Equal(0, prefs.getInt("never"));
        Assert.Equal("", prefs.getString("never"));

        Assert.False(prefs.hasKey("never"));
        Assert.Equal(0, world.Prefs.Count);
        // The mirror is loaded by the first set, not by a read, so after reads alone it is still
        // null and no file appears.
        Assert.Null(prefs.data);
        Assert.False(File.Exists(world.MirrorPath));
    }

    [Fact]
    public void Characters_outside_32_to_125_keep_their_place_unchanged()
    {
        var prefs = world.AddSecurePrefs();

        prefs.set("a~é", "x~é\u0001\U0001F41F");

        var key = Assert.Single(world.Prefs.Entries()).Key;
        Assert.Equal(Scramble("a") + "~é" + Scramble("C"), key);
        Assert.Equal(Scramble("x") + "~é\u0001\U0001F41F", world.Prefs.GetString(key));
        Assert.Equal("x~é\u0001\U0001F41F", prefs.getString("a~é"));
    }

    [Fact]
    public void A_deleted_key_is_gone_from_the_store_while_the_mirror_keeps_its_pair()
    {
        var prefs = world.AddSecurePrefs();
        prefs.set("coins", 5);
        prefs.set("name", "Ana");

        prefs.deleteKey("coins");
        prefs.saveData();

        Assert.False(prefs.hasKey("coins"));
        Assert.True(prefs.hasKey("name"));
        // deleteKey removes the pair from the store only, so after the save the file still lists
        // coins first and name second. Code that reads the mirror cannot take a pair there as
        // proof that the key exists.
        Assert.Equal(new[] { Scramble("coinsC"), Scramble("nameC") }, ReadMirrorFile().Select(p => p.Key));
    }

    [Fact]
    public void Delete_all_clears_every_preference_and_the_play_time_with_it()
    {
        var prefs = world.AddSecurePrefs();
        prefs.set("a", 1);
        world.Frames(30);
        // Thirty frames are about 0.5 seconds, comfortably above 0.4, so there is play time for
        // deleteAll to clear.
        Assert.True(prefs.totalTime > 0.4f);

        prefs.deleteAll();

        Assert.Equal(0, world.Prefs.Count);
        Assert.Equal(0f, prefs.totalTime);
        // One more frame must store one frame's time. If the running total outlived deleteAll,
        // about half a second would come back here.
        world.Frame();
        Assert.Equal(GameWorld.Frame60, world.Prefs.GetFloat("TotalTime"), 1e-6f);
    }

    [Theory]
    [InlineData("1,5", "int")]
    [InlineData("abc", "int")]
    [InlineData("99999999999", "int")]
    [InlineData("", "int")]
    [InlineData("12.5", "float")]
    [InlineData("abc", "float")]
    public void A_stored_text_that_does_not_parse_gives_the_default_and_names_the_key_in_the_error_log(string text, string type)
    {
        var prefs = world.AddSecurePrefs();
        // Writing through the string overload gives properly scrambled text, so only the parse can
        // fail. "1,5" has a fraction, 99999999999 exceeds int.MaxValue, and "12.5" uses a point
        // where the float format needs a comma.
        prefs.set("cur_level=", text);

        // This conditional has type float, since int converts to float, and so does the one in the
        // assertion. Both sides are boxed floats, and 3 compares equal to 3f in the int cases too.
        object value = type == "int" ? prefs.getInt("cur_level=", 3) : prefs.getFloat("cur_level=", 3f);

        Assert.Equal(type == "int" ? 3 : 3f, value);
        Assert.Contains(world.Log.Errors, e => e.Contains("'cur_level='") && e.Contains("not a valid " + type));
        // A later set replaces the bad text, so the key is usable again.
        prefs.set("cur_level=", 4);
        Assert.Equal(4, prefs.getInt("cur_level=", 3));
    }

    [Fact]
    public void A_damaged_mirror_file_is_logged_and_replaced_by_an_empty_mirror_and_the_set_completes()
    {
        File.WriteAllBytes(world.MirrorPath, new byte[] { 2, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 9, 9, 9, 9, 9, 9, 9, 9 });
        var prefs = world.AddSecurePrefs();

        prefs.set("money", 250);

        Assert.Equal(250, prefs.getInt("money"));
        Assert.Contains(world.Log.Errors, e => e.Contains("data.dat") && e.Contains("empty mirror"));
        // One pair means that nothing from the damaged file got into the mirror; the set started
        // again from empty and added its own.
        Assert.Single(prefs.data!.data);
        prefs.saveData();
        Assert.Equal(new KeyValuePair<string, object>(Scramble("moneyC"), 250), Assert.Single(ReadMirrorFile()));
    }

    [Fact]
    public void The_first_set_reads_the_mirror_file_once_and_adds_the_new_pairs_after_the_old()
    {
        var old = new DataHash();
        old.set("old", 1);
        // Uses the key that set("a", ...) will produce, but holds a string, so the later set must
        // replace both the value and its type.
        old.set(Scramble("aC"), "x");
        File.WriteAllBytes(world.MirrorPath, old.save().ToArray());
        var prefs = world.AddSecurePrefs();

        prefs.set("b", 2);
        prefs.set("a", 3);

        Assert.Single(world.Log.Infos, l => l == "Read: " + world.DataPath + "/data.dat");
        // An existing key keeps its place and a new one goes to the end: a was set after b, yet
        // stays second because the file already had it.
        Assert.Equal(new KeyValuePair<string, object>[] { new("old", 1), new(Scramble("aC"), 3), new(Scramble("bC"), 2) }, prefs.data!.data.ToArray());
    }

    [Fact]
    public void Play_time_counts_real_frame_time_outside_Load_and_Logo()
    {
        world.EnterScene("Load");
        var prefs = world.AddSecurePrefs();
        world.Frames(10);
        Assert.False(world.Prefs.HasKey("TotalTime"));

        world.EnterScene("Game");
        // With the time scale at zero, scaled time stands still, so the second gained over sixty
        // frames can only come from real frame time.
        Engine.Time.TimeScale = 0;
        world.Frames(60);

        Assert.Equal(1f, world.Prefs.GetFloat("TotalTime"), 1e-4f);
        Assert.Equal(1f, prefs.totalTime, 1e-4f);
    }

    [Fact]
    public void Play_time_keeps_counting_past_two_to_the_eighteenth_seconds()
    {
        // At 524288 neighbouring floats are 0.0625 apart, so adding a frame of about 0.0167 to a
        // float rounds back to the same number and the clock would stop. The total has to be
        // accumulated more finely than the stored float; 120 frames then give 524290.
        world.Prefs.SetFloat("TotalTime", 524288f);
        var prefs = world.AddSecurePrefs();

        world.Frames(120);

        Assert.Equal(524290f, world.Prefs.GetFloat("TotalTime"), 0.01f);
        Assert.Equal(524290f, prefs.totalTime, 0.01f);
    }

    [Fact]
    public void In_the_scene_Load_no_autosave_starts()
    {
        world.EnterScene("Load");
        var prefs = world.AddSecurePrefs(autoSaveDelay: 0.5f);
        var saver = world.Managers.AddComponent<SaveRecorder>();
        prefs.set("a", 1);

        // Two seconds, four times the delay, so a timer that ignored the scene would have fired.
        world.Frames(120);

        Assert.DoesNotContain("autosaving...", world.Log.Infos);
        Assert.Empty(saver.saves);
    }

    [Fact]
    public void The_autosave_takes_every_component_in_one_frame_then_writes_the_store_then_the_mirror_then_logs()
    {
        var prefs = world.AddSecurePrefs(autoSaveDelay: 1f);
        var savers = Enumerable.Range(0, 3).Select(i => new SceneObject("saver" + i).AddComponent<SaveRecorder>()).ToArray();
        // The failing component sits in the middle, which shows that the ones before and after it
        // are still saved.
        savers[1].failSave = true;
        prefs.set("a", 1);
        // The delay of one second is sixty frames: 59 must start nothing, and the next one must.
        world.Frames(59);
        Assert.DoesNotContain("autosaving...", world.Log.Infos);

        world.Frame();
        int start = Engine.Time.FrameCount;
        Assert.Equal("autosaving...", Assert.Single(world.Log.Infos, l => l.StartsWith("autosaving", StringComparison.Ordinal)));
        // One moment: every component in the frame the autosave starts, the failing one alone lost.
        Assert.All(savers, s => Assert.Equal(start, s.saves.Single()));
        Assert.Contains(world.Log.Errors, e => e.StartsWith("Exception in save of 'saver1'"));
        // The gate is asked only when the autosave starts: a scene that closes it now does not stop it.
        world.EnterScene("Load");
        Assert.True(prefs.isAutoSaving);
        // The save finishes over later frames, so the loop keeps running them, sleeping to give
        // the write real time until its log line appears. The limit of 2000 turns a stuck save
        // into a failed assertion instead of a hang. The closed scene Load also keeps a second
        // autosave from starting meanwhile.
        for (int i = 0; i < 2000 && prefs.isAutoSaving; i++)
        {
            world.Frame();
            if (!world.Log.Infos.Any(l => l.StartsWith("Write: ", StringComparison.Ordinal))) Thread.Sleep(1);
        }

        Assert.False(prefs.isAutoSaving);
        var lines = world.Log.Infos.Where(l => l.StartsWith("autosaving", StringComparison.Ordinal) || l.StartsWith("Write: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "autosaving...", "Write: " + world.DataPath + "/data.dat 12", "autosaving finished!" }, lines);
        // Opens the store again from its path, so the value comes from disk and not from the live
        // object.
        Assert.Equal(Scramble("1"), PreferencesStore.Open(world.Prefs.FilePath).GetString(Scramble("aC")));
        Assert.Equal(Scramble("aC"), Assert.Single(ReadMirrorFile()).Key);
        Assert.All(savers, s => Assert.Single(s.saves));
    }

    [Fact]
    public void The_autosave_writes_the_values_of_the_frame_it_started_in_whatever_play_changes_while_it_writes()
    {
        // A delay of 1000 seconds keeps the timer out of the way; saveNow alone starts the save.
        var prefs = world.AddSecurePrefs(autoSaveDelay: 1000f);
        prefs.set("money", 47);
        prefs.saveNow();
        // A sale in the frames that follow is the next save's.
        prefs.set("money", 49);
        for (int i = 0; i < 2000 && prefs.isAutoSaving; i++)
        {
            world.Frame();
            Thread.Sleep(1);
        }

        Assert.Equal(Scramble("47"), PreferencesStore.Open(world.Prefs.FilePath).GetString(Scramble("moneyC")));
        Assert.Equal(47, Assert.Single(ReadMirrorFile()).Value);
        // The 49 set during the save is not on disk yet, so the store must still count as changed,
        // or the next flush could skip it.
        Assert.True(world.Prefs.IsDirty);
        prefs.saveData();
        Assert.Equal(Scramble("49"), PreferencesStore.Open(world.Prefs.FilePath).GetString(Scramble("moneyC")));
    }

    [Theory]
    [InlineData("autosave")]
    [InlineData("full save")]
    public void A_run_that_sets_nothing_still_reaches_the_disk_at_its_first_save_and_keeps_the_old_mirror(string save)
    {
        var previous = PreferencesStore.Open(Path.Combine(world.DataPath, PreferencesStore.FileName));
        previous.SetFloat("TotalTime", 100f);
        previous.Flush();
        var old = new DataHash();
        old.set("old", 1);
        File.WriteAllBytes(world.MirrorPath, old.save().ToArray());
        var prefs = world.AddSecurePrefs(autoSaveDelay: 1f);
        var saver = world.Managers.AddComponent<SaveRecorder>();

        if (save == "autosave")
        {
            for (int i = 0; i < 2000 && !world.Log.Infos.Contains("autosaving finished!"); i++)
            {
                world.Frame();
                Thread.Sleep(1);
            }
            Assert.Contains("autosaving...", world.Log.Infos);
        }
        else
        {
            world.Frames(30);
            // The half second just played takes the total from 100 to about 100.5. The 100.4 limit
            // below fails both a total that restarted at zero and one that was never advanced.
            prefs.saveData();
        }

        Assert.Single(saver.saves);
        Assert.True(PreferencesStore.Open(world.Prefs.FilePath).GetFloat("TotalTime") > 100.4f);
        // Nothing was set, so the save itself has to read the old mirror before writing; otherwise
        // an empty one would replace the old pair.
        Assert.Single(world.Log.Infos, l => l == "Read: " + world.DataPath + "/data.dat");
        Assert.Contains("Write: " + world.DataPath + "/data.dat 13", world.Log.Infos);
        Assert.Equal(new KeyValuePair<string, object>("old", 1), Assert.Single(ReadMirrorFile()));
    }

    [Fact]
    public void The_full_save_saves_every_component_flushes_and_writes_the_mirror_in_the_same_call()
    {
        var prefs = world.AddSecurePrefs();
        var savers = new[] { world.Managers.AddComponent<SaveRecorder>(), new SceneObject("other").AddComponent<SaveRecorder>() };
        prefs.set("name", "Ana");

        prefs.saveData(true);

        // Compares the whole info log in order, with no frame run in between: the set reads the
        // mirror, then the save announces itself and writes before returning.
        Assert.Equal(new[] { "Read: " + world.DataPath + "/data.dat", "Saving Data True", "Write: " + world.DataPath + "/data.dat 15" }, world.Log.Infos);
        Assert.All(savers, s => Assert.Single(s.saves));
        Assert.Equal(Scramble("Ana"), PreferencesStore.Open(world.Prefs.FilePath).GetString(Scramble("nameC")));
        Assert.Equal("Ana", Assert.Single(ReadMirrorFile()).Value);
    }

    [Fact]
    public void The_store_does_a_full_save_when_it_is_destroyed()
    {
        var prefs = world.AddSecurePrefs();
        var saver = new SceneObject("player").AddComponent<SaveRecorder>();
        prefs.set("energy", 30);
        // While disableSave is on, saveData does not reach the components, so the single save
        // counted later must come from the destruction.
        prefs.disableSave = true;
        prefs.saveData();
        Assert.Empty(saver.saves);

        prefs.disableSave = false;
        EngineObject.Destroy(prefs);
        world.Frame();

        Assert.Single(saver.saves);
        Assert.Equal(Scramble("30"), PreferencesStore.Open(world.Prefs.FilePath).GetString(Scramble("energyC")));
        Assert.Equal(30, Assert.Single(ReadMirrorFile()).Value);
    }

    [Fact]
    public void The_instance_is_the_created_store_and_after_its_destruction_the_next_one_found()
    {
        var first = world.AddSecurePrefs();
        // The spare sits on an inactive object, so the lookup has to find inactive stores as well.
        var holder = new SceneObject("spare", active: false);
        var spare = holder.AddComponent<SecurePrefs>();
        Assert.Same(first, SecurePrefs.instance);

        EngineObject.Destroy(first);
        // No frame runs after Destroy, so the instance must stop returning the destroyed store at
        // once.
        Assert.Same(spare, SecurePrefs.instance);
    }

    [Fact]
    public void The_auxiliary_mode_keeps_values_aside_unless_forced_to_the_platform()
    {
        var prefs = world.AddSecurePrefs();
        prefs.editAuxData();

        prefs.set("a", 1);
        prefs.set("b", 2, forceEdit: true);

        Assert.False(prefs.isNormalMode());
        Assert.Equal(1, prefs.getInt("a"));
        // The forced b went to the platform store, so the auxiliary side does not know it unless
        // the lookup is forced too.
        Assert.False(prefs.hasKey("b"));
        Assert.True(prefs.hasKey("b", forceEdit: true));
        Assert.Equal(1, world.Prefs.Count);
        // Read as another kind it gives the default, as the platform store does.
        Assert.Equal("", prefs.getString("a"));
        prefs.deleteAll();
        Assert.False(prefs.hasKey("a"));
        // deleteAll in auxiliary mode empties only the values kept aside; b survives in the
        // platform store and is readable again in normal mode.
        Assert.Equal(1, world.Prefs.Count);

        prefs.editNormalData();
        Assert.Equal(2, prefs.getInt("b"));
    }

    [Fact]
    public void Format_removes_every_run_of_characters_other_than_letters_and_digits()
    {
        // The space, the hyphen, ç, ã and the exclamation marks go while the plain o stays, so
        // accented letters do not count as letters here.
        Assert.Equal("Boat2o", SecurePrefs.format("Boat 2-ção!!"));
        Assert.Equal("", SecurePrefs.format(" -_~"));
    }
}
