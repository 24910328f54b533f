using System.Globalization;
using System.Reflection;

namespace Tidehaven.Engine;

/// <summary>
/// Calls an operation by name on the components of an object, as animation events do. An operation is a public or
/// private instance method of the component's own class (or a base class below <see cref="Component"/>) with no
/// parameter or one string, int, float or bool parameter; the argument is converted to the parameter's type where
/// it can be. Lookups are cached per type; content <see cref="Binding"/>s find their operations here too.
/// </summary>
public static class OperationInvoker
{
    static readonly Dictionary<(Type, string), MethodInfo[]> cache = new();

    /// <summary>The methods of that name a component type offers as operations, most specific type first.</summary>
    public static IReadOnlyList<MethodInfo> Find(Type type, string name)
    {
        lock (cache)
        {
            if (cache.TryGetValue((type, name), out var found)) return found;
            var list = new List<MethodInfo>();
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    if (ps.Length == 0 || (ps.Length == 1 && IsArgumentType(ps[0].ParameterType))) list.Add(m);
                }
            }
            found = list.ToArray();
            cache[(type, name)] = found;
            return found;
        }
    }

    /// <summary>
    /// Calls <paramref name="operation"/> on every active and enabled component of <paramref name="target"/> that has it.
    /// Returns how many received the call. An exception in one receiver is logged and the others still run.
    /// </summary>
    public static int Invoke(SceneObject target, string operation, object? argument = null)
    {
        int received = 0;
        var components = target.Components.ToArray();
        foreach (var c in components)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (TryInvoke(c, operation, argument)) received++;
        }
        return received;
    }

    /// <summary>Calls the operation on one component; false when it has none of that name that takes the argument.</summary>
    public static bool TryInvoke(Component component, string operation, object? argument = null)
    {
        var methods = Find(component.GetType(), operation);
        if (methods.Count == 0) return false;
        var method = Pick(methods, argument, out var converted);
        if (method is null) return false;
        try
        {
            method.Invoke(component, method.GetParameters().Length == 0 ? null : new[] { converted });
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            Log.Exception(ex.InnerException, $"Exception in {operation} of '{component.Owner.Name}' ({component.GetType().Name})");
        }
        return true;
    }

    static MethodInfo? Pick(IReadOnlyList<MethodInfo> methods, object? argument, out object? converted)
    {
        converted = null;
        // Prefer an exact match of the argument's type, then one that converts, then a parameterless one.
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            if (ps.Length == 1 && argument is not null && ps[0].ParameterType == argument.GetType()) { converted = argument; return m; }
        }
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            if (ps.Length == 1 && TryConvert(argument, ps[0].ParameterType, out converted)) return m;
        }
        foreach (var m in methods)
            if (m.GetParameters().Length == 0) return m;
        return null;
    }

    static bool IsArgumentType(Type t) => t == typeof(string) || t == typeof(int) || t == typeof(float) || t == typeof(bool);

    static bool TryConvert(object? value, Type to, out object? result)
    {
        result = null;
        var ci = CultureInfo.InvariantCulture;
        switch (value)
        {
            case null:
                if (to == typeof(string)) { result = ""; return true; }
                return false;
            case string s when to == typeof(int):
                if (int.TryParse(s, NumberStyles.Integer, ci, out int i)) { result = i; return true; }
                return false;
            case string s when to == typeof(float):
                if (float.TryParse(s, NumberStyles.Float, ci, out float f)) { result = f; return true; }
                return false;
            case string s when to == typeof(bool):
                if (bool.TryParse(s, out bool b)) { result = b; return true; }
                return false;
            case int n when to == typeof(float): result = (float)n; return true;
            case int n when to == typeof(bool): result = n != 0; return true;
            case int n when to == typeof(string): result = n.ToString(ci); return true;
            case float x when to == typeof(int): result = Mathx.RoundToInt(x); return true;
            case float x when to == typeof(string): result = x.ToString(ci); return true;
            case bool b2 when to == typeof(string): result = b2 ? "True" : "False"; return true;
        }
        return false;
    }
}
