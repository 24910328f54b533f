using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Crafting;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Pouch;
using Tidehaven.Game.Shop;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.Tests.Persistence;

/// <summary>
/// A sale, a purchase and a craft made on each frame of an autosave, in the game as the content builds it: the file the
/// autosave leaves must hold one moment, the change wholly in it or wholly out of it.
/// </summary>
public sealed class AutosaveMomentTests : IDisposable
{
    readonly GameWorld world = new(withGateManagers: false);

    public void Dispose() => world.Dispose();

    void Boot()
    {
        world.BootToIsland();
        Assert.True(SaveLoad.CanSave());
    }

    /// <summary>
    /// Starts an autosave and makes the change <paramref name="frame"/> frames after it (0: in the same frame, just
    /// before), then lets the write end; false once the autosave had already ended by that frame.
    /// </summary>
    bool ChangeDuringAutosave(int frame, Action change)
    {
        var prefs = SecurePrefs.instance!;
        if (frame == 0) change();
        prefs.saveNow();
        for (int f = 1; f <= frame; f++)
        {
            world.Frame();
            Thread.Sleep(1);
            if (!prefs.isAutoSaving) return false;
        }
        if (frame > 0) change();
        for (int i = 0; i < 3000 && prefs.isAutoSaving; i++)
        {
            world.Frame();
            Thread.Sleep(1);
        }
        Assert.False(prefs.isAutoSaving);
        return true;
    }

    [BootContentFact]
    public void A_sale_a_purchase_and_a_craft_on_any_frame_of_an_autosave_are_wholly_in_its_file_or_wholly_out()
    {
        Boot();
        var player = Player.instance!;
        var fishs = Fishs.instance!;
        int fishIndex = fishs.fishs.FindIndex(f => f.Exists() && f.price > 0 && f.moneyType == Types.MoneyType.MONEY);
        var fish = fishs.fishs[fishIndex];
        fish.quantity = 40;
        player.money = 100_000;
        int startMoney = player.money;
        int price = Wallet.UnitSalePrice(fish.price);
        Assert.True(price > 0);

        int frames = 0;
        for (int k = 0; ChangeDuringAutosave(k, () => fish.Sell(1, null)); k++)
        {
            var file = StoredFile.OnDisk();
            int sold = 40 - file.Int(Fishs.Key(fishIndex, "quantity"), -1);
            Assert.Equal(startMoney + sold * price, file.Int("money"));
            // Made before the snapshot, the sale is in it; made after, it waits for the next save.
            Assert.Equal(k == 0 ? k + 1 : k, sold);
            frames = k;
        }
        Assert.True(frames >= 2, $"the autosave lasted {frames} frames");

        // The oak rod, bought from its shop card on each frame.
        LevelManager.instance!.level = 2;
        var shop = ShopScreenManager.instance!;
        shop.Show(0);
        world.Frames(2);
        var rods = shop.mainButtonManager!.buttons[0]!.screenReference!.GetComponentInChildren<ItemGenerator>()!;
        var oak = rods.content!.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<RodBaseView>()!).Single(c => c.reference!.uniqueName == "OakRod");
        int rodIndex = Rods.instance!.rods.IndexOf(oak.reference!);
        for (int k = 0; ; k++)
        {
            oak.reference!.available = false;
            Rods.instance.rods.Find(r => r.Exists() && r.startWith)!.Equip();
            oak.UpdateCard();
            player.money = 5_000;
            SecurePrefs.instance!.saveData();
            var button = oak.moneyView!.Owner.GetComponent<Button>()!;
            if (!ChangeDuringAutosave(k, () => button.onClick.Invoke(button.Owner))) break;
            Assert.True(oak.reference.available);
            int paid = 5_000 - player.money;
            Assert.True(paid > 0);
            var file = StoredFile.OnDisk();
            bool owned = file.Int(Rods.AvailableKey(rodIndex)) == 1;
            Assert.Equal(owned ? 5_000 - paid : 5_000, file.Int("money"));
            Assert.Equal(k == 0, owned);
        }
        shop.Hide();

        // A plank crafted on each frame: every ingredient taken is a unit queued or made.
        var pouch = PouchManager.instance!;
        var craftTab = Array.FindIndex(pouch.mainButtonManager!.buttons, b => b!.screenReference!.GetComponentsInChildren<ItemGenerator>(true).Contains(pouch.craftItemGenerator!));
        pouch.ShowPouch(craftTab, 0);
        world.Frames(2);
        var plankCard = pouch.craftItemGenerator!.content!.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<CraftRecipeBaseView>()!)
            .Single(c => c.GetReference()!.uniqueName == "plank");
        var recipe = plankCard.GetReference()!;
        var need = recipe.requireItems.Single();
        var ingredient = Items.GetItem(need.itemName)!;
        var product = Items.GetItem(recipe.itemName)!;
        ingredient.globalCount = 500;
        int productStart = product.globalCount;
        for (int k = 0; ChangeDuringAutosave(k, plankCard.Craft); k++)
        {
            var file = StoredFile.OnDisk();
            int taken = 500 - file.ItemCount(ingredient.uniqueName);
            int units = file.QueuedUnits(product.showName) + (file.ItemCount(product.uniqueName) - productStart) / recipe.quantity;
            Assert.Equal(taken, units * need.quantity);
            Assert.Equal(k == 0 ? k + 1 : k, units);
        }
        Assert.DoesNotContain(world.Log.Errors, e => !e.StartsWith("SPELL EQUIPED", StringComparison.Ordinal));
    }
}
