using Tidehaven.Engine;

namespace Tidehaven.Game.Story;

/// <summary>Notes that the button of its object was clicked; a highlight that waits for the click polls it.</summary>
public class WaitForButtonClick : Component
{
    /// <summary>Set at the first click; never cleared.</summary>
    [NonSerialized] public bool clicked;
    [NonSerialized] public Button? button;

    protected override void OnStart()
    {
        button = GetComponent<Button>();
        button?.onClick.AddListener(TaskOnClick);
    }

    protected override void OnDestroy() => button?.onClick.RemoveListener(TaskOnClick);

    public void TaskOnClick() => clicked = true;
}
