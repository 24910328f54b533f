/*
 * Boots the real content to the island and checks that the dialogue box, the NPC shop and the NPC
 * Maren are wired up, then plays one press on the Complete button. Each test has its own
 * GameWorld, but language and input are static, so the constructor sets them before booting and
 * Dispose puts them back. Input reaches the game through Press, which moves the pointer state and
 * then runs a frame.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Story;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.World.Travel;

namespace Tidehaven.Game.Tests.Story;

/// <summary>The dialogue box, the NPC shop and the island's NPC as the boot scene and the island place them.</summary>
public sealed class NpcContentTests : IDisposable
{
    readonly GameWorld world = new(withGateManagers: false);

    public NpcContentTests()
    {
        DeviceLanguage.Override(SystemLanguage.English);
        Input.Reset();
        world.BootToIsland();
    }

    public void Dispose()
    {
        DeviceLanguage.Override(null);
        Input.Reset();
        world.Dispose();
    }

    void Press(System.Numerics.Vector2 point, bool down)
    {
        // The order matters: the pointer is set, Advance makes it the current input, and only then
        // does the frame let the game react to it.
        Input.SetPointer(point, primaryHeld: down);
        Input.Advance();
        world.Frame();
    }

    [BootContentFact]
    public void The_box_and_the_shop_are_bound_and_the_islands_npc_is_registered_with_its_quest()
    {
        var box = MsgManager.instance!;
        Assert.All(new EngineObject?[] { box.screen, box.animator, box.yesButtonObj, box.noButtonObj, box.completeButtonObj, box.setaContinueObj,
            box.npcImage, box.nameText, box.descriptionText, box.yesText, box.noText, box.completeText, box.typewriter },
            part => Assert.True(part.Exists()));
        Assert.NotNull(box.redButtonSpr);
        Assert.NotNull(box.greenButtonSpr);
        var shop = NpcShopManager.instance!;
        Assert.All(new EngineObject?[] { shop.screen, shop.content, shop.animator, shop.npcImg, shop.npcName, shop.itemCardView, shop.avatarItemView, shop.furnitureCardView },
            part => Assert.True(part.Exists()));
        // The island's NPC is registered under Maps.NONE. MAP_1 counts no quests here because only
        // the island has been loaded.
        var maren = Assert.Single(NPCs.instance!.GetNpcs(Types.Maps.NONE));
        Assert.Equal("Maren", maren.Name);
        Assert.True(maren.loaded);
        Assert.Equal(2, MapTravelMsgManager.QuestsOnMap(Types.Maps.NONE));
        Assert.Equal(0, MapTravelMsgManager.QuestsOnMap(Types.Maps.MAP_1));
    }

    [BootContentFact]
    public void A_press_on_complete_is_the_buttons_and_not_also_a_tap_that_moves_the_talk_on()
    {
        var box = MsgManager.instance!;
        var maren = NPCs.instance!.GetNpc("Maren")!;
        var ask = maren.msgs[2];
        ask.noButton = ""; // a quest message answered only by Complete
        // Set before the box shows the message, since the test gathers nothing for the quest.
        Global.instance!.forceMissionPass = true;
        maren.SetMission(ask, null, false);
        box.Show(maren.GetMission(), maren, false);
        // The button comes up only once the text is complete; the frames after this let it appear
        // and take its place on the screen.
        box.typewriter!.ForceFinish();
        world.Frames(2);
        var button = box.completeButtonObj!;
        Assert.True(button.ActiveSelf);
        var at = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        Press(at, true);
        // Pressing down must change nothing: a tap taken from the same press would already have
        // moved the talk on. The button acts on release, which leads from message 2 to 3.
        Assert.Equal(2, box.msgReference!.id);
        Assert.True(box.IsOpen());
        Press(at, false);
        Assert.Equal(3, box.msgReference!.id);
        Assert.True(box.IsOpen());
    }
}
