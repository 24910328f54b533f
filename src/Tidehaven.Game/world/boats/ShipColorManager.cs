/*
 * Lets the player recolour the current boat part by part, working directly on the preview's
 * images. Show picks the preview and Build fills the buttons and sliders from it; after that
 * SelectDetail chooses a part and UpdateColor carries slider changes to it. One index links a
 * button, a part and a remembered colour, so the three lists must keep the same order. Both ways
 * out end in Exit, and Hide drops the state that belongs to one opening.
 */
using System.Collections;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Interior;

namespace Tidehaven.Game.World.Boats;

/// <summary>
/// The boat colour screen of the interior edit screen's colour mode: a preview of the current boat, one button a
/// part, red, green and blue sliders and preset swatches. The preview saves its colours as it is switched off on
/// leaving; cancelling first puts back the colours it had when the screen opened.
/// </summary>
[ScreenRole(Blocks.None, Escape = true)]
public class ShipColorManager : ScreenManager<ShipColorManager>, IReportState
{
    public SceneObject? detailButtonsScreen;
    public SceneObject? colorSlidersScreen;
    /// <summary>One button a part, in part order; its image shows the part's colour.</summary>
    public Button?[] detailButtons = Array.Empty<Button?>();
    /// <summary>Red, green and blue.</summary>
    public Slider?[] sliders = Array.Empty<Slider?>();
    /// <summary>One preview a boat model.</summary>
    public BoatColorController?[] boats = Array.Empty<BoatColorController?>();
    [NonSerialized] public Button? selectedButton;
    [NonSerialized] public Image? selectedButtonImg;
    [NonSerialized] public BoatColorController? selectedBoatController;
    /// <summary>
    /// Index into both detailButtons and the preview's parts; Part turns an index outside the parts
    /// into null.
    /// </summary>
    [NonSerialized] public int buttonIndex;
    /// <summary>
    /// Colours at opening, by part index. An empty list means they have not been captured yet.
    /// </summary>
    [NonSerialized] public List<Color> defaultColors = new();
    /// <summary>Slider notifications still to be ignored while the sliders are set from code.</summary>
    [NonSerialized] public int ignoreSet;

    public void Report(IDictionary<string, object?> values)
    {
        values["open"] = IsOpen();
        values["part"] = buttonIndex;
        values["partName"] = Part(buttonIndex)?.partUniqueName;
        values["boat"] = selectedBoatController.OrNull()?.boatUniqueName;
    }

    public override void OnEscape() => CancelAndExit();

    BoatColorPart? Part(int k) =>
        selectedBoatController.Exists() && k >= 0 && k < selectedBoatController!.boatColorParts.Length ? selectedBoatController.boatColorParts[k] : null;

    int PartCount => selectedBoatController.Exists() ? selectedBoatController!.boatColorParts.Length : 0;

    /// <summary>
    /// Prefers the button's target graphic and falls back to an Image on the button itself; null if
    /// neither is there.
    /// </summary>
    static Image? ImageOf(Button? b) => b.Exists() ? (b!.targetGraphic as Image) ?? b.GetComponent<Image>() : null;

    public override void Show()
    {
        base.Show();
        var current = Ships.instance?.GetActual()?.uniqueName;
        foreach (var preview in boats)
        {
            if (!preview.Exists()) continue;
            bool mine = preview!.boatUniqueName == current;
            preview.Owner.SetActive(mine);
            if (mine) StartRoutine(Build(preview));
        }
    }

    /// <summary>
    /// The controller is set before the wait because Part and PartCount read from it. SelectDetail
    /// writes the sliders with their notifications muted, so the part colours are still untouched
    /// when SetButtonColor captures them.
    /// </summary>
    public IEnumerator Build(BoatColorController b)
    {
        selectedBoatController = b;
        yield return Wait.RealSeconds(0);
        detailButtonsScreen.OrNull()?.SetActive(true);
        // With six buttons and a boat of four parts, buttons 0 to 3 show and 4 and 5 are hidden.
        for (int k = 0; k < detailButtons.Length; k++) detailButtons[k].OrNull()?.Owner.SetActive(k < b.boatColorParts.Length);
        SelectDetail(0);
        SetButtonColor();
        SetSliderColor();
    }

