using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Tidehaven.Engine;

/// <summary>
/// A track resolved against one object tree: the member to write, found once by reflection and reused every frame.
/// Members are matched by exact name first, then ignoring case, so "color.a" reaches <c>Color.A</c>. A field wins;
/// with no field of that name a public property is written through its setter, so "value" on a <c>Slider</c> clamps
/// and notifies as a change from code does.
/// </summary>
public sealed class PropertyBinding
{
    readonly Action<float>? setValue;
    readonly Action<Sprite?>? setSprite;

    PropertyBinding(Action<float>? setValue, Action<Sprite?>? setSprite, bool discrete = false)
    {
        this.setValue = setValue;
        this.setSprite = setSprite;
        IsDiscrete = discrete || setSprite is not null;
    }

    public bool IsSprite => setSprite is not null;
    /// <summary>On/off targets (activity, bools) hold each key's value until the next key, whatever its interpolation.</summary>
    public bool IsDiscrete { get; }

    public void SetValue(float v) => setValue?.Invoke(v);
    public void SetSprite(Sprite? s) => setSprite?.Invoke(s);

    /// <summary>Applies the track's value at clip time <paramref name="t"/>.</summary>
    public void Apply(AnimationTrack track, float t)
    {
        if (setSprite is not null) setSprite(track.EvaluateSprite(t));
        else setValue!(IsDiscrete ? track.EvaluateHeld(t) : track.Evaluate(t));
    }

    /// <summary>
    /// Resolves <paramref name="property"/> of the component named <paramref name="component"/> on the object at
    /// <paramref name="path"/> under <paramref name="root"/>. Returns null with a reason when any step is missing.
    /// </summary>
    public static PropertyBinding? Resolve(SceneObject root, string path, string component, string property, out string error)
    {
        error = "";
        var obj = string.IsNullOrEmpty(path) ? root : root.FindChild(path);
        if (obj is null) { error = $"no child '{path}'"; return null; }

        var parts = property.Split('.');
        if (parts.Length == 0 || parts[0].Length == 0) { error = "no property named"; return null; }

        object target;
        if (component is "SceneObject" or "Transform" or "")
        {
            if (parts.Length == 1 && parts[0] is "active" or "activeSelf" or "isActive")
                return new PropertyBinding(v => obj.SetActive(v >= 0.5f), null, discrete: true);
            if (parts[0] is "localEulerAngles" or "localRotation" or "rotation" or "euler")
                return EulerBinding(obj, parts, out error);
            target = obj;
        }
        else
        {
            var c = FindComponent(obj, component);
            if (c is null) { error = $"no component '{component}' on '{obj.Name}'"; return null; }
            target = c;
        }
        return MemberChainBinding(target, parts, out error);
    }

