/*
 * Names the fixed choices of the game as nested enums, so other code refers to them through the
 * outer class, which has no state or methods and needs no instance. An enum field that is never
 * set reads as 0, so the zero member is the effective default: often NONE or NULL, but in several
 * enums a real choice. Names recur between enums with different numbers, so convert by name and
 * never by casting the integer. C# accepts a cast from an undeclared integer without an error, so
 * a switch on a loaded value needs a default branch.
 */
namespace Tidehaven.Game.Core;

/// <summary>
/// The enumerations shared by several areas of the game. Saves and authored scenes hold their integers, so no
/// value may be renamed, renumbered or reordered; the odd spellings are part of that.
/// </summary>
public class Types
{
    /// <summary>Currency of a price.</summary>
    public enum MoneyType
    {
        NULL = 0,
        MONEY = 1,
        GEM = 2,
        PREMIUM = 3,
    }

    /// <summary>
    /// Values rise in declaration order, so an ordered comparison also takes in what follows: a
    /// test for at least LENDARY (7) is true for BOSS (8) as well.
    /// </summary>
    public enum Rarity
    {
        NULL = 0,
        NORMAL = 1,
        BRONZE = 2,
        SILVER = 3,
        GOLD = 4,
        PLATINUM = 5,
        DIAMOND = 6,
        LENDARY = 7,
        BOSS = 8,
    }

    /// <summary>Battle effect.</summary>
    public enum Effect
    {
        NONE = 0,
        STRENGTH = 1,
        EXAUST = 2,
        SILENCE = 3,
        ASSITENCE = 4,
        FREEZE = 5,
        TURBULENCE = 6,
        INVERT = 7,
    }

    /// <summary>Who may use a spell.</summary>
    public enum SkillCondition
    {
        /// <summary>
        /// The unset value is the widest one, leaving a spell open to both sides.
        /// </summary>
        PLAYER_AND_FISHES = 0,
        PLAYER_ONLY = 1,
        FISH_ONLY = 2,
    }

    /// <summary>Battle side.</summary>
    public enum Entity
    {
        PLAYER = 0,
        FISH = 1,
        /// <summary>
        /// Not a bit mask: PLAYER is 0 and BOTH is 2, so test for BOTH explicitly, as a bitwise
        /// test cannot find PLAYER in it.
        /// </summary>
        BOTH = 2,
    }

    /// <summary>Map identifier.</summary>
    public enum Maps
    {
        NONE = 0,
        MAP_1 = 1,
        MAP_2 = 2,
    }

    /// <summary>
    /// Zero is a real action here, so an unset field means removal, not "do nothing".
    /// </summary>
    public enum ManageEffect
    {
        REMOVE_EFFECT = 0,
        ADD_EFFECT = 1,
    }

    /// <summary>Kind of world interactable.</summary>
    public enum ActionType
    {
        NONE = 0,
        CHOP = 1,
        MINE = 2,
        NPC = 3,
        INVALID = 4,
        JUST_SHINNY = 5,
        FISHING = 6,
        PLANTING = 7,
        GROWING_PLANT = 8,
        COLLECT = 9,
        SIGN = 10,
    }

    public enum Seasons
    {
        PRIMAVERA = 0,
        VERAO = 1,
        OUTONO = 2,
        INVERNO = 3,
        TODOS = 4,
        NONE = 5,
    }

    /// <summary>Catalogue area of a list screen.</summary>
    public enum ItemGeneratorArea
    {
        /// <summary>
        /// Numbered apart from ItemType: FISH is 0 here and 1 there, and SKILL is 3 here where
        /// ItemType has ROD.
        /// </summary>
        FISH = 0,
        MATERIAL = 1,
        CONSUMABLES = 2,
        SKILL = 3,
        RECIPES = 4,
        RODS = 5,
        TOOLS = 6,
        FURNITURES = 7,
        SHIPS = 8,
        AVATAR = 9,
        QUEST_ITEM = 10,
        ENVIRONMENT = 11,
        ENVIRONMENT_DECORATION = 12,
        PREMIUM = 13,
    }

