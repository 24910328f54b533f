using System.Collections;
using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using Tidehaven.Game.World.Players;
using Tidehaven.Game.World.Water;

namespace Tidehaven.Game.Fishing;

/// <summary>
/// The player's cast: face the water, throw, wait for a bite, then hand over to the battle with the water's area.
/// The caller has checked the reach and the energy, and taken the energy, before <see cref="goFish"/>.
/// </summary>
public class Fishing : Component
{
    /// <summary>The player's casting component; callers read it directly.</summary>
    public static Fishing? instance;

    public bool isPlayerFishing = true;
    /// <summary>The reach in cells.</summary>
    public int fishingDistance = 3;
    /// <summary>Seconds the automatic search keeps its tints.</summary>
    public int visualTime = 3;
    public SceneObject? fishingLineAnim;
    public Tilemap? tileMap;
    public Animator? playerMaleAnim;
    public Animator? playerFemaleAnim;
    public LineRenderer? lineRenderer;

    [NonSerialized] public List<SceneObject> waterTiles = new();
    [NonSerialized] public bool isFishing;
    [NonSerialized] public SceneObject? targetTile;
    /// <summary>Game seconds from the throw to the bite, drawn per cast.</summary>
    [NonSerialized] public float biteDelay;

    protected override void OnCreate()
    {
        if (isPlayerFishing) instance = this;
    }

    protected override void OnStart()
    {
        if (tileMap is null && WaterBake.instance.Exists()) tileMap = WaterBake.instance!.fadeTileMap;
        ShowLine(false);
    }

    public int fishingDist() => fishingDistance;

    /// <summary>
    /// Whether <paramref name="water"/> lies within the cast's reach of the player, for a tap beside the water and for
    /// an arrival at it alike. The distance is taken from the player's feet far below the map, so the height of the
    /// water counts into it: the authored reach allows for that.
    /// </summary>
    public static bool InReach(Player player, SceneObject water)
    {
        var from = new Vector3(player.Owner.Position.X, -99f, player.Owner.Position.Z);
        return Vector3.Distance(from, water.Position) < (instance?.fishingDistance ?? 0);
    }

    /// <summary>The cast once its checks have passed: the player pays its energy and the line goes out to the water.</summary>
    public static void Cast(Player player, SceneObject water)
    {
        player.DecayEnergy(player.fishingEnergyCost);
        instance?.goFish(water);
    }
    public bool IsFishing() => isFishing;

    public Animator? PlayerAnimator() =>
        Player.instance?.genre == Types.Genre.FEMALE ? playerFemaleAnim.OrNull() : playerMaleAnim.OrNull();

    /// <summary>Casts at that water tile; with none, at a water tile found around the player.</summary>
    public void goFish(SceneObject? waterTile)
    {
        waterTiles.Clear();
        if (waterTile is not null)
        {
            StartRoutine(startFishing(waterTile));
            return;
        }
        // The player outlives its maps: after a travel the search reads the new map's water.
        if (!tileMap.Exists() && WaterBake.instance.Exists()) tileMap = WaterBake.instance!.fadeTileMap;
        var origin = Player.instance?.Owner.Position ?? Owner.Position;
        int px = (int)MathF.Floor(origin.X), pz = (int)MathF.Floor(origin.Z);
        for (int i = px - fishingDistance; i <= px + fishingDistance; i++)
            for (int j = pz - fishingDistance; j <= pz + fishingDistance; j++)
                if (tileMap.Exists() && tileMap!.HasTile(new Vector3Int(i, j, 0))
                    && MathF.Sqrt((px - i) * (px - i) + (pz - j) * (pz - j)) >= fishingDistance)
                    StartRoutine(ColorTest(i, j));
        if (waterTiles.Count > 0) StartRoutine(startFishing(null));
    }

