/*
 * Binds parsed JSON to live objects through reflection. SetFields matches the properties of a JSON
 * object to serialised fields, or to settable properties on an asset, and hands each value to
 * Read, which picks a converter by declared type. Read calls itself for list elements and goes
 * back to SetFields for nested records, so the two recurse down the document together. A member's
 * current value travels down with its JSON, which lets records and boxes be filled in rather than
 * rebuilt. The class holds no state: the ReadScope passed along supplies the library and local ids
 * that references resolve against, and Fail, which builds the exceptions. The member path grows on
 * the way down, as in label.field[2], so that an error names the exact spot.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Tidehaven.Engine;

/// <summary>
/// Turns JSON values into field values the way a serialiser would: by the field's declared type, by name, and
/// leaving whatever a file does not mention at the constructor's value.
/// </summary>
internal static class ValueReader
{
    /// <summary>Sets the fields named in <paramref name="json"/> on <paramref name="target"/>; keys starting with '$' are the caller's.</summary>
    public static void SetFields(object target, JsonElement json, string label, ReadScope scope)
    {
        if (json.ValueKind != JsonValueKind.Object) throw scope.Fail(label, $"expected an object, found {Describe(json)}");
        var type = target.GetType();
        var fields = SerializedFields.Of(type);
        // JsonElement enumerates repeated names as they stand in the text, so without this set the
        // later of two equal keys would silently win.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var prop in json.EnumerateObject())
        {
            string member = $"{label}.{prop.Name}";
            // This comes before the '$' test, so a repeated '$' key fails too, although its value
            // is left to the caller.
            if (!seen.Add(prop.Name)) throw scope.Fail(member, "given twice");
            if (prop.Name.StartsWith('$')) continue;
            var field = fields.FirstOrDefault(f => f.Name == prop.Name);
            if (field is not null)
            {
                // GetValue boxes a struct field into a copy, so the result has to be stored back
                // even when Read only filled in the value it was given.
                field.SetValue(target, Read(prop.Value, field.FieldType, field.GetValue(target), member, scope));
                continue;
            }
            // Assets may keep their authored data in settable properties (a material's kind and tint).
            if (target is Asset && AssetProperty(type, prop.Name) is { } property)
            {
                var value = Read(prop.Value, property.PropertyType, property.GetValue(target), member, scope);
                // Reflection wraps whatever a setter throws in TargetInvocationException;
                // unwrapping it puts the setter's own type and message in the content error.
                try { property.SetValue(target, value); }
                catch (TargetInvocationException ex) when (ex.InnerException is not null)
                {
                    throw scope.Fail(member, $"{ex.InnerException.GetType().Name}: {ex.InnerException.Message}");
                }
                continue;
            }
            throw scope.Fail(member, "unknown field");
        }
    }

    /// <summary>
    /// Null means "not authorable", which SetFields then reports as an unknown field. Lookup is by
    /// exact, case-sensitive name.
    /// </summary>
    static PropertyInfo? AssetProperty(Type type, string name)
    {
        if (name is nameof(Asset.Id) or nameof(Asset.Name)) return null;
        var p = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
        // CanWrite is also true for a private setter, hence the separate IsPublic test. Indexers
        // are left out because the caller gets and sets the property without index arguments.
        return p is not null && p.CanWrite && p.SetMethod!.IsPublic && p.GetIndexParameters().Length == 0
               && SerializedFields.IsSerializableType(p.PropertyType) ? p : null;
    }

    /// <summary>
    /// Returns a boxed value ready for reflection to store, or throws. Only boxes and records use
    /// the existing value; the other kinds are built from the JSON alone, so an authored list
    /// replaces the old one instead of merging with it.
    /// </summary>
    public static object? Read(JsonElement json, Type type, object? existing, string member, ReadScope scope)
    {
        // Handled before any converter, so those never have to accept null. Reference types and
        // nullable values take it; an int field given null fails here.
        if (json.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType && Nullable.GetUnderlyingType(type) is null) throw scope.Fail(member, $"null is not a {TypeLabel(type)}");
            return null;
        }
        // A boxed int can be stored in an int? field, so the inner type's result is returned as it
        // is. Existing is passed as null, so a nullable record starts from its constructor and not
        // from the field's current value.
        if (Nullable.GetUnderlyingType(type) is { } inner) return Read(json, inner, null, member, scope);
        if (type == typeof(string)) return json.ValueKind == JsonValueKind.String ? json.GetString() : throw Expected(scope, member, "a string", json);
        if (type == typeof(bool))
            return json.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Expected(scope, member, "true or false", json),
            };
        if (type.IsEnum) return ReadEnum(json, type, member, scope);
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(json, type, member, scope);
        if (type == typeof(Vector2)) { var v = Floats(json, 2, 2, member, scope); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { var v = Floats(json, 3, 3, member, scope); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector4)) { var v = Floats(json, 4, 4, member, scope); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Quaternion)) return ReadRotation(json, member, scope);
        if (type == typeof(Rect)) { var v = Floats(json, 4, 4, member, scope); return new Rect(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Color)) return ReadColor(json, member, scope);
        // A list element has no existing box, so there the parts left out come from the default
        // value.
        if (type == typeof(Bounds)) return ReadBounds(json, existing is Bounds b ? b : default, member, scope);
        // This test and the next come before the record test, so a field of an asset or object
        // type takes a reference string, not an inline object.
        if (typeof(Asset).IsAssignableFrom(type)) return ReadAssetReference(json, type, member, scope);
        if (typeof(EngineObject).IsAssignableFrom(type)) return ReadObjectReference(json, type, member, scope);
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            if (json.ValueKind != JsonValueKind.Array) throw Expected(scope, member, "a list", json);
            var array = Array.CreateInstance(element, json.GetArrayLength());
            int i = 0;
            // Elements are read with no existing value, so a record in a list begins from its
            // constructor's defaults, whatever the old element at that index held.
            foreach (var item in json.EnumerateArray()) { array.SetValue(Read(item, element, null, $"{member}[{i}]", scope), i); i++; }
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            if (json.ValueKind != JsonValueKind.Array) throw Expected(scope, member, "a list", json);
            // The integer argument selects the capacity constructor: the list starts empty, and
            // Add then fills it in document order.
            var list = (IList)Activator.CreateInstance(type, json.GetArrayLength())!;
            int i = 0;
            foreach (var item in json.EnumerateArray()) list.Add(Read(item, element, null, $"{member}[{i++}]", scope));
            return list;
        }
        if (SerializedFields.IsRecord(type))
        {
            if (json.ValueKind != JsonValueKind.Object) throw Expected(scope, member, $"an object ({TypeLabel(type)})", json);
            // Fill the value the constructor made, so that fields the file leaves out keep their defaults.
            var record = existing ?? Construct(type, member, scope);
            // SetFields skips '$' keys on the understanding that its caller handles them. A nested
            // record has no use for them, so they are refused here, before any field is touched.
            foreach (var prop in json.EnumerateObject())
                if (prop.Name.StartsWith('$')) throw scope.Fail($"{member}.{prop.Name}", "unknown field");
            // The record is held as object, so a struct is changed inside its box and the changes
            // survive the call.
            SetFields(record, json, member, scope);
            // Runs after the record's fields are set, so Validate can compare them with each
            // other. Nested records have been checked by then, because their Read finished first.
            // A null result means no problem.
            if (record is IContentValidated checkable && Validate(checkable, member, scope) is { } problem) throw scope.Fail(member, problem);
            return record;
        }
        throw scope.Fail(member, $"a field of type {TypeLabel(type)} cannot be authored");
    }

    static string? Validate(IContentValidated record, string member, ReadScope scope)
    {
        // A ContentException passes through unchanged; other exceptions are turned into a content
        // error that names the member.
        try { return record.Validate(); }
        catch (Exception ex) when (ex is not ContentException)
        {
            throw scope.Fail(member, $"{TypeLabel(record.GetType())}.Validate threw {ex.GetType().Name}: {ex.Message}");
        }
    }

    /// <summary>A fresh value from the type's parameterless constructor; a constructor that throws fails the load.</summary>
    public static object Construct(Type type, string member, ReadScope scope)
    {
        // The true argument admits non-public constructors. A struct that declares no
        // parameterless constructor yields its default value instead of failing.
        try { return Activator.CreateInstance(type, true)!; }
        catch (MissingMethodException) { throw scope.Fail(member, $"{TypeLabel(type)} has no parameterless constructor"); }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            throw scope.Fail(member, $"{TypeLabel(type)}'s constructor threw {ex.InnerException.GetType().Name}: {ex.InnerException.Message}");
        }
    }

    static object ReadEnum(JsonElement json, Type type, string member, ReadScope scope)
    {
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            var names = Enum.GetNames(type);
            // Only a flags enum is split at commas. Empty parts are kept, so a stray comma as in
            // "Update,,LateUpdate" fails the name check below.
            var parts = flags ? text.Split(',', StringSplitOptions.TrimEntries) : new[] { text };
            // Exact defined names only: "5" or "stormy" are not names, although Enum.Parse would take them.
            foreach (var part in parts)
                if (!names.Contains(part, StringComparer.Ordinal)) throw scope.Fail(member, $"'{part}' is not a name of {TypeLabel(type)}");
            // Parse combines the names: for a flags enum such as CallbackMask, "Update,
            // LateUpdate" gives 1 | 4 = 5.
            return Enum.Parse(type, string.Join(", ", parts));
        }
        // TryGetInt64 refuses a fraction, so 1.5 falls through to the error at the end.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out long n))
        {
            var value = Enum.ToObject(type, n);
            // Flags skip this check because a combination such as 5, made of 1 and 4, usually has
            // no defined name and IsDefined would reject it.
            if (!flags && !Enum.IsDefined(type, value)) throw scope.Fail(member, $"{n} is not a value of {TypeLabel(type)}");
            return value;
        }
        throw Expected(scope, member, $"a name of {TypeLabel(type)}", json);
    }

    static object ReadNumber(JsonElement json, Type type, string member, ReadScope scope)
    {
        if (type == typeof(char))
        {
            // Anything but a string becomes an empty one, so the length test covers both errors.
            // Length counts UTF-16 units, so an emoji stored as a surrogate pair has length 2 and
            // is refused.
            var s = json.ValueKind == JsonValueKind.String ? json.GetString()! : "";
            return s.Length == 1 ? s[0] : throw Expected(scope, member, "a single character", json);
        }
        if (type == typeof(float) || type == typeof(double))
        {
            double d;
            if (json.ValueKind == JsonValueKind.Number)
            {
                // A literal beyond the double range reads as infinite; only the words "Infinity" and "-Infinity" mean that.
                if (!json.TryGetDouble(out d) || !double.IsFinite(d)) throw scope.Fail(member, $"{Shorten(json.GetRawText())} is out of range for a {TypeLabel(type)}");
            }
            else if (json.ValueKind == JsonValueKind.String)
                d = json.GetString() switch
                {
                    // Stepped curve keys have infinite tangents.
                    "Infinity" => double.PositiveInfinity,
                    "-Infinity" => double.NegativeInfinity,
                    "NaN" => double.NaN,
                    _ => throw Expected(scope, member, "a number", json),
                };
            else throw Expected(scope, member, "a number", json);
            if (type == typeof(double)) return d;
            // The cast would turn a large finite double into infinity: 1e39 exceeds the float
            // maximum of about 3.4e38 and fails here. Infinities and NaN written as words are not
            // finite, so they pass through.
            if (double.IsFinite(d) && Math.Abs(d) > float.MaxValue) throw scope.Fail(member, $"{d} is out of range for a float");
            return (float)d;
        }
        // From here on a quoted number such as "5" is refused.
        if (json.ValueKind != JsonValueKind.Number) throw Expected(scope, member, "a number", json);
        if (type == typeof(decimal)) return json.TryGetDecimal(out var m) ? m : throw scope.Fail(member, $"{Shorten(json.GetRawText())} is out of range for Decimal");
        try
        {
            // Read separately because the upper half of the ulong range does not fit in the long
            // used below.
            if (type == typeof(ulong)) return json.TryGetUInt64(out ulong u) ? u : throw new OverflowException();
            // TryGetInt64 does not say why it failed, so the raw text decides: twenty nines in a
            // row are out of range, while 1.5 and 1e3 are reported as not whole. Both exceptions
            // are caught just below.
            if (!json.TryGetInt64(out long l)) throw json.GetRawText().AsSpan().IndexOfAny('.', 'e', 'E') < 0 ? new OverflowException() : new FormatException();
            // ChangeType narrows with a range check, so 300 for a byte overflows and is reported,
            // not wrapped. The primitives nint and nuint have no such conversion and end in the
            // InvalidCastException handler.
            return Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException) { throw scope.Fail(member, $"{Shorten(json.GetRawText())} is out of range for {TypeLabel(type)}"); }
        catch (FormatException) { throw scope.Fail(member, $"{Shorten(json.GetRawText())} is not a whole number"); }
        catch (InvalidCastException) { throw scope.Fail(member, $"a field of type {TypeLabel(type)} cannot be authored"); }
    }

    /// <summary>A box as { "center": [x, y, z], "size": [x, y, z] }; either may be left out and keeps the field's value.</summary>
    static Bounds ReadBounds(JsonElement json, Bounds box, string member, ReadScope scope)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Expected(scope, member, "an object with \"center\" and \"size\"", json);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var prop in json.EnumerateObject())
        {
            string at = $"{member}.{prop.Name}";
            if (!seen.Add(prop.Name)) throw scope.Fail(at, "given twice");
            // The name is tested before the value is read, so a misspelt key is reported as
            // unknown even if its value is malformed too. Keys starting with '$' get no exemption
            // here.
            var v = prop.Name is "center" or "size" ? Floats(prop.Value, 3, 3, at, scope) : throw scope.Fail(at, "unknown field");
            if (prop.Name == "center") box.Center = new Vector3(v[0], v[1], v[2]);
            else if (v.Any(x => x < 0)) throw scope.Fail(at, "a size cannot be negative");
            else box.Size = new Vector3(v[0], v[1], v[2]);
        }
        return box;
    }

    /// <summary>
    /// Returns between min and max finite numbers, so callers may index up to min without checking
    /// and need Length only where the two differ.
    /// </summary>
    static float[] Floats(JsonElement json, int min, int max, string member, ReadScope scope)
    {
        string want = min == max ? $"a list of {min} numbers" : $"a list of {min} to {max} numbers";
        if (json.ValueKind != JsonValueKind.Array) throw Expected(scope, member, want, json);
        int n = json.GetArrayLength();
        if (n < min || n > max) throw scope.Fail(member, $"expected {want}, found {n}");
        var values = new float[n];
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // An oversized literal such as 1e39 can parse as infinity, hence the IsFinite test.
            // The words "Infinity" and "NaN", which a plain float field takes, are refused here.
            values[i] = item.ValueKind == JsonValueKind.Number && item.TryGetSingle(out var v) && float.IsFinite(v)
                ? v : throw Expected(scope, $"{member}[{i}]", "a number", item);
            i++;
        }
        return values;
    }

    /// <summary>Three numbers are Euler degrees (as the transform's rotation is written), four a quaternion x, y, z, w.</summary>
    public static Quaternion ReadRotation(JsonElement json, string member, ReadScope scope)
    {
        var v = Floats(json, 3, 4, member, scope);
        // Authored quaternions need not have unit length: [0, 0, 0, 2] becomes (0, 0, 0, 1).
        return v.Length == 3 ? Rotations.Euler(v[0], v[1], v[2]) : Quaternion.Normalize(new Quaternion(v[0], v[1], v[2], v[3]));
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA", a palette colour's name, or 3 or 4 numbers in [0, 1].</summary>
    static Color ReadColor(JsonElement json, string member, ReadScope scope)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            // The leading '#' alone decides the route, so a malformed hex value is reported as
            // such and never looked up in the palette.
            if (text.StartsWith('#'))
                return Color.TryParseHex(text, out var hex) ? hex : throw scope.Fail(member, $"'{text}' is not a hex colour");
            return scope.Library.Palette.TryGet(text, out var named) ? named : throw scope.Fail(member, $"'{text}' is not a palette colour");
        }
        var v = Floats(json, 3, 4, member, scope);
        // With three numbers the fourth component is 1.
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    static object ReadAssetReference(JsonElement json, Type type, string member, ReadScope scope)
    {
        var id = ReferenceId(json, '@', "an asset reference \"@id\"", member, scope);
        // The lookup happens now, not after the load, so the library must already be able to
        // resolve the id.
        if (!scope.Library.TryResolveAsset(id, out var asset)) throw scope.Fail(member, $"unknown asset '@{id}'");
        return type.IsInstanceOfType(asset) ? asset : throw scope.Fail(member, $"'@{id}' is a {asset.GetType().Name}, not a {TypeLabel(type)}");
    }

    static object ReadObjectReference(JsonElement json, Type type, string member, ReadScope scope)
    {
        // Anything but a string becomes empty, misses the '@' branch and is rejected by
        // ReferenceId, which describes the value actually found.
        var text = json.ValueKind == JsonValueKind.String ? json.GetString()! : "";
        if (text.StartsWith('@'))
        {
            var id = text[1..];
            if (!scope.Library.TryResolveTemplate(id, out var template)) throw scope.Fail(member, $"unknown template '@{id}'");
            return PickFromObject(template, type, $"template '@{id}'", member, scope);
        }
        var local = ReferenceId(json, '#', "a reference \"#id\" or \"@template\"", member, scope);
        if (scope.Locals is null) throw scope.Fail(member, $"'#{local}': this file has no objects to refer to");
        // Components are looked up before objects, so an id present in both maps means the
        // component. The maps must already be filled when the reference is read, as nothing is
        // retried later.
        if (scope.Locals.Components.TryGetValue(local, out var component))
        {
            if (type.IsInstanceOfType(component)) return component;
            // A component's id also serves a field of type SceneObject, which then gets the
            // component's owner. Sibling components are not searched; another type fails below.
            if (type == typeof(SceneObject)) return component.Owner;
            throw scope.Fail(member, $"'#{local}' is a {component.GetType().Name}, not a {TypeLabel(type)}");
        }
        if (scope.Locals.Objects.TryGetValue(local, out var obj)) return PickFromObject(obj, type, $"'#{local}'", member, scope);
        throw scope.Fail(member, $"unknown id '#{local}'");
    }

    static EngineObject PickFromObject(SceneObject obj, Type type, string what, string member, ReadScope scope)
    {
        // A field typed as SceneObject, or as a base of it, takes the object itself; any other
        // type is looked up among its components.
        if (type.IsInstanceOfType(obj)) return obj;
        return obj.GetComponent(type) ?? throw scope.Fail(member, $"{what} has no {TypeLabel(type)}");
    }

    static string ReferenceId(JsonElement json, char prefix, string want, string member, ReadScope scope)
    {
        // The id comes back without its prefix, "#door" as "door". At least one character must
        // follow the prefix, so a bare "#" is an error.
        if (json.ValueKind == JsonValueKind.String && json.GetString() is { Length: > 1 } s && s[0] == prefix) return s[1..];
        throw Expected(scope, member, want, json);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside conditional
    /// and switch expressions.
    /// </summary>
    static ContentException Expected(ReadScope scope, string member, string what, JsonElement found) =>
        scope.Fail(member, $"expected {what}, found {Describe(found)}");

    /// <summary>
    /// Lists and objects are named by kind only, which keeps large values out of messages; strings
    /// and numbers are cut by Shorten.
    /// </summary>
    public static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => $"\"{Shorten(json.GetString()!)}\"",
        JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => Shorten(json.GetRawText()),
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "null",
    };

    /// <summary>
    /// Text of 40 characters is kept whole; 41 become the first 40 plus three dots.
    /// </summary>
    static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";

    /// <summary>
    /// Type.Name would show a generic list with an arity suffix and no element type, so lists are
    /// spelled out, recursively when nested. Other types use the runtime name: a list of float
    /// reads List&lt;Single&gt;.
    /// </summary>
    public static string TypeLabel(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)
        ? $"List<{TypeLabel(t.GetGenericArguments()[0])}>" : t.Name;
}
