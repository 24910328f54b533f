using Tidehaven.Engine;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.UI;

/// <summary>Greys a whole card out by swapping the materials of its images and texts, and puts them back.</summary>
public class BlackWhiteGroup : Component
{
    public const string IgnoreTag = "IgnoreBlackWhite";

    [NonSerialized] public Image[]? imgs;
    [NonSerialized] public Text[]? ts;
    [NonSerialized] public Material?[] matImgBackup = [];
    [NonSerialized] public Material?[] matTextBackup = [];

    /// <summary>Greys the card; a second call before <see cref="reset"/> changes nothing, even for graphics added since.</summary>
    public void set()
    {
        var global = Global.instance;
        if (imgs is null) imgs = Swap(GetComponentsInChildren<Image>(includeInactive: true), global?.blackWhiteMaterial, out matImgBackup);
        if (ts is null) ts = Swap(GetComponentsInChildren<Text>(includeInactive: true), global?.blackWhiteFontMaterial, out matTextBackup);
    }

    static T[] Swap<T>(List<T> found, Material? grey, out Material?[] backup) where T : Graphic
    {
        var graphics = found.ToArray();
        backup = new Material?[graphics.Length];
        for (int i = 0; i < graphics.Length; i++)
        {
            backup[i] = graphics[i].material;
            if (!graphics[i].Owner.CompareTag(IgnoreTag)) graphics[i].material = grey;
        }
        return graphics;
    }

    public void reset()
    {
        if (imgs is not null) { Restore(imgs, matImgBackup); imgs = null; }
        if (ts is not null) { Restore(ts, matTextBackup); ts = null; }
    }

    static void Restore<T>(T[] graphics, Material?[] backup) where T : Graphic
    {
        for (int i = 0; i < graphics.Length; i++)
            if (graphics[i].Exists()) graphics[i].material = backup[i];
    }

    protected override void OnDisable() => reset();
}
