using System.Globalization;
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Shop;
using Tidehaven.Game.UI;

namespace Tidehaven.Game.Crafting;

/// <summary>
/// The crafting card of a known recipe: its product, the requirement rows, the craft button and, while the queue
/// holds its product, the progress bar and the units queued. Locked below the recipe's level.
/// </summary>
public class CraftRecipeBaseView : Component, ICardView
{
    public Text? itemNameText;
    public Text? itemDescription;
    public Image? itemImage;
    /// <summary>The holder of a layered picture, made at the first build of such a recipe.</summary>
    public SceneObject? partsImage;
    public RecipeInfoArea[] recipeInfoArea = [];
    public SceneObject? requireArea;
    public Button? craftButton;
    public SceneObject? normalView;
    public SceneObject? lockedView;
    public Text? lockedText;
    public BlackWhiteGroup? blackWhiteGroup;
    public SceneObject? progressBar;
    /// <summary>The bar's fill; the queue scales it along x.</summary>
    public SceneObject? fill;
    public Text? craftQuantityText;
    /// <summary>Plays "Start" on the picture while crafting.</summary>
    public Animator? animator;
    [NonSerialized] public Recipe? reference;
    [NonSerialized] public ItemValues? itemReference;
    [NonSerialized] public Fish? fishReference;
    [NonSerialized] public List<RequireItemView> allRequires = new();
    [NonSerialized] public int craftQuantity;
    [NonSerialized] public float craftCurTime;
    [NonSerialized] public bool instantiatedParts;

    protected override void OnEnable() => UpdateCard();

    public void UpdateCard()
    {
        if (reference is not null) Build(reference);
    }

    public Recipe? GetReference() => reference;
    public ItemValues? GetItemReference() => itemReference;

    public static bool IsLocked(Recipe r) => (LevelManager.instance?.level ?? 1) < r.levelToBuy;

    public void Build(Recipe r)
    {
        reference = r;
        var facade = ItemGetManager.instance;
        itemNameText.SetIfChanged(Language.get(facade?.GetItemShowName(r.itemType, r.itemName) ?? ""));
        if (itemDescription.Exists()) itemDescription.SetIfChanged(Language.get(r.description));
        itemReference = Items.GetItem(r.itemName);
        fishReference = itemReference is null ? Fishs.GetFish(r.itemName) : null;

        if (!r.useExampleAsImage)
        {
            if (itemImage.Exists()) itemImage!.sprite = facade?.GetItemSprite(r.itemType, r.itemName);
        }
        else if (!instantiatedParts)
        {
            partsImage = RecipePicture.Make(itemImage, r.exampleRenderers);
            if (partsImage?.GetComponent<Animator>() is { } partsAnimator) animator = partsAnimator;
            instantiatedParts = true;
        }

        if (IsLocked(r))
        {
            lockedView.OrNull()?.SetActive(true);
            normalView.OrNull()?.SetActive(true);
            lockedText.SetIfChanged(Language.get("unlock_at") + " " + r.levelToBuy.ToString(CultureInfo.InvariantCulture));
            blackWhiteGroup.OrNull()?.set();
        }
        else
        {
            foreach (var row in allRequires)
                if (row.Exists()) Destroy(row.Owner);
            allRequires.Clear();
            blackWhiteGroup.OrNull()?.reset();
            lockedView.OrNull()?.SetActive(false);
            normalView.OrNull()?.SetActive(true);
            if (itemReference is not null) ShowInfo(itemReference);
            BuildRows(r);
        }

        UpdateCraftButton();
        ShowProgress();
    }

    void ShowInfo(ItemValues product)
    {
        if (product.type == ItemType.CONSUMABLE)
        {
            if (recipeInfoArea.Length > 0 && recipeInfoArea[0] is { } energy)
            {
                energy.areaObj.OrNull()?.SetActive(true);
                if (product.onUseAttrs.canUse)
                    energy.valueText.SetIfChanged(product.onUseAttrs.onUseAddEnergy.ToString(CultureInfo.InvariantCulture));
            }
        }
        else if (recipeInfoArea.Length > 1)
            recipeInfoArea[1]?.areaObj.OrNull()?.SetActive(false);
    }

