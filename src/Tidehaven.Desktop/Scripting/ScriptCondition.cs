using System.Globalization;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Scripting;

/// <summary>
/// One test of a reported value, as a script's <c>wait-until</c> reads it: <c>PATH:Component.key OP VALUE</c>, where
/// PATH is the object's path of names as the state file writes it, Component the reporting type's name (<c>Type#2</c>
/// for a second one), key the reported name (dots reach into nested values), OP one of = != &lt; &lt;= &gt; &gt;=.
/// Numbers compare as numbers, <c>true</c>/<c>false</c> and <c>null</c> as themselves, anything else as text.
/// A missing object, component or key is never true: the script watches what the screen shows, so it waits.
/// </summary>
public sealed class ScriptCondition
{
    ScriptCondition(string objectPath, string component, string[] keys, string op, string value)
    {
        ObjectPath = objectPath;
        Component = component;
        Keys = keys;
        Op = op;
        Value = value;
    }

    public string ObjectPath { get; }
    public string Component { get; }
    public IReadOnlyList<string> Keys { get; }
    public string Op { get; }
    public string Value { get; }

    static readonly string[] Ops = ["=", "!=", "<", "<=", ">", ">="];

    SceneObject? found;

    /// <summary>Reads <c>PATH:Component.key</c>, an operator and a value; null with the reason when they do not parse.</summary>
    public static ScriptCondition? Parse(string subject, string op, string value, out string? why)
    {
        why = null;
        int colon = subject.LastIndexOf(':');
        int dot = colon < 0 ? -1 : subject.IndexOf('.', colon);
        if (colon <= 0 || dot < 0 || dot == colon + 1 || dot == subject.Length - 1)
        {
            why = $"'{Script.Echo(subject, Script.WordEchoLength)}' is not PATH:Component.key";
            return null;
        }
        if (Array.IndexOf(Ops, op) < 0)
        {
            why = $"'{Script.Echo(op, Script.WordEchoLength)}' is not one of {string.Join(' ', Ops)}";
            return null;
        }
        bool ordered = op is "<" or "<=" or ">" or ">=";
        if (ordered && !double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
        {
            why = $"'{Script.Echo(op, Script.WordEchoLength)}' compares numbers and '{Script.Echo(value, Script.WordEchoLength)}' is not one";
            return null;
        }
        var keys = subject[(dot + 1)..].Split('.');
        if (keys.Any(k => k.Length == 0))
        {
            why = $"'{Script.Echo(subject, Script.WordEchoLength)}' has an empty key";
            return null;
        }
        return new ScriptCondition(subject[..colon], subject[(colon + 1)..dot], keys, op, value);
    }

    /// <summary>Whether the value reported now meets the test.</summary>
    public bool Holds(Runtime runtime)
    {
        // Held between frames so a long wait does not walk the whole scene every frame; checked before each use.
        if (found is null || !found.Exists() || StateFile.PathOf(found) != ObjectPath)
            found = Find(runtime.ActiveScene) ?? Find(runtime.PersistentScene);
        var target = found;
        if (target is null || !TryRead(target, out var reported)) return false;
        return Compare(reported);
    }

    SceneObject? Find(Scene scene)
    {
        foreach (var root in scene.RootObjects)
            foreach (var o in root.SelfAndDescendants())
                if (o.Exists() && StateFile.PathOf(o) == ObjectPath) return o;
        return null;
    }

    bool TryRead(SceneObject o, out object? value)
    {
        value = null;
        foreach (var (key, reporter) in StateFile.Reporters(o))
        {
            if (key != Component) continue;
            var values = new Dictionary<string, object?>(StringComparer.Ordinal);
            try { reporter.Report(values); }
            catch (Exception) { return false; }
            object? at = values;
            foreach (var name in Keys)
            {
                if (at is not IDictionary<string, object?> dict || !dict.TryGetValue(name, out at)) return false;
            }
            value = at;
            return true;
        }
        return false;
    }

    bool Compare(object? reported)
    {
        if (reported is null) return Equal(Value == "null");
        if (reported is bool b) return bool.TryParse(Value, out bool want) && Equal(b == want);
        if (reported is not string and IConvertible number && !(reported is Enum or char)
            && double.TryParse(Value, NumberStyles.Float, CultureInfo.InvariantCulture, out double limit))
        {
            double x = number.ToDouble(CultureInfo.InvariantCulture);
            return Op switch
            {
                "=" => x == limit,
                "!=" => x != limit,
                "<" => x < limit,
                "<=" => x <= limit,
                ">" => x > limit,
                _ => x >= limit,
            };
        }
        string text = Convert.ToString(reported, CultureInfo.InvariantCulture) ?? "";
        return Op switch
        {
            "=" => text == Value,
            "!=" => text != Value,
            _ => false,
        };
    }

    bool Equal(bool same) => Op switch { "=" => same, "!=" => !same, _ => false };

    public override string ToString() => $"{ObjectPath}:{Component}.{string.Join('.', Keys)} {Op} {Value}";
}
