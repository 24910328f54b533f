using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Core.Behaviours;
using Tidehaven.Game.Crafting;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Fishing.Spells;
using Tidehaven.Game.Interior;
using Tidehaven.Game.Services;
using Tidehaven.Game.Story;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Shop;

/// <summary>
/// Fills one or two lists of a screen with one card per catalogue entry of an area, in shop mode (<see cref="buy"/>)
/// or inventory mode. It owns the cards it makes; it never clears before building, callers do.
/// </summary>
public class ItemGenerator : Component, IReportState
{
    public const float GemSortWeight = 100_000f;
    /// <summary>An inventory card is named after its piece or boat plus this.</summary>
    public const string CardSuffix = "Card";

    public Types.ItemGeneratorArea areaType;
    public SceneObject? content;
    public SceneObject? baseObject;
    public Types.ItemGeneratorArea areaType2;
    public SceneObject? content2;
    public SceneObject? baseObject2;
    public bool buy;
    public bool updateOnEnable;
    /// <summary>Shown while the first list has no cards, so an empty page says so.</summary>
    public SceneObject? emptyHint;
    /// <summary>The furniture lists' category; <see cref="Category.NONE"/> lists every one.</summary>
    public Category furnitureType = Category.NONE;

    protected override void OnEnable()
    {
        if (updateOnEnable) DeleteAllAndRebuild();
    }

    /// <summary>The order of priced lists: gem prices weigh as 100,000 money each, so they follow every money price.</summary>
    public static double PriceSortKey(ItemValues item) =>
        item.moneyType == Types.MoneyType.GEM ? (double)item.value * GemSortWeight : item.value;

    /// <summary>Items sorted by <see cref="PriceSortKey"/>; equal keys keep catalogue order.</summary>
    public static List<ItemValues> ByPrice(IEnumerable<ItemValues> items) => items.OrderBy(PriceSortKey).ToList();

    public void Generate()
    {
        if (content.Exists() && baseObject.Exists()) Build(areaType, content!, baseObject!, first: true, appending: false);
        if (content2.Exists() && baseObject2.Exists()) Build(areaType2, content2!, baseObject2!, first: false, appending: false);
        ShowEmptyHint();
        GetComponent<ItemsListView>()?.Reapply();
    }

    /// <summary>A category tab: lists that category (<see cref="Category.NONE"/>, 7, for all) from now on.</summary>
    public void ShowCategory(int category)
    {
        furnitureType = Enum.IsDefined((Category)category) ? (Category)category : Category.NONE;
        DeleteAllAndRebuild();
    }

    bool InCategory(ItemValues item) => furnitureType == Category.NONE || Furniture.CategoryOf(item) == furnitureType;

    /// <summary>Shows the empty-list hint exactly while the first list has no card showing.</summary>
    public void ShowEmptyHint()
    {
        if (emptyHint.Exists()) emptyHint!.SetActive(!content.Exists() || !content!.Children.Any(c => c.ActiveSelf));
    }

    /// <summary>Destroys every card of the first list; the second is left as it is.</summary>
    public void DeleteAll()
    {
        if (!content.Exists()) return;
        var cards = content!.Children.ToList();
        foreach (var card in cards)
        {
            // Off at once, so a list rebuilt in the same frame does not count the dying cards.
            card.SetActive(false);
            Destroy(card);
        }
        ShowEmptyHint();
    }

    public void DeleteAllAndRebuild()
    {
        DeleteAll();
        After(0f, Generate, realTime: true);
    }

    /// <summary>Refreshes the first list in place, or extends it with a fresh set of cards.</summary>
    public void Rebuild()
    {
        if (!content.Exists() || !baseObject.Exists()) return;
        switch (areaType)
        {
            case Types.ItemGeneratorArea.RECIPES:
                RebuildRecipes();
                return;
            case Types.ItemGeneratorArea.AVATAR:
                foreach (var card in Owner.GetComponentsInChildren<AvatarItemView>()) card.UpdateCard();
                return;
            case Types.ItemGeneratorArea.PREMIUM:
                return;
            default:
                Build(areaType, content!, baseObject!, first: true, appending: true);
                ShowEmptyHint();
                return;
        }
    }

