using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Tidehaven.Engine;

/// <summary>Marks a non-public field that content sets and copies carry, like a public one.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute { }

/// <summary>
/// Which fields of a type are its authored data: public instance fields and fields marked [Serialized], that are
/// not [NonSerialized], readonly or const, and whose type can be authored. Everything else keeps the constructor's value.
/// </summary>
public static class SerializedFields
{
    static readonly Dictionary<Type, FieldInfo[]> cache = new();

    public static IReadOnlyList<FieldInfo> Of(Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var fields)) return fields;
            var list = new List<FieldInfo>();
            var chain = new Stack<Type>();
            for (var t = type; t is not null && t != typeof(object) && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
                chain.Push(t);
            foreach (var t in chain)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                    if (f.Name.Contains('<')) continue; // auto-property backing fields
                    if (!f.IsPublic && f.GetCustomAttribute<SerializedAttribute>() is null) continue;
                    if (!IsSerializableType(f.FieldType)) continue;
                    list.Add(f);
                }
            }
            fields = list.ToArray();
            cache[type] = fields;
            return fields;
        }
    }

    public static bool IsSerializableType(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return true;
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color) || t == typeof(Rect)
            || t == typeof(Bounds)) return true;
        if (typeof(EngineObject).IsAssignableFrom(t) || typeof(Asset).IsAssignableFrom(t)) return true;
        if (t.IsArray) return t.GetArrayRank() == 1 && IsSerializableType(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsSerializableType(t.GetGenericArguments()[0]);
        if (t.IsInterface || typeof(Delegate).IsAssignableFrom(t) || t.IsPointer) return false;
        if (Nullable.GetUnderlyingType(t) is { } inner) return IsSerializableType(inner);
        return t.IsDefined(typeof(SerializableAttribute), false);
    }

    /// <summary>Plain records: authored classes and structs copied by value, not shared.</summary>
    public static bool IsRecord(Type t) =>
        !t.IsPrimitive && !t.IsEnum && t != typeof(string) && !typeof(EngineObject).IsAssignableFrom(t) && !typeof(Asset).IsAssignableFrom(t)
        && !t.IsArray && t.IsDefined(typeof(SerializableAttribute), false);

    /// <summary>
    /// A deep copy of an authored value: lists and records are copied, assets are shared, and references to objects
    /// and components are passed through <paramref name="remap"/>.
    /// </summary>
    public static object? Copy(object? value, Func<EngineObject, EngineObject> remap, int depth = 0)
    {
        switch (value)
        {
            case null: return null;
            case string or Asset: return value;
            case EngineObject eo: return remap(eo);
        }
        var t = value.GetType();
        if (t.IsPrimitive || t.IsEnum) return value;
        if (depth > 10) return null; // the same limit a serialiser would have against cycles
        if (value is Array arr)
        {
            var copy = Array.CreateInstance(t.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(Copy(arr.GetValue(i), remap, depth + 1), i);
            return copy;
        }
        if (value is IList list && t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(t, list.Count)!;
            foreach (var item in list) copy.Add(Copy(item, remap, depth + 1));
            return copy;
        }
        if (IsRecord(t))
        {
            var fields = Of(t);
            if (t.IsValueType && fields.All(f => f.FieldType.IsValueType && !IsRecord(f.FieldType))) return value;
            var copy = t.IsValueType ? Activator.CreateInstance(t)! : Activator.CreateInstance(t, true)!;
            foreach (var f in fields) f.SetValue(copy, Copy(f.GetValue(value), remap, depth + 1));
            return copy;
        }
        return value;
    }
}
