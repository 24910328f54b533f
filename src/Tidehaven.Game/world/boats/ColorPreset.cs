using Tidehaven.Engine;

namespace Tidehaven.Game.World.Boats;

/// <summary>A preset swatch of the colour screen: its image's colour is the preset.</summary>
public class ColorPreset : Component
{
    public Image? colorReference;

    public void Select()
    {
        if (colorReference.Exists()) ShipColorManager.instance?.SetPresetColor(colorReference!.color);
    }
}