    void Build(Types.ItemGeneratorArea area, SceneObject list, SceneObject template, bool first, bool appending)
    {
        markedNow.Clear();
        var items = Items.instance;
        switch (area)
        {
            case Types.ItemGeneratorArea.FISH:
                var fishes = (Fishs.instance?.fishs ?? new()).Where(f => f.Exists() && !f.hideStore);
                if (first && !appending) fishes = fishes.OrderBy(f => f.pouchOrder);
                foreach (var fish in fishes.ToList()) Card<FishCardView>(template, list)?.Build(fish, null);
                break;
            case Types.ItemGeneratorArea.MATERIAL:
                BuildItems(ItemType.MATERIAL, list, template);
                break;
            case Types.ItemGeneratorArea.QUEST_ITEM:
                BuildItems(ItemType.QUEST_ITEM, list, template);
                break;
            case Types.ItemGeneratorArea.CONSUMABLES:
                foreach (var item in Owned(ItemType.CONSUMABLE))
                {
                    var card = Card<ItemCardView>(template, list);
                    if (card is null) continue;
                    card.Build(item);
                    Mark(card, item.showName, first);
                }
                break;
            case Types.ItemGeneratorArea.SKILL:
                BuildSpells(list, template, first);
                break;
            case Types.ItemGeneratorArea.RECIPES:
                BuildRecipes(list, template, first);
                break;
            case Types.ItemGeneratorArea.RODS:
                foreach (var rod in (Rods.instance?.rods ?? new()).Where(r => r.Exists() && !r.hideShop).ToList())
                {
                    var card = Card<RodBaseView>(template, list);
                    if (card is null) continue;
                    card.Build(rod, first && buy);
                    Rods.instance!.rodsBaseView.Add(card);
                }
                break;
            case Types.ItemGeneratorArea.TOOLS:
                foreach (var tool in (Tools.instance?.tools ?? new()).Where(t => t.Exists()).ToList())
                    Card<ToolBaseView>(template, list)?.Build(tool);
                break;
            case Types.ItemGeneratorArea.FURNITURES:
                var pieces = (items?.Get(ItemType.FURNITURE) ?? new()).Where(InCategory);
                // The edit screen's inventory lists what is left to place; the shop prices the whole range.
                if (template.GetComponent<ItemView>() is not null) BuildOwnedPieces(pieces.Where(p => p.count > 0), list, template);
                else BuildPriced(pieces, list, template, first);
                break;
            case Types.ItemGeneratorArea.ENVIRONMENT:
                BuildPriced((items?.Get(ItemType.ENVIRONMENT) ?? new()).Where(i => !i.hideShop), list, template, first);
                break;
            case Types.ItemGeneratorArea.ENVIRONMENT_DECORATION:
                BuildPriced((items?.Get(ItemType.ENVIRONMENT_DECORATION) ?? new()).Where(i => !i.hideShop), list, template, first);
                break;
            case Types.ItemGeneratorArea.SHIPS when template.GetComponent<ItemView>() is not null:
                foreach (var ship in (Ships.instance?.ships ?? new()).Where(s => s.Exists() && s.hasShip && !s.hideInShop).ToList())
                    if (Card<ItemView>(template, list) is { } card)
                    {
                        card.Owner.Name = ship.uniqueName + CardSuffix;
                        card.shipReference = ship;
                        card.build();
                        card.refresh();
                    }
                break;
            case Types.ItemGeneratorArea.SHIPS:
                foreach (var ship in (Ships.instance?.ships ?? new()).Where(s => s.Exists()).ToList())
                {
                    var card = Card<ShipCardView>(template, list);
                    if (card is null) continue;
                    card.Build(ship);
                    Mark(card, ship.uniqueName, first);
                }
                break;
            case Types.ItemGeneratorArea.AVATAR:
                var genre = Player.instance?.genre ?? Types.Genre.MALE;
                var skins = (Skins.instance?.skins ?? new()).Where(s => s.Exists() && s.genre == genre);
                if (first) skins = skins.Where(s => (buy && !s.hideShop) || s.hasSkin);
                foreach (var skin in skins.ToList()) Card<AvatarItemView>(template, list)?.Build(skin, buy);
                break;
            case Types.ItemGeneratorArea.PREMIUM:
                foreach (var offer in MyIAPManager.instance?.premiumItems ?? [])
                    if (offer is not null) Card<PremiumItemView>(template, list)?.Build(offer);
                break;
        }
    }

    // Spell cards: one per spell the player may use (fish-only ones are left out).
    void BuildSpells(SceneObject list, SceneObject template, bool first)
    {
        var spells = (EffectAttrs.instance?.spells ?? new()).Where(s => s is not null && s.condition != Types.SkillCondition.FISH_ONLY);
        foreach (var spell in spells.ToList()) Card<SkillCardView>(template, list)?.Build(spell);
    }