    void BuildRows(Recipe r)
    {
        var template = Recipes.instance?.requireItemBase;
        if (!template.Exists() || !requireArea.Exists()) return;
        foreach (var requirement in r.requireItems)
        {
            if (requirement is null) continue;
            var row = SceneObject.Instantiate(template!, requireArea);
            row.LocalScale = Vector3.One;
            row.SetActive(true);
            if (row.GetComponent<RequireItemView>() is not { } view)
            {
                Log.Error($"CraftRecipeBaseView: the requirement row '{template!.Name}' has no RequireItemView");
                Destroy(row);
                continue;
            }
            view.Build(requirement);
            allRequires.Add(view);
        }
    }

    CraftingObject? Job() =>
        itemReference is not null && CraftsManager.instance is { } queue && queue.crafts.TryGetValue(itemReference.showName, out var job)
            ? job : null;

    void ShowProgress()
    {
        if (Job() is { } job)
        {
            ShowQueued(job.quantityToCraft);
            StartProgress();
            return;
        }
        progressBar.OrNull()?.SetActive(false);
        craftQuantityText.OrNull()?.Owner.SetActive(false);
        if (animator.Exists()) animator!.Enabled = false;
    }

    // A running bar is left alone, so a second craft does not restart the picture's animation.
    void StartProgress()
    {
        if (progressBar.Exists() && progressBar!.ActiveSelf) return;
        progressBar.OrNull()?.SetActive(true);
        craftQuantityText.OrNull()?.Owner.SetActive(true);
        if (animator.Exists())
        {
            animator!.Enabled = true;
            animator.Play("Start", 0, 0f);
        }
    }

    /// <summary>The running unit's progress, as the fill's width (a share of the bar), while the card is shown.</summary>
    public void ShowFill(float width)
    {
        if (Owner.ActiveInHierarchy && fill.Exists()) fill!.LocalScale = new Vector3(width, 1f, 1f);
    }

    /// <summary>The units of the product still queued.</summary>
    public void ShowQueued(int units) => craftQuantityText.SetIfChanged(units.ToString(CultureInfo.InvariantCulture));

    /// <summary>The last unit is done: the bar and the count go, the picture stops pulsing and sits at its size.</summary>
    public void EndProgress()
    {
        progressBar.OrNull()?.SetActive(false);
        craftQuantityText.OrNull()?.Owner.SetActive(false);
        if (animator.Exists())
        {
            animator!.Play("Start", 0, 0f);
            animator.Enabled = false;
        }
        if (itemImage.Exists()) itemImage!.Owner.LocalScale = Vector3.One;
        if (partsImage.Exists()) partsImage!.LocalScale = Vector3.One;
    }

    public void UpdateCraftButton()
    {
        if (!craftButton.Exists()) return;
        bool shown = !lockedView.Exists() || !lockedView!.ActiveSelf;
        craftButton!.Owner.SetActive(shown);
        if (shown) craftButton.interactable = CanCraft();
    }

    /// <summary>Whether every requirement is met; a product that is not an item cannot be queued.</summary>
    public bool CanCraft()
    {
        if (itemReference is null) return false;
        if (Global.instance is { alwaysCraft: true }) return true;
        foreach (var row in allRequires)
            if (row.Exists() && !row.Completed()) return false;
        return true;
    }

    /// <summary>Takes the ingredients and queues one more unit of the product.</summary>
    public void Craft()
    {
        if (reference is null || itemReference is null) return;
        // Nothing is taken when there is no queue to hand the craft to.
        var queue = CraftsManager.instance;
        if (queue is null)
        {
            Log.Error($"CraftRecipeBaseView: no crafting queue in the scene; '{reference.recipeName}' not queued");
            return;
        }
        if (Global.instance is not { alwaysCraft: true })
        {
            foreach (var row in allRequires)
            {
                if (!row.Exists() || row.GetRequireItemReference() is not { } need) continue;
                for (int i = 0; i < need.quantity; i++)
                {
                    if (row.GetItemReference() is { } item) item.RemoveGlobal(1);
                    else row.GetFishItemReference()?.Remove(1);
                }
                row.UpdateRequires();
            }
        }
        string key = itemReference.showName;
        if (!queue.crafts.TryGetValue(key, out var job))
        {
            job = new CraftingObject { craftingItemName = key, recipeName = reference.recipeName, quantityToCraft = 0, recipeReference = this };
            queue.crafts.Add(key, job);
        }
        job.quantityToCraft++;
        ShowQueued(job.quantityToCraft);
        StartProgress();
        UpdateCraftButton();
    }
}
