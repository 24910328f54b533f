/*
 * Turns the JSON entries of one content file into detached objects with their components. Create
 * walks an entry depth first: it makes or copies the object, records its id, applies the settings
 * and transform, then adds components and children. Component fields are not read on the way;
 * CreateComponent queues a step for each entry, and RunFieldWork carries the steps out later. Both
 * passes share Ids, which Create fills and the queued steps reach through their ReadScope. So a
 * caller creates every root of the file first, then runs the field work once. Bad input ends the
 * build with a ContentException that gives the file and object path.
 */
using System.Numerics;
using System.Text.Json;

namespace Tidehaven.Engine;

/// <summary>
/// Builds the object trees of one file outside every scene, in two passes: first every object and component (so
/// that ids exist), then every authored field (so that references may point forwards). The caller decides when the
/// trees join a scene.
/// </summary>
internal sealed class ObjectBuilder
{
    /// <summary>
    /// Create refuses a key that is not listed here, so a new key must be added here as well as
    /// read there. The match is case-sensitive: "Name" is an unknown key.
    /// </summary>
    static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
        { "id", "name", "tag", "layer", "active", "static", "transform", "components", "children", "template" };

    readonly ContentLibrary library;
    readonly string file;
    readonly List<Action> fieldWork = new();

    public ObjectBuilder(ContentLibrary library, string file)
    {
        this.library = library;
        this.file = file;
    }

    /// <summary>
    /// Each ReadScope holds this same instance, not a snapshot, so a step queued early still finds
    /// ids that were recorded after it.
    /// </summary>
    public LocalIds Ids { get; } = new();
    /// <summary>The second pass, one step per component; run them in order once every tree is created.</summary>
    public IReadOnlyList<Action> FieldWork => fieldWork;

    /// <summary>
    /// A step that throws ends the run, and the components after it keep their fields unset. The
    /// list is not cleared, so a second call would set every field again.
    /// </summary>
    public void RunFieldWork()
    {
        foreach (var step in fieldWork) step();
    }

