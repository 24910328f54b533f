using Tidehaven.Engine;

namespace Tidehaven.Game.Interior;

/// <summary>The button that slides the furniture panel out ("show") and in ("hide"); its icon shows what a press does.</summary>
public class ShowHideFurnitureButton : Component
{
    public Sprite? showSprite;
    public Sprite? hideSprite;
    public Animator? animator;
    [NonSerialized] public bool isShow;
    [NonSerialized] public Image? icon;

    protected override void OnStart()
    {
        icon ??= GetComponent<Image>();
        Set(true);
    }

    public void showHide() => Set(!isShow);

    public void ForceShow() => Set(true);

    public void ForceHide() => Set(false);

    void Set(bool show)
    {
        icon ??= GetComponent<Image>();
        if (icon.Exists()) icon!.sprite = show ? hideSprite : showSprite;
        animator.OrNull()?.Play(show ? "show" : "hide", 0, 0f);
        isShow = show;
    }
}
