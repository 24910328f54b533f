using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.UI;
using EngineTime = Tidehaven.Engine.Time;

namespace Tidehaven.Game.Island;

/// <summary>
/// The fish farm: fills with fish over game time up to <see cref="cap"/>, and pays each one as a fish of its
/// rarity from the current map when collected. Its content is not saved; it starts empty with every load.
/// </summary>
public class AutoFishing : Component, IReportState
{
    public const int VisibilityEvery = 15;
    public const string NoFishKey = "fish_farm_no_fish";
    public const string CollectedKey = "fish_farm_collected";

    public int cap = 5;
    /// <summary>Seconds of game time from empty to full.</summary>
    public float tempo = 300f;
    [NonSerialized] public float curTime;
    [NonSerialized] public int quantidadeAtual;
    public Types.Rarity rarity = Types.Rarity.NORMAL;
    /// <summary>Shown while the farm holds a fish.</summary>
    public SceneObject? image;
    public BarController? barFarm;
    /// <summary>The card above the pen (bar, fish and collect button): hidden with the bar, so no button floats over a covering screen.</summary>
    public SceneObject? farmPanel;

    [NonSerialized] int paidLast;
    [NonSerialized] int shownCount = -1, shownCap = -1;

    protected override void OnUpdate()
    {
        curTime += EngineTime.DeltaTime;
        quantidadeAtual = Fill(cap, curTime, tempo);
        if (EngineTime.FrameCount % VisibilityEvery == 0)
        {
            bool panels = !ScreenRoster.Blocked(Blocks.SubCanvas);
            SetActive(image, quantidadeAtual >= 1 && panels);
            if (barFarm.Exists()) SetActive(barFarm!.Owner, panels);
            SetActive(farmPanel, panels);
        }
        // The bar formats its text: only a change of count is worth a new one.
        if (quantidadeAtual != shownCount || cap != shownCap)
        {
            shownCount = quantidadeAtual;
            shownCap = cap;
            barFarm.OrNull()?.Build(cap, quantidadeAtual);
        }
    }

    /// <summary>The fish in a farm after <paramref name="time"/> seconds: linear to the cap, halves to even.</summary>
    public static int Fill(int cap, float time, float tempo)
    {
        float part = tempo > 0 ? Math.Clamp(time / tempo, 0f, 1f) : 1f;
        return (int)MathF.Round(cap * part, MidpointRounding.ToEven);
    }

    static void SetActive(SceneObject? o, bool on)
    {
        if (o.Exists() && o!.ActiveSelf != on) o.SetActive(on);
    }

    /// <summary>
    /// Collects the farm: each fish in it is one more of a fish of the farm's rarity living on this map, drawn
    /// anew for each. Where the map has none, the farm keeps its fish and says so.
    /// </summary>
    public void getfishfarm()
    {
        int n = quantidadeAtual;
        paidLast = 0;
        if (n > 0)
        {
            var first = Fishs.GetFish(rarity, false);
            if (first is null)
            {
                UpperInfoManager.Say(Language.get(NoFishKey), Color.White);
                return;
            }
            first.quantity++;
            paidLast = 1;
            for (int i = 1; i < n; i++)
                if (Fishs.GetFish(rarity, false) is { } fish)
                {
                    fish.quantity++;
                    paidLast++;
                }
            UpperInfoManager.Say(Language.get(CollectedKey).Replace("{0}", paidLast.ToString(System.Globalization.CultureInfo.InvariantCulture)), Color.White);
        }
        curTime = 0;
        quantidadeAtual = 0;
        shownCount = 0;
        shownCap = cap;
        barFarm.OrNull()?.Build(cap, 0);
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["fill"] = quantidadeAtual;
        values["cap"] = cap;
        values["rarity"] = rarity.ToString();
        values["paidLast"] = paidLast;
    }
}
