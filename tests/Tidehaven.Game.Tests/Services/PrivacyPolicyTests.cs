/*
 * Follows the privacy notice through showing, closing, saving and a restart. The constructor
 * builds the secure prefs, the global state and the popup that the notice works with, then each
 * test builds its notice through one helper. A restart is played by destroying the notice,
 * stepping a frame and building another over the same prefs.
 */
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Services;
using Tidehaven.Game.Tests.Support;
using Tidehaven.Game.UI;

namespace Tidehaven.Game.Tests.Services;

/// <summary>The privacy notice of a new data folder: shown until the player has closed it.</summary>
public sealed class PrivacyPolicyTests : IDisposable
{
    readonly GameWorld world = new();
    readonly SecurePrefs prefs;
    readonly MsgInfoManager popup;

    public PrivacyPolicyTests()
    {
        prefs = world.AddSecurePrefs();
        world.AddGlobal();
        popup = world.AddPopup();
        world.Frame();
    }

    public void Dispose() => world.Dispose();

    PrivacyPolicyScreenManager Notice()
    {
        // The object stays inactive while its screen and scrollbar are attached, so the notice
        // first runs with both in place.
        var o = new SceneObject("Privacy", world.Managers, active: false);
        var notice = o.AddComponent<PrivacyPolicyScreenManager>();
        notice.screen = new SceneObject("Screen", o, active: false);
        notice.scroll = new SceneObject("Bar", notice.screen).AddComponent<Scrollbar>();
        // Starts away from the top, so a later value of 1 proves that opening the notice moved the
        // bar.
        notice.scroll.value = 0.3f;
        o.SetActive(true);
        world.Frame();
        return notice;
    }

    /// <summary>
    /// Gives -1 when the key was never written, which tells an unseen notice from a stored 1.
    /// </summary>
    int Stored() => prefs.getInt(PrivacyPolicyScreenManager.Key, -1);

    [Fact]
    public void A_new_folder_shows_the_notice_at_its_top_and_a_save_while_it_is_open_leaves_it_unseen()
    {
        var notice = Notice();
        Assert.True(notice.IsOpen());
        Assert.Equal(1f, notice.scroll!.value);
        Assert.True(ScreenRoster.Blocked(Blocks.Walking));

        SaveLoad.saveAll();
        Assert.Equal(-1, Stored());

        // A run quit with the notice open: the next start shows it again.
        EngineObject.Destroy(notice.Owner);
        world.Frame();
        Assert.True(Notice().IsOpen());
    }

    [Fact]
    public void Closing_the_notice_opens_the_welcome_message_and_the_saves_after_it_mark_it_seen()
    {
        var notice = Notice();
        notice.Hide();

        Assert.False(notice.IsOpen());
        Assert.True(popup.IsOpen());
        Assert.Equal(Language.get("betatestdesc"), popup.text!.text);
        Assert.True(popup.darkBG is null || popup.darkBG.ActiveSelf);
        SaveLoad.saveAll();
        Assert.Equal(1, Stored());

        EngineObject.Destroy(notice.Owner);
        world.Frame();
        // The stored 1 keeps the second notice shut, where the same restart without it opens the
        // notice again.
        Assert.False(Notice().IsOpen());
    }

    [Fact]
    public void A_notice_closed_during_the_title_card_brings_its_message_once_the_game_shows()
    {
        // The scene is entered before the notice is built, so the notice is both shown and closed
        // during the title card.
        world.EnterScene("Logo");
        var notice = Notice();
        notice.Hide();
        world.Frames(3);
        Assert.False(popup.IsOpen());

        // Nothing calls the notice again: the change of scene and one frame are enough to bring
        // the held message.
        world.EnterScene("MyIsland");
        world.Frame();
        Assert.True(popup.IsOpen());
    }
}
