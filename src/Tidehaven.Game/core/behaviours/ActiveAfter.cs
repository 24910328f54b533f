using Tidehaven.Engine;

namespace Tidehaven.Game.Core.Behaviours;

/// <summary>
/// Activates <see cref="target"/> <see cref="startTime"/> real seconds after it is enabled, then, when
/// <see cref="looping"/>, again every <see cref="loopingTime"/> real seconds. It never deactivates the target.
/// </summary>
public class ActiveAfter : Component
{
    public SceneObject? target;
    public float startTime;
    public bool looping;
    public float loopingTime;
    public float curTime;
    public bool start;
    public bool firstTime = true;

    protected override void OnEnable()
    {
        start = true;
        firstTime = true;
        curTime = 0f;
    }

    protected override void OnDisable()
    {
        start = false;
        firstTime = true;
        curTime = 0f;
    }

    protected override void OnUpdate()
    {
        if (!start) return;
        // Real time, so a popup's pieces still appear while the game is paused.
        curTime += Engine.Time.UnscaledDeltaTime;
        if (firstTime)
        {
            if (curTime < startTime) return;
            SetState(true);
            curTime = 0f;
            firstTime = false;
            if (!looping)
            {
                start = false;
                firstTime = true;
            }
        }
        else if (looping && curTime >= loopingTime)
        {
            SetState(true);
            curTime = 0f;
        }
    }

    public void SetState(bool state) => target.OrNull()?.SetActive(state);
}
