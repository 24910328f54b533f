using System.Globalization;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.UI;

/// <summary>
/// The HUD's level number and experience bar, following <see cref="LevelManager"/>: the bar fills toward the
/// experience that completes the level shown.
/// </summary>
public class LevelUpBar : Component
{
    static LevelUpBar? _instance;

    public static LevelUpBar? instance => Singleton.Find(ref _instance, includeInactive: true);

    /// <summary>Restarted in its "Play" state when experience arrives.</summary>
    public Animator? animator;
    public Text? levelText;
    public BarController? bar;
    public int level = 1;

    int shownExp = int.MinValue, shownLevel = int.MinValue;

    public int ShownLevel => shownLevel == int.MinValue ? level : shownLevel;

    protected override void OnCreate() => _instance = this;

    /// <summary>Writes the level into its text.</summary>
    public void UpdateBar()
    {
        shownLevel = level;
        if (!levelText.Exists()) return;
        var shown = level.ToString(CultureInfo.InvariantCulture);
        levelText.SetIfChanged(shown);
    }

    /// <summary>Follows the level and the experience; rewrites only on a change, pulsing when experience came in.</summary>
    public void Refresh()
    {
        var levels = LevelManager.instance;
        if (levels is not null) level = levels.level;
        int exp = levels?.exp ?? 0;
        if (shownLevel != level)
        {
            UpdateBar();
            if (levels is not null && bar.Exists()) bar!.Build(levels.GetLevelExp(level), exp);
            shownExp = exp;
        }
        if (exp == shownExp) return;
        bool gained = shownExp != int.MinValue && exp > shownExp;
        shownExp = exp;
        bar.OrNull()?.UpdateBar(exp);
        if (gained && animator.Exists() && animator!.HasState("Play")) animator.Play("Play", 0, 0f);
    }
}
