using System.Collections;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.World.Objects;

namespace Tidehaven.Game.Island;

/// <summary>One stage of a plant: its look and how long, in seconds of real time, the plant stays in it.</summary>
[Serializable]
public class FruitStage
{
    public SceneObject? stageObj;
    public float stageDuration;
}

/// <summary>A plant's stages, in growing order (the last is final), and its water.</summary>
[Serializable]
public class PlantSettings
{
    public FruitStage[] stages = [];
    /// <summary>The water at which the plant counts as fully watered.</summary>
    public float totalWater = 100f;
    /// <summary>The water held; it only adds up and never holds growth back.</summary>
    public float currentWater;
}

/// <summary>
/// A growing plant: one stage shown at a time, advanced on real time while the island is loaded, at most one
/// stage a frame with the rest of the time carried into the next. A harvest takes it back to the stage before its
/// fruit.
/// </summary>
public class PlantStages : Component
{
    public const string IslandScene = "MyIsland";

    public PlantSettings plantSettings = new();
    /// <summary>Where the plant's water slider stands.</summary>
    public SceneObject? UIPoint;
    [NonSerialized] public int growIndex;
    [NonSerialized] public float grownTime;
    [NonSerialized] public bool growthRunning;
    [NonSerialized] Routine? growth;

    int LastStage => Math.Max(0, plantSettings.stages.Length - 1);

    public int GetGrownIndex() => growIndex;

    public float GetGrownTime() => grownTime;

    /// <summary>Plants grow only on the island.</summary>
    public static bool OnIsland() => Maps.instance is { } maps
        ? maps.GetCurrentMap()?.sceneName == IslandScene
        : SceneManager.ActiveSceneName == IslandScene;

    public void StartGrowing(bool startFromBeginning)
    {
        SetPlantStage(startFromBeginning ? 0 : growIndex);
        BeginGrowth();
    }

    void BeginGrowth()
    {
        // A routine stopped with its object (switched off, a scene left) no longer counts as running.
        if (growthRunning && growth is { IsRunning: false }) growthRunning = false;
        if (OnIsland() && !growthRunning && Owner.ActiveInHierarchy) growth = StartRoutine(Grow());
    }

    /// <summary>Shows stage <paramref name="index"/> (held to the plant's stages) and hides the others.</summary>
    public void SetPlantStage(int index)
    {
        var stages = plantSettings.stages;
        growIndex = stages.Length == 0 ? Math.Max(0, index) : Math.Clamp(index, 0, stages.Length - 1);
        for (int i = 0; i < stages.Length; i++)
        {
            var look = stages[i]?.stageObj;
            if (look.Exists() && look!.ActiveSelf != (i == growIndex)) look.SetActive(i == growIndex);
        }
    }

    /// <summary>The index of the first stage that carries the harvest, or -1.</summary>
    public int HarvestStage()
    {
        var stages = plantSettings.stages;
        for (int i = 0; i < stages.Length; i++)
            if (stages[i]?.stageObj is { } look && look.Exists()
                && look.GetComponentsInChildren<ProgressiveAction>(includeInactive: true).Any(a => a.type == Types.ActionType.COLLECT))
                return i;
        return -1;
    }

    /// <summary>After a harvest: back to the stage before the fruit with nothing grown, and growing again.</summary>
    public void RegretStage()
    {
        int harvest = HarvestStage();
        if (harvest >= 0)
        {
            growIndex = Math.Max(0, harvest - 1);
            grownTime = 0;
        }
        SetPlantStage(growIndex);
        BeginGrowth();
    }

    public void FillWater(float value)
    {
        plantSettings.currentWater += value;
        BeginGrowth();
    }

    /// <summary>Sets the time grown in this stage; simulated, the time the game was closed is added (never below 0).</summary>
    public void SetGrownTime(float time, bool simulate)
    {
        grownTime = time;
        if (simulate) grownTime = Math.Max(time + (float)(Global.instance?.differenceDate.TotalSeconds ?? 0), 0f);
        StartGrowing(false);
    }

    /// <summary>How far the plant has grown, 0 to 1; a plant of one stage is complete.</summary>
    public float GetStageCompletionPercentage() => LastStage == 0 ? 1f : growIndex / (float)LastStage;

    /// <summary>The water held over what counts as full; above 1 when watered past it.</summary>
    public float GetWaterPercentage() => plantSettings.totalWater > 0 ? plantSettings.currentWater / plantSettings.totalWater : 1f;

    // Real time, so a plant grows on while a battle holds the game's clock.
    IEnumerator Grow()
    {
        growthRunning = true;
        while (growIndex < LastStage)
        {
            while (AgricultureManager.instance?.tryToMovePlant is { } moving && moving.Exists()) yield return null;
            grownTime += Engine.Time.UnscaledDeltaTime;
            float duration = plantSettings.stages[growIndex]?.stageDuration ?? 0f;
            if (grownTime > duration)
            {
                grownTime -= duration;
                SetPlantStage(growIndex + 1);
            }
            yield return null;
        }
        growthRunning = false;
    }
}
