using System.Collections;
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Services;
using Tidehaven.Game.Story;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Island;

/// <summary>
/// The agriculture screen over the island's plots: seed cards dragged onto empty plots, plants picked up and moved or
/// swapped, the watering can and the shovel, a water slider over each thirsty plant. Only content opens it (the
/// garden's cinematic); the planting spot itself only says that planting is coming.
/// </summary>
[ScreenRole(Blocks.Time | Blocks.Walking | Blocks.LevelUp | Blocks.SubCanvas | Blocks.Panels | Blocks.CameraFollow
    | Blocks.IndoorBounds, Escape = true)]
public class AgricultureManager : ScreenManager<AgricultureManager>, IReportState
{
    public const string ComingSoonKey = "planting_comming_soon";
    public const string HideState = "Hide", ShowState = "Show";

    public SceneObject? uiScreen;
    public PlantUIItem? uiBase;
    public Animator? seedScreenAnimator;
    public WateringCan? wateringCan;
    public WateringCan? shovel;

    /// <summary>Every plot of the scene; each joins when it starts and leaves when destroyed.</summary>
    [NonSerialized] public List<PlantController> allPlantControllers = new();
    /// <summary>The plant being carried to another plot; every plant's growth waits meanwhile.</summary>
    [NonSerialized] public SceneObject? tryToMovePlant;
    [NonSerialized] public PlantController? tryToMovePlantController;
    [NonSerialized] public PlantController? overPlantController;
    [NonSerialized] public SeedItemView? originalReference;
    /// <summary>The seed panel is hidden for a drag: a seed, a plant, the can or the shovel.</summary>
    [NonSerialized] public bool draggingSomething;
    [NonSerialized] public PlantController? controllerReference;
    [NonSerialized] public SeedItemView? draggingObj;
    [NonSerialized] public RectTransform? draggingTransform;
    /// <summary>The handle whose plant is carried; the carrying routine runs here, as a drop destroys the handle.</summary>
    [NonSerialized] public InputCheck? movingHandle;

    public override void Show() => MsgInfoManager.instance?.Show(Language.get(ComingSoonKey), Types.MsgInfoPos.MIDDLE, false, false);

    public override void Hide()
    {
        var hud = MainScreenManager.instance;
        if (!(CinematicSystem.instance?.IsTutorial() ?? false) && hud is not null)
        {
            hud.Show();
            hud.ShowImportantScreen();
        }
        if (MainCamera.instance is { } cam)
        {
            if (cam.mainCam() is { } camera) camera.cullingMask = cam.normalMask;
            cam.focusPlayer(false);
        }
        if (Player.instance is { } player) player.externalInternal = Types.PlayerInternalExternal.EXTERNAL;
        AgricultureController.instance?.Hide();
        screen.OrNull()?.SetActive(false);
        AdsManager.instance?.ShowBanner();
        MapEditorController.instance?.bounds.OrNull()?.Owner.SetActive(true);
    }

    public bool IsDragging() => draggingObj.Exists();

    public SeedItemView? GetDraggingReference() => draggingObj.OrNull();

    public void SetController(PlantController controller) => controllerReference = controller;

    public void SetController() => controllerReference = null;

    /// <summary>What is in hand now: "seed", "plant", "can", "shovel" or "".</summary>
    public string Tool() =>
        IsDragging() ? "seed"
        : tryToMovePlant.Exists() ? "plant"
        : wateringCan.Exists() && wateringCan!.dragging ? "can"
        : shovel.Exists() && shovel!.dragging ? "shovel"
        : "";

    // ---- the seed drag ----

    public void DragUI(SeedItemView card)
    {
        HideSeeds();
        originalReference = card;
        var copy = SceneObject.Instantiate(card.Owner, screen.OrNull() ?? card.Owner.Parent);
        draggingObj = copy.GetComponent<SeedItemView>();
        if (draggingObj is null)
        {
            EngineObject.Destroy(copy);
            ShowSeeds();
            originalReference = null;
            return;
        }
        if (draggingObj.backgroundImg.Exists()) draggingObj.backgroundImg!.Enabled = false;
        draggingObj.quantityBackgroundImg.OrNull()?.Owner.SetActive(false);
        draggingTransform = copy.GetComponent<RectTransform>();
        StartRoutine(FollowPointer(card.grabOffset));
    }

    IEnumerator FollowPointer(Vector3 grabOffset)
    {
        while (draggingObj.Exists())
        {
            if (draggingTransform.Exists())
                draggingTransform!.Position = Input.PointerPosition + new Vector2(grabOffset.X, grabOffset.Y);
            yield return null;
        }
    }

