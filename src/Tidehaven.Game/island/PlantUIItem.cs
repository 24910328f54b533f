using System.Collections;
using Tidehaven.Engine;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Island;

/// <summary>
/// A plant's water slider on the agriculture screen: it stands over the plant, eases towards its water and goes
/// once the plant is fully watered, the plant or plot is gone, or the screen closes.
/// </summary>
public class PlantUIItem : Component
{
    public RectTransform? rectTransform;
    public Slider? waterSlider;
    [NonSerialized] public PlantController? reference;

    public void Build(PlantController plantController)
    {
        reference = plantController;
        rectTransform ??= GetComponent<RectTransform>();
        // Made while the screen is closed (as at island load): nothing to show.
        if (!Owner.ActiveInHierarchy || !ScreenOpen()) Destroy(Owner);
        else StartRoutine(Follow());
    }

    /// <summary>The slider's button: digs the plant up.</summary>
    public void RemovePlant() => reference.OrNull()?.RemoveSeed();

    // A built slider goes with its screen; the template, never built, stays.
    protected override void OnDisable()
    {
        if (reference is not null) Destroy(Owner);
    }

    static bool ScreenOpen() => AgricultureManager.instance?.IsOpen() ?? false;

    IEnumerator Follow()
    {
        if (reference.Exists() && reference!.stagesReference is { } first && first.Exists())
        {
            float start = first.GetWaterPercentage();
            if (waterSlider.Exists()) waterSlider!.value = start;
            if (start >= 1f)
            {
                Destroy(Owner);
                yield break;
            }
        }
        while (reference.Exists() && reference!.stagesReference is { } plant && plant.Exists() && ScreenOpen())
        {
            if (rectTransform.Exists() && plant.UIPoint.Exists() && MainCamera.instance?.mainCam() is { } camera)
            {
                var s = camera.WorldToScreen(plant.UIPoint!.Position);
                rectTransform!.Position = new System.Numerics.Vector2(s.X, s.Y);
            }
            float percentage = plant.GetWaterPercentage();
            if (waterSlider.Exists())
                waterSlider!.value += (percentage - waterSlider.value) * Math.Min(1f, Engine.Time.UnscaledDeltaTime * 10f);
            if (percentage >= 1f)
            {
                Destroy(Owner);
                yield break;
            }
            yield return null;
        }
        Destroy(Owner);
    }
}
