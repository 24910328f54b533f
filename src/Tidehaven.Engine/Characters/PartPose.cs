using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>One part of a character as it stands now, for whatever draws it.</summary>
public readonly record struct PartPose(string Slot, Sprite? Sprite, Vector2 Offset, float Rotation, Vector2 Scale, bool Visible, int Order);
