using System.Numerics;
using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;
using EngineTime = Tidehaven.Engine.Time;

namespace Tidehaven.Game.World.Weather;

/// <summary>
/// The weather of the current map, drawn from the rules that apply to it every <see cref="timeToCheck"/> seconds of
/// game time, and the map's wind. Nothing of it is saved: each map starts sunny and draws once when it starts.
/// </summary>
public class WeatherManager : Component, IReportState
{
    /// <summary>Set at creation; read directly.</summary>
    public static WeatherManager? instance;

    [NonSerialized] public Types.Weather weather = Types.Weather.SUNNY;
    /// <summary>The rules, tried in this order at every draw.</summary>
    public List<WeatherSettings> weatherSettings = new();
    /// <summary>Seconds of game time between two draws.</summary>
    public float timeToCheck = 120f;
    /// <summary>Game time since the last draw.</summary>
    [NonSerialized] public float time;
    public Vector3 windDirection = new(1, 0, 0);
    public float directionPower = 0.5f;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnStart() => GetNewWeather();

    protected override void OnUpdate()
    {
        time += EngineTime.DeltaTime;
        if (time > timeToCheck) GetNewWeather();
    }

    /// <summary>One draw: the first rule of this map that fires decides; when none does, the weather stays.</summary>
    public void GetNewWeather()
    {
        time = 0;
        var map = Map.instance?.map ?? Types.Maps.NONE;
        foreach (var rule in weatherSettings)
        {
            if (rule is null || !rule.maps.Contains(map)) continue;
            float r = Rand.Range(0f, 1f);
            if (weather == rule.weather)
            {
                if (r <= rule.chanceToEnd)
                {
                    SetWeather(Types.Weather.SUNNY);
                    return;
                }
            }
            else if (r <= rule.chanceToStart)
            {
                SetWeather(rule.weather);
                return;
            }
        }
    }

    /// <summary>Stores the weather and logs it; an ordinary change, so it goes to the information channel.</summary>
    public void SetWeather(Types.Weather type)
    {
        Log.Info("Updating Weather: " + type);
        weather = type;
    }

    /// <summary>How far the wind carries something in one second.</summary>
    public Vector3 Wind => windDirection * directionPower;

    public void Report(IDictionary<string, object?> values)
    {
        values["weather"] = weather.ToString();
        values["time"] = time;
        values["wind"] = new[] { Wind.X, Wind.Y, Wind.Z };
    }
}
