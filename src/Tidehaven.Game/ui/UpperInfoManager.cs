using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Core.Behaviours;
using Tidehaven.Game.World;

namespace Tidehaven.Game.UI;

/// <summary>
/// Floating texts above the player. For now the least the player's refusals need: the text goes to the log and
/// floats above the player for a moment; the template and the sorting come with the HUD.
/// </summary>
public class UpperInfoManager : Component
{
    static UpperInfoManager? _instance;

    public static UpperInfoManager? instance => Singleton.Find(ref _instance, includeInactive: false);

    /// <summary>Seconds a text stays up.</summary>
    public float showTime = 1.5f;

    protected override void OnCreate() => _instance = this;

    /// <summary>Every text shown, oldest first, for whoever wants to know what the player was told.</summary>
    [NonSerialized] public List<string> shown = new();

    /// <summary>Shows a text above the player; without a manager the text is still logged.</summary>
    public static void Say(string text, Color color)
    {
        if (instance is { } manager) manager.Show(text, color);
        else Log.Info("UpperInfo: " + text);
    }

    public void Show(string text, Color color)
    {
        shown.Add(text);
        Log.Info("UpperInfo: " + text);
        var player = Player.instance;
        if (player is null) return;
        var at = player.Owner.Position + new Vector3(0, 1, 2.5f);
        var label = new SceneObject("UpperInfo") { Position = at, Rotation = Rotations.Euler(90, 0, 0) };
        var drawn = label.AddComponent<WorldText>();
        drawn.text = text;
        drawn.color = color;
        drawn.fontSize = 10;
        drawn.sortingOrder = 100;
        var timer = label.AddComponent<DestroyAfterTime>();
        timer.timeToDestroy = showTime;
    }
}
