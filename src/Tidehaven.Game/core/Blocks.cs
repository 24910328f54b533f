namespace Tidehaven.Game.Core;

/// <summary>What an open screen holds back; each flag is one question the rest of the game asks the roster.</summary>
[Flags]
public enum Blocks
{
    None = 0,
    /// <summary>The game clock stands still (<c>TimeSystem.FreezeTime</c>).</summary>
    Time = 1 << 0,
    /// <summary>The save gate is closed (<c>SaveLoad.CanSave</c>).</summary>
    Saving = 1 << 1,
    /// <summary>The player does not walk (<c>Player.CanMove</c>).</summary>
    Walking = 1 << 2,
    /// <summary>The level-up screen waits to open (<c>Player.IsSomeScreenActive</c>).</summary>
    LevelUp = 1 << 3,
    /// <summary>The HUD hides its sub-canvas and the fish farm its indicators (<c>MainScreenManager.CanShowSubCanvas</c>).</summary>
    SubCanvas = 1 << 4,
    /// <summary>Other panels do not open from the keys: I and B leave the pouch shut, M the world map.</summary>
    Panels = 1 << 5,
    /// <summary>The camera stops following the player (the edit screens move it themselves).</summary>
    CameraFollow = 1 << 6,
    /// <summary>An edit screen of the inside: the camera keeps its view to the bounds indoors too.</summary>
    IndoorBounds = 1 << 7,
}
