namespace Tidehaven.Game.UI.Menus;

/// <summary>The payload of a menu's showing; whoever changes it sets <see cref="dirt"/> to have the menu redrawn.</summary>
public class MenuData
{
    public bool dirt;
}
