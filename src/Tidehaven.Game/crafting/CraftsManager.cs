using System.Collections;
using System.Globalization;
using System.Text;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Economy;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Story;

namespace Tidehaven.Game.Crafting;

/// <summary>
/// Runs the crafting jobs on real time: every frame each job bound to its crafting card gathers the unscaled frame
/// time (eight times as much during the tutorial) and finishes at most one unit, granted as an item reward. Jobs
/// are saved under "crafting" and gain the time the game was closed when they load.
/// </summary>
public class CraftsManager : SaveLoad, IReportState
{
    public const string SaveKey = "crafting";
    public const float TutorialPace = 8f;

    static CraftsManager? _instance;

    /// <summary>Found by the first access (inactive objects included) and kept.</summary>
    public static CraftsManager? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>The jobs by their product's show name, in the order they were started.</summary>
    [NonSerialized] public OrderedDictionary<string, CraftingObject> crafts = new();
    /// <summary>Every crafting card built so far; a loaded job binds to the first one of its product.</summary>
    [NonSerialized] public List<CraftRecipeBaseView> craftRecipeBaseViews = new();
    [NonSerialized] public bool loaded;

    protected override void OnUpdate()
    {
        for (int i = 0; i < crafts.Count; i++)
        {
            var (key, job) = crafts.GetAt(i);
            var card = job.recipeReference;
            if (!card.Exists())
            {
                Bind(key, job);
                continue;
            }
            var recipe = card!.GetReference();
            if (recipe is null) continue;
            job.currentCraftTime += Gain(recipe);

            card.ShowFill(FillScale(job.currentCraftTime, recipe.craftingTime));

            if (job.currentCraftTime >= recipe.craftingTime)
            {
                job.quantityToCraft--;
                job.currentCraftTime -= recipe.craftingTime;
                card.ShowQueued(job.quantityToCraft);
                new Reward { type = Types.ItemType.ITEM, itemName = job.craftingItemName, quantity = recipe.quantity }.Process(false);
                card.UpdateCraftButton();
            }

            if (job.quantityToCraft > 0) continue;
            card.EndProgress();
            crafts.RemoveAt(i);
            // The jobs after a closed one wait for the next frame.
            return;
        }
    }

    static float Gain(Recipe recipe)
    {
        if (Global.instance is { instantCraft: true }) return recipe.craftingTime;
        bool tutorial = CinematicSystem.instance?.IsTutorial() ?? false;
        return Engine.Time.UnscaledDeltaTime * (tutorial ? TutorialPace : 1f);
    }

    /// <summary>The progress fill's width: a tenth at the start, the whole bar once the unit is due.</summary>
    public static float FillScale(float gathered, float craftingTime)
    {
        float ratio = craftingTime > 0 ? gathered / craftingTime : 1f;
        if (!(ratio >= 0)) ratio = 0;
        return 0.1f + 0.9f * Math.Min(1f, ratio);
    }

    // A job without its card (always so after a load) waits for the first card of its product. The wait is
    // written to the log once per job, not every frame: the pouch may stay closed for a long time, and its
    // crafting tab makes new cards each time it is shown.
    void Bind(string key, CraftingObject job)
    {
        craftRecipeBaseViews.RemoveAll(view => !view.Exists());
        // Waiting for a card is no fault: a note, once per job.
        if (!job.reportedUnbound)
        {
            Log.Info($"CraftsManager: the job '{key}' waits for a crafting card of its product ({craftRecipeBaseViews.Count.ToString(CultureInfo.InvariantCulture)} cards built)");
            job.reportedUnbound = true;
        }
        foreach (var view in craftRecipeBaseViews)
        {
            if (!view.Exists() || view.GetItemReference() is not { } item || item.showName != key) continue;
            job.recipeReference = view;
            return;
        }
    }

    static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The jobs as they are saved: "product,recipe,count,time|" each, the time written with <see cref="Global.nfi"/>.</summary>
    public string SaveText()
    {
        var text = new StringBuilder();
        foreach (var job in crafts.Values)
            text.Append(job.craftingItemName).Append(',').Append(job.recipeName).Append(',')
                .Append(Count(job.quantityToCraft)).Append(',')
                .Append(job.currentCraftTime.ToString(Global.nfi)).Append('|');
        return text.ToString();
    }

    public override void save()
    {
        if (!loaded) return;
        SecurePrefs.instance?.set(SaveKey, SaveText());
    }

    public override void load() => StartRoutine(LoadWhenReady());

    // The offline time is known once the settings object has loaded.
    IEnumerator LoadWhenReady()
    {
        yield return Wait.Until(() => Global.instance is { loaded: true });
        Read(SecurePrefs.instance?.getString(SaveKey, "") ?? "", (float)(Global.instance?.differenceDate.TotalSeconds ?? 0));
        loaded = true;
    }

    /// <summary>
    /// Adds the jobs of a stored "crafting" text, each with <paramref name="offlineSeconds"/> more time. The time's
    /// decimal "," splits it in two fields, of which only the whole seconds are read back. A damaged job is logged
    /// and skipped, the rest is kept; a product stored twice adds its units to the first.
    /// </summary>
    public void Read(string stored, float offlineSeconds)
    {
        if (stored == "") return;
        using var collapse = Log.Collapse();
        var pieces = stored.Split('|');
        if (pieces[0] == "") return;
        foreach (var piece in pieces)
        {
            var fields = piece.Split(',');
            if (fields[0] == "") continue;
            if (fields.Length < 4
                || !int.TryParse(fields[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int count)
                || !float.TryParse(fields[3], NumberStyles.Float, Global.nfi, out float time)
                || count < 1 || !float.IsFinite(time))
            {
                Log.Error($"CraftsManager: {SaveKey} holds a damaged job '{piece}'; skipped");
                continue;
            }
            if (!KnownProduct(fields[0], fields[1]))
            {
                Log.Error($"CraftsManager: {SaveKey} holds a job for '{fields[0]}' ({fields[1]}), which no recipe makes; skipped");
                continue;
            }
            // A player can queue no more units than the ingredients a save holds.
            if (count > Items.MaxStoredCount)
            {
                SecurePrefs.instance?.reportOutOfRange(SaveKey + " " + fields[0], fields[2], $"more units than can be queued ({Items.MaxStoredCount})",
                    Items.MaxStoredCount.ToString(CultureInfo.InvariantCulture));
                count = Items.MaxStoredCount;
            }
            if (crafts.TryGetValue(fields[0], out var same))
            {
                Log.Error($"CraftsManager: {SaveKey} holds '{fields[0]}' twice; its units are added to the first");
                same.quantityToCraft = Math.Min(same.quantityToCraft + count, Items.MaxStoredCount);
                continue;
            }
            crafts.Add(fields[0], new CraftingObject
            {
                craftingItemName = fields[0],
                recipeName = fields[1],
                quantityToCraft = count,
                currentCraftTime = Math.Max(0f, time) + offlineSeconds,
            });
        }
    }

    // With the catalogues in the scene, a job must name a recipe and the item it makes; without them nothing can tell.
    static bool KnownProduct(string product, string recipeName)
    {
        if (Recipes.instance is not { } recipes || Items.instance is not { } items) return true;
        return recipes.recipes.Exists(r => r.Exists() && r.recipeName == recipeName)
            && items.itemsShowNameIndex.ContainsKey(product.ToLowerInvariant());
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["jobs"] = crafts.Count;
        values[SaveKey] = SaveText();
    }
}
