/*
 * Fills a fish card from the fish's own record or, when a catch is passed, with that catch's size
 * and stars. Build is the full redraw and stores what the card shows. UpdateCard runs on start and
 * on every enable, and chooses between that redraw and a lighter refresh of the numbers. Both it
 * and Sell need an earlier Build, as without a reference they return at once.
 */
using System.Globalization;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Fishing;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.UI;

namespace Tidehaven.Game.Shop;

/// <summary>A card of one fish: hidden until known, its catch count, size record and level stars, and a sell button.</summary>
public class FishCardView : Component, ICardView
{
    public const string Unknown = "???????";

    public Text? fishName;
    public Text? fishQuantity;
    public Text? fishAreaFound;
    public Text? fishSizeRecord;
    public Image? fishRarity;
    public Image? fishImage;
    public Image? cardImage;
    public Image? rotateEffectImage;
    /// <summary>Rain, night and day, in that order.</summary>
    public SceneObject?[] fishConditions = [];
    public SceneObject?[] fishStarLevel = [];
    public MoneyView? moneyView;
    public BlackWhiteGroup? blackWhiteGroup;
    [NonSerialized] public Fish? reference;
    [NonSerialized] public bool lastState;
    /// <summary>The catch a new-fish card shows; its refreshes keep showing the catch, not the records.</summary>
    [NonSerialized] public InBattleFish? discovered;

    protected override void OnStart() => UpdateCard();
    protected override void OnEnable() => UpdateCard();

    /// <summary>
    /// The count's parent object, so hiding it hides the count along with whatever surrounds it.
    /// </summary>
    SceneObject? Badge => fishQuantity.OrNull()?.Owner.Parent;

    public void Build(Fish fish, InBattleFish? discoveredFish)
    {
        // Comes before know is read below, so a fish in stock is discovered before the card picks
        // its look.
        if (fish.quantity > 0 && !fish.know) fish.Discover();
        reference = fish;
        discovered = discoveredFish;
        bool known = fish.know;
        CardLook.Set(fishName, known ? Language.get(fish.showName) : Unknown);
        CardLook.Set(fishAreaFound, Language.get(PlaceKey(fish)));
        // A catch's size wins even if the fish is unknown; otherwise the record is shown only for
        // a known fish.
        string size = discoveredFish is not null ? Formats.Metres(discoveredFish.size)
            : known ? Language.get("size") + ": " + Formats.Metres(fish.sizeRecord) : "???";
        if (fishSizeRecord.Exists())
        {
            fishSizeRecord!.text = size;
            // The question marks of the placeholder switch the label off, so an unknown size is
            // not drawn.
            fishSizeRecord.Enabled = !size.Contains('?');
        }
        var rarity = RarityManager.instance;
        var colour = rarity?.GetRarityColor(fish.rarity) ?? Color.White;
        // The area label doubles as a switch: where it is missing or disabled, the greying and the
        // rarity tints of texts, condition icons and rotating effect are all skipped.
        bool areaShown = fishAreaFound.Exists() && fishAreaFound!.Enabled;
        if (areaShown)
        {
            var textColour = known ? colour : new Color(0f, 0f, 0f, 1f);
            fishAreaFound!.color = textColour;
            if (fishSizeRecord.Exists()) fishSizeRecord!.color = textColour;
            CardLook.Grey(blackWhiteGroup, !known);
        }
        ShowConditions(fish);
        CardLook.Show(Badge, fish.quantity > 0);
        CardLook.Set(fishQuantity, CardLook.Count(fish.quantity));
        if (known)
        {
            if (fishRarity.Exists())
            {
                fishRarity!.Enabled = true;
                fishRarity.sprite = rarity?.GetRaritySprite(fish.rarity);
            }
            CardLook.Set(cardImage, rarity?.GetRarityCard(fish.rarity));
            if (areaShown)
                foreach (var c in fishConditions)
                    if (c.OrNull()?.GetComponent<Image>() is { } icon) icon.color = colour;
            // A catch's level counts from 0 and the record is already a number of stars: a catch
            // of level 2 lights three stars, a record of 2 lights two.
            int stars = discoveredFish is not null ? discoveredFish.level + 1 : (int)fish.levelRecord;
            for (int i = 0; i < fishStarLevel.Length; i++) CardLook.Show(fishStarLevel[i], i < stars);
        }
        else
        {
            CardLook.Set(cardImage, rarity?.lockedRarityCard);
            if (fishRarity.Exists()) fishRarity!.Enabled = false;
        }
        if (rotateEffectImage.Exists() && areaShown) rotateEffectImage!.color = colour;
        CardLook.Set(fishImage, fish.sprite);
        // Remembers which look was drawn, so that UpdateCard can tell when a fish has become known
        // since.
        lastState = known;
        if (moneyView.Exists())
        {
            moneyView!.Build(fish.price, fish.moneyType, Types.ItemType.FISH, MultBuySell.For(this), fish.showName);
            CardLook.Show(moneyView, fish.quantity > 0);
        }
    }

    void ShowConditions(Fish fish)
    {
        // Must keep the order of fishConditions, as the two are matched by index; icons past the
        // third are left alone.
        bool[] on = [fish.rain, fish.night, fish.day];
        for (int i = 0; i < fishConditions.Length && i < on.Length; i++) CardLook.Show(fishConditions[i], on[i]);
    }

    /// <summary>Where the fish lives: its first habitat's map, the island being the map named NONE.</summary>
    public static string PlaceKey(Fish fish)
    {
        if (fish.localizations.Count == 0 || fish.localizations[0] is not { } habitat) return "????";
        return habitat.map switch
        {
            Types.Maps.NONE => "map_island",
            Types.Maps.MAP_1 => "map_1",
            Types.Maps.MAP_2 => "map_2",
            _ => "????",
        };
    }

    public void UpdateCard()
    {
        if (reference is not { } fish) return;
        if (discovered is not null)
        {
            Build(fish, discovered);
            return;
        }
        // A fish discovered since the last Build has know true but lastState false, so it gets one
        // full redraw to swap the hidden look; after that the lighter branch is enough.
        if (!fish.know || !lastState)
        {
            Build(fish, null);
        }
        else
        {
            CardLook.Show(Badge, fish.quantity > 0);
            CardLook.Set(fishQuantity, CardLook.Count(fish.quantity));
            CardLook.Set(fishSizeRecord, Language.get("size") + ": " + Formats.Metres(fish.sizeRecord));
            // Only lights stars: a record rising from 1 to 3 turns on the first three, while
            // turning stars off is left to Build.
            for (int i = 0; i < fishStarLevel.Length && i < (int)fish.levelRecord; i++) CardLook.Show(fishStarLevel[i], true);
        }
        CardLook.Show(moneyView, fish.quantity > 0);
        if (blackWhiteGroup.Exists() && fish.know) blackWhiteGroup!.reset();
    }

    public void Sell(int quantity)
    {
        if (reference is not { } fish) return;
        fish.Sell(quantity, moneyView.OrNull()?.Owner);
        // Passing null drops any catch, so after a sale the card shows the records, and the badge
        // and sell button follow the quantity left.
        Build(fish, null);
    }

    public void ForceKnow() => reference?.Discover();
}
