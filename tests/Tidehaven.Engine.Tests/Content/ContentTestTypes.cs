/*
 * Supplies the component, asset and value types that the content tests name in their JSON. Loaded
 * values land in public fields, and callbacks and operations leave a trace in fields or lists for
 * a test to read afterwards. Many defaults differ from zero or null, so that a value the loader
 * left alone can be told from one it wiped.
 */
using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.Content;

public enum Mood { Calm, Stormy, Foggy }

/// <summary>
/// Content writes a combination as a comma-separated list: "Left, Right" gives 1 | 2 = 3.
/// </summary>
[Flags]
public enum Sides { None = 0, Left = 1, Right = 2 }

[Serializable]
public sealed class Catch
{
    public string fish = "";
    public int weight = 1;
    public Vector2 spot;
}

[Serializable]
public struct Span2
{
    public float min;
    public float max;
}

/// <summary>A component with a field of every kind content can set.</summary>
public sealed class Pantry : Component
{
    public int count = 7;
    public float speed;
    public double exact;
    public long big;
    public byte small;
    public bool on;
    public string title = "default";
    public Mood mood;
    public Mood moodByValue;
    public Sides sides;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public Color named;
    public Color fromNumbers;
    public Rect area;
    public Bounds box = new(Vector3.Zero, Vector3.One);
    /// <summary>
    /// The centre is not zero, so a file that gives just "size" shows whether the centre survives.
    /// </summary>
    public Bounds sized = new(new Vector3(1, 1, 1), Vector3.One);
    public Gradient gradient = new();
    public Curve curve = new();
    public List<int> numbers = new();
    public string[] words = Array.Empty<string>();
    /// <summary>
    /// Weight 5 differs from the 1 a new Catch has. After loading { "fish": "Cod" }, 5 means the
    /// existing record was filled in, and 1 would mean it was replaced.
    /// </summary>
    public Catch best = new() { weight = 5 };
    public List<Catch> catches = new();
    public Span2 span;
    public float? maybe;
    /// <summary>
    /// Private, so it is the attribute that opens it to content; tests read it through Hidden.
    /// </summary>
    [Serialized] int hidden = -1;
    public int untouched = 42;
    public Sprite? icon;
    public Material? material;
    public SceneObject? other;
    public Pantry? twin;
    public List<SceneObject> friends = new();
    public SceneObject? boatTemplate;
    public Rudder? templateRudder;

    public int Hidden => hidden;
    /// <summary>
    /// Stays -1 until OnCreate runs, then holds the count seen at that moment: 7 if the file's
    /// fields were not yet set.
    /// </summary>
    public int countSeenAtCreate = -1;
    public bool otherSeenAtCreate;

    protected override void OnCreate()
    {
        countSeenAtCreate = count;
        otherSeenAtCreate = other is not null;
    }
}

public sealed class Rudder : Component
{
    public float angle;
    public SceneObject? hull;
    public List<string> log = new();
}

/// <summary>Writes its callbacks to one shared journal, so tests can read the order across scenes.</summary>
public sealed class Journaled : Component
{
    public static readonly List<string> Lines = new();
    public string label = "";

    protected override void OnCreate() => Lines.Add($"{label}.create");
    protected override void OnDestroy() => Lines.Add($"{label}.destroy");
}

/// <summary>Reloads a scene from its own update, as the game does after importing a save.</summary>
public sealed class Reloader : Component
{
    /// <summary>
    /// Static, so the count carries over to the Reloader in the reloaded scene. Only the update
    /// that finds 0 loads, which keeps the scene from reloading forever; a test must start it from
    /// 0.
    /// </summary>
    public static int Updates;
    public string scene = "";

    protected override void OnUpdate()
    {
        if (Updates++ == 0) SceneManager.LoadScene(scene);
    }
}

public sealed class Door : Component
{
    public List<string> heard = new();

    public void Open(string side) => heard.Add($"open {side}");
    public void Push(float force) => heard.Add($"push {force}");
    public void Knock() => heard.Add("knock");
    public void Jam() => throw new InvalidOperationException("stuck");
}

public sealed class Doorbell : Component
{
    public BindingList onPress = new();
}

public sealed class FishAsset : Asset
{
    public string display = "";
    public int price;
    public Sprite? icon;
    public FishAsset? prey;
    public bool loadedFieldsSeen;

    /// <summary>
    /// True only if price and icon were both filled in before this call.
    /// </summary>
    public override void OnLoaded() => loadedFieldsSeen = price > 0 && icon is not null;
}

public sealed class Grumpy : Component
{
    public Grumpy() => throw new InvalidOperationException("not today");
}

/// <summary>
/// Harbour and Reef each nest a Twin, which makes the short name ambiguous to the loader.
/// </summary>
public static class Harbour
{
    public sealed class Twin : Component { }
}

public static class Reef
{
    public sealed class Twin : Component { }
}