    /// <summary>Kind of a reward or price.</summary>
    public enum ItemType
    {
        /// <summary>
        /// The ItemType that CraftRecipeBaseView compares with CONSUMABLE is a different type of
        /// the same name, as this one has no such member.
        /// </summary>
        NONE = 0,
        FISH = 1,
        ITEM = 2,
        ROD = 3,
        MONEY = 4,
        GEM = 5,
        SPELL = 6,
        TOOL = 7,
        SHIP = 8,
        EXP = 9,
        FURNITURE = 10,
        RECIPE = 11,
        SKIN = 12,
        PREMIUM_REMOVE_ADS = 13,
    }

    /// <summary>Action of a price button.</summary>
    public enum MoneyViewButton
    {
        NONE = 0,
        BUY = 1,
        SELL = 2,
        CONSUME = 3,
    }

    /// <summary>Forced clock.</summary>
    public enum Time
    {
        /// <summary>
        /// Inside this class the plain name Time means this enum, so the frame clock has to be
        /// written Engine.Time.
        /// </summary>
        NONE = 0,
        DAY = 1,
        NIGHT = 2,
    }

    public enum VisibleObject
    {
        NONE = 0,
        LIGHT = 1,
        WATER_AREA_EFFECT = 2,
    }

    public enum LightState
    {
        NONE = 0,
        OCCILATING = 1,
        FADEIN = 2,
        FADEOUT = 3,
    }

    public enum Weather
    {
        SUNNY = 0,
        RAINING = 1,
        STORM = 2,
        CLOUDY = 3,
    }

    /// <summary>Colour-coded fishing area.</summary>
    public enum FishingArea
    {
        NONE = 0,
        RED = 1,
        GREEN = 2,
        LIGHTBLUE = 3,
        BLUE = 4,
        PURPLE = 5,
        PINK = 6,
        YELLOW = 7,
        ORANGE = 8,
        GRAY = 9,
    }

    /// <summary>Action run at mid-fade.</summary>
    public enum FadeAction
    {
        NONE = 0,
        ENTER_SHIP = 1,
        LAND_SHIP = 2,
        CHANGE_SCENE = 3,
        TELEPORT = 4,
        /// <summary>
        /// House comes before boat here (5, 6), while EditType has BOAT 1 and HOUSE 2, so no fixed
        /// offset links the two.
        /// </summary>
        ENTER_HOUSE_EDIT = 5,
        ENTER_BOAT_EDIT = 6,
        EXIT_EDIT_MODE = 7,
        ENTER_GENERIC_EDIT = 8,
        ENTER_ISLAND_EDIT = 9,
    }

    public enum DialogueProgression
    {
        NONE = 0,
        RANDOM = 1,
        PROGRESSIVE = 2,
    }

    public enum DialogueType
    {
        NORMAL = 0,
        QUEST = 1,
        MAP_TRANSITION = 2,
    }

    public enum QuestType
    {
        NORMAL = 0,
        QUEST = 1,
    }

    /// <summary>
    /// The first three values match ItemCinematicCondition, but DialogueCondition numbers the
    /// shared names differently: HAS_QUEST is 8 here and 3 there, HAS_ITEM 12 and 5.
    /// </summary>
    public enum QuestCondition
    {
        QUANTITY_BIGGER_EQUAL_THAN = 0,
        QUANTITY_SMALLER_THAN = 1,
        QUANTITY_EQUAL = 2,
        SIZE_BIGGER_EQUAL_THAN = 3,
        SIZE_SMALLER_THAN = 4,
        SIZE_EQUAL = 5,
        TALK_TO_NPC = 6,
        ACTIVE_CINEMATIC = 7,
        HAS_QUEST = 8,
        DONT_HAS_QUEST = 9,
        WORLD_CHANGE_TRUE = 10,
        WORLD_CHANGE_FALSE = 11,
        HAS_ITEM = 12,
        ITEM_EQUIPPED = 13,
    }

