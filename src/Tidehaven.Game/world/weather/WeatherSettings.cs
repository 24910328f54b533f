using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.World.Weather;

/// <summary>One weather rule: on which maps it applies, and the chances of it starting and of it ending at a draw.</summary>
[Serializable]
public class WeatherSettings
{
    public Types.Weather weather;
    public List<Types.Maps> maps = new();
    /// <summary>0 to 1: the chance that a draw brings this weather when another one holds.</summary>
    public float chanceToStart;
    /// <summary>0 to 1: the chance that a draw ends this weather (back to sunny) while it holds.</summary>
    public float chanceToEnd;
}
