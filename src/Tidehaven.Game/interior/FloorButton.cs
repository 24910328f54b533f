using Tidehaven.Engine;

namespace Tidehaven.Game.Interior;

/// <summary>One deck tab: its box and its label.</summary>
[Serializable]
public class FloorButton
{
    public RectTransform? rect;
    public Text? text;
}
