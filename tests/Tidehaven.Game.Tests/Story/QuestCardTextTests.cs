/*
 * Checks the text that quest cards build from quest data, without creating a card.
 * `ProcessQuestLogStringDescription` replaces numbered placeholders with the requirements' names
 * and amounts, and `Line` turns one requirement into its text and a met flag, or null. Both take
 * names, counts and language from the game data that the fixture sets up, so each test adjusts the
 * fixture before calling them.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Story;
using T = Tidehaven.Game.Core.Types.ItemType;
using C = Tidehaven.Game.Core.Types.QuestCondition;

namespace Tidehaven.Game.Tests.Story;

/// <summary>What a quest card writes: the description's placeholders and each requirement line's text and colour.</summary>
public sealed class QuestCardTextTests : IDisposable
{
    readonly StoryFixture f = new();

    public QuestCardTextTests() => f.wood.showName = "Wood";

    public void Dispose() => f.Dispose();

    /// <summary>
    /// These quests are shared by all cases and are just read. They differ in what decides the
    /// wording: an amount above one, an amount of one, and a size.
    /// </summary>
    static readonly Quest ThreeWood = new() { type = T.ITEM, itemName = "wood", condition = C.QUANTITY_BIGGER_EQUAL_THAN, value = 3 };
    static readonly Quest OneWood = new() { type = T.ITEM, itemName = "wood", condition = C.QUANTITY_EQUAL, value = 1 };
    static readonly Quest BigSardine = new() { type = T.FISH, itemName = "Sardine", condition = C.SIZE_BIGGER_EQUAL_THAN, fValue = 1.5f };

    /// <summary>
    /// `{item_n}` writes amount and name together and adds an s above one. The `_name` and `_value`
    /// forms put a space inside the colour tag, which is why those texts leave none before the
    /// placeholder. Numbers start at 1, and sizes end in m.
    /// </summary>
    public static TheoryData<string, Quest[], string> Descriptions => new()
    {
        { "Bring {item_1}.", [ThreeWood], "Bring <color=yellow>3 Woods</color>." },
        { "Bring {item_1}.", [OneWood], "Bring <color=yellow>1 Wood</color>." },
        { "Get{item_1_name}:{item_1_value}", [ThreeWood], "Get<color=yellow> Wood</color>:<color=yellow> 3</color>" },
        { "A sardine of{item_1_value}", [BigSardine], "A sardine of<color=yellow> 1.5m</color>" },
        // Requirement 3 of two stays as written.
        { "{item_3_name} and {item_2_name}", [ThreeWood, BigSardine], "{item_3_name} and <color=yellow> fish_sardine</color>" },
        { "No placeholder: {item", [ThreeWood], "No placeholder: {item" },
    };

    [Theory]
    [MemberData(nameof(Descriptions))]
    public void The_description_fills_in_the_requirements_in_yellow(string text, Quest[] quests, string shown) =>
        Assert.Equal(shown, QuestLogItemView.ProcessQuestLogStringDescription(new QuestLog { questDescription = text, quests = quests }));

    [Fact]
    public void Sizes_are_written_as_the_players_language_writes_numbers()
    {
        // Portuguese writes a decimal comma, so 1.5 becomes 1,5; the same quest reads with a point
        // in the cases below.
        f.global.language = SystemLanguage.Portuguese;
        Assert.Equal("> 1,5m", QuestRequiredItemView.Line(BigSardine)!.Value.text);
    }

    /// <summary>
    /// Size lines compare the record of 1.5 with the wanted size: equal to 1.5 is met, smaller than
    /// 1.5 is not, and at least 2 is not. The "at least" test is written with a plain &gt;. Count
    /// lines read owned/wanted, and an unknown item counts as 0.
    /// </summary>
    [Theory]
    [InlineData(T.FISH, "Sardine", C.SIZE_EQUAL, 0, 1.5f, "== 1.5m", true)]
    [InlineData(T.FISH, "Sardine", C.SIZE_SMALLER_THAN, 0, 1.5f, "< 1.5m", false)]
    [InlineData(T.FISH, "Sardine", C.SIZE_BIGGER_EQUAL_THAN, 0, 2f, "> 2m", false)]
    [InlineData(T.FISH, "Sardine", C.QUANTITY_BIGGER_EQUAL_THAN, 3, 0f, "2/3", false)]
    // Counts turn green once reached, whatever the test.
    [InlineData(T.ITEM, "wood", C.QUANTITY_SMALLER_THAN, 4, 0f, "4/4", true)]
    [InlineData(T.ITEM, "nothing", C.QUANTITY_BIGGER_EQUAL_THAN, 1, 0f, "0/1", false)]
    [InlineData(T.ROD, "rodA", C.ITEM_EQUIPPED, 0, 0f, "equip", true)]
    [InlineData(T.ROD, "rodB", C.ITEM_EQUIPPED, 0, 0f, "equip", false)]
    public void A_requirement_line_shows_how_far_it_is_in_green_or_red(T type, string name, C condition, int value, float size, string text, bool met)
    {
        f.sardine.quantity = 2;
        f.sardine.sizeRecord = 1.5f;
        f.wood.globalCount = 4;
        // The cases name rods by `Name`, so the unique names are made to match before the equipped
        // rod is compared.
        foreach (var rod in f.rods.rods) rod.uniqueName = rod.Name;
        Assert.Equal((text, met), QuestRequiredItemView.Line(new Quest { type = type, itemName = name, condition = condition, value = value, fValue = size }));
    }

    [Fact]
    public void A_line_of_another_kind_keeps_the_templates_text() =>
        Assert.Null(QuestRequiredItemView.Line(new Quest { type = T.MONEY, condition = C.QUANTITY_BIGGER_EQUAL_THAN, value = 5 }));
}
