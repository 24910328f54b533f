using Tidehaven.Engine;
using EngineTime = Tidehaven.Engine.Time;

namespace Tidehaven.Game.World.Weather;

/// <summary>Drifts its object with the wind of the map, along the object's own axes, on game time.</summary>
public class MoveToWindDirection : Component
{
    protected override void OnUpdate()
    {
        if (WeatherManager.instance is not { } weather) return;
        var step = weather.windDirection * weather.directionPower * EngineTime.DeltaTime;
        if (step.X == 0 && step.Y == 0 && step.Z == 0) return;
        Owner.LocalPosition += System.Numerics.Vector3.Transform(step, Owner.LocalRotation);
    }
}
