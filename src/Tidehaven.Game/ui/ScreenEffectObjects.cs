using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.UI;

/// <summary>The look of one kind of flying icon: its picture and the HUD element it flies to.</summary>
[Serializable]
public class ScreenEffectObjects
{
    public Types.ScreenEffectType type;
    public Sprite? itemSprite;
    public RectTransform? target;
}
