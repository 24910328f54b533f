using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;

namespace Tidehaven.Game.Island;

/// <summary>A plant plot of the island: empty (its marker shown, its collider on) or with one plant growing on it.</summary>
public class PlantController : Component, IReportState
{
    public Collider? collider;
    /// <summary>The empty plot's marker.</summary>
    public SceneObject? pivot;
    [NonSerialized] public bool isOver;
    /// <summary>The seed planted, or null.</summary>
    [NonSerialized] public ItemValues? itemReference;
    /// <summary>The plant growing on the plot, a child of it.</summary>
    [NonSerialized] public PlantStages? stagesReference;

    protected override void OnStart() => AgricultureManager.instance?.allPlantControllers.Add(this);

    protected override void OnDestroy() => AgricultureManager.instance?.allPlantControllers.Remove(this);

    /// <summary>
    /// Plants <paramref name="i"/>: a new plant from its template, from stage 0 with the template's water, or at
    /// <paramref name="stage"/> holding <paramref name="water"/>. The seed's count is not changed.
    /// </summary>
    public void SetSeed(ItemValues i, int stage, float water)
    {
        itemReference = i;
        if (stagesReference.Exists()) Destroy(stagesReference!.Owner);
        stagesReference = null;
        if (i.stages.Exists())
        {
            var copy = SceneObject.Instantiate(i.stages!.Owner, Owner);
            copy.Name = copy.Name.Replace("(Clone)", "");
            copy.LocalPosition = System.Numerics.Vector3.Zero;
            copy.LocalRotation = System.Numerics.Quaternion.Identity;
            stagesReference = copy.GetComponent<PlantStages>();
        }
        if (stagesReference is { } plant)
        {
            plant.StartGrowing(true);
            if (stage != 0)
            {
                plant.SetPlantStage(stage);
                // The plant's own water carries over, not the template's on top of it.
                plant.plantSettings.currentWater = water;
                plant.FillWater(0);
            }
        }
        AgricultureManager.instance?.ShowPlantUI(this);
        if (collider is not null) collider.Enabled = false;
        if (pivot.Exists()) pivot!.SetActive(false);
    }

    public void RemoveSeed()
    {
        itemReference = null;
        if (stagesReference.Exists()) Destroy(stagesReference!.Owner);
        stagesReference = null;
        if (collider is not null) collider.Enabled = true;
        if (pivot.Exists()) pivot!.SetActive(true);
    }

    /// <summary>Shows the water slider of a planted plot.</summary>
    public void CheckUI()
    {
        if (itemReference is not null) AgricultureManager.instance?.ShowPlantUI(this);
    }

    public void FillWater(float value, WateringCan? can)
    {
        if (stagesReference.Exists()) stagesReference!.FillWater(value);
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["seed"] = itemReference?.name ?? "";
        values["stage"] = stagesReference.Exists() ? stagesReference!.growIndex : -1;
        values["water"] = stagesReference.Exists() ? stagesReference!.plantSettings.currentWater : 0f;
    }
}