    // Recipe cards (shop) and crafting cards (pouch). A second list always shows the known recipes, unregistered
    // and unmarked.
    void BuildRecipes(SceneObject list, SceneObject template, bool first)
    {
        var recipes = (Recipes.instance?.recipes ?? new()).Where(r => r.Exists() && !r.hide).OrderBy(r => r.levelToBuy);
        if (first && buy)
        {
            foreach (var recipe in recipes.Where(r => !r.hasRecipe).ToList()) Card<RecipeItemView>(template, list)?.Build(recipe);
            return;
        }
        foreach (var recipe in recipes.Where(r => r.hasRecipe).ToList())
        {
            var card = Card<CraftRecipeBaseView>(template, list);
            if (card is null) continue;
            card.Build(recipe);
            if (!first) continue;
            Register(card);
            Mark(card, recipe.uniqueName, first);
        }
    }

    static void Register(CraftRecipeBaseView card)
    {
        if (CraftsManager.instance is { } queue && !queue.craftRecipeBaseViews.Contains(card)) queue.craftRecipeBaseViews.Add(card);
    }

    void RebuildRecipes()
    {
        if (buy) foreach (var card in Owner.GetComponentsInChildren<RecipeItemView>()) card.UpdateCard();
        else foreach (var card in Owner.GetComponentsInChildren<CraftRecipeBaseView>()) card.UpdateCard();
    }

    /// <summary>Adds the crafting card of a recipe just bought to the first list.</summary>
    public void ManualRecipeAdd(Recipe r)
    {
        if (!content.Exists() || !baseObject.Exists()) return;
        var card = Card<CraftRecipeBaseView>(baseObject!, content!);
        if (card is null) return;
        card.Build(r);
        Register(card);
    }

    IEnumerable<ItemValues> Owned(ItemType type) =>
        (Items.instance?.Get(type) ?? new()).Where(i => i.globalCount > 0);

    void BuildItems(ItemType type, SceneObject list, SceneObject template)
    {
        var items = buy ? Items.instance?.Get(type) ?? new() : Owned(type).ToList();
        foreach (var item in items) Card<ItemCardView>(template, list)?.Build(item);
    }

    void BuildOwnedPieces(IEnumerable<ItemValues> pieces, SceneObject list, SceneObject template)
    {
        foreach (var item in pieces.ToList())
        {
            if (Card<ItemView>(template, list) is not { } card) continue;
            // Named after the piece, so a script finds its card however the list is filtered.
            card.Owner.Name = item.name + CardSuffix;
            card.itemName = item.name;
            card.build();
            card.refresh();
            ItemsListView.MarkFurnitureShip(card);
        }
    }

    void BuildPriced(IEnumerable<ItemValues> items, SceneObject list, SceneObject template, bool first)
    {
        foreach (var item in ByPrice(items))
        {
            var card = Card<FurnitureCardView>(template, list);
            if (card is null) continue;
            card.Build(item);
            Mark(card, item.showName, first);
        }
    }

    // The markers the tutorial points at are the card templates' own data (TutorialMark), on the first list only:
    // a second list of known recipes stays unmarked.
    readonly HashSet<string> markedNow = new();

    void Mark(Component card, string entryName, bool first)
    {
        if (first && card.GetComponent<TutorialMark>() is { } mark) mark.TryMark(entryName, markedNow);
    }

    /// <summary>A new card from <paramref name="template"/> at the end of <paramref name="list"/>; null, logged, when the template has no such card.</summary>
    static T? Card<T>(SceneObject template, SceneObject list) where T : Component
    {
        var card = SceneObject.Instantiate(template, list);
        // Numbered so that every card has a path of its own in the state file.
        card.Name = template.Name + " " + list.ChildCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        card.SetActive(true);
        if (card.GetComponent<T>() is { } view) return view;
        Log.Error($"ItemGenerator: the card template '{template.Name}' has no {typeof(T).Name}");
        Destroy(card);
        return null;
    }

    /// <summary>The area, how many cards the first list shows, and the fish and items on them that the player holds.</summary>
    public void Report(IDictionary<string, object?> values)
    {
        values["area"] = areaType.ToString();
        var cards = content.Exists() ? content!.Children.Where(c => c.ActiveSelf).ToList() : new();
        values["cards"] = cards.Count;
        var held = new List<string>();
        foreach (var card in cards)
        {
            if (card.GetComponent<FishCardView>() is { reference: { quantity: > 0 } fish }) held.Add(fish.name);
            else if (card.GetComponent<ItemCardView>() is { reference: { globalCount: > 0 } item }) held.Add(item.uniqueName);
        }
        values["held"] = string.Join(",", held);
    }
}
