/*
 * Turns a live object tree into template text in two passes over the same tree. The first pass
 * walks the serialized fields of the components and hands out ids to whatever they refer to; the
 * second writes the JSON and looks those ids up. The order is fixed, since an id is written with
 * its object, perhaps before the field that refers to it is reached. Export holds the ids shared
 * by both passes, and Write tidies the finished text.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.UI;

/// <summary>
/// Writes an object tree as a content template file (<c>{ "templates": [ ... ] }</c>): nested children, components by
/// <c>$type</c> with the authored fields that differ from a fresh component's, references as <c>"#id"</c>. Only
/// referenced objects get an <c>id</c>; a referenced component gets a <c>$id</c> only when the loader would not
/// reach it as the object's first component of the field's type.
/// </summary>
public static class TemplateExport
{
    /// <summary>
    /// The root takes templateId as its id, even when nothing refers to it. Throws
    /// InvalidOperationException when a field refers to an object outside the tree.
    /// </summary>
    public static string Write(SceneObject root, string templateId, string? comment = null)
    {
        var export = new Export(root, templateId);
        export.CollectReferences();

        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            if (comment is not null) w.WriteCommentValue(comment);
            w.WriteStartObject();
            w.WriteStartArray("templates");
            export.Object(w, root);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // The writer breaks lines in the platform's style; using \n alone gives the same text
        // everywhere. The pattern below then joins arrays made up only of numbers, lists included,
        // while one holding a string such as "NaN" stays on several lines.
        var text = Encoding.UTF8.GetString(buffer.ToArray()).Replace("\r\n", "\n");
        // Vectors on one line: [x, y].
        text = Regex.Replace(text, @"\[\s*(-?[0-9][0-9.eE+-]*(?:,\s*-?[0-9][0-9.eE+-]*)*)\s*\]",
            m => "[" + string.Join(", ", Regex.Split(m.Groups[1].Value, @",\s*")) + "]");
        return text + "\n";
    }

    sealed class Export(SceneObject root, string templateId)
    {
        /// <summary>
        /// Decides whether a reference can be expressed at all: a target not in this set is
        /// refused.
        /// </summary>
        readonly HashSet<SceneObject> inside = root.SelfAndDescendants().ToHashSet();
        /// <summary>
        /// An entry here is what makes Object write an "id", so adding one changes the output.
        /// </summary>
        readonly Dictionary<SceneObject, string> objectIds = new();
        readonly Dictionary<Component, string> componentIds = new();
        /// <summary>
        /// Shared by object and component ids, so the two kinds cannot clash.
        /// </summary>
        readonly HashSet<string> used = new();

        /// <summary>Gives an id to every object and component something in the tree refers to, before any is written.</summary>
        public void CollectReferences()
        {
            // Seeded before the walk, so that a reference to the root finds this id and no
            // descendant can be given the same one.
            objectIds[root] = templateId;
            used.Add(templateId);
            foreach (var o in root.SelfAndDescendants())
                foreach (var c in o.Components)
                    foreach (var f in SerializedFields.Of(c.GetType()))
                        Visit(f.GetValue(c), f.FieldType);
        }

        /// <summary>
        /// wanted is the declared type of the field or list element, not the value's own type,
        /// because the test for a component id depends on what a lookup by that type would find.
        /// </summary>
        void Visit(object? v, Type wanted)
        {
            switch (v)
            {
                case null or string or Enum or Asset: return;
                case SceneObject so: ObjectId(so); return;
                case Component comp:
                    var owner = ObjectId(comp.Owner);
                    // Suppose an object "panel" holds two components of type Image and a field of
                    // that type points to the second. GetComponent finds the first, so the second
                    // gets the id "panel.Image". Once given, that id is used by the other
                    // references to it as well.
                    if (comp.Owner.GetComponent(wanted) != comp && !componentIds.ContainsKey(comp))
                        componentIds[comp] = Unique($"{owner}.{comp.GetType().Name}");
                    return;
                case IList list:
                    // An array gives its element type and a List<T> gives T; a list with neither
                    // is visited as object.
                    var element = wanted.IsArray ? wanted.GetElementType()! : wanted.IsGenericType ? wanted.GetGenericArguments()[0] : typeof(object);
                    foreach (var item in list) Visit(item, element);
                    return;
            }
            var type = v.GetType();
            // Only types marked [Serializable] are searched further, field by field, for
            // references nested inside them.
            if (type.IsPrimitive || !type.IsDefined(typeof(SerializableAttribute), false)) return;
            foreach (var f in SerializedFields.Of(type)) Visit(f.GetValue(v), f.FieldType);
        }

        string ObjectId(SceneObject o)
        {
            if (!inside.Contains(o)) throw new InvalidOperationException($"'{o.Name}' is outside the template");
            if (objectIds.TryGetValue(o, out var id)) return id;
            var names = new List<string>();
            // Climbs to the root, whose own name is left out: an icon under a panel becomes
            // "panel/icon". The check above ensures that the climb meets the root before Parent
            // runs out.
            for (var p = o; p != root; p = p.Parent!) names.Add(p.Name);
            names.Reverse();
            return objectIds[o] = Unique(string.Join("/", names));
        }

        string Unique(string id)
        {
            var candidate = id;
            // Add returns false for an id already taken, so a second "panel/icon" becomes
            // "panel/icon~2" and a third "panel/icon~3".
            for (int n = 2; !used.Add(candidate); n++) candidate = $"{id}~{n}";
            return candidate;
        }

        /// <summary>
        /// The component's own id is tried before its owner's; with the arms swapped, a second
        /// component of the same type would be written as a reference to the first. The lookups
        /// rely on CollectReferences having met the target.
        /// </summary>
        string Reference(EngineObject target) => target switch
        {
            Component c when componentIds.TryGetValue(c, out var cid) => "#" + cid,
            Component c => "#" + objectIds[c.Owner],
            SceneObject o => "#" + objectIds[o],
            _ => throw new InvalidOperationException($"cannot refer to {target}"),
        };

        /// <summary>
        /// Recurses through the children in order. Active state, transform, components and children
        /// are left out when they are at their defaults or empty.
        /// </summary>
        public void Object(Utf8JsonWriter w, SceneObject o)
        {
            w.WriteStartObject();
            if (objectIds.TryGetValue(o, out var id)) w.WriteString("id", id);
            w.WriteString("name", o.Name);
            if (!o.ActiveSelf) w.WriteBoolean("active", false);
            Transform(w, o);
            if (o.Components.Count > 0)
            {
                w.WriteStartArray("components");
                foreach (var c in o.Components) Component(w, c);
                w.WriteEndArray();
            }
            if (o.Children.Count > 0)
            {
                w.WriteStartArray("children");
                foreach (var child in o.Children) Object(w, child);
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }

        static void Transform(Utf8JsonWriter w, SceneObject o)
        {
            // Exact comparisons, per part: an object moved to (0, 5, 0) gets a "position" with all
            // three numbers and no rotation or scale.
            bool moved = o.LocalPosition != Vector3.Zero, turned = o.LocalRotation != Quaternion.Identity, scaled = o.LocalScale != Vector3.One;
            if (!moved && !turned && !scaled) return;
            w.WriteStartObject("transform");
            if (moved) { w.WritePropertyName("position"); Vector(w, o.LocalPosition.X, o.LocalPosition.Y, o.LocalPosition.Z); }
            if (turned) { w.WritePropertyName("rotation"); Vector(w, o.LocalRotation.X, o.LocalRotation.Y, o.LocalRotation.Z, o.LocalRotation.W); }
            if (scaled) { w.WritePropertyName("scale"); Vector(w, o.LocalScale.X, o.LocalScale.Y, o.LocalScale.Z); }
            w.WriteEndObject();
        }

        void Component(Utf8JsonWriter w, Component c)
        {
            w.WriteStartObject();
            w.WriteString("$type", c.GetType().Name);
            if (componentIds.TryGetValue(c, out var id)) w.WriteString("$id", id);
            if (!c.Enabled) w.WriteBoolean("$enabled", false);
            // Passing true also allows a non-public constructor. The instance is attached to no
            // object and serves only as the source of default values.
            var fresh = Activator.CreateInstance(c.GetType(), true)!;
            Fields(w, c, fresh);
            w.WriteEndObject();
        }

        /// <summary>The fields whose value differs from a freshly made one's.</summary>
        void Fields(Utf8JsonWriter w, object value, object? fresh)
        {
            foreach (var f in SerializedFields.Of(value.GetType()))
            {
                var v = f.GetValue(value);
                // Comparing the rendered JSON compares by content, so two separate lists with
                // equal items count as the same. Without a fresh object to compare with, the field
                // is written.
                if (fresh is not null && Render(v) == Render(f.GetValue(fresh))) continue;
                w.WritePropertyName(f.Name);
                Value(w, v);
            }
        }

        /// <summary>
        /// Probing keeps Reference out of the comparison, so rendering needs no ids.
        /// </summary>
        string Render(object? v)
        {
            var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer)) Value(w, v, probing: true);
            return Encoding.UTF8.GetString(buffer.ToArray());
        }

        void Value(Utf8JsonWriter w, object? v, bool probing = false)
        {
            switch (v)
            {
                case null: w.WriteNullValue(); return;
                case string s: w.WriteStringValue(s); return;
                case bool b: w.WriteBooleanValue(b); return;
                case int i: w.WriteNumberValue(i); return;
                case float f: Num(w, f); return;
                case Enum e: w.WriteStringValue(e.ToString()); return;
                case Vector2 v2: Vector(w, v2.X, v2.Y); return;
                case Vector3 v3: Vector(w, v3.X, v3.Y, v3.Z); return;
                case Vector4 v4: Vector(w, v4.X, v4.Y, v4.Z, v4.W); return;
                case Color c: w.WriteStringValue(c.ToHex()); return;
                // The prefix tells the kinds of reference apart: "@" for an asset, "#" for an
                // object or component.
                case Asset a: w.WriteStringValue("@" + a.Id); return;
                // While comparing with a fresh component, ids may not be given yet; the object itself is enough.
                case EngineObject o: w.WriteStringValue(probing ? $"{o.GetType().Name}:{o.GetHashCode()}" : Reference(o)); return;
                case IList list:
                    w.WriteStartArray();
                    // Lists are written whole, not as differences; only the fields inside an
                    // element are compared with defaults.
                    foreach (var item in list) Value(w, item, probing);
                    w.WriteEndArray();
                    return;
            }
            w.WriteStartObject();
            var type = v.GetType();
            // Other values are compared with a new instance of their own type, not with what the
            // owning component starts with. A class without a parameterless constructor has no
            // such instance, so its fields are all written.
            object? fresh = type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null
                ? Activator.CreateInstance(type, true) : null;
            Fields(w, v, fresh);
            w.WriteEndObject();
        }

        static void Vector(Utf8JsonWriter w, params float[] xs)
        {
            w.WriteStartArray();
            foreach (var x in xs) Num(w, x);
            w.WriteEndArray();
        }

        static void Num(Utf8JsonWriter w, float f)
        {
            // "R" gives the shortest digits that read back as the same float, so 0.1f is written
            // as 0.1, and the invariant culture keeps the decimal point. JSON has no numbers for
            // NaN and the infinities, so they become strings.
            if (float.IsFinite(f)) w.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture));
            else w.WriteStringValue(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
        }
    }
}
