using Tidehaven.Engine;

namespace Tidehaven.Game.World.Objects;

/// <summary>Lights an object up for a moment: on selection and on every hit.</summary>
public class ShinyController : Component
{
    public ShinyObject[] shinyObjects = [];

    public void Shiny(float speed)
    {
        foreach (var flash in shinyObjects)
        {
            if (!flash.Exists()) continue;
            flash.Owner.SetActive(true);
            flash.Shiny(speed);
        }
    }
}