    /// <summary>The drop: a marked plot under the card gets the seed at its first stage; the seed's count stays.</summary>
    public void StopDraggingUI()
    {
        if (controllerReference.Exists() && controllerReference!.isOver && originalReference?.reference is { } seed)
            controllerReference.SetSeed(seed, 0, 0);
        // The plot the release left keeps its mark only until the drop has landed.
        if (controllerReference.Exists()) controllerReference!.isOver = false;
        controllerReference = null;
        ShowSeeds();
        if (draggingObj.Exists()) EngineObject.Destroy(draggingObj!.Owner);
        draggingObj = null;
        originalReference = null;
        draggingTransform = null;
    }

    public void HideSeeds()
    {
        draggingSomething = true;
        seedScreenAnimator.OrNull()?.Play(HideState);
    }

    public void ShowSeeds()
    {
        draggingSomething = false;
        seedScreenAnimator.OrNull()?.Play(ShowState);
    }

    // ---- moving a plant ----

    /// <summary>Picks up the plant of <paramref name="handle"/>: a copy of its look follows the pointer on the ground.</summary>
    public void BeginPlantMove(InputCheck handle, PlantController from)
    {
        var look = handle.Owner.ChildCount > 0 ? handle.Owner.GetChild(0) : handle.Owner;
        var copy = SceneObject.Instantiate(look, null);
        copy.Rotation = look.Rotation;
        copy.LocalScale = look.LossyScale;
        // Only a look: a fruit's tap target carried along would stand between the pointer and the plots.
        foreach (var collider in copy.GetComponentsInChildren<Collider>(includeInactive: true)) collider.Enabled = false;
        handle.dragged = true;
        movingHandle = handle;
        tryToMovePlant = copy;
        tryToMovePlantController = from;
        HideSeeds();
        StartRoutine(CarryPlant(handle, copy));
    }

    IEnumerator CarryPlant(InputCheck handle, SceneObject copy)
    {
        // A drop may destroy the handle with its plant; that ends the carrying just as a release does.
        while (handle.Exists() && handle.dragged)
        {
            if (copy.Exists() && MainCamera.instance?.mainCam() is { } camera)
            {
                var p = Input.PointerPosition;
                var w = camera.ScreenToWorld(new Vector3(p.X, p.Y, 0));
                copy.Position = new Vector3(w.X, 0, w.Z);
            }
            yield return null;
        }
        yield return null;
        if (copy.Exists()) EngineObject.Destroy(copy);
        ShowSeeds();
        if (tryToMovePlant == copy)
        {
            tryToMovePlant = null;
            tryToMovePlantController = null;
            overPlantController = null;
            movingHandle = null;
        }
    }

    /// <summary>The drop of a carried plant on the plot last entered: moved there, or swapped with the plant there.</summary>
    public void DropPlant()
    {
        if (tryToMovePlantController is not { } source || !source.Exists() || overPlantController is not { } target || !target.Exists())
            return;
        var (sourceItem, sourceStage, sourceWater) = Read(source);
        var (targetItem, targetStage, targetWater) = Read(target);
        if (sourceItem is not null) target.SetSeed(sourceItem, sourceStage, sourceWater);
        source.RemoveSeed();
        if (targetItem is not null) source.SetSeed(targetItem, targetStage, targetWater);
        ShowSeeds();
        if (tryToMovePlant.Exists()) EngineObject.Destroy(tryToMovePlant!);
    }

    static (Catalogues.ItemValues? item, int stage, float water) Read(PlantController plot) =>
        plot.stagesReference.Exists()
            ? (plot.itemReference, plot.stagesReference!.growIndex, plot.stagesReference.plantSettings.currentWater)
            : (plot.itemReference, 0, 0f);

    // ---- the sliders ----

    /// <summary>A water slider for the plot's plant; it goes at once when the screen is closed or the plant is watered.</summary>
    public void ShowPlantUI(PlantController plot)
    {
        if (!uiBase.Exists()) return;
        var slider = SceneObject.Instantiate(uiBase!.Owner, uiScreen.OrNull() ?? uiBase.Owner.Parent);
        slider.SetActive(true);
        slider.GetComponent<PlantUIItem>()?.Build(plot);
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["open"] = IsOpen();
        values["dragging"] = draggingSomething;
        values["tool"] = Tool();
    }
}

/// <summary>Shows the plots' move bounds while the agriculture screen is up.</summary>
public class AgricultureController : Component
{
    static AgricultureController? registered;

    public static AgricultureController? instance => Singleton.Find(ref registered, includeInactive: false);

    public SceneObject? moveBounds;

    protected override void OnCreate() => registered = this;

    public void Show() => moveBounds.OrNull()?.SetActive(true);

    public void Hide() => moveBounds.OrNull()?.SetActive(false);
}
