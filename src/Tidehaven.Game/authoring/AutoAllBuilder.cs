using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Story;
using Node = Tidehaven.Engine.ContentLayout.Node;
using Obj = Tidehaven.Engine.ContentLayout.Obj;
using Arr = Tidehaven.Engine.ContentLayout.Arr;
using Scalar = Tidehaven.Engine.ContentLayout.Scalar;

namespace Tidehaven.Game.Authoring;

/// <summary>
/// The developers' authoring pass over a content folder, run from the command line and never by the game: it writes
/// the caption of every cinematic step, the condition captions and translation previews of the NPCs' dialogues,
/// resets the messages marked for cleaning, and stores the experience table beside the level curve. Files are
/// written back in the one content layout, so a second pass changes nothing.
/// </summary>
public static class AutoAllBuilder
{
    /// <summary>A content file the pass could not read, and why; the other files are still done.</summary>
    public sealed record Fault(string File, string Reason);

    /// <summary>What one pass did: the files it rewrote and the ones it left alone because they were unreadable.</summary>
    public sealed record Outcome(IReadOnlyList<string> Changed, IReadOnlyList<Fault> Faults);

    /// <summary>The files that hold object trees: the scenes and the templates.</summary>
    static IEnumerable<string> TreeFiles(string root)
    {
        foreach (var folder in new[] { ContentLibrary.ScenesFolder, ContentLibrary.TemplatesFolder })
        {
            var dir = Path.Combine(root, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                yield return file;
        }
    }

    /// <summary>
    /// Runs the pass over the folder at <paramref name="contentRoot"/>; translation previews read the language of
    /// <paramref name="languageCode"/> ("en" or "pt").
    /// </summary>
    public static Outcome UpdateTags(string contentRoot, string languageCode = "en")
    {
        var faults = new List<Fault>();
        var docs = new List<(string file, string text, Obj doc)>();
        foreach (var file in TreeFiles(contentRoot))
        {
            var rel = Path.GetRelativePath(contentRoot, file).Replace('\\', '/');
            try
            {
                var text = File.ReadAllText(file);
                docs.Add((rel, text, ContentLayout.Parse(text)));
            }
            catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
            {
                faults.Add(new Fault(rel, ex.Message));
            }
        }
        var pass = new Pass(TemplateNames(docs.Select(d => d.doc)), Texts(contentRoot, languageCode, faults));
        var changed = new List<string>();
        foreach (var (rel, text, doc) in docs)
        {
            try { pass.File(doc, scene: rel.StartsWith(ContentLibrary.ScenesFolder + "/", StringComparison.Ordinal)); }
            catch (JsonException ex)
            {
                // A string or curve the layout took but no JSON reader does: the file stays as it was.
                faults.Add(new Fault(rel, ex.Message));
                continue;
            }
            var laid = ContentLayout.Write(doc);
            if (laid == text) continue;
            File.WriteAllText(Path.Combine(contentRoot, rel), laid);
            changed.Add(rel);
        }
        return new Outcome(changed, faults);
    }

    /// <summary>The language's texts by key; a missing or broken file leaves the keys standing as themselves.</summary>
    static Dictionary<string, string> Texts(string root, string code, List<Fault> faults)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (code is not ("en" or "pt")) code = "en";
        var rel = $"Languages/Language-{code}.xml";
        var path = Path.Combine(root, rel);
        if (!File.Exists(path)) return map;
        try
        {
            if (new FileInfo(path).Length > Language.MaxFileBytes) throw new IOException($"larger than {Language.MaxFileBytes} bytes");
            foreach (var (key, text) in Language.Parse(File.ReadAllText(path))) map[key] = text;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Xml.XmlException)
        {
            faults.Add(new Fault(rel, ex.Message));
        }
        return map;
    }

