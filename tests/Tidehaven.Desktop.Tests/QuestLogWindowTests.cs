/*
 * Plays the quest log in the real window over two saved quests, then checks the state file and two
 * screenshots. TwoQuests fills the data folder before the game starts, and Session opens the log,
 * unfolds the wood card, fells a tree and opens the log again. The script waits for pickups to
 * rise above 0 before it waits for 0, since the count could otherwise pass as 0 before any wood
 * had dropped.
 */
using System.Text.Json;
using Tidehaven.Desktop.Tests.Support;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Economy;
using Tidehaven.Game.Story;
using T = Tidehaven.Game.Core.Types.ItemType;
using C = Tidehaven.Game.Core.Types.QuestCondition;

namespace Tidehaven.Desktop.Tests;

public class QuestLogWindowTests
{
    const string Log = "Managers/QuestLog:QuestLogManager";

    // The HUD's quest button sits left of the rewards button, at (1048, 136). The log's first card starts at y 136: the
    // wood delivery, stored collapsed (64 high), then the catch, expanded. The island's tree crown lies at (520, 210).
    static readonly string Session = ScriptLines.Arrive("MyIsland") + $"""
        screenshot island.png
        tap 1048 136
        wait-until {Log}.open = true within 120
        wait 30
        screenshot log.png
        tap 640 168
        wait 30
        screenshot expanded.png
        key Escape
        wait-until {Log}.open = false within 120
        tap 520 210
        wait-until Resources/Drops:DropSpawnManager.pickups > 0 within 1200
        wait-until Resources/Drops:DropSpawnManager.pickups = 0 within 600
        tap 1048 136
        wait-until {Log}.open = true within 120
        wait 30
        screenshot wood.png
        quit
        """;

    // Two entries as an earlier session left them, saved by the quest log itself.
    static void TwoQuests(string dataFolder) =>
        SavedProgress.Write(dataFolder, _ =>
        {
            // The wood entry's colapsed = false gives a folded card: the session taps it once and
            // the state file then reports it expanded. A second tap in the script would fold it
            // again.
            var log = new SceneObject("QuestLog").AddComponent<QuestLogManager>();
            log.loaded = true;
            log.questLogs.Add(new QuestLog
            {
                questName = "Wood for the pier",
                questDescription = "Bring {item_1} to mend the old pier.",
                msgReferenceUID = "pier",
                colapsed = false,
                quests = [new Quest { type = T.ITEM, itemName = "Wood", condition = C.QUANTITY_BIGGER_EQUAL_THAN, value = 2 }],
                rewards = [new Reward { type = T.MONEY, quantity = 50 }],
            });
            // Leaves colapsed at its default, with which the card is drawn open, so its count
            // shows in log.png without a tap.
            log.questLogs.Add(new QuestLog
            {
                questName = "A first catch",
                questDescription = "Catch {item_1} from the shore.",
                msgReferenceUID = "catch",
                quests = [new Quest { type = T.FISH, itemName = "Sardine", condition = C.QUANTITY_BIGGER_EQUAL_THAN, value = 1 }],
                rewards = [new Reward { type = T.EXP, quantity = 30 }, new Reward { type = T.GEM, quantity = 2 }],
            });
        });

    [GameWindowFact]
    public void The_hud_button_opens_the_saved_quests_a_card_expands_and_chopped_wood_turns_its_line_green()
    {
        using var session = ScriptedRun.Play(Session, TwoQuests);
        var (dir, state, run) = session;

        using var json = JsonDocument.Parse(File.ReadAllText(state));
        var log = json.RootElement.GetProperty("persistent").EnumerateArray()
            .Single(o => o.GetProperty("path").GetString() == "Managers/QuestLog").GetProperty("report").GetProperty("QuestLogManager");
        Assert.Equal(2, log.GetProperty("count").GetInt32());
        var entries = log.GetProperty("entries").EnumerateArray().ToList();
        // The entries come back in the order they were added above, which the states and
        // entries[0] below rely on.
        Assert.Equal(["Wood for the pier", "A first catch"], entries.Select(e => e.GetProperty("name").GetString()));
        // The wood is in; no sardine yet. The card the player opened stays open.
        Assert.Equal(["ready", "open"], entries.Select(e => e.GetProperty("state").GetString()));
        Assert.True(entries[0].GetProperty("expanded").GetBoolean());

        // Taken before the wood card is tapped, so the catch's card still lies close under the
        // folded one; unfolding moves it down, and the two pictures are searched at different
        // heights.
        using var closed = new Picture(session.File("log.png"));
        using var wood = new Picture(session.File("wood.png"));
        Assert.True(closed.Count(IsRed, 180, 340, 900, 460) > 20, "no red count on the catch's card");
        Assert.True(wood.Count(IsGreen, 180, 260, 900, 360) > 20, "the wood line is not green");
    }

    /// <summary>
    /// Strict bounds keep blended edge pixels out of the count: (210, 50, 50) is red here, (210,
    /// 70, 50) is not.
    /// </summary>
    static bool IsRed((int r, int g, int b) c) => c.r > 200 && c.g < 60 && c.b < 60;
    static bool IsGreen((int r, int g, int b) c) => c.g > 200 && c.r < 60 && c.b < 60;
}
