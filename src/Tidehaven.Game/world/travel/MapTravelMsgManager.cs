using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Story;
using Tidehaven.Game.UI;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.World.Travel;

/// <summary>
/// The world map's travel popup: the map's preview, its cost in stamina, how many of its fish the player has
/// discovered and how many quests its people give, and the travel button (hidden for the map the player is on).
/// </summary>
[ScreenRole(Escape = true)]
public class MapTravelMsgManager : ScreenManager<MapTravelMsgManager>, IReportState
{
    public const string Green = "#21C843", Red = "#DD4D4D";

    public SceneObject? checkQuestObj, checkFishObj;
    public Animator? animator;
    public Text? titleText, questsText, fishiesText, costText;
    public Image? mapPreview;
    public Button? travelBtn;
    [NonSerialized] public MapSettings? reference;

    public void Call(MapSettings? map, bool canTravel)
    {
        reference = map;
        screen.OrNull()?.SetActive(true);
        travelBtn.OrNull()?.Owner.SetActive(canTravel);
        costText.OrNull()?.Owner.SetActive(canTravel);
        animator?.Play("Show", 0, 0f);
        Build();
    }

    public void Build()
    {
        if (reference is null) return;
        if (titleText is not null)
            titleText.text = Language.get("travel_to") + " " + Language.get(reference.showName).ToUpperInvariant() + "?";
        if (mapPreview is not null) mapPreview.sprite = reference.mapPreview;
        if (costText is not null)
            costText.text = Language.get("cost") + ": <color=" + Red + ">" + reference.travelCost + Language.get("stamina") + " </color>";

        var fishies = reference.GetMapFishies();
        int known = fishies.Count(f => f.know), total = fishies.Count;
        bool allKnown = known >= total;
        if (fishiesText is not null)
            fishiesText.text = Language.get("discovered_fishies") + ": "
                + (allKnown ? "<color=" + Green + ">" + known + "/" + total + "</color>" : known + "/" + total);
        checkFishObj.OrNull()?.SetActive(allKnown);

        int quests = QuestsOnMap(reference.map);
        if (questsText is not null)
            questsText.text = Language.get("completed_quests") + ": "
                + (quests <= 0 ? "<color=" + Green + ">0/" + quests + "</color>" : "0/" + quests);
        checkQuestObj.OrNull()?.SetActive(quests <= 0);

        foreach (var text in new[] { fishiesText, questsText })
            if (text?.Owner.Parent?.GetComponent<RectTransform>() is { } parent) LayoutRebuilder.ForceRebuildLayoutImmediate(parent);
    }

    /// <summary>The quest messages in the main lists of the map's NPCs that are here now.</summary>
    public static int QuestsOnMap(Types.Maps map)
    {
        if (NPCs.instance is not { } registry) return 0;
        int quests = 0;
        foreach (var npc in registry.GetNpcs(map))
            foreach (var m in npc.msgs)
                if (m is { dialogueType: Types.DialogueType.QUEST }) quests++;
        return quests;
    }

    /// <summary>
    /// The travel button. The popup shows the crossing's cost in energy, so the crossing takes it; without that much
    /// energy the player stays and is told so. The fare is taken once the crossing has begun, after the save that
    /// begins it: a crossing cut short by a quit costs nothing and keeps everything done before it.
    /// </summary>
    public void Travel()
    {
        // A second press while the crossing loads would pay again for nothing.
        if (reference is null || LoadScreenManager.instance is { IsLoading: true }) return;
        var player = reference.travelCost > 0 ? Player.instance : null;
        if (player is not null && player.curEnergy < reference.travelCost)
        {
            MsgInfoManager.instance?.Show(Language.get("without_energy"), Types.MsgInfoPos.MIDDLE, false, false);
            return;
        }
        reference.Travel();
        if (player is not null && LoadScreenManager.instance is { IsLoading: true }) player.DecayEnergy(reference.travelCost);
    }

    /// <summary>The close control: the "Hide" animation takes the popup off the screen.</summary>
    public override void Hide()
    {
        if (animator is null) base.Hide();
        else animator.Play("Hide", 0, 0f);
    }

    public MapSettings? GetReference() => reference;

    public void Report(IDictionary<string, object?> values)
    {
        values["open"] = IsOpen();
        values["map"] = reference?.sceneName;
    }
}