    IEnumerator ColorTest(int i, int j)
    {
        if (isFishing || tileMap is null) yield break;
        var cell = new Vector3Int(i, j, 0);
        if (tileMap.GetInstantiatedObject(cell) is { } tile)
        {
            if (tile.GetComponentInChildren<FishingWater>(includeInactive: true) is not null)
            {
                waterTiles.Add(tile);
                tileMap.SetColor(cell, new Color(0, 1, 0, 1));
            }
        }
        else tileMap.SetColor(cell, new Color(1, 0, 0, 1));
        yield return Wait.Seconds(visualTime);
        tileMap.SetColor(cell, Color.White);
    }

    IEnumerator startFishing(SceneObject? tile)
    {
        if (isFishing) yield break;
        isFishing = true;
        yield return Wait.RealSeconds(0);

        ShowLine(false);
        int index = Rand.Range(0, waterTiles.Count);
        targetTile = tile ?? (waterTiles.Count > 0 ? waterTiles[index] : null);
        if (targetTile is null)
        {
            isFishing = false;
            yield break;
        }
        Face(targetTile.Position);
        var animator = PlayerAnimator();
        string rodAnimation = (Rods.instance is null ? null : Rods.GetRod())?.animationName ?? "";
        if (animator is not null)
        {
            animator.SetBool("isFishing", true);
            string state = rodAnimation + "_Fish_GetRod";
            if (animator.HasState(state)) animator.Play(state, 0, 0f);
            Log.Error(state);
        }
        yield return Wait.Seconds(0.5);
        yield return Wait.Seconds(0.9 * (animator?.GetCurrentStateLength(0) ?? 0f));

        SoundManager.instance?.PlayAudio("throw_sound");
        animator?.SetBool("isFishing", false);
        ShowLine(true);
        StartRoutine(setupLine());
        biteDelay = Rand.Range(1.5f, 3.5f);
        yield return Wait.Seconds(biteDelay);

        animator?.SetBool("fishBaited", true);
        SoundManager.instance?.PlayAudio("throw_line");
        yield return Wait.Seconds(Math.Max(0f, (animator?.GetCurrentStateLength(0) ?? 0f) - 1f));

        var area = FishingSpotManager.instance?.GetFishingAreaColor(targetTile.Position) ?? Types.FishingArea.NONE;
        FishCatchManager.instance?.StartHunt(area);
        if (animator is not null)
        {
            foreach (var flag in new[] { "fishBaited", "isFishing", "AnyStateTrigger", "DoingAction", "Chop", "Mine" })
                animator.SetBool(flag, false);
            animator.SetInteger("speed", 0);
        }
        yield return Wait.Seconds(0);

        isFishing = false;
        ShowLine(false);
    }

    // The body faces right by a mirrored x scale.
    void Face(Vector3 target)
    {
        var body = Player.instance?.Owner ?? Owner;
        float x = MathF.Floor(target.X) > MathF.Floor(body.Position.X) ? -1f : 1f;
        body.LocalScale = new Vector3(x, 1f, 1f);
    }

    void ShowLine(bool show)
    {
        lineRenderer.OrNull()?.Owner.SetActive(show);
        fishingLineAnim.OrNull()?.SetActive(show);
    }

    // The line runs out to the water over half a second of real time.
    IEnumerator setupLine()
    {
        if (lineRenderer is null || targetTile is null) yield break;
        float t = 0f;
        while (lineRenderer.Exists() && lineRenderer.Owner.ActiveInHierarchy)
        {
            t += 2f * Time.UnscaledDeltaTime;
            var tip = Player.instance?.GetRodBonePos() ?? Owner.Position;
            var target = targetTile.Position;
            float baitZ = fishingLineAnim.Exists() ? fishingLineAnim!.LocalPosition.Z : 0f;
            if (lineRenderer.PositionCount != 2) lineRenderer.PositionCount = 2;
            lineRenderer.points[0] = new Vector3(tip.X, 0f, tip.Z);
            lineRenderer.points[1] = new Vector3(tip.X + (target.X - tip.X) * Math.Clamp(t, 0f, 1f), 0f, target.Z + baitZ);
            yield return null;
        }
    }
}
