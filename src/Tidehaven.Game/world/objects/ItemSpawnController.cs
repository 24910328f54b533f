using System.Collections;
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Island;

namespace Tidehaven.Game.World.Objects;

/// <summary>One candidate of a respawn spot and its chance of being in the draw.</summary>
[Serializable]
public class SpawnableItem
{
    public SceneObject? obj;
    public float chance = 1f;
}

/// <summary>
/// A place where a tree or a rock stands and grows back: it draws one of its candidates as its child and, once that
/// is used up, counts game time and draws again.
/// </summary>
public class ItemSpawnController : Component
{
    /// <summary>The spot's identity in saves; a spot without one is not kept.</summary>
    public string treeUid = "";
    public SpawnableItem[] items = [];
    public float timeToSpawn = 300f;
    public bool alwaysInstanceFirstTime;
    public bool forceInstance = true;
    public bool isAgriculture;
    public int startGrowingIndex;
    [NonSerialized] public SceneObject? reference;
    [NonSerialized] public int indexReference;
    [NonSerialized] public float currentTimeToSpawn;
    [NonSerialized] public bool counting;
    [NonSerialized] public bool forceRespawn;

    protected override void OnCreate() => ItemSpawnManager.instance?.itemSpawnControllers.Add(this);

    public void Destroyed()
    {
        reference = null;
        if (!counting) StartCounting();
    }

    void StartCounting()
    {
        counting = true;
        StartRoutine(Count());
    }

    // Game time: nothing grows back while the game is paused.
    IEnumerator Count()
    {
        counting = true;
        while (currentTimeToSpawn < timeToSpawn)
        {
            currentTimeToSpawn += Engine.Time.DeltaTime;
            yield return null;
        }
        currentTimeToSpawn = 0f;
        counting = false;
        Respawn(-1, false);
    }

    public SpawnableItem? GetSpawnObj()
    {
        var list = new List<int>();
        for (int i = 0; i < items.Length; i++)
        {
            if (Rand.Value <= items[i].chance || forceRespawn) list.Add(i);
            forceRespawn = false;
        }
        if (list.Count > 0)
        {
            indexReference = list[Rand.Range(0, list.Count)];
            return items[indexReference];
        }
        if (items.Length == 0 || !forceInstance)
        {
            indexReference = -1;
            return null;
        }
        indexReference = 0;
        return items[0];
    }

    public void Respawn(int index, bool instantRespawn)
    {
        forceRespawn = instantRespawn;
        // A saved position the candidates no longer have draws afresh.
        var candidate = forceInstance && index >= 0 && index < items.Length ? items[index] : GetSpawnObj();
        if (candidate is null || !candidate.obj.Exists())
        {
            if (!counting) StartCounting();
            return;
        }
        foreach (var child in Owner.Children.ToArray()) Destroy(child);
        var copy = SceneObject.Instantiate(candidate.obj!, Owner);
        copy.Position = Owner.Position;
        copy.LocalRotation = Quaternion.Identity;
        reference = copy;
        if (index >= 0 && index < items.Length) indexReference = index;
        if (isAgriculture)
        {
            if (copy.GetComponent<PlantStages>() is { } plant) plant.SetPlantStage(startGrowingIndex);
        }
    }

    /// <summary>Restores a spot that was growing back when the game was saved, with the time it was closed.</summary>
    public void Simulate(float savedCurrentTime, bool instantRespawn)
    {
        Respawn(-1, instantRespawn);
        currentTimeToSpawn = savedCurrentTime + (float)(Global.instance?.differenceDate.TotalSeconds ?? 0);
        if (isAgriculture) return;
        var action = reference.Exists() ? reference!.GetComponentInChildren<ProgressiveAction>(includeInactive: true) : null;
        if (action is not null) action.ForceResetRespawnController();
        else if (!counting) StartCounting();
    }

    public SceneObject? GetReference() => reference;
    public int GetReferenceIndex() => indexReference;
    public float GetCurrentGrowingTime() => currentTimeToSpawn;
    public bool IsGrowing() => counting;

    /// <summary>What the state file shows of the spot.</summary>
    public string State() => counting
        ? $"growing {currentTimeToSpawn.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)}/{timeToSpawn.ToString(System.Globalization.CultureInfo.InvariantCulture)}"
        : reference.Exists() ? "standing " + indexReference : "empty";
}
