using Tidehaven.Engine;
using Tidehaven.Game.Catalogues;
using Tidehaven.Game.Core;

namespace Tidehaven.Game.UI;

/// <summary>The list of received items: one row per display name, refreshed by further gains, gone 5 s after the last.</summary>
[InstanceLookup(ManagerLookup.ActiveOnly)]
public class NoticeListManager : Component
{
    static NoticeListManager? _instance;

    public static NoticeListManager? instance => Singleton.Find(ref _instance, includeInactive: false);

    public NoticeItemBase? noticeItemBase;
    public SceneObject? content;
    /// <summary>The rows still counting down, oldest first.</summary>
    [NonSerialized] public List<NoticeItemBase> noticeItems = new();

    protected override void OnCreate() => _instance = this;

    public void Show(ItemValues item, int quantity)
    {
        foreach (var row in noticeItems)
            if (row.reference is { } shown && shown.showName == item.showName)
            {
                row.UpdateItem(quantity);
                return;
            }
        if (!noticeItemBase.Exists()) return;
        var copy = SceneObject.Instantiate(noticeItemBase!.Owner, content.Exists() ? content : Owner);
        copy.SetActive(true);
        var made = copy.GetComponent<NoticeItemBase>()!;
        made.manager = this;
        made.Build(item, quantity);
        noticeItems.Add(made);
    }
}
