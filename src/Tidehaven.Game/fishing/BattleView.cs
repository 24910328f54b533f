using Tidehaven.Engine;
using Tidehaven.Game.Fishing.Spells;

namespace Tidehaven.Game.Fishing;

/// <summary>
/// The battle screen's parts, named by the template itself (references the content loader checks), which the
/// battle manager takes when it places the view.
/// </summary>
public class BattleView : Component
{
    public BattleEntity? player;
    public BattleEntity? fish;
    public BattleValue? gauge;
    public Button? push;
    public Button? exit;
    public Text? rarity;
    public Text? size;
    public FishRankView? rank;
    /// <summary>The fish's picture, moved between the losing and the winning point with the gauge.</summary>
    public SceneObject? fishPivot;
    public SceneObject? losingPoint;
    public SceneObject? winningPoint;
    public SceneObject? winEffect;
    public FishingRodBattleView? rod;
    /// <summary>Where the damage numbers fly, on the gauge.</summary>
    public SceneObject? marker;
    /// <summary>The damage number copied at each push.</summary>
    public SceneObject? result;
    public SkillButtonManager? spells;
    /// <summary>The backdrop, whose material hears the battle's real-time clock.</summary>
    public Image? background;
    /// <summary>The player's body on each side of the genre, drawn in the interface, holding the equipped rod.</summary>
    public Character? malePose;
    public Character? femalePose;
    /// <summary>The fish's picture's animator: the bool "Push" plays its jerk at a push.</summary>
    public Animator? fishAnimator;
}
