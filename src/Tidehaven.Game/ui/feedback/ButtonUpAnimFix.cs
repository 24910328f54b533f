using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Game.UI.Feedback;

/// <summary>Puts its object's scale to nothing whenever it is switched on or off, so a pop-up animation starts from nothing.</summary>
public class ButtonUpAnimFix : Component
{
    protected override void OnEnable() => Owner.LocalScale = Vector3.Zero;

    protected override void OnDisable() => Owner.LocalScale = Vector3.Zero;
}
