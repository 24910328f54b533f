namespace Tidehaven.Game.Catalogues;

/// <summary>A name pair with an id, kept for authored data that lists items by hand.</summary>
[Serializable]
public class Item
{
    public string name = "";
    public string showName = "";
    public int id;
}
