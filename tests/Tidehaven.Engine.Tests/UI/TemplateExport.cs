using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.UI;

/// <summary>
/// Writes an object tree in the plain template form of content/ui: objects with ids and parents, components by
/// type name with the authored fields that differ from a fresh component's, references as {"ref": id} (plus
/// "component" for a component on that object).
/// </summary>
public static class TemplateExport
{
    public static string Write(SceneObject root, string templateName)
    {
        var ids = new Dictionary<SceneObject, string>();
        var used = new HashSet<string>();
        foreach (var o in root.SelfAndDescendants())
        {
            var path = o == root ? o.Name : $"{ids[o.Parent!]}/{o.Name}";
            string id = path;
            for (int n = 2; !used.Add(id); n++) id = $"{path}#{n}";
            ids[o] = id;
        }

        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("template", templateName);
            w.WriteStartArray("objects");
            foreach (var o in root.SelfAndDescendants())
            {
                w.WriteStartObject();
                w.WriteString("id", ids[o]);
                w.WriteString("name", o.Name);
                if (o == root) w.WriteNull("parent"); else w.WriteString("parent", ids[o.Parent!]);
                if (!o.ActiveSelf) w.WriteBoolean("active", false);
                w.WriteStartArray("components");
                foreach (var c in o.Components)
                {
                    w.WriteStartObject();
                    w.WriteString("type", c.GetType().Name);
                    if (!c.Enabled) w.WriteBoolean("enabled", false);
                    var fresh = (Component)Activator.CreateInstance(c.GetType(), true)!;
                    var fields = SerializedFields.Of(c.GetType())
                        .Where(f => Render(f.GetValue(c), ids) != Render(f.GetValue(fresh), ids)).ToList();
                    if (fields.Count > 0)
                    {
                        w.WriteStartObject("fields");
                        foreach (var f in fields)
                        {
                            w.WritePropertyName(f.Name);
                            Value(w, f.GetValue(c), ids);
                        }
                        w.WriteEndObject();
                    }
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        var text = Encoding.UTF8.GetString(buffer.ToArray()).Replace("\r\n", "\n");
        // Vectors on one line: [x, y].
        text = Regex.Replace(text, @"\[\s*(-?[0-9][0-9.eE+-]*(?:,\s*-?[0-9][0-9.eE+-]*)*)\s*\]",
            m => "[" + string.Join(", ", Regex.Split(m.Groups[1].Value, @",\s*")) + "]");
        return text + "\n";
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
            case float f: w.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture)); return;
            case Enum e: w.WriteStringValue(e.ToString()); return;
            case Vector2 v2: w.WriteStartArray(); Num(w, v2.X); Num(w, v2.Y); w.WriteEndArray(); return;
            case Vector3 v3: w.WriteStartArray(); Num(w, v3.X); Num(w, v3.Y); Num(w, v3.Z); w.WriteEndArray(); return;
            case Color c: w.WriteStringValue(c.ToHex()); return;
            case SceneObject so:
                w.WriteStartObject(); w.WriteString("ref", Id(so, ids)); w.WriteEndObject(); return;
            case Component comp:
                w.WriteStartObject(); w.WriteString("ref", Id(comp.Owner, ids)); w.WriteString("component", comp.GetType().Name); w.WriteEndObject(); return;
            case Asset a:
                w.WriteStartObject(); w.WriteString("asset", a.Id); w.WriteEndObject(); return;
            case IList list:
                w.WriteStartArray();
                foreach (var item in list) Value(w, item, ids);
                w.WriteEndArray();
                return;
        }
        w.WriteStartObject();
        foreach (var f in SerializedFields.Of(v.GetType()))
        {
            w.WritePropertyName(f.Name);
            Value(w, f.GetValue(v), ids);
        }
        w.WriteEndObject();
    }

    static void Num(Utf8JsonWriter w, float f) => w.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture));

    static string Id(SceneObject o, Dictionary<SceneObject, string> ids) =>
        ids.TryGetValue(o, out var id) ? id : throw new InvalidOperationException($"'{o.Name}' is outside the template");
}
