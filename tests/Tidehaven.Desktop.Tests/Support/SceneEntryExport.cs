/*
 * Turns a live object tree into the indented JSON text of one scene entry. Write gives each object
 * an id, then Entry walks the tree and emits the component fields whose JSON differs from a fresh
 * component's, and the finished text is tidied and indented. The id table is complete before
 * anything is written, because a reference may point forward to an object that comes later. A
 * reference to an object outside the tree throws instead of being dropped.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Tests;

/// <summary>
/// Writes a live object tree as one object entry of a scene file: nested children, components by <c>$type</c> with the
/// authored fields that differ from a fresh component's, objects and components inside the tree as <c>"#id"</c>
/// (ids are the paths of names under a prefix), assets as <c>"@id"</c>.
/// </summary>
public static class SceneEntryExport
{
    public static string Write(SceneObject root, string idPrefix, int indent)
    {
        var ids = new Dictionary<SceneObject, string>();
        var used = new HashSet<string>();
        foreach (var o in root.SelfAndDescendants())
        {
            // The path builds on the parent's final id, suffix included, so the walk has to reach
            // a parent before its children or this lookup throws.
            var path = o == root ? idPrefix : $"{ids[o.Parent!]}/{o.Name}";
            string id = path;
            // The first of several same-named siblings keeps the plain path and later ones count
            // from 2: two "Lamp" under "dock" become "dock/Lamp" and "dock/Lamp#2".
            for (int n = 2; !used.Add(id); n++) id = $"{path}#{n}";
            ids[o] = id;
        }
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            Entry(w, root, ids);
        // The buffer is read after the writer's disposal has flushed it. Bare "\n" endings keep a
        // stray "\r" out of the lines split below.
        var text = Encoding.UTF8.GetString(buffer.ToArray()).Replace("\r\n", "\n");
        // Puts arrays made only of numbers on one line, so a vector spread over five lines becomes
        // "[1, 2, 3]". Empty arrays and arrays of strings or objects do not match and keep their
        // layout.
        text = Regex.Replace(text, @"\[\s*(-?[0-9][0-9.eE+-]*(?:,\s*-?[0-9][0-9.eE+-]*)*)\s*\]",
            m => "[" + string.Join(", ", Regex.Split(m.Groups[1].Value, @",\s*")) + "]");
        var pad = new string(' ', indent);
        return string.Join("\n", text.Split('\n').Select(l => pad + l));
    }

    static void Entry(Utf8JsonWriter w, SceneObject o, Dictionary<SceneObject, string> ids)
    {
        w.WriteStartObject();
        w.WriteString("id", ids[o]);
        w.WriteString("name", o.Name);
        if (!o.ActiveSelf) w.WriteBoolean("active", false);
        w.WriteStartArray("components");
        foreach (var c in o.Components)
        {
            w.WriteStartObject();
            w.WriteString("$type", c.GetType().Name);
            if (!c.Enabled) w.WriteBoolean("$enabled", false);
            var fresh = (Component)Activator.CreateInstance(c.GetType(), true)!;
            foreach (var f in SerializedFields.Of(c.GetType()))
            {
                var value = f.GetValue(c);
                // Comparing rendered JSON compares lists by content: two separate empty lists both
                // give "[]", so the field is left out.
                if (Render(value, ids) == Render(f.GetValue(fresh), ids)) continue;
                w.WritePropertyName(f.Name);
                Value(w, value, ids);
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
        if (o.Children.Count > 0)
        {
            w.WriteStartArray("children");
            foreach (var child in o.Children) Entry(w, child, ids);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    static string Render(object? v, Dictionary<SceneObject, string> ids)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer)) Value(w, v, ids);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    static void Value(Utf8JsonWriter w, object? v, Dictionary<SceneObject, string> ids)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); return;
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case int i: w.WriteNumberValue(i); return;
            case float f: Num(w, f); return;
            case Enum e: w.WriteStringValue(e.ToString()); return;
            case Vector2 v2: w.WriteStartArray(); Num(w, v2.X); Num(w, v2.Y); w.WriteEndArray(); return;
            case Vector3 v3: w.WriteStartArray(); Num(w, v3.X); Num(w, v3.Y); Num(w, v3.Z); w.WriteEndArray(); return;
            case Engine.Color c: w.WriteStringValue(c.ToHex()); return;
            case SceneObject so: w.WriteStringValue("#" + Id(so, ids)); return;
            case Component comp: w.WriteStringValue("#" + Id(comp.Owner, ids)); return;
            case Asset a: w.WriteStringValue("@" + a.Id); return;
            case IList list:
                w.WriteStartArray();
                foreach (var item in list) Value(w, item, ids);
                w.WriteEndArray();
                return;
        }
        // Any other type becomes an object of its own serialized fields, with defaults written
        // too, unlike a component's.
        w.WriteStartObject();
        foreach (var f in SerializedFields.Of(v.GetType()))
        {
            w.WritePropertyName(f.Name);
            Value(w, f.GetValue(v), ids);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// "R" round-trips the float and the invariant culture keeps the decimal point a dot. The raw
    /// value must be valid JSON, so NaN or infinity throws.
    /// </summary>
    static void Num(Utf8JsonWriter w, float f) => w.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture));

    static string Id(SceneObject o, Dictionary<SceneObject, string> ids) =>
        ids.TryGetValue(o, out var id) ? id : throw new InvalidOperationException($"'{o.Name}' is outside the tree");
}
