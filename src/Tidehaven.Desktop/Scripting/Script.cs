using System.Globalization;
using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Desktop.Scripting;

/// <summary>
/// A timed list of player actions read from a text file, one step a line, run frame by frame:
/// <code>
/// # a comment
/// tap X Y                      press and release at a window point (pixels from the top left): 2 frames
/// drag X0 Y0 X1 Y1 [FRAMES]    press, move over FRAMES frames (default 10), release
/// press X Y                    press and keep the button down: 1 frame; the steps after it hold it (a screenshot or a
///                              wait-until in the middle of a drag) until
/// move X Y [FRAMES]            the held pointer moves there over FRAMES frames (default 10)
/// release                      let go where the pointer is: 1 frame
/// key NAME [FRAMES]            hold an engine key (Space, A, Digit1, Escape...) for FRAMES frames (default 1), then release
/// type TEXT                    the rest of the line arrives as typed characters: 1 frame
/// scroll STEPS                 turn the wheel (positive is away from the player): 1 frame
/// wait FRAMES                  do nothing for FRAMES frames
/// wait-scene NAME [LIMIT]      hold until NAME is the active scene
/// wait-until TEST [or TEST...] [within LIMIT]
///                              hold until a reported value passes a test (see ScriptCondition)
/// skip FRAMES, skip-scene ..., skip-until ...
///                              as wait, wait-scene and wait-until, the frames not drawn in a stepped window (time
///                              that only has to pass: a loading screen, a tree growing back, a fight's bar coming round)
/// repeat N [until TEST [or TEST...]] ... end
///                              the lines between, N times (nested repeats multiply); with until, each round
///                              first checks the tests and leaves the repeat once one holds (1 frame)
/// screenshot FILE              a PNG of this frame (relative to the script's folder): 1 frame
/// quit                         end the run
/// </code>
/// </summary>
public sealed class Script
{
    public const int DefaultDragFrames = 10;
    /// <summary>The most frames a script may expand to: an hour at 60 frames a second, a step each.</summary>
    public const int MaxFrames = 216_000;
    /// <summary>How many frames a wait for a scene or a value holds at most unless its line says otherwise.</summary>
    public const int DefaultWaitLimit = 3600;

    Script(IReadOnlyList<ScriptFrame> frames) => Frames = frames;

    public IReadOnlyList<ScriptFrame> Frames { get; }

    public static Script Load(string path)
    {
        var full = Path.GetFullPath(path);
        string[] lines;
        try { lines = File.ReadAllLines(full); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException($"{path}: cannot be read: {ex.Message}");
        }
        return Parse(lines, Path.GetFileName(full), Path.GetDirectoryName(full)!);
    }

    /// <summary>How much of a line an error shows, and of a word from it.</summary>
    public const int EchoLength = 200, WordEchoLength = 40;

