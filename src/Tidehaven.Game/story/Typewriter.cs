/*
 * Takes the text already in the widget, blanks it and puts it back as growing prefixes from a
 * routine. The text must therefore be set before DoTypeWriteEffectt is called. ForceFinish shows
 * the full text and raises typeWriterFinished, which the routine reads after its waits to stop
 * itself. Disabling the component stops the routine and blanks the widget.
 */
using System.Collections;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Economy;

namespace Tidehaven.Game.Story;

/// <summary>Reveals its text widget's text a character at a time, on real time, pausing while the reward popup shows.</summary>
public class Typewriter : Component, IReportState
{
    /// <summary>The pause before the first character.</summary>
    public const float StartDelay = 0.7f;

    [NonSerialized] public Text? text;
    [NonSerialized] public string curText = "";
    [NonSerialized] public bool typeWriterFinished = true;
    [NonSerialized] public int index;
    Tidehaven.Engine.Routine? reveal;

    protected override void OnCreate() => text = GetComponent<Text>();

    protected override void OnUpdate()
    {
        if (!text.Exists()) Destroy(Owner);
    }

    protected override void OnDisable()
    {
        curText = "";
        if (text.Exists()) text!.text = "";
        index = 0;
        StopRoutine(reveal);
        reveal = null;
    }

    /// <summary>Starts revealing the widget's current text.</summary>
    public void DoTypeWriteEffectt()
    {
        typeWriterFinished = false;
        StopRoutine(reveal);
        index = 0;
        // The widget is the source: its text is kept here before the next line blanks it.
        curText = text.Exists() ? text!.text : "";
        if (text.Exists()) text!.text = "";
        reveal = StartRoutine(TypeWrite());
    }

    IEnumerator TypeWrite()
    {
        yield return Wait.RealSeconds(StartDelay);
        while (true)
        {
            // Empty text ends here once the start delay is over, as 0 >= 0.
            if (!text.Exists() || text!.text.Length >= curText.Length)
            {
                typeWriterFinished = true;
                yield break;
            }
            while (RewardOpen()) yield return null;
            if (typeWriterFinished) yield break;
            // At zero, or without a Global, one character appears per frame; otherwise each takes
            // the wait plus a frame.
            float speed = Global.instance?.typewriterSpeed ?? 0f;
            if (speed > 0)
            {
                yield return Wait.RealSeconds(speed);
                // ForceFinish may have run during the wait; writing the prefix now would cut the
                // full text short again.
                if (typeWriterFinished) yield break;
            }
            // With "abc", index 0 shows "a" and index 2 shows "abc"; the length check then ends
            // the loop.
            text.text = curText.Substring(0, Math.Min(index + 1, curText.Length));
            index++;
            yield return null;
        }
    }

    static bool RewardOpen() => RewardManager.instance is { } reward && reward.IsOpen();

    /// <summary>Shows the whole text at once.</summary>
    public void ForceFinish()
    {
        if (text.Exists()) text!.text = curText;
        typeWriterFinished = true;
    }

    public void Report(IDictionary<string, object?> values)
    {
        values["finished"] = typeWriterFinished;
        values["shown"] = text.Exists() ? text!.text.Length : 0;
        values["length"] = curText.Length;
    }
}
