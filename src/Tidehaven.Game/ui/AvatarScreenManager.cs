using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Services;
using Tidehaven.Game.Shop;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.UI;

/// <summary>
/// The avatar panel: the character's body, its outfits and a preview of the one worn. Opened from the HUD's
/// character button; open while its screen is active.
/// </summary>
[ScreenRole(Blocks.Time | Blocks.Panels, Escape = true)]
public class AvatarScreenManager : ScreenManager<AvatarScreenManager>, IReportState
{
    public const string ViewTemplate = "AvatarScreen";

    public Text? playerName;
    public SceneObject? maleChecker;
    public SceneObject? femaleChecker;
    /// <summary>The previews of the worn outfit on either body.</summary>
    public Image? malePreview;
    public Image? femalePreview;
    /// <summary>The outfit list of the current body.</summary>
    public ItemGenerator? generator;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (ScreenView.Place(screen, ViewTemplate)?.GetComponent<AvatarView>() is { } view)
        {
            playerName ??= view.nameText;
            maleChecker ??= view.maleChecker;
            femaleChecker ??= view.femaleChecker;
            malePreview ??= view.malePreview;
            femalePreview ??= view.femalePreview;
            generator ??= view.list;
        }
        screen.OrNull()?.SetActive(false);
    }

    public override void Show()
    {
        if (Player.instance?.genre == Types.Genre.MALE) SetMale(true);
        else SetFemale(true);
        screen.OrNull()?.SetActive(true);
        if (playerName.Exists()) playerName!.text = Player.instance?.playerName ?? "";
        Panels.Opened();
    }

    public override void Hide()
    {
        if (!IsOpen()) return;
        screen.OrNull()?.SetActive(false);
        AdsManager.instance?.ShowBanner();
    }

    public void SetMale(bool justLayout) => SetGenre(Types.Genre.MALE, justLayout);

    public void SetFemale(bool justLayout) => SetGenre(Types.Genre.FEMALE, justLayout);

    void SetGenre(Types.Genre genre, bool justLayout)
    {
        bool male = genre == Types.Genre.MALE;
        femaleChecker.OrNull()?.SetActive(!male);
        maleChecker.OrNull()?.SetActive(male);
        femalePreview.OrNull()?.Owner.SetActive(!male);
        malePreview.OrNull()?.Owner.SetActive(male);
        if (!justLayout)
        {
            if (Player.instance is { } player && player.genre != genre) player.ChangeSex(genre);
            UpdateList();
        }
        After(0f, SetSkinPreview, realTime: true);
    }

    public void UpdateList()
    {
        if (!generator.Exists()) return;
        generator!.DeleteAll();
        After(0f, generator.Generate, realTime: true);
    }

    /// <summary>Puts the worn outfit on the preview of the character's body.</summary>
    public void SetSkinPreview()
    {
        var player = Player.instance;
        var genre = player?.genre == Types.Genre.FEMALE ? Types.Genre.FEMALE : Types.Genre.MALE;
        var preview = genre == Types.Genre.FEMALE ? femalePreview : malePreview;
        if (!preview.Exists()) return;
        // The outfit the body in the world wears, so the panel and the world never disagree.
        var worn = player?.currentSkin is { } s && s.genre == genre ? s : Skins.DefaultFor(genre);
        preview!.sprite = worn?.sprite;
        // An empty picture would draw as a white box.
        preview.Enabled = worn?.sprite is not null;
    }

    public void Edit() { }

    public void Report(IDictionary<string, object?> values)
    {
        values["open"] = IsOpen();
        values["genre"] = Player.instance?.genre.ToString();
        values["worn"] = Player.instance?.currentSkin?.uniqueName;
    }
}
