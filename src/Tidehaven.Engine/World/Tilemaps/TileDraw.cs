using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>One cell to draw: its sprite lies flat on the ground facing up, image up along world +z.</summary>
public readonly record struct TileDraw(Vector3Int Cell, Sprite Sprite, Vector3 Center, Color Tint);
