using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.World.Players;

namespace Tidehaven.Game.UI;

/// <summary>Short coloured texts floating above the player; each new one draws below the one before it.</summary>
[InstanceLookup(ManagerLookup.ActiveOnly)]
public class UpperInfoManager : Component
{
    public const int FirstIndex = 10;

    static UpperInfoManager? _instance;

    public static UpperInfoManager? instance => Singleton.Find(ref _instance, includeInactive: false);

    public UpperInfoBase? upperInfoBase;
    /// <summary>The drawing-order offset the next text gets: 10, 9, ..., 0, -1, then 10 again.</summary>
    [NonSerialized] public int index = FirstIndex;

    protected override void OnCreate() => _instance = this;

    /// <summary>Shows a text above the player through the manager; without one the text is only logged.</summary>
    public static void Say(string text, Color color)
    {
        if (instance is { } manager) manager.Show(text, color);
        else Log.Info("UpperInfo: " + text);
    }

    /// <summary>Shows <paramref name="text"/>, already translated, above the player.</summary>
    public void Show(string text, Color color)
    {
        if (!upperInfoBase.Exists()) return;
        var template = upperInfoBase!.Owner;
        var copy = SceneObject.Instantiate(template, AbovePlayer(), template.Rotation);
        copy.SetActive(true);
        var made = copy.GetComponent<UpperInfoBase>()!;
        if (made.text.Exists() && upperInfoBase.text.Exists()) made.text!.sortingOrder = upperInfoBase.text!.sortingOrder * 2 + index;
        made.Build(text, color);
        index = NextIndex(index);
    }

    public static int NextIndex(int index) => index < 0 ? FirstIndex : index - 1;

    // The world is seen from above, so +z is up on the screen; a driver sits higher on the boat.
    static Vector3 AbovePlayer()
    {
        if (Player.instance is not { } player) return Vector3.Zero;
        return player.Owner.Position + new Vector3(0, 0, player.driving is not null ? 3f : 2.5f);
    }
}
