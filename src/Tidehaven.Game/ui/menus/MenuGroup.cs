namespace Tidehaven.Game.UI.Menus;

/// <summary>Menus of one group replace each other; groups are independent.</summary>
public enum MenuGroup
{
    None = 0,
    Main = 1,
    Overlay = 2,
}
