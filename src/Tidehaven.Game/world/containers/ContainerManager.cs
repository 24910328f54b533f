using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Persistence;

namespace Tidehaven.Game.World.Containers;

/// <summary>
/// Now and then floats a loot container on the deep sea of the map: a timer on real time (the time the game was
/// closed included, kept as "containerTime"), a roll, a search for a deep-sea cell, and at most one afloat.
/// </summary>
public class ContainerManager : SaveLoad, IReportState
{
    public const string TimeKey = "containerTime";
    /// <summary>Spawn tries per successful roll, each on a cell drawn in [-100, 100) on both axes.</summary>
    public const int SpawnTries = 50;
    public const int SearchMin = -100, SearchMax = 100;

    static ContainerManager? _instance;

    /// <summary>Set at creation; else the first one in the loaded scenes, inactive ones included.</summary>
    public static ContainerManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>The container; its tappable child carries <see cref="Container"/>.</summary>
    public SceneObject? containerPrefab;
    /// <summary>Seconds of real time between two rolls.</summary>
    public float timeToSpawn = 60f;
    /// <summary>0 to 1: the chance that a roll brings a container.</summary>
    public float spawnChance = 1f;
    [NonSerialized] public float currentTimeToSpawn;
    public List<ContainerItem> items = new();
    [NonSerialized] public bool loaded;

    protected override void OnCreate() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void OnUpdate()
    {
        currentTimeToSpawn += Time.UnscaledDeltaTime;
        if (currentTimeToSpawn <= timeToSpawn) return;
        currentTimeToSpawn = 0;
        if (Rand.Range(0f, 1f) <= spawnChance) SpawnContainer();
    }

    /// <summary>The container afloat, if any.</summary>
    public static Container? Afloat() => Runtime.Current.FindFirst<Container>();

    /// <summary>Places a container on a deep-sea cell, unless one floats already or no try finds the deep sea.</summary>
    public SceneObject? SpawnContainer()
    {
        if (Afloat() is not null || containerPrefab is null) return null;
        var spots = FishingSpotManager.instance;
        for (int i = 0; i < SpawnTries; i++)
        {
            int x = Rand.Range(SearchMin, SearchMax);
            int z = Rand.Range(SearchMin, SearchMax);
            if (spots is null || !spots.IsInDeedSea(new Vector3(x, z, 0))) continue;
            return SceneObject.Instantiate(containerPrefab, new Vector3(x, 0, z), Quaternion.Identity);
        }
        return null;
    }

    /// <summary>Every row that its draw picks is granted and shown, in order; the popup queues them.</summary>
    public void ProcessContainer()
    {
        foreach (var row in items)
            if (row is not null && row.Picks(Rand.Range(0f, 1f))) row.Process();
    }

    public override void save()
    {
        if (loaded) SecurePrefs.instance?.set(TimeKey, currentTimeToSpawn);
    }

    public override void load()
    {
        loaded = true;
        float stored = SecurePrefs.instance?.getFloat(TimeKey, 0f) ?? 0f;
        // A damaged value must not stop the timer for good.
        if (!float.IsFinite(stored) || stored < 0) stored = 0;
        currentTimeToSpawn = stored + (float)(Global.instance?.differenceDate.TotalSeconds ?? 0);
    }

    public void Report(IDictionary<string, object?> values)
    {
        var afloat = Afloat();
        values["afloat"] = afloat is null ? 0 : 1;
        values["at"] = afloat is null ? null : new[] { afloat.Owner.Position.X, afloat.Owner.Position.Z };
        values["timer"] = currentTimeToSpawn;
    }
}