    static Component? FindComponent(SceneObject obj, string typeName)
    {
        foreach (var c in obj.Components)
            for (var t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
                if (t.Name == typeName) return c;
        return null;
    }

    static PropertyBinding? EulerBinding(SceneObject obj, string[] parts, out string error)
    {
        error = "";
        // Writing one angle through a quaternion round trip can flip the others near 90 degrees, so the binding keeps
        // the angles it wrote and rebuilds the rotation from them.
        if (parts.Length == 1) parts = new[] { parts[0], "z" };
        if (parts.Length != 2 || parts[1].ToLowerInvariant() is not ("x" or "y" or "z")) { error = "a rotation track names x, y or z"; return null; }
        int axis = parts[1].ToLowerInvariant()[0] - 'x';
        var state = new EulerState(obj);
        return new PropertyBinding(v => state.Set(axis, v), null);
    }

    sealed class EulerState(SceneObject obj)
    {
        Vector3 euler = obj.LocalEulerAngles;
        Quaternion written = obj.LocalRotation;

        public void Set(int axis, float degrees)
        {
            if (obj.LocalRotation != written) euler = obj.LocalEulerAngles; // someone else turned it since
            if (axis == 0) euler.X = degrees; else if (axis == 1) euler.Y = degrees; else euler.Z = degrees;
            obj.LocalEulerAngles = euler;
            written = obj.LocalRotation;
        }
    }

    static PropertyBinding? MemberChainBinding(object target, string[] parts, out string error)
    {
        error = "";
        var chain = new MemberInfo[parts.Length];
        var type = target.GetType();
        for (int i = 0; i < parts.Length; i++)
        {
            var m = FindMember(type, parts[i]);
            if (m is null) { error = $"'{type.Name}' has no field or property '{parts[i]}'"; return null; }
            if (!CanWrite(m)) { error = $"'{parts[i]}' of '{type.Name}' cannot be written"; return null; }
            chain[i] = m;
            type = MemberType(m);
        }

        var leaf = type;
        bool sprite = typeof(Sprite).IsAssignableFrom(leaf) || leaf == typeof(Asset);
        if (!sprite && leaf != typeof(float) && leaf != typeof(double) && leaf != typeof(int) && leaf != typeof(bool))
        {
            error = $"'{parts[^1]}' is a {leaf.Name}, which a track cannot key";
            return null;
        }
        var key = (target.GetType(), string.Join('.', chain.Select(m => m.Name)));
        if (sprite)
        {
            var writeSprite = (Action<object, Sprite?>)Writers.GetOrAdd(key, _ => CompileWriter<Sprite?>(target.GetType(), chain, leaf));
            return new PropertyBinding(null, s => writeSprite(target, s));
        }
        var write = (Action<object, float>)Writers.GetOrAdd(key, _ => CompileWriter<float>(target.GetType(), chain, leaf));
        return new PropertyBinding(v => write(target, v), null, discrete: leaf == typeof(bool));
    }

    // Writers are compiled once per target type and member chain and shared by every binding of that shape, so a
    // frame's writes neither box nor go through reflection.
    static readonly ConcurrentDictionary<(Type, string), Delegate> Writers = new();

    static Action<object, TValue> CompileWriter<TValue>(Type targetType, MemberInfo[] chain, Type leaf)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(TValue), "value");
        Expression converted =
            leaf == typeof(float) || leaf == typeof(TValue) ? value
            : leaf == typeof(double) ? Expression.Convert(value, typeof(double))
            : leaf == typeof(int) ? Expression.Call(typeof(Mathx).GetMethod(nameof(Mathx.RoundToInt), new[] { typeof(float) })!, value)
            : leaf == typeof(bool) ? Expression.GreaterThanOrEqual(value, Expression.Constant(0.5f))
            : Expression.Convert(value, leaf);
        var body = AssignChain(Expression.Convert(target, targetType), chain, 0, converted);
        return Expression.Lambda<Action<object, TValue>>(body, target, value).Compile();
    }

    // A value-type step is copied out, written into, and written back, as a setter chain by hand would.
    static Expression AssignChain(Expression instance, MemberInfo[] chain, int i, Expression value)
    {
        var member = Expression.MakeMemberAccess(instance, chain[i]);
        if (i == chain.Length - 1) return Expression.Assign(member, value);
        var type = MemberType(chain[i]);
        if (!type.IsValueType) return AssignChain(member, chain, i + 1, value);
        var copy = Expression.Variable(type, "copy");
        return Expression.Block(new[] { copy },
            Expression.Assign(copy, member),
            AssignChain(copy, chain, i + 1, value),
            Expression.Assign(Expression.MakeMemberAccess(instance, chain[i]), copy));
    }

    static MemberInfo? FindMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MemberInfo? exact = (MemberInfo?)type.GetField(name, flags) ?? type.GetProperty(name, flags);
        if (exact is not null && Accessible(exact)) return exact;
        var ci = flags | BindingFlags.IgnoreCase;
        MemberInfo? loose = (MemberInfo?)type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase)
            ?? type.GetField(name, ci);
        return loose is not null && Accessible(loose) ? loose : null;
    }

    // Private fields count only when authored ([Serialized]); private properties never.
    static bool Accessible(MemberInfo m) => m switch
    {
        FieldInfo f => f.IsPublic || f.IsDefined(typeof(SerializedAttribute), false),
        PropertyInfo p => p.GetMethod?.IsPublic == true && p.GetIndexParameters().Length == 0,
        _ => false,
    };

    static bool CanWrite(MemberInfo m) => m switch
    {
        FieldInfo f => !f.IsInitOnly && !f.IsLiteral,
        PropertyInfo p => p.SetMethod is not null,
        _ => false,
    };

    static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;
}