    /// <summary>
    /// A piece of a script line as an error shows it: control characters escaped (a line may hold any bytes), cut at
    /// <paramref name="most"/> characters.
    /// </summary>
    public static string Echo(string text, int most)
    {
        var sb = new System.Text.StringBuilder(Math.Min(text.Length, most) + 8);
        foreach (char c in text)
        {
            if (sb.Length >= most)
            {
                sb.Append('…');
                break;
            }
            if (c == '\t') sb.Append("\\t");
            else if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>Reads script lines; <paramref name="folder"/> anchors relative screenshot paths.</summary>
    public static Script Parse(IReadOnlyList<string> lines, string name, string folder)
    {
        var frames = new List<ScriptFrame>();
        var pointer = Vector2.Zero;
        // Between "press" and "release" every frame keeps the button down.
        bool held = false;
        int pressLine = 0;
        // Open repeats: where their frames start, how often they run, and their line for the error.
        var repeats = new Stack<(int Start, int Times, int Line, bool Leaves)>();
        for (int n = 0; n < lines.Count; n++)
        {
            int line = n + 1;
            string text = lines[n].Trim();
            if (text.Length == 0 || text.StartsWith('#')) continue;
            string[] words = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string Fail(string why) => throw new ScriptException($"{name}:{line}: {why}: '{Echo(text, EchoLength)}'");
            float Number(int i)
            {
                if (i >= words.Length) Fail($"'{Echo(words[0], WordEchoLength)}' needs more numbers");
                if (!float.TryParse(words[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
                    Fail($"'{Echo(words[i], WordEchoLength)}' is not a number");
                return v;
            }
            int Count(int i, int fallback, int least)
            {
                if (i >= words.Length) return fallback;
                if (!int.TryParse(words[i], NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v < least)
                    Fail($"'{Echo(words[i], WordEchoLength)}' is not a frame count of at least {least}");
                return v;
            }
            void NotHeld() { if (held) Fail($"the button is still down from line {pressLine}: 'release' first"); }
            void Arity(int most) { if (words.Length > most) Fail($"too many values for '{Echo(words[0], WordEchoLength)}'"); }
            // TEST [or TEST ...] between words[from] and words[end]; a TEST is PATH:Component.key OP VALUE.
            ScriptCondition[] Tests(int from, int end)
            {
                var tests = new List<ScriptCondition>();
                for (int i = from; ; i += 4)
                {
                    if (i + 3 > end) Fail($"'{Echo(words[0], WordEchoLength)}' needs PATH:Component.key OP VALUE");
                    var test = ScriptCondition.Parse(words[i], words[i + 1], words[i + 2], out string? why);
                    if (test is null) Fail(why!);
                    tests.Add(test!);
                    if (i + 3 == end) return tests.ToArray();
                    if (words[i + 3] != "or") Fail($"'{Echo(words[i + 3], WordEchoLength)}' should be 'or'");
                }
            }

            switch (words[0])
            {
                case "tap":
                    Arity(3);
                    NotHeld();
                    pointer = new Vector2(Number(1), Number(2));
                    frames.Add(new ScriptFrame(line, pointer, true));
                    frames.Add(new ScriptFrame(line, pointer, false));
                    break;
                case "drag":
                {
                    Arity(6);
                    NotHeld();
                    var from = new Vector2(Number(1), Number(2));
                    var to = new Vector2(Number(3), Number(4));
                    int steps = Count(5, DefaultDragFrames, 1);
                    frames.Add(new ScriptFrame(line, from, true));
                    for (int i = 1; i <= steps; i++) frames.Add(new ScriptFrame(line, Vector2.Lerp(from, to, i / (float)steps), true));
                    frames.Add(new ScriptFrame(line, to, false));
                    pointer = to;
                    break;
                }
                case "press":
                    Arity(3);
                    NotHeld();
                    pointer = new Vector2(Number(1), Number(2));
                    held = true;
                    pressLine = line;
                    frames.Add(new ScriptFrame(line, pointer, true));
                    break;
                case "move":
                {
                    Arity(4);
                    if (!held) Fail("'move' without 'press'");
                    var from = pointer;
                    var to = new Vector2(Number(1), Number(2));
                    int steps = Count(3, DefaultDragFrames, 1);
                    for (int i = 1; i <= steps; i++) frames.Add(new ScriptFrame(line, Vector2.Lerp(from, to, i / (float)steps), true));
                    pointer = to;
                    break;
                }
                case "release":
                    Arity(1);
                    if (!held) Fail("'release' without 'press'");
                    held = false;
                    frames.Add(new ScriptFrame(line, pointer, false));
                    break;
                case "key":
                {
                    Arity(3);
                    if (words.Length < 2) Fail("'key' needs a key name");
                    if (!Enum.TryParse<Key>(words[1], ignoreCase: false, out var key) || key == Key.None || !Enum.IsDefined(key))
                        Fail($"'{Echo(words[1], WordEchoLength)}' is not a key");
                    int hold = Count(2, 1, 1);
                    for (int i = 0; i < hold; i++) frames.Add(new ScriptFrame(line, pointer, held, key));
                    frames.Add(new ScriptFrame(line, pointer, held));
                    break;
                }
                case "type":
                    if (words.Length < 2) Fail("'type' needs text");
                    frames.Add(new ScriptFrame(line, pointer, held, Typed: text[4..].TrimStart()));
                    break;
                case "scroll":
                    Arity(2);
                    frames.Add(new ScriptFrame(line, pointer, held, Scroll: Number(1)));
                    break;
                case "wait" or "skip":
                {
                    Arity(2);
                    if (words.Length < 2) Fail($"'{words[0]}' needs a frame count");
                    int count = Count(1, 0, 1);
                    bool undrawn = words[0] == "skip";
                    for (int i = 0; i < count; i++) frames.Add(new ScriptFrame(line, pointer, held, Undrawn: undrawn));
                    break;
                }
                case "wait-scene" or "skip-scene":
                {
                    // The boot passes through the title card and the loading screen, whose length depends on the machine.
                    if (words.Length < 2 || words.Length > 3) Fail($"'{words[0]}' needs a scene name and at most a frame limit");
                    int limit = words.Length == 3 ? Count(2, 1, 1) : DefaultWaitLimit;
                    frames.Add(new ScriptFrame(line, pointer, held, UntilScene: words[1], UntilLimit: limit, Undrawn: words[0] == "skip-scene"));
                    break;
                }
                case "wait-until" or "skip-until":
                {
                    // Watches what the screen shows, as a player does: a test on a value the game reports.
                    int end = words.Length;
                    int limit = DefaultWaitLimit;
                    if (end >= 3 && words[end - 2] == "within")
                    {
                        limit = Count(end - 1, 1, 1);
                        end -= 2;
                    }
                    frames.Add(new ScriptFrame(line, pointer, held, Until: Tests(1, end), UntilLimit: limit, Undrawn: words[0] == "skip-until"));
                    break;
                }
                case "screenshot":
                    if (words.Length < 2) Fail("'screenshot' needs a file");
                    var shot = Path.GetFullPath(text[10..].Trim(), folder);
                    if (OutputPath.Refusal(shot) is { } refused) Fail(refused);
                    frames.Add(new ScriptFrame(line, pointer, held, Screenshot: shot));
                    break;
                case "repeat":
                {
                    if (words.Length < 2) Fail("'repeat' needs a count");
                    if (words.Length > 2 && words[2] != "until") Fail($"'{Echo(words[2], WordEchoLength)}' should be 'until'");
                    int times = Count(1, 1, 1);
                    // With "until", each round starts with a frame that leaves the whole repeat once a test holds.
                    bool leaves = words.Length > 2;
                    repeats.Push((frames.Count, times, line, leaves));
                    if (leaves) frames.Add(new ScriptFrame(line, pointer, held, Leave: Tests(3, words.Length)));
                    break;
                }
                case "end":
                {
                    Arity(1);
                    if (repeats.Count == 0) Fail("'end' without 'repeat'");
                    var (start, times, _, leaves) = repeats.Pop();
                    int length = frames.Count - start;
                    if ((long)frames.Count + (long)length * (times - 1) > MaxFrames) Fail($"the repeats make more than {MaxFrames} frames");
                    for (int i = 1; i < times; i++) frames.AddRange(frames.GetRange(start, length));
                    // A round's first frame leaves past the last round; skips inside a round stay within it.
                    if (leaves)
                        for (int i = 0; i < times; i++)
                            frames[start + i * length] = frames[start + i * length] with { LeaveBy = (times - i) * length };
                    break;
                }
                case "quit":
                    Arity(1);
                    frames.Add(new ScriptFrame(line, pointer, held, Quit: true));
                    break;
                default:
                    Fail($"unknown step '{Echo(words[0], WordEchoLength)}'");
                    break;
            }
        }
        if (repeats.Count > 0) throw new ScriptException($"{name}:{repeats.Peek().Line}: 'repeat' without 'end'");
        return new Script(frames);
    }
}
