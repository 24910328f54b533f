/*
 * Turns a type name written in content into a concrete component or asset type. Resolve wraps
 * TryResolve, which holds one lock while it refreshes the index, then answers from a cache of
 * earlier results or asks Lookup. The index comes from reflection over the Tidehaven assemblies,
 * and rebuilding it empties the cache. All of this state is static, so it is shared by the whole
 * process.
 */
using System.Reflection;

namespace Tidehaven.Engine;

/// <summary>
/// Finds component and asset types by the name content files give them: the short class name, looked up in every
/// loaded Tidehaven assembly, or the full name with its namespace when the short one is ambiguous.
/// </summary>
public static class ContentTypes
{
    /// <summary>
    /// Guards the dictionaries and the count below; EnsureIndex and Lookup rely on the caller
    /// holding it.
    /// </summary>
    static readonly object gate = new();
    static Dictionary<string, List<Type>>? byShortName;
    static Dictionary<string, Type>? byFullName;
    /// <summary>
    /// Keyed by base type as well, since one name can fit Asset and fail for Component. Failures
    /// are kept too, with their error text, until the index is rebuilt.
    /// </summary>
    static readonly Dictionary<(string, Type), (Type? type, string error)> resolved = new();
    static int domainAssemblyCount = -1;

    /// <summary>The type named <paramref name="name"/> that derives from <paramref name="baseType"/>.</summary>
    /// <exception cref="ArgumentException">with the reason when the name is unknown or ambiguous.</exception>
    public static Type Resolve(string name, Type baseType)
    {
        if (TryResolve(name, baseType, out var type, out var error)) return type;
        throw new ArgumentException(error);
    }

    public static bool TryResolve(string name, Type baseType, out Type type, out string error)
    {
        type = null!;
        error = "";
        if (string.IsNullOrWhiteSpace(name)) { error = "no type named"; return false; }
        var kind = baseType == typeof(Component) ? "component type" : baseType == typeof(Asset) ? "asset type" : $"{baseType.Name} type";
        lock (gate)
        {
            EnsureIndex();
            if (!resolved.TryGetValue((name, baseType), out var hit))
                resolved[(name, baseType)] = hit = Lookup(name, baseType, kind);
            type = hit.type!;
            error = hit.error;
            return hit.type is not null;
        }
    }

    static (Type?, string) Lookup(string name, Type baseType, string kind)
    {
        // A dot alone picks the index: "Tidehaven.Engine.Material" is sought by full name,
        // "Material" by short name.
        if (name.Contains('.'))
        {
            if (byFullName!.TryGetValue(name, out var t) && Fits(t, baseType)) return (t, "");
            return (null, $"unknown {kind} '{name}'");
        }
        // Filtered by base type before counting, so a component and an asset that share a short
        // name are not ambiguous.
        var candidates = byShortName!.TryGetValue(name, out var list) ? list.Where(t => Fits(t, baseType)).ToList() : new List<Type>();
        if (candidates.Count == 1) return (candidates[0], "");
        return (null, candidates.Count == 0
            ? $"unknown {kind} '{name}'"
            : $"ambiguous {kind} '{name}' ({string.Join(", ", candidates.Select(FullName).OrderBy(n => n, StringComparer.Ordinal))}): write it with its namespace");
    }

    static bool Fits(Type t, Type baseType) => baseType.IsAssignableFrom(t) && !t.IsAbstract;

    /// <summary>
    /// Reflection writes a nested type as Outer+Inner; content writes Outer.Inner. The ambiguity
    /// error lists this same spelling, so a name from it can be pasted into content.
    /// </summary>
    static string FullName(Type t) => (t.FullName ?? t.Name).Replace('+', '.');

    /// <summary>Rebuilt only when the process has loaded more assemblies since the last look.</summary>
    static void EnsureIndex()
    {
        int count = AppDomain.CurrentDomain.GetAssemblies().Length;
        if (byShortName is not null && count == domainAssemblyCount) return;
        var assemblies = TidehavenAssemblies();
        // Counted again because the search above may itself load assemblies; the earlier count
        // would force a needless rebuild on the next call.
        domainAssemblyCount = AppDomain.CurrentDomain.GetAssemblies().Length;
        resolved.Clear();
        byShortName = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        byFullName = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var asm in assemblies)
        {
            Type[] types;
            // When some types fail to load, the exception still carries the others, with null in
            // the failed places.
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.IsGenericTypeDefinition || !(typeof(Component).IsAssignableFrom(t) || typeof(Asset).IsAssignableFrom(t))) continue;
                if (!byShortName.TryGetValue(t.Name, out var list)) byShortName[t.Name] = list = new List<Type>();
                list.Add(t);
                byFullName[FullName(t)] = t;
            }
        }
    }

    /// <summary>Loaded Tidehaven assemblies, plus the Tidehaven assemblies they reference (the game may not be loaded yet).</summary>
    static List<Assembly> TidehavenAssemblies()
    {
        var found = new Dictionary<string, Assembly>(StringComparer.Ordinal);
        var pending = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies().Where(IsOurs));
        while (pending.Count > 0)
        {
            var asm = pending.Dequeue();
            var name = asm.GetName().Name!;
            // An assembly can be queued twice before its first turn; the repeat is dropped here,
            // which also ends reference cycles.
            if (!found.TryAdd(name, asm)) continue;
            foreach (var reference in asm.GetReferencedAssemblies())
            {
                if (reference.Name is null || !reference.Name.StartsWith("Tidehaven.", StringComparison.Ordinal) || found.ContainsKey(reference.Name)) continue;
                // A reference that is missing or unreadable is skipped, so its types simply stay
                // unknown.
                try { pending.Enqueue(Assembly.Load(reference)); }
                catch (IOException) { }
                catch (BadImageFormatException) { }
            }
        }
        return found.Values.ToList();
    }

    static bool IsOurs(Assembly a) => !a.IsDynamic && (a.GetName().Name?.StartsWith("Tidehaven.", StringComparison.Ordinal) ?? false);
}
