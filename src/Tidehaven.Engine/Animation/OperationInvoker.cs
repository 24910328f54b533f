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
    // The same methods with their one parameter's type (null for none), read once: asking a method for its
    // parameters makes a new array each time, and animation events call operations every few frames.
    static readonly Dictionary<(Type, string), (MethodInfo method, Type? parameter)[]> operations = new();

    static (MethodInfo method, Type? parameter)[] Operations(Type type, string name)
    {
        lock (cache)
        {
            if (operations.TryGetValue((type, name), out var found)) return found;
            found = Find(type, name).Select(m => (m, m.GetParameters() is [var p] ? p.ParameterType : null)).ToArray();
            operations[(type, name)] = found;
            return found;
        }
    }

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
        // The receivers present now, in a borrowed array: a call may add or remove components.
        var list = target.Components;
        int count = list.Count;
        var components = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
        try
        {
            for (int i = 0; i < count; i++) components[i] = list[i];
            for (int i = 0; i < count; i++)
            {
                var c = components[i];
                if (!c.IsActiveAndEnabled) continue;
                if (TryInvoke(c, operation, argument)) received++;
            }
        }
        finally { System.Buffers.ArrayPool<Component>.Shared.Return(components, clearArray: true); }
        return received;
    }

    /// <summary>Calls the operation on one component; false when it has none of that name that takes the argument.</summary>
    public static bool TryInvoke(Component component, string operation, object? argument = null)
    {
        var methods = Operations(component.GetType(), operation);
        if (methods.Length == 0) return false;
        var (method, parameter) = Pick(methods, argument, out var converted);
        if (method is null) return false;
        try
        {
            method.Invoke(component, parameter is null ? null : new[] { converted });
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            Log.Exception(ex.InnerException, $"Exception in {operation} of '{component.Owner.Name}' ({component.GetType().Name})");
        }
        return true;
    }

    static (MethodInfo? method, Type? parameter) Pick((MethodInfo method, Type? parameter)[] methods, object? argument, out object? converted)
    {
        converted = null;
        // Prefer an exact match of the argument's type, then one that converts, then a parameterless one.
        foreach (var m in methods)
            if (m.parameter is not null && argument is not null && m.parameter == argument.GetType()) { converted = argument; return m; }
        foreach (var m in methods)
            if (m.parameter is not null && TryConvert(argument, m.parameter, out converted)) return m;
        foreach (var m in methods)
            if (m.parameter is null) return m;
        return (null, null);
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
