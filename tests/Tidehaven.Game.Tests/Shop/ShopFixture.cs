/*
 * Builds a small economy in a test world and hands out its managers, so that a test can add just
 * the goods and cards it needs. The constructor creates the managers and the player; the catalogue
 * methods then create an entry and add it to its manager's list. The card methods assemble a view
 * and its parts without content, which a test fills by calling Build or by passing the method to
 * Generator as a template. Disposing the fixture disposes its world.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Services;
using Tidehaven.Game.Shop;
using Tidehaven.Game.Story;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Tests.Shop;

/// <summary>
/// A small economy built by hand: the wallet, the sale share, the item, fish, rod, tool and outfit catalogues, the
/// levels and the popup, and cards built in code with the parts their views read.
/// </summary>
public sealed class ShopFixture : IDisposable
{
    /// <summary>
    /// Made by its initialiser, before the constructor body, which hangs the managers on
    /// World.Managers.
    /// </summary>
    public readonly GameWorld World = new();
    public readonly Player Player;
    public readonly Global Global;
    public readonly Items Items;
    public readonly Fishs Fishs;
    public readonly Rods Rods;
    public readonly Tools Tools;
    public readonly Skins Skins;
    public readonly LevelManager Levels;
    public readonly MsgInfoManager Popup;

    public ShopFixture()
    {
        Global = World.AddGlobal();
        // A sale pays half the price, so a fish at 10 brings in 5. The expected amounts in the
        // sell tests rest on this share.
        Global.sellFactor = 0.5f;
        Player = new SceneObject("Player").AddComponent<Player>();
        // Matches the default genre of Skin, so an outfit made without one fits this player.
        Player.genre = Types.Genre.MALE;
        new SceneObject("ItemGet", World.Managers).AddComponent<ItemGetManager>();
        new SceneObject("Analytics", World.Managers).AddComponent<AnalyticsManager>();
        Items = new SceneObject("Items", World.Managers).AddComponent<Items>();
        Fishs = new SceneObject("Fishs", World.Managers).AddComponent<Fishs>();
        Rods = new SceneObject("Rods", World.Managers).AddComponent<Rods>();
        Tools = new SceneObject("Tools", World.Managers).AddComponent<Tools>();
        Skins = new SceneObject("Skins", World.Managers).AddComponent<Skins>();
        Levels = new SceneObject("Levels", World.Managers).AddComponent<LevelManager>();
        Popup = World.AddPopup();
    }

    public void Dispose() => World.Dispose();

    /// <summary>
    /// Overwrites both balances and does not add to them; the gems go into the player's coin field.
    /// </summary>
    public void Wallet(int money, int gems)
    {
        Player.money = money;
        Player.coin = gems;
    }

    /// <summary>The text the popup shows, or null while it is closed.</summary>
    public string? PopupText => Popup.IsOpen() ? Popup.text!.text : null;

    /// <summary>
    /// A negative buyValue means the same as value: with value 20, leaving it out gives 20, while
    /// passing 0 gives 0.
    /// </summary>
    public ItemValues Item(string name, ItemType type, int value, Types.MoneyType currency = Types.MoneyType.MONEY, int count = 0, int buyValue = -1, int minRank = 0)
    {
        var item = new SceneObject(name, Items.Owner).AddComponent<ItemValues>();
        item.uniqueName = name;
        item.showName = name.ToLowerInvariant();
        item.type = type;
        item.value = value;
        item.buyValue = buyValue < 0 ? value : buyValue;
        item.moneyType = currency;
        item.minRank = minRank;
        // The starting stock goes in through addGlobal, the call the boot tests also use to give
        // the player an item.
        item.addGlobal(count, false);
        Items.items.Add(item);
        // Rebuilt after each addition so that lookups through the indexes cover the new item;
        // adding to the list alone would leave them behind.
        Items.BuildIndexes();
        return item;
    }

    /// <summary>
    /// Sets name where the other catalogue entries set uniqueName. The quantity is the stock held,
    /// which a sale reduces.
    /// </summary>
    public Fish Fish(string name, int price, int quantity, int pouchOrder = 0)
    {
        var fish = new SceneObject(name, Fishs.Owner).AddComponent<Fish>();
        fish.name = name;
        fish.showName = name.ToLowerInvariant();
        fish.price = price;
        fish.quantity = quantity;
        fish.pouchOrder = pouchOrder;
        Fishs.fishs.Add(fish);
        return fish;
    }

    /// <summary>
    /// An owned rod is marked available but is not equipped here. The damage ranges are the same
    /// for each rod, 3 to 7 by day and 2 to 5 by night, so rods differ just by what the caller
    /// passes.
    /// </summary>
    public Rod Rod(string name, int id, int value, int levelToBuy, bool owned = false, Types.MoneyType currency = Types.MoneyType.MONEY)
    {
        var rod = new SceneObject(name, Rods.Owner).AddComponent<Rod>();
        rod.uniqueName = name;
        rod.showName = name.ToLowerInvariant();
        rod.id = id;
        rod.value = value;
        rod.moneyType = currency;
        rod.levelToBuy = levelToBuy;
        rod.available = owned;
        rod.damage = new DamageBase { minDay = 3, maxDay = 7, minNight = 2, maxNight = 5 };
        Rods.rods.Add(rod);
        return rod;
    }

    public Tool Tool(string name, params int[] upgradePrices)
    {
        var tool = new SceneObject(name, Tools.Owner).AddComponent<Tool>();
        tool.uniqueName = name;
        tool.showName = name.ToLowerInvariant();
        // One level more than there are prices: upgrade prices 100 and 250 give three levels, the
        // last with no price set because nothing follows it. A tool made without prices has that
        // one level and is already at its top.
        tool.toolLevel = upgradePrices.Select(p => new ToolLevel { price = p }).Append(new ToolLevel()).ToArray();
        Tools.tools.Add(tool);
        return tool;
    }

    /// <summary>
    /// Both levelToBuy and the price are plain limits on buying; passing owned marks the outfit as
    /// already held, without putting it on.
    /// </summary>
    public Skin Skin(string name, int price, int levelToBuy = 0, bool owned = false, Types.Genre genre = Types.Genre.MALE)
    {
        var skin = new SceneObject(name, Skins.Owner).AddComponent<Skin>();
        skin.uniqueName = name;
        skin.showName = name.ToLowerInvariant();
        skin.price = price;
        skin.levelToBuy = levelToBuy;
        skin.hasSkin = owned;
        skin.genre = genre;
        Skins.skins.Add(skin);
        return skin;
    }

    // ---- Cards built in code: the card on its object, the price button on a child ----

    public static MoneyView Button(SceneObject card, Types.MoneyViewButton mode, string name = "MoneyButton")
    {
        // The button has an object of its own, so a view can hide the price without hiding the
        // card around it.
        var o = new SceneObject(name, card);
        var button = o.AddComponent<MoneyView>();
        button.stateButton = mode;
        button.moneyText = new SceneObject("Price", o).AddComponent<Text>();
        // Four currency icons, all switched off; the view that fills the button decides which one
        // to show.
        button.moneyTypesObjects = Enumerable.Range(0, 4).Select(i => new SceneObject("Icon" + i, o, active: false)).ToArray()!;
        return button;
    }

    /// <summary>
    /// The mode picks the kind of card. NONE makes one that can just be used: moneyBtn stays null
    /// and the use button gets the tutorial's marker. Other modes add a price button of that mode
    /// and no marker.
    /// </summary>
    public ItemCardView ItemCard(SceneObject? parent, Types.MoneyViewButton mode)
    {
        var card = new SceneObject("ItemCard", parent).AddComponent<ItemCardView>();
        card.itemNameText = new SceneObject("Name", card.Owner).AddComponent<Text>();
        card.quantityObj = new SceneObject("Badge", card.Owner);
        // The count sits inside the badge, so hiding the badge hides the number with it.
        card.quantityArea = new SceneObject("Count", card.quantityObj).AddComponent<Text>();
        if (mode != Types.MoneyViewButton.NONE) card.moneyBtn = Button(card.Owner, mode);
        card.useBtn = Button(card.Owner, Types.MoneyViewButton.CONSUME, "UseButton");
        // The food list's card, which only uses, carries the tutorial's marker, as its template does.
        if (mode == Types.MoneyViewButton.NONE) Mark(card, "EatButton", card.useBtn.Owner);
        return card;
    }

    /// <summary>
    /// The marker component goes on the card itself and points at the part to be marked. The entry
    /// is left empty where the marker is not tied to one named entry, as on the food card; the
    /// furniture card names AquariumSmall and sets keepFirst.
    /// </summary>
    static void Mark(Component card, string identifier, SceneObject part, string entry = "", bool keepFirst = false)
    {
        var mark = card.Owner.AddComponent<TutorialMark>();
        (mark.identifier, mark.part, mark.entry, mark.keepFirst) = (identifier, part, entry, keepFirst);
    }

    public FishCardView FishCard(SceneObject? parent)
    {
        var card = new SceneObject("FishCard", parent).AddComponent<FishCardView>();
        card.fishName = new SceneObject("Name", card.Owner).AddComponent<Text>();
        // The badge has no field on this card, so it can be reached just as the parent of the
        // count text.
        card.fishQuantity = new SceneObject("Count", new SceneObject("Badge", card.Owner)).AddComponent<Text>();
        card.moneyView = Button(card.Owner, Types.MoneyViewButton.SELL);
        return card;
    }

    public FurnitureCardView FurnitureCard(SceneObject? parent)
    {
        var card = new SceneObject("FurnitureCard", parent).AddComponent<FurnitureCardView>();
        card.itemName = new SceneObject("Name", card.Owner).AddComponent<Text>();
        // Starts switched off with the lock text inside it, so a card looks unlocked until its
        // view says otherwise.
        card.lockedViewParent = new SceneObject("Locked", card.Owner, active: false);
        card.lockedText = new SceneObject("LockText", card.lockedViewParent).AddComponent<Text>();
        card.moneyView = Button(card.Owner, Types.MoneyViewButton.BUY);
        Mark(card, "BuyMobile", card.moneyView.Owner, entry: "AquariumSmall", keepFirst: true);
        return card;
    }

    public RodBaseView RodCard(SceneObject? parent)
    {
        var card = new SceneObject("RodCard", parent).AddComponent<RodBaseView>();
        // The visible parts hang under Content, which leaves the card's own object with the view
        // alone.
        var content = new SceneObject("Content", card.Owner);
        card.itemNameText = new SceneObject("Name", content).AddComponent<Text>();
        card.dayText = new SceneObject("Day", content).AddComponent<Text>();
        card.nightText = new SceneObject("Night", content).AddComponent<Text>();
        // The equip button, the equipped label and the locked view start off beside a price button
        // that is on, which is the look of a rod still for sale. Building the card switches them
        // to suit the rod.
        card.equipButton = new SceneObject("Equip", content, active: false);
        card.equippedText = new SceneObject("Equipped", content, active: false);
        card.lockedView = new SceneObject("Locked", content, active: false);
        card.levelToUnlock = new SceneObject("LockText", card.lockedView).AddComponent<Text>();
        card.moneyView = Button(content, Types.MoneyViewButton.BUY);
        return card;
    }

    public ToolBaseView ToolCard(SceneObject? parent)
    {
        var card = new SceneObject("ToolCard", parent).AddComponent<ToolBaseView>();
        card.itemLevelText = new SceneObject("Level", card.Owner).AddComponent<Text>();
        card.moneyView = Button(card.Owner, Types.MoneyViewButton.BUY);
        // The upgrade label starts on and the maximum label off: the look of a tool that can still
        // be upgraded.
        card.upgradeText = new SceneObject("Upgrade", card.Owner);
        card.levelMaxText = new SceneObject("Max", card.Owner, active: false);
        return card;
    }

    public AvatarItemView SkinCard(SceneObject? parent)
    {
        var card = new SceneObject("SkinCard", parent).AddComponent<AvatarItemView>();
        // The name, price and equip parts hang under Normal and the lock text under Locked, so
        // switching those two objects swaps the whole look of the card.
        card.normalView = new SceneObject("Normal", card.Owner);
        card.lockedView = new SceneObject("Locked", card.Owner, active: false);
        card.lockedText = new SceneObject("LockText", card.lockedView).AddComponent<Text>();
        card.skinName = new SceneObject("Name", card.normalView).AddComponent<Text>();
        card.moneyView = Button(card.normalView, Types.MoneyViewButton.BUY);
        card.equipButton = new SceneObject("Equip", card.normalView, active: false);
        card.equippedText = new SceneObject("Equipped", card.normalView, active: false);
        return card;
    }

    /// <summary>A generator over a list whose template is a switched-off copy of <paramref name="makeCard"/>'s card.</summary>
    public ItemGenerator Generator(Types.ItemGeneratorArea area, bool buy, Func<SceneObject, Component> makeCard)
    {
        var root = new SceneObject("List");
        // The parent is switched off, not the card. The template stays out of sight and inactive
        // while its own switch remains on, so a copy placed under the active Content can show.
        var template = makeCard(new SceneObject("Templates", root, active: false)).Owner;
        // The list is already active when the component is added, so its fields are filled in
        // straight away, before a frame runs and it starts to build cards.
        var generator = root.AddComponent<ItemGenerator>();
        generator.areaType = area;
        generator.buy = buy;
        generator.content = new SceneObject("Content", root);
        generator.baseObject = template;
        return generator;
    }
}
