/*
 * Writes a JSON snapshot of the active and persistent scenes, and defines the names by which
 * scripts refer to what is in it. Write goes through each scene object by object, WriteReports
 * gathers each reporter's values, and WriteValue turns them into JSON recursively. ScriptCondition
 * finds its targets through the same PathOf and Reporters, so a change to either naming rule also
 * changes which script conditions match.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Scripting;

/// <summary>
/// Writes what a run ended with, for checks after an unattended session: the active scene, its objects (inactive
/// ones too, in hierarchy order) with their active flags, and the values that components implementing
/// <see cref="IReportState"/> report, keyed by component type. Objects kept across scene loads come under
/// "persistent".
/// </summary>
public static class StateFile
{
    /// <summary>Writes the file; a failure is logged, since the run itself went well.</summary>
    public static bool TryWrite(string path, Runtime runtime)
    {
        // Only these two exception types become false; others, such as the ArgumentException for
        // an empty path, reach the caller.
        try
        {
            Write(path, runtime);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"State file could not be written: {ex.Message}");
            return false;
        }
    }

    public static void Write(string path, Runtime runtime)
    {
        var full = Path.GetFullPath(path);
        OutputPath.Replace(full, temp =>
        {
            // Both are disposed before the callback returns, the writer first, so its buffered
            // text is flushed into the stream and the file is closed by the time Replace
            // continues. CreateNew throws if the temporary file already exists.
            using var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write);
            using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
            json.WriteStartObject();
            json.WriteString("scene", runtime.ActiveScene.Name);
            json.WriteNumber("frame", Time.FrameCount);
            json.WritePropertyName("objects");
            WriteObjects(json, runtime.ActiveScene);
            json.WritePropertyName("persistent");
            WriteObjects(json, runtime.PersistentScene);
            json.WriteEndObject();
        });
        Log.Info($"State written: {full}");
    }

    static void WriteObjects(Utf8JsonWriter json, Scene scene)
    {
        json.WriteStartArray();
        foreach (var root in scene.RootObjects)
            foreach (var o in root.SelfAndDescendants())
            {
                if (!o.Exists()) continue;
                json.WriteStartObject();
                json.WriteString("path", PathOf(o));
                json.WriteBoolean("activeSelf", o.ActiveSelf);
                json.WriteBoolean("activeInHierarchy", o.ActiveInHierarchy);
                WriteReports(json, o);
                json.WriteEndObject();
            }
        json.WriteEndArray();
    }

    static void WriteReports(Utf8JsonWriter json, SceneObject o)
    {
        // The "report" object is opened by the first reporter that succeeds, so an object with
        // none has no such property.
        bool open = false;
        foreach (var (key, reporter) in Reporters(o))
        {
            // Values are collected before anything is written, so a reporter that throws halfway
            // leaves no broken JSON, only a log entry. Sorting makes the top-level key order
            // independent of the order in which they were added.
            var values = new SortedDictionary<string, object?>(StringComparer.Ordinal);
            try { reporter.Report(values); }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Exception in Report of '{o.Name}' ({reporter.GetType().Name})");
                continue;
            }
            if (!open) { json.WritePropertyName("report"); json.WriteStartObject(); open = true; }
            json.WritePropertyName(key);
            WriteValue(json, values, 0);
        }
        if (open) json.WriteEndObject();
    }

    /// <summary>An object's reporting components under the names the file gives them: the type's, "Type#2" for a second one.</summary>
    internal static IEnumerable<(string Key, IReportState Reporter)> Reporters(SceneObject o)
    {
        var seen = new Dictionary<string, int>();
        foreach (var reporter in o.GetComponents<IReportState>())
        {
            string type = reporter.GetType().Name;
            // Numbers follow component order: two components of type Door become "Door" and
            // "Door#2". The count rises before the caller runs Report, so the second stays
            // "Door#2" even when the first one fails.
            int n = seen[type] = seen.GetValueOrDefault(type) + 1;
            yield return (n == 1 ? type : $"{type}#{n}", reporter);
        }
    }

    /// <summary>An object's path of names from its root, as the state file writes it.</summary>
    internal static string PathOf(SceneObject o)
    {
        // Names are pushed from the object up to its root, and a stack enumerates last in, first
        // out, so the root comes first: "Canvas/Menu/Play". Siblings with the same name share a
        // path, and ScriptCondition then takes the first in hierarchy order.
        var names = new Stack<string>();
        for (var x = o; x is not null; x = x.Parent) names.Push(x.Name);
        return string.Join('/', names);
    }

    static void WriteValue(Utf8JsonWriter json, object? value, int depth)
    {
        // The reported dictionary is depth 0 and its values depth 1; anything at depth 9 is
        // replaced by the ellipsis. This ends the recursion for a value that contains itself.
        if (depth > 8) { json.WriteStringValue("…"); return; }
        // Order matters here: strings and dictionaries are also IEnumerable, so their cases must
        // come before the list case.
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case bool b: json.WriteBooleanValue(b); break;
            case string s: json.WriteStringValue(s); break;
            case char c: json.WriteStringValue(c.ToString()); break;
            case Enum e: json.WriteStringValue(e.ToString()); break;
            case int or long or short or byte or sbyte or ushort or uint:
                json.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            // Kept apart from the other integers because Convert.ToInt64 throws above
            // long.MaxValue.
            case ulong u: json.WriteNumberValue(u); break;
            case decimal m: json.WriteNumberValue(m); break;
            case float f:
                // JSON has no NaN or infinity and the writer throws on them, so they are written
                // as text.
                if (float.IsFinite(f)) json.WriteNumberValue(f); else json.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
                break;
            case double d:
                if (double.IsFinite(d)) json.WriteNumberValue(d); else json.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
                break;
            // Going through an array gives each component the finite check above, at the cost of
            // two depth levels.
            case Vector2 v: WriteValue(json, new[] { v.X, v.Y }, depth + 1); break;
            case Vector3 v: WriteValue(json, new[] { v.X, v.Y, v.Z }, depth + 1); break;
            // Only this exact dictionary type becomes an object. A Dictionary<string, int> falls
            // to the list case, where each pair is written as text such as "[a, 1]".
            case IDictionary<string, object?> dict:
                json.WriteStartObject();
                foreach (var (k, v) in dict) { json.WritePropertyName(k); WriteValue(json, v, depth + 1); }
                json.WriteEndObject();
                break;
            case IEnumerable list:
                json.WriteStartArray();
                foreach (var item in list) WriteValue(json, item, depth + 1);
                json.WriteEndArray();
                break;
            default: json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }
}
