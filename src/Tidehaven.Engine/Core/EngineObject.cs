namespace Tidehaven.Engine;

/// <summary>Base of everything that lives in a scene and can be destroyed: objects and components.</summary>
public abstract class EngineObject
{
    internal bool destroyed;

    public abstract string Name { get; set; }

    /// <summary>False from the moment Destroy is called, although the callbacks run at the end of the frame.</summary>
    public bool IsAlive => !destroyed;

    public override string ToString() => destroyed ? $"{Name} (destroyed)" : Name;

    /// <summary>The single test for "this reference still means something": null and destroyed both read as absent.</summary>
    public static bool Exists(EngineObject? o) => o is not null && !o.destroyed;

    public static void Destroy(EngineObject? o)
    {
        if (!Exists(o)) return;
        Runtime.Current.Destroy(o!);
    }

    /// <summary>Destroys after a delay of scaled time; the object stays alive until then.</summary>
    public static void Destroy(EngineObject? o, float delay)
    {
        if (!Exists(o)) return;
        if (delay <= 0) { Runtime.Current.Destroy(o!); return; }
        Runtime.Current.DestroyLater(o!, delay);
    }
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and not destroyed. Safe on null.</summary>
    public static bool Exists(this EngineObject? o) => EngineObject.Exists(o);

    /// <summary>The reference, or null when it is destroyed: for <c>x.OrNull()?.Call()</c>.</summary>
    public static T? OrNull<T>(this T? o) where T : EngineObject => EngineObject.Exists(o) ? o : null;

    /// <summary>Drops destroyed and null entries in place.</summary>
    public static int RemoveDestroyed<T>(this List<T?> list) where T : EngineObject =>
        list.RemoveAll(x => !EngineObject.Exists(x));
}
