using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.Localisation;
using Tidehaven.Game.UI;

namespace Tidehaven.Game.World.Travel;

/// <summary>The button colours of a world-map entry: one set for the map the player is on, one for the others.</summary>
[Serializable]
public class MapColorBlock
{
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);

    public void ApplyTo(Selectable button)
    {
        button.normalColor = normalColor;
        button.highlightedColor = highlightedColor;
        button.pressedColor = pressedColor;
        button.ApplyState();
    }
}

/// <summary>
/// One map on the world map. Each time it is enabled it looks at the player's level and the scene the player is
/// on: grey and locked below <see cref="mapLockLevel"/> (unless the map switch is on) or while in development,
/// the marker on the current map. Chosen, it opens the travel popup or explains why it cannot.
/// </summary>
public class WorldMapView : Component, IReportState
{
    public const float PopInDelay = 0.1f;

    /// <summary>The map's scene name; spaces are left out before it is compared or looked up.</summary>
    public string mapName = "";
    public string showName = "";
    public Types.Maps map;
    public SceneObject? characterPointer;
    public SceneObject? lockedView, unlockedView;
    public Vector2 mapPositionInContent;
    public Animator? animator;
    public Text[] mapNames = Array.Empty<Text>();
    public Text? levelText;
    public int mapLockLevel;
    public bool inDevelopment;
    public MapGrayScale? grayScale;
    public Button? button;
    /// <summary>The entry's own picture, shown once it pops in.</summary>
    public Image? image;
    /// <summary>The map's picture, put on <see cref="image"/> as the entry is made: each place is a copy of one template.</summary>
    public Sprite? picture;
    public MapColorBlock onBlock = new(), outBlock = new();

    public string SceneName => mapName.Replace(" ", "");

    public bool IsLocked() =>
        (LevelManager.instance?.level ?? 1) < mapLockLevel && Global.instance is not { unlockMaps: true };

    public bool IsCurrent() => SceneManager.ActiveSceneName == SceneName;

    protected override void OnCreate()
    {
        if (picture is not null && image.Exists()) image!.sprite = picture;
    }

    protected override void OnEnable()
    {
        bool locked = IsLocked();
        bool grey = inDevelopment || locked;
        if (grayScale.Exists()) grayScale!.Enabled = grey;

        if (image.Exists()) image!.Enabled = false;
        animator?.Play("None", 0, 1f);

        lockedView.OrNull()?.SetActive(grey);
        unlockedView.OrNull()?.SetActive(!grey);

        bool here = IsCurrent();
        characterPointer.OrNull()?.SetActive(here);
        if (button.Exists())
        {
            (here ? onBlock : outBlock).ApplyTo(button!);
            if (here) MapTravelManager.instance?.SnapTo(Owner.GetComponent<RectTransform>());
        }

        if (levelText is not null) levelText.text = Language.get("lv") + mapLockLevel;
        foreach (var label in mapNames)
            if (label is not null) label.text = Language.get(showName);

        // The screen runs at time scale 0: the pop-in waits on real time.
        Invoke(nameof(UpdateFix), PopInDelay, realTime: true);
    }

    protected override void OnDisable() => CancelInvoke(nameof(UpdateFix));

    public void UpdateFix()
    {
        if (image.Exists()) image!.Enabled = true;
        animator?.Play("Show", 0, 0f);
    }

    /// <summary>The entry's button.</summary>
    public void SelectMap()
    {
        if (inDevelopment)
        {
            MsgInfoManager.instance?.Show(Language.get("new_maps_comming_soon"), Types.MsgInfoPos.MIDDLE, false, false);
            return;
        }
        if (lockedView.Exists() && lockedView!.ActiveSelf)
        {
            MsgInfoManager.instance?.Show(
                Language.get("cant_travel_pt1") + " " + Language.get(showName) + " " + Language.get("cant_travel_pt2") + " " + mapLockLevel,
                Types.MsgInfoPos.BOTTON, false, false);
            return;
        }
        bool here = characterPointer.Exists() && characterPointer!.ActiveSelf;
        MapTravelMsgManager.instance?.Call(Maps.instance?.GetMapSettings(SceneName), !here);
        MapTravelManager.instance?.SnapTo(Owner.GetComponent<RectTransform>());
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["map"] = SceneName;
        values["locked"] = IsLocked();
        values["current"] = IsCurrent();
    }
}