    public void SelectDetail(int index)
    {
        for (int k = 0; k < detailButtons.Length; k++)
            if (detailButtons[k].Exists()) detailButtons[k]!.interactable = k != index;
        // Must be set before SetSliderColor below, which reads the part at this index.
        buttonIndex = index;
        selectedButton = index >= 0 && index < detailButtons.Length ? detailButtons[index].OrNull() : null;
        selectedButtonImg = ImageOf(selectedButton);
        colorSlidersScreen.OrNull()?.SetActive(true);
        SetSliderColor();
    }

    void SetSliders(Color c)
    {
        // Without this, a notification after the first slider would paint the part with the new
        // red mixed with the old green and blue.
        ignoreSet = 3;
        float[] v = [c.R, c.G, c.B];
        for (int k = 0; k < 3 && k < sliders.Length; k++)
            if (sliders[k].Exists()) sliders[k]!.value = v[k];
        // A missing slider uses up none of the count, so what is left is cleared here; otherwise
        // it would swallow the player's next moves.
        ignoreSet = 0;
    }

    public void SetSliderColor()
    {
        if (Part(buttonIndex)?.partImage is { } image && image.Exists()) SetSliders(image.color);
    }

    /// <summary>The sliders' change notification: the selected part takes their colour.</summary>
    public void UpdateColor()
    {
        if (ignoreSet > 0)
        {
            ignoreSet--;
            return;
        }
        var c = GetSliderColor();
        if (selectedButtonImg.Exists()) selectedButtonImg!.color = c;
        if (Part(buttonIndex) is { } part)
        {
            if (part.partImage.Exists()) part.partImage!.color = c;
            if (part.part2Image.Exists()) part.part2Image!.color = c;
        }
    }

    float SliderValue(int k) => k < sliders.Length && sliders[k].Exists() ? sliders[k]!.value : 0f;

    /// <summary>
    /// A missing slider counts as 0, and alpha is fixed at 1, so a recoloured part becomes opaque.
    /// </summary>
    public Color GetSliderColor() => new(SliderValue(0), SliderValue(1), SliderValue(2), 1f);

    public void SetPresetColor(Color c)
    {
        SetSliders(c);
        // SetSliders mutes the notifications, so the colour has to be applied by hand once the
        // count is back at 0.
        UpdateColor();
    }

    public void SetButtonColor()
    {
        for (int k = 0; k < PartCount && k < detailButtons.Length; k++)
            if (ImageOf(detailButtons[k]) is { } img && Part(k)?.partImage is { } image && image.Exists()) img.color = image.color;
        // Later calls refresh the buttons but keep the first capture, so cancelling returns to the
        // opening colours and not to edited ones.
        if (defaultColors.Count > 0) return;
        // A part without an image still adds an entry, white, to keep the list aligned with the
        // part indices.
        for (int k = 0; k < PartCount; k++)
            defaultColors.Add(Part(k)?.partImage is { } image && image.Exists() ? image.color : Color.White);
    }

    public void ResetColors()
    {
        for (int k = 0; k < defaultColors.Count; k++)
        {
            var c = defaultColors[k];
            if (k < detailButtons.Length && ImageOf(detailButtons[k]) is { } img) img.color = c;
            if (Part(k) is not { } part) continue;
            if (part.partImage.Exists()) part.partImage!.color = c;
            if (part.part2Image.Exists()) part.part2Image!.color = c;
        }
        SetSliderColor();
    }

    public override void Hide()
    {
        base.Hide();
        foreach (var preview in boats) preview.OrNull()?.Owner.SetActive(false);
        selectedButton = null;
        selectedBoatController = null;
        // Lets the next opening capture afresh; SetButtonColor skips a list that is already
        // filled.
        defaultColors.Clear();
    }

    public void SaveAndExit() => Exit();

    public void CancelAndExit()
    {
        // Has to come before Exit: Hide clears the remembered colours and the controller, leaving
        // nothing to restore from or to.
        ResetColors();
        Exit();
    }

    // Without the edit screen (a bare colour screen) leaving only hides it.
    void Exit()
    {
        if (MyShipScreen.instance is { } edit) edit.ExitBoatChangeColor();
        else Hide();
    }
}
