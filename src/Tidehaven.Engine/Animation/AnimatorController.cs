namespace Tidehaven.Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

[Serializable]
public sealed class AnimatorParameter
{
    public string name = "";
    public AnimatorParameterType type = AnimatorParameterType.Bool;
    /// <summary>Starting value: a number for floats and ints, non-zero for a set bool.</summary>
    public float defaultValue;
}

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>
/// A test of one parameter. <c>If</c>/<c>IfNot</c> read bools and triggers; the others compare a number with
/// <see cref="threshold"/>.
/// </summary>
[Serializable]
public sealed class AnimatorCondition
{
    public string parameter = "";
    public ConditionMode mode = ConditionMode.If;
    public float threshold;
}

/// <summary>
/// A move to the state <see cref="to"/> once every condition holds and, with <see cref="hasExitTime"/>, the current
/// state has reached <see cref="exitTime"/> (normalized: 1 is the end of the first pass). The switch is immediate;
/// the new state starts at <see cref="offset"/> (normalized).
/// </summary>
[Serializable]
public sealed class AnimatorTransition
{
    public string to = "";
    public bool hasExitTime;
    public float exitTime = 1f;
    public float offset;
    public List<AnimatorCondition> conditions = new();
    /// <summary>Any-state transitions only: whether it may restart the state it leads to.</summary>
    public bool canTransitionToSelf;
}

[Serializable]
public sealed class AnimatorState
{
    public string name = "";
    public AnimationClip? clip;
    public float speed = 1f;
    /// <summary>A float or int parameter that multiplies the speed; empty for none.</summary>
    public string speedParameter = "";
    public List<AnimatorTransition> transitions = new();
}

[Serializable]
public sealed class AnimatorLayer
{
    public string name = "Base Layer";
    /// <summary>The state entered on enable; the first state when empty.</summary>
    public string defaultState = "";
    public List<AnimatorState> states = new();
    public List<AnimatorTransition> anyStateTransitions = new();

    public AnimatorState? FindState(string stateName)
    {
        foreach (var s in states) if (s.name == stateName) return s;
        return null;
    }

    public AnimatorState? DefaultState => FindState(defaultState) ?? (states.Count > 0 ? states[0] : null);
}

/// <summary>A state machine asset shared by every animator that uses it; the run-time state lives in the animator.</summary>
public sealed class AnimatorController : Asset
{
    public List<AnimatorParameter> parameters = new();
    public List<AnimatorLayer> layers = new();

    /// <summary>Every distinct clip of every layer, in authored order.</summary>
    public IReadOnlyList<AnimationClip> AnimationClips
    {
        get
        {
            var list = new List<AnimationClip>();
            foreach (var l in layers)
                foreach (var s in l.states)
                    if (s.clip is not null && !list.Contains(s.clip)) list.Add(s.clip);
            return list;
        }
    }

    public override void OnLoaded()
    {
        foreach (var c in AnimationClips) c.EnsurePrepared();
    }

    internal void OnLoadedOnce()
    {
        foreach (var l in layers)
            foreach (var s in l.states)
                s.clip?.EnsurePrepared();
    }
}
