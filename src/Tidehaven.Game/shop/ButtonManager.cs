using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Services;
using Tidehaven.Game.UI;

namespace Tidehaven.Game.Shop;

/// <summary>A tab bar: choosing a tab shows its look and page and hides the others'. It keeps no state of its own.</summary>
public class ButtonManager : Component
{
    public ButtonController?[] buttons = [];

    public void ActiveButton(int id)
    {
        if (id >= 0 && id < buttons.Length && buttons[id] is { inDevelopment: true })
        {
            MsgInfoManager.instance?.Show("comming_soon", Types.MsgInfoPos.BOTTON, false, false);
            return;
        }
        for (int i = 0; i < buttons.Length; i++)
        {
            var tab = buttons[i].OrNull();
            if (tab is null) continue;
            bool chosen = i == id;
            tab.activeButton.OrNull()?.SetActive(chosen);
            tab.deactiveButton.OrNull()?.SetActive(!chosen);
            if (chosen)
            {
                tab.screenReference.OrNull()?.SetActive(true);
                if (tab.showInterestial) AdsManager.instance?.ShowInterestial();
            }
            else if (tab.screenReference.Exists() && tab.screenReference!.ActiveSelf) tab.screenReference.SetActive(false);
        }
    }

    /// <summary>The chosen tab: the first whose page (or, without a page, whose chosen look) is on; -1 for none.</summary>
    public int Chosen()
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            var tab = buttons[i].OrNull();
            if (tab is null) continue;
            var shown = tab.screenReference ?? tab.activeButton;
            if (shown.Exists() && shown!.ActiveSelf) return i;
        }
        return -1;
    }
}