    /// <summary>First pass for one entry; <paramref name="parent"/> is null for a root, which stays outside every scene.</summary>
    public SceneObject Create(JsonElement entry, SceneObject? parent, string parentPath, string where)
    {
        // The entry has no readable name yet, so the message gives the parent's path and the
        // position in its list.
        if (entry.ValueKind != JsonValueKind.Object) throw new ContentException(file, parentPath, where, "an object entry must be a JSON object");
        string name = OptionalString(entry, "name", parentPath) ?? "";
        // An unnamed entry is known by its position: under "Dock", the third child without a name
        // becomes "Dock/children[2]".
        string path = Join(parentPath, name.Length > 0 ? name : where);
        foreach (var prop in entry.EnumerateObject())
            if (!ObjectKeys.Contains(prop.Name)) throw new ContentException(file, path, prop.Name, "unknown key");

        SceneObject obj;
        bool instance = entry.TryGetProperty("template", out var templateJson);
        if (instance)
        {
            if (templateJson.ValueKind != JsonValueKind.String) throw new ContentException(file, path, "template", "expected a template id");
            var templateId = templateJson.GetString()!;
            SceneObject template;
            try { template = library.RequireBuiltTemplate(templateId); }
            catch (KeyNotFoundException ex) { throw new ContentException(file, path, "template", ex.Message); }
            obj = PlaceInstance(template, parent);
            obj.Name = name.Length > 0 ? name : template.Name;
            // From here on, messages and child paths use the name taken from the template instead
            // of the list position.
            if (name.Length == 0) path = Join(parentPath, obj.Name);
        }
        else
        {
            obj = SceneObject.CreateDetached(name.Length > 0 ? name : "Object");
            if (parent is not null) obj.SetParent(parent, false);
        }

        // Objects and components share one set of ids, so an object cannot reuse the id of a
        // component created earlier in the file.
        if (entry.TryGetProperty("id", out var idJson))
        {
            if (idJson.ValueKind != JsonValueKind.String || idJson.GetString() is not { Length: > 0 } id) throw new ContentException(file, path, "id", "expected an id");
            if (Ids.Contains(id)) throw new ContentException(file, path, "id", $"id '{id}' is used twice in this file");
            Ids.Objects[id] = obj;
        }
        // Made only now because the path may have changed above. The queued field steps of this
        // object's components keep this scope for their messages.
        var scope = new ReadScope(library, file, path, Ids);
        if (entry.TryGetProperty("tag", out var tag)) obj.Tag = (string)ValueReader.Read(tag, typeof(string), null, "tag", scope)!;
        if (entry.TryGetProperty("layer", out var layer))
        {
            int value = (int)ValueReader.Read(layer, typeof(int), null, "layer", scope)!;
            if (value is < 0 or > 31) throw scope.Fail("layer", $"{value} is not a layer (0 to 31)");
            obj.Layer = value;
        }
        if (entry.TryGetProperty("static", out var isStatic)) obj.IsStatic = (bool)ValueReader.Read(isStatic, typeof(bool), null, "static", scope)!;
        if (entry.TryGetProperty("active", out var active))
        {
            bool value = (bool)ValueReader.Read(active, typeof(bool), null, "active", scope)!;
            // An instance starts with the state of its copy, so SetActive is called only when the
            // entry really changes it.
            if (value != obj.ActiveSelf) obj.SetActive(value);
        }
        if (entry.TryGetProperty("transform", out var transform)) ReadTransform(obj, transform, scope);

        if (entry.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array) throw scope.Fail("components", "expected a list");
            int i = 0;
            foreach (var c in components.EnumerateArray()) CreateComponent(obj, c, instance, $"components[{i++}]", scope);
        }
        if (entry.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw scope.Fail("children", "expected a list");
            int i = 0;
            // An entry here makes a new child each time; unlike a component entry, it is not
            // matched against children the object already has.
            foreach (var child in children.EnumerateArray()) Create(child, obj, path, $"children[{i++}]");
        }
        return obj;
    }

    static SceneObject PlaceInstance(SceneObject template, SceneObject? parent)
    {
        if (parent is not null) return SceneObject.Instantiate(template, parent);
        // A copy always lands under something; build it under a holder and cut it loose, so it stays outside every scene.
        var holder = SceneObject.CreateDetached("(loading)");
        var copy = SceneObject.Instantiate(template, holder);
        copy.DetachFromHierarchy();
        return copy;
    }

    /// <summary>
    /// Sets only the members that are present, so an instance keeps the template's values for the
    /// others.
    /// </summary>
    void ReadTransform(SceneObject obj, JsonElement json, ReadScope scope)
    {
        if (json.ValueKind != JsonValueKind.Object) throw scope.Fail("transform", "expected an object");
        foreach (var prop in json.EnumerateObject())
        {
            string member = $"transform.{prop.Name}";
            switch (prop.Name)
            {
                case "position": obj.LocalPosition = (Vector3)ValueReader.Read(prop.Value, typeof(Vector3), null, member, scope)!; break;
                case "rotation": obj.LocalRotation = ValueReader.ReadRotation(prop.Value, member, scope); break;
                // A single number scales all three axes alike: 2 becomes (2, 2, 2). Anything else
                // is read as a vector.
                case "scale":
                    obj.LocalScale = prop.Value.ValueKind == JsonValueKind.Number
                        ? new Vector3((float)ValueReader.Read(prop.Value, typeof(float), null, member, scope)!)
                        : (Vector3)ValueReader.Read(prop.Value, typeof(Vector3), null, member, scope)!;
                    break;
                default: throw scope.Fail(member, "unknown key");
            }
        }
    }

    void CreateComponent(SceneObject obj, JsonElement entry, bool instance, string where, ReadScope scope)
    {
        if (entry.ValueKind != JsonValueKind.Object) throw scope.Fail(where, "a component entry must be a JSON object");
        if (!entry.TryGetProperty("$type", out var typeJson) || typeJson.ValueKind != JsonValueKind.String)
            throw scope.Fail($"{where}.$type", "a component needs \"$type\"");
        var typeName = typeJson.GetString()!;
        if (!ContentTypes.TryResolve(typeName, typeof(Component), out var type, out var error)) throw scope.Fail($"{where}.$type", error);
        // Only the keys starting with "$" are checked here; the whole entry goes to SetFields in
        // the second pass.
        foreach (var prop in entry.EnumerateObject())
            if (prop.Name.StartsWith('$') && prop.Name is not ("$type" or "$id" or "$enabled"))
                throw scope.Fail($"{type.Name}.{prop.Name}", "unknown key");

        // On a template's instance, an entry for a component the copy already has overrides its fields.
        Component? component = instance ? obj.Components.FirstOrDefault(c => c.GetType() == type) : null;
        // The match is on the exact type and takes the first hit, so a derived component does not
        // count. On an object without a template, each entry adds a component, even when types
        // repeat.
        if (component is null)
        {
            component = (Component)ValueReader.Construct(type, $"{where}.$type", scope);
            // Set before Attach, so the component already has its final flag when it joins the
            // object.
            if (entry.TryGetProperty("$enabled", out var enabled))
                component.SetEnabledFlag((bool)ValueReader.Read(enabled, typeof(bool), null, $"{type.Name}.$enabled", scope)!);
            obj.Attach(component);
        }
        else if (entry.TryGetProperty("$enabled", out var enabled))
        {
            component.SetEnabledFlag((bool)ValueReader.Read(enabled, typeof(bool), null, $"{type.Name}.$enabled", scope)!);
        }
        // An override can carry an id too, which lets this file refer to a component that came
        // with the template.
        if (entry.TryGetProperty("$id", out var idJson))
        {
            if (idJson.ValueKind != JsonValueKind.String || idJson.GetString() is not { Length: > 0 } id) throw scope.Fail($"{type.Name}.$id", "expected an id");
            if (Ids.Contains(id)) throw scope.Fail($"{type.Name}.$id", $"id '{id}' is used twice in this file");
            Ids.Components[id] = component;
        }
        var target = component;
        // The step reads the JsonElement later, so the JsonDocument behind it must not be disposed
        // before RunFieldWork has finished.
        fieldWork.Add(() => ValueReader.SetFields(target, entry, type.Name, scope));
    }

    /// <summary>
    /// Null only when the key is absent. A JSON null is refused like any other non-string, while an
    /// empty string is returned and Create treats it as no name.
    /// </summary>
    string? OptionalString(JsonElement entry, string key, string path)
    {
        if (!entry.TryGetProperty(key, out var value)) return null;
        return value.ValueKind == JsonValueKind.String ? value.GetString() : throw new ContentException(file, path, key, $"expected a string, found {ValueReader.Describe(value)}");
    }

    /// <summary>
    /// A root has an empty parent path and gets no leading slash: "" and "Dock" give "Dock", then
    /// "Dock" and "Lamp" give "Dock/Lamp".
    /// </summary>
    static string Join(string parent, string name) => parent.Length == 0 ? name : $"{parent}/{name}";
}
