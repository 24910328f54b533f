using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.Interior;

/// <summary>The deck tabs of the edit screen, one a possible deck: the chosen one large, the deck shown in the focused interior.</summary>
public class FloorsButtons : Component
{
    public static readonly Vector2 ChosenSize = new(85, 85);
    public static readonly Vector2 OtherSize = new(55, 55);

    static FloorsButtons? _instance;

    public static FloorsButtons? instance => Singleton.Find(ref _instance, includeInactive: true);

    public List<FloorButton> buttons = new();

    protected override void OnCreate() => _instance = this;

    protected override void OnStart() => After(0f, () => SelectedButton(0));

    public void SelectedButton(int a)
    {
        for (int k = 0; k < buttons.Count; k++)
            if (buttons[k]?.rect is { } rect && rect.Exists()) rect.sizeDelta = k == a ? ChosenSize : OtherSize;
        MyShip.Focused()?.switchFloor(a);
    }

    /// <summary>Shows the tabs of the first <paramref name="floors"/> decks.</summary>
    public void UpdateFloorButtons(int floors)
    {
        for (int k = 0; k < buttons.Count; k++)
            buttons[k]?.rect.OrNull()?.Owner.SetActive(k < floors);
    }
}
