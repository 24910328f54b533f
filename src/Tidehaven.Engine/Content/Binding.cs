using System.Reflection;

namespace Tidehaven.Engine;

/// <summary>
/// A call by name, authored in content: on <see cref="target"/> (or the caller's own object when it is unset), the
/// first component of type <see cref="component"/>, its public operation <see cref="method"/>, with no argument,
/// a string (<see cref="stringArgument"/>) or a number (<see cref="numberArgument"/>). UI click lists
/// (<see cref="UiEvent.calls"/>) and <see cref="BindingList"/> fields are lists of these.
/// </summary>
[Serializable]
public sealed class Binding : IContentValidated
{
    public SceneObject? target;
    /// <summary>The component's class name, short or with its namespace.</summary>
    public string component = "";
    public string method = "";
    public string? stringArgument;
    public float? numberArgument;

    public Binding() { }

    public Binding(SceneObject? target, string component, string method, string? stringArgument = null, float? numberArgument = null)
    {
        this.target = target;
        this.component = component;
        this.method = method;
        this.stringArgument = stringArgument;
        this.numberArgument = numberArgument;
    }

    /// <summary>
    /// Calls the operation now. Returns false, with a logged error, when the target, component or operation is
    /// missing or the operation throws; a failing call stops only itself.
    /// </summary>
    public bool Invoke(SceneObject? defaultTarget = null)
    {
        var on = target ?? defaultTarget;
        if (!on.Exists())
        {
            Log.Error($"Binding {this}: the target is missing or destroyed");
            return false;
        }
        if (!ContentTypes.TryResolve(component, typeof(Component), out var type, out var error))
        {
            Log.Error($"Binding {this}: {error}");
            return false;
        }
        var instance = on!.GetComponent(type);
        if (instance is null)
        {
            Log.Error($"Binding {this}: '{on.Name}' has no {type.Name}");
            return false;
        }
        var (operation, args) = Find(type);
        if (operation is null)
        {
            Log.Error($"Binding {this}: {type.Name} has no public operation {Signature()}");
            return false;
        }
        try
        {
            operation.Invoke(instance, args);
            return true;
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            Log.Exception(ex.InnerException, $"Exception in {type.Name}.{method} of '{on.Name}' (binding)");
            return false;
        }
    }

    public string? Validate()
    {
        if (method.Length == 0) return "a binding needs a method";
        if (stringArgument is not null && numberArgument is not null) return "a binding takes a string or a number, not both";
        if (!ContentTypes.TryResolve(component, typeof(Component), out var type, out var error)) return error;
        if (Find(type).operation is null) return $"{type.Name} has no public operation {Signature()}";
        if (target.Exists() && target!.GetComponent(type) is null) return $"'{target.Name}' has no {type.Name}";
        return null;
    }

    // The lookup is the animation events' one (cached per type, the component's own methods, not the engine's
    // Component members); a binding takes only the public ones, with a parameter of exactly the authored kind.
    (MethodInfo? operation, object?[]? args) Find(Type type)
    {
        var methods = OperationInvoker.Find(type, method);
        if (stringArgument is not null)
            return Taking(methods, typeof(string)) is { } s ? (s, new object?[] { stringArgument }) : (null, null);
        if (numberArgument is { } number)
        {
            if (Taking(methods, typeof(float)) is { } f) return (f, new object?[] { number });
            if (number == MathF.Floor(number) && Taking(methods, typeof(int)) is { } i) return (i, new object?[] { (int)number });
            return (null, null);
        }
        return (Taking(methods, null), null);
    }

    static MethodInfo? Taking(IReadOnlyList<MethodInfo> methods, Type? parameter)
    {
        foreach (var m in methods)
        {
            if (!m.IsPublic) continue;
            var ps = m.GetParameters();
            if (parameter is null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType == parameter) return m;
        }
        return null;
    }

    string Signature() => stringArgument is not null ? $"{method}(string)" : numberArgument is not null ? $"{method}(number)" : $"{method}()";

    public override string ToString() => $"{component}.{Signature()}";
}

/// <summary>An ordered list of bindings, called one after another (a component's list of authored calls).</summary>
[Serializable]
public sealed class BindingList
{
    public List<Binding> calls = new();

    public int Count => calls.Count;

    /// <summary>Calls every binding in order; one that fails is logged and the rest still run.</summary>
    public void Invoke(SceneObject? defaultTarget = null)
    {
        foreach (var call in calls.ToArray()) call.Invoke(defaultTarget);
    }
}