    /// <summary>Every template's object name by id, a copy without a name of its own taking its template's.</summary>
    static Dictionary<string, string> TemplateNames(IEnumerable<Obj> docs)
    {
        var entries = new Dictionary<string, Obj>(StringComparer.Ordinal);
        foreach (var doc in docs)
            if (doc["templates"] is Arr list)
                foreach (var t in list.Items.OfType<Obj>())
                    if (Read.Str(t, "id") is { Length: > 0 } id) entries.TryAdd(id, t);
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var id in entries.Keys)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            string name = "Object";
            for (var at = id; entries.TryGetValue(at, out var t) && seen.Add(at);)
            {
                if (Read.Str(t, "name") is { Length: > 0 } own) { name = own; break; }
                at = Read.Str(t, "template");
            }
            names[id] = name;
        }
        return names;
    }

    /// <summary>The pass over one file's trees.</summary>
    sealed class Pass(Dictionary<string, string> templateNames, Dictionary<string, string> texts)
    {
        // The entries that "#id" reaches: a whole scene file, or one template.
        readonly Dictionary<string, Obj> ids = new(StringComparer.Ordinal);

        public void File(Obj doc, bool scene)
        {
            if (scene)
            {
                ids.Clear();
                foreach (var entry in Entries(doc["objects"])) IndexIds(entry);
                foreach (var entry in Entries(doc["objects"])) Tree(entry);
            }
            foreach (var template in Entries(doc["templates"]))
            {
                ids.Clear();
                IndexIds(template);
                Tree(template);
            }
        }

        static IEnumerable<Obj> Entries(Node? list) => list is Arr arr ? arr.Items.OfType<Obj>() : [];

        void IndexIds(Obj entry)
        {
            if (Read.Str(entry, "id") is { Length: > 0 } id) ids.TryAdd(id, entry);
            foreach (var component in Entries(entry["components"]))
                if (Read.Str(component, "$id") is { Length: > 0 } cid) ids.TryAdd(cid, entry);
            foreach (var child in Entries(entry["children"])) IndexIds(child);
        }

        void Tree(Obj entry)
        {
            foreach (var component in Entries(entry["components"]))
            {
                switch (ShortType(Read.Str(component, "$type")))
                {
                    case nameof(Cinematic): Steps(component["steps"] as Arr); break;
                    case nameof(NpcSettings): Npc(component); break;
                    case nameof(LevelManager): Levels(component); break;
                }
            }
            foreach (var child in Entries(entry["children"])) Tree(child);
        }

        static string ShortType(string type) => type.LastIndexOf('.') is >= 0 and var dot ? type[(dot + 1)..] : type;

        /// <summary>The name of the object a reference points at: "#id" in this file or "@template"; "" for none.</summary>
        string NameOf(Node? reference)
        {
            if (reference is not Scalar { IsString: true } s || s.String is not { Length: > 1 } r) return "";
            if (r[0] == '@') return templateNames.TryGetValue(r[1..], out var t) ? t : "";
            if (r[0] != '#' || !ids.TryGetValue(r[1..], out var entry)) return "";
            if (Read.Str(entry, "name") is { Length: > 0 } name) return name;
            return templateNames.TryGetValue(Read.Str(entry, "template"), out var copied) ? copied : "Object";
        }

        void Steps(Arr? steps)
        {
            if (steps is null) return;
            var list = steps.Items;
            // A jump's caption quotes its target as the pass has left it so far: earlier steps new, later ones old.
            var tags = list.Select(s => Read.Str(s as Obj, "tag")).ToList();
            for (int n = 0; n < list.Count; n++)
            {
                if (list[n] is not Obj step) continue;
                string? caption = StepCaptions.Of(step, tags, NameOf);
                tags[n] = caption is null ? "" : n.ToString(CultureInfo.InvariantCulture) + caption;
                Write.Put(step, typeof(CinematicSettings), "tag", tags[n]);
                if (Read.Kind(step) == CinematicSettings.CinematicStep.SHOW_NPC_DIALOGUE && Read.Rec(step, "showNPCDialogue") is { } show
                    && Read.Rec(show, "msg") is { } msg)
                    foreach (var dialogue in Entries(msg["dialogues"])) Translate(dialogue);
            }
        }

        void Npc(Obj settings)
        {
            foreach (var msg in Entries(settings["msgs"])) Message(msg);
            foreach (var other in Entries(settings["otherDialogues"]))
                foreach (var msg in Entries(other["msgs"])) Message(msg);
        }

        void Message(Obj msg)
        {
            foreach (var dialogue in Entries(msg["dialogues"]))
            {
                if (Read.Bool(dialogue, "lockTag")) continue;
                if (DialogueCaption(dialogue) is { } tag) Write.Put(dialogue, typeof(Dialogue), "tag", tag);
                Translate(dialogue);
            }
            if (Read.Bool(msg, "clean")) Clean(msg, 0);
        }

        static string? DialogueCaption(Obj dialogue)
        {
            string name = Read.Str(dialogue, "conditionName");
            return (Types.DialogueCondition)Read.Enum<Types.DialogueCondition>(dialogue, "condition") switch
            {
                Types.DialogueCondition.DEFAULT => "Normal Dialogue",
                Types.DialogueCondition.WORLD_CHANGE_TRUE => "Need World Change Actived: " + name,
                Types.DialogueCondition.WORLD_CHANGE_FALSE => "Need World Change Deactived: " + name,
                Types.DialogueCondition.HAS_QUEST => "Need Quest Actived: " + name,
                Types.DialogueCondition.DONT_HAS_QUEST => "Need Quest Deactived: " + name,
                Types.DialogueCondition.HAS_ITEM => "Need Has Item: " + name,
                Types.DialogueCondition.HAS_FISH => "Need Has Fish: " + name,
                Types.DialogueCondition.GENRE => "Player SEX need to be : " + name,
                Types.DialogueCondition.HAS_SKIN => "Need Has Skin: " + name,
                _ => null, // what is equipped, and values outside the list, keep their caption
            };
        }

        void Translate(Obj dialogue)
        {
            if (!Read.Bool(dialogue, "translate")) return;
            if (dialogue["texts"] is Arr { Items.Count: > 0 } keys)
            {
                var preview = keys.Items.Select(k => k is Scalar { IsString: true } s ? s.String! : "")
                    .Select(k => texts.TryGetValue(k, out var text) ? text : k).ToList();
                Write.Put(dialogue, typeof(Dialogue), "textsTranslation", preview);
            }
            Write.Put(dialogue, typeof(Dialogue), "translate", false);
        }

        /// <summary>Empties a message marked for cleaning; its links to other messages become <paramref name="index"/> or -1.</summary>
        static void Clean(Obj msg, int index)
        {
            var type = typeof(Msg);
            Write.Put(msg, type, "clean", false);
            foreach (var field in new[] { "action", "questName", "questDescription", "npcName", "uid", "uidComplete", "yesButton", "noButton" })
                Write.Put(msg, type, field, "");
            foreach (var field in new[] { "cinematic", "sprite" }) Write.Put(msg, type, field, null);
            Write.Put(msg, type, "dialogues", Array.Empty<Dialogue>());
            if (Read.Rec(msg, "questSettings") is { } quest)
            {
                Write.Put(quest, typeof(QuestSettings), "quests", Array.Empty<Quest>());
                Write.Put(quest, typeof(QuestSettings), "rewards", Array.Empty<Economy.Reward>());
            }
            Write.Put(msg, type, "dialogueType", Types.DialogueType.NORMAL);
            foreach (var field in new[] { "nextMsg", "yesMsg", "noMsg", "n_questIndex" }) Write.Put(msg, type, field, -1);
            Write.Put(msg, type, "y_questIndex", 0);
            foreach (var field in new[] { "onEndForceIndexYesMsg", "onEndForceIndexNoMsg", "onCompleteMissionIndex" }) Write.Put(msg, type, field, index);
            if (index < 0) Write.Put(msg, type, "onEndForceMissionIndex", -1);
            foreach (var field in new[] { "updateQuestLog", "y_updateQuestLog", "n_updateQuestLog" }) Write.Put(msg, type, field, false);
            foreach (var field in new[] { "worldChange", "worldChange2", "worldChange3" })
            {
                if (Read.Rec(msg, field) is not { } flag) continue;
                Write.Put(flag, typeof(World.State.WorldBool), "tag", "");
                Write.Put(flag, typeof(World.State.WorldBool), "state", false);
            }
        }

        /// <summary>The experience table of a level curve, stored beside it; an entry that authors no curve is a copy's override and keeps its template's.</summary>
        static void Levels(Obj manager)
        {
            if (manager["levelUpXP"] is not Obj curveJson) return;
            var curve = JsonSerializer.Deserialize<Curve>(ContentLayout.Inline(curveJson), Read.Json) ?? new Curve();
            var defaults = new LevelManager();
            int levelMax = manager["levelMax"] is null ? defaults.levelMax : Read.Int(manager, "levelMax");
            float factor = manager["levelFactor"] is Scalar f ? Read.Float(f) : defaults.levelFactor;
            var table = new List<int>();
            // A runaway cap must not make the pass write a file of millions of numbers.
            LevelManager.SetLevelStages(table, curve, Math.Min(levelMax, 10_000), factor);
            Write.Put(manager, typeof(LevelManager), "levels", table);
        }
    }

    /// <summary>Reading values of a parsed file, absent ones as the records' defaults.</summary>
    internal static class Read
    {
        public static readonly JsonSerializerOptions Json = new()
        {
            IncludeFields = true,
            NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        };

        public static Obj? Rec(Obj? o, string field) => o?[field] as Obj;

        public static string Str(Obj? o, string field) => o?[field] is Scalar { IsString: true } s ? s.String! : "";

        public static bool Bool(Obj? o, string field) => o?[field] is Scalar { Text: "true" };

        public static float Float(Obj? o, string field) => o?[field] is Scalar s ? Float(s) : 0f;

        public static float Float(Scalar s)
        {
            if (s.IsString) return s.String switch { "Infinity" => float.PositiveInfinity, "-Infinity" => float.NegativeInfinity, "NaN" => float.NaN, _ => 0f };
            return float.TryParse(s.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;
        }

        public static int Int(Obj? o, string field) =>
            o?[field] is Scalar s && int.TryParse(s.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;

        /// <summary>An enumeration field written by name or by value, as its integer; an unknown name reads -1.</summary>
        public static int Enum<T>(Obj? o, string field) where T : struct, System.Enum
        {
            if (o?[field] is not Scalar s) return 0;
            if (s.IsString) return System.Enum.TryParse<T>(s.String, out var named) && System.Enum.IsDefined(named) ? Convert.ToInt32(named, CultureInfo.InvariantCulture) : -1;
            return int.TryParse(s.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : -1;
        }

        public static CinematicSettings.CinematicStep Kind(Obj step) => (CinematicSettings.CinematicStep)Enum<CinematicSettings.CinematicStep>(step, "cinematicStep");

        public static string EnumName<T>(Obj? o, string field) where T : struct, System.Enum =>
            System.Enum.GetName(typeof(T), Enum<T>(o, field)) ?? Enum<T>(o, field).ToString(CultureInfo.InvariantCulture);

        public static System.Numerics.Vector3 Vector(Obj? o, string field)
        {
            if (o?[field] is not Arr { Items.Count: 3 } xyz) return default;
            float At(int i) => xyz.Items[i] is Scalar s ? Float(s) : 0f;
            return new(At(0), At(1), At(2));
        }
    }

    /// <summary>Writing values into a parsed file: a value equal to its record's default is left out, so the files stay lean.</summary>
    internal static class Write
    {
        static readonly Dictionary<Type, object> defaults = new();

        public static void Put(Obj target, Type record, string field, object? value)
        {
            var info = record.GetField(field, BindingFlags.Public | BindingFlags.Instance)
                       ?? throw new ArgumentException($"{record.Name} has no field {field}");
            if (!defaults.TryGetValue(record, out var fresh)) defaults[record] = fresh = Activator.CreateInstance(record)!;
            if (Same(value, info.GetValue(fresh)))
            {
                target.Remove(field);
                return;
            }
            // A new member goes where the record declares it, before the first later field the entry already has.
            var order = record.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).ToList();
            int mine = order.IndexOf(field), at = -1;
            for (int i = 0; i < target.Members.Count && at < 0; i++)
                if (order.IndexOf(target.Members[i].key.Trim('"')) > mine) at = i;
            target.Set(field, ToNode(value), at);
        }

        static bool Same(object? a, object? b)
        {
            if (a is null || b is null) return a is null && b is null;
            if (a is string || b is string) return Equals(a, b);
            if (a is IEnumerable x && b is IEnumerable y) return x.Cast<object?>().SequenceEqual(y.Cast<object?>());
            return Equals(a, b);
        }

        static Node ToNode(object? value) => value switch
        {
            null => Scalar.Null(),
            string s => Scalar.Of(s),
            bool b => Scalar.Of(b),
            int i => Scalar.Of(i),
            System.Enum e => Scalar.Of(e.ToString()),
            IEnumerable list => List(list),
            _ => throw new ArgumentException($"no content form for {value.GetType().Name}"),
        };

        static Arr List(IEnumerable items)
        {
            var arr = new Arr();
            foreach (var item in items) arr.Items.Add(ToNode(item));
            return arr;
        }
    }
}