    public enum ToolType
    {
        NONE = 0,
        AXE = 1,
        PICKAXE = 2,
    }

    /// <summary>
    /// Three states, which a bool could not hold. FLIP_FALSE is 2, so a test for non-zero does not
    /// tell the two flips apart.
    /// </summary>
    public enum FlipType
    {
        NONE = 0,
        FLIP_TRUE = 1,
        FLIP_FALSE = 2,
    }

    /// <summary>
    /// Both names also occur in FadeAction with other numbers: TELEPORT is 4 there and CHANGE_SCENE
    /// 3.
    /// </summary>
    public enum OnTriggerAction
    {
        TELEPORT = 0,
        CHANGE_SCENE = 1,
    }

    public enum CinematicTrigger
    {
        NONE = 0,
        ON_START = 1,
        ON_TRIGGER_ENTER = 2,
        ON_WORLD_CHANGE_ACTIVE = 3,
        ON_WORLD_CHANGE_DEACTIVE = 4,
        ON_QUEST_ACTIVE = 5,
        ON_TRIGGER_ENTER_WITH_CHANCE = 6,
        NPC_TIMELINE = 7,
        /// <summary>
        /// Stands apart from ON_QUEST_ACTIVE (5) because the numbers are fixed; a further trigger
        /// takes an unused number in the same way.
        /// </summary>
        ON_QUEST_DEACTIVE = 8,
    }

    /// <summary>Position of the information popup.</summary>
    public enum MsgInfoPos
    {
        BOTTON = 0,
        MIDDLE = 1,
        UP = 2,
    }

    /// <summary>Player inside or outside.</summary>
    public enum PlayerInternalExternal
    {
        NONE = 0,
        INTERNAL = 1,
        EXTERNAL = 2,
    }

    public enum ItemCinematicCondition
    {
        QUANTITY_BIGGER_EQUAL_THAN = 0,
        QUANTITY_SMALLER_THAN = 1,
        QUANTITY_EQUAL = 2,
    }

    public enum DialogueCondition
    {
        DEFAULT = 0,
        WORLD_CHANGE_TRUE = 1,
        WORLD_CHANGE_FALSE = 2,
        HAS_QUEST = 3,
        DONT_HAS_QUEST = 4,
        HAS_ITEM = 5,
        HAS_FISH = 6,
        ITEM_EQUIPPED = 7,
        GENRE = 8,
        HAS_SKIN = 9,
    }

    /// <summary>
    /// Unset means BOTH, so a field left alone does not narrow the choice to one state.
    /// </summary>
    public enum ActiveState
    {
        BOTH = 0,
        ACTIVE = 1,
        DISABLE = 2,
    }

    public enum DraggableAction
    {
        NONE = 0,
        WATERING_CAN = 1,
        SHOVEL = 2,
    }

    public enum EditType
    {
        NONE = 0,
        BOAT = 1,
        HOUSE = 2,
        ISLAND = 3,
    }

    public enum TerrainType
    {
        NONE = 0,
        TERRAIN = 1,
        SAND = 2,
        WATER = 3,
    }

    /// <summary>Flying reward icon.</summary>
    public enum ScreenEffectType
    {
        EXP = 0,
        /// <summary>
        /// GEM and MONEY are swapped against MoneyType, where MONEY is 1 and GEM is 2.
        /// </summary>
        GEM = 1,
        MONEY = 2,
        ENERGY = 3,
    }

    public enum Genre
    {
        NONE = 0,
        MALE = 1,
        FEMALE = 2,
        /// <summary>
        /// Equals MALE | FEMALE (1 | 2 = 3) in number, but the enum is not declared as flags, and
        /// an equality test with MALE fails for BOTH.
        /// </summary>
        BOTH = 3,
    }

    public enum PlayerValuesType
    {
        NONE = 0,
        SET = 1,
        ADD = 2,
        REMOVE = 3,
    }

    public enum MoveType
    {
        TOUCH = 0,
        JOYSTICK = 1,
    }

    public enum AudioType
    {
        BGM = 0,
        SFX = 1,
    }
}
