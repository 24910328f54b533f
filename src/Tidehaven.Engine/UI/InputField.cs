using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// A one-line text entry. A click opens it (or <see cref="ActivateInputField"/> from code); typed characters go in
/// at the caret; Backspace, Delete, Left, Right, Home and End edit and move; Enter finishes (Done), Escape puts the
/// text back as it was when editing began (Canceled), and a press elsewhere or a disable ends it as LostFocus.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    public enum EditStatus { None, Editing, Done, Canceled, LostFocus }

    /// <summary>The label that shows the text; markup is switched off on it, so typed tags stay literal.</summary>
    public Text? textComponent;
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder;
    public string text = "";
    /// <summary>0: no limit.</summary>
    public int characterLimit;
    /// <summary>Seconds per blink of the caret; 0 keeps it on.</summary>
    public float caretBlinkRate = 0.85f;
    public float caretWidth = 2f;
    public Color caretColor = new(0.2f, 0.2f, 0.25f);
    public UiEvent<string> onValueChanged = new();
    /// <summary>When editing ends in any way; read <see cref="Status"/> for which.</summary>
    public UiEvent<string> onEndEdit = new();

    string textAtStart = "";
    double focusTime;

    public bool IsFocused { get; private set; }
    public EditStatus Status { get; private set; }
    public int CaretPosition { get; set; }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (textComponent is { } t) t.supportRichText = false;
    }

    /// <summary>Opens the field for typing, with the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled) return;
        var sys = UiSystem.Instance;
        if (sys.FocusedInput is { } other && other != this) other.EndEdit(EditStatus.LostFocus);
        if (!IsFocused) textAtStart = text ?? "";
        IsFocused = true;
        Status = EditStatus.Editing;
        CaretPosition = (text ?? "").Length;
        focusTime = Time.RealtimeSinceStartup;
        sys.SetFocus(this);
    }

    public void DeactivateInputField() => EndEdit(EditStatus.LostFocus);

    internal void EndEdit(EditStatus status)
    {
        if (!IsFocused) return;
        IsFocused = false;
        if (Runtime.HasCurrent && Runtime.Current.TryGetSystem<UiSystem>(out var sys) && sys.FocusedInput == this) sys.SetFocus(null);
        if (status == EditStatus.Canceled && text != textAtStart)
        {
            text = textAtStart;
            onValueChanged.Invoke(text, Owner);
        }
        Status = status;
        Refresh();
        onEndEdit.Invoke(text, Owner);
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractable()) return;
        ActivateInputField();
        CaretPosition = CaretIndexAt(data.Position);
    }

    protected override void OnDisable()
    {
        EndEdit(EditStatus.LostFocus);
        base.OnDisable();
    }

    protected override void OnUpdate()
    {
        text ??= "";
        if (IsFocused)
        {
            if (!IsInteractable()) { EndEdit(EditStatus.LostFocus); return; }
            Edit();
        }
        Refresh();
    }

    void Edit()
    {
        CaretPosition = Math.Clamp(CaretPosition, 0, text.Length);
        string before = text;
        foreach (char ch in Input.TypedCharacters)
        {
            if (char.IsControl(ch)) continue;
            if (characterLimit > 0 && text.Length >= characterLimit) break;
            text = text.Insert(CaretPosition, ch.ToString());
            CaretPosition++;
        }
        if (Repeats(Key.Backspace) && CaretPosition > 0)
        {
            text = text.Remove(CaretPosition - 1, 1);
            CaretPosition--;
        }
        if (Repeats(Key.Delete) && CaretPosition < text.Length) text = text.Remove(CaretPosition, 1);
        if (Repeats(Key.Left)) CaretPosition = Math.Max(0, CaretPosition - 1);
        if (Repeats(Key.Right)) CaretPosition = Math.Min(text.Length, CaretPosition + 1);
        if (Input.GetKeyDown(Key.Home)) CaretPosition = 0;
        if (Input.GetKeyDown(Key.End)) CaretPosition = text.Length;
        if (text != before)
        {
            focusTime = Time.RealtimeSinceStartup;
            onValueChanged.Invoke(text, Owner);
        }
        if (Input.GetKeyDown(Key.Enter)) EndEdit(EditStatus.Done);
        else if (Input.GetKeyDown(Key.Escape)) EndEdit(EditStatus.Canceled);
    }

    /// <summary>Seconds a key is held before it repeats, and between repeats (real time).</summary>
    public const float RepeatDelay = 0.5f, RepeatInterval = 0.05f;

    readonly Dictionary<Key, double> heldSince = new();
    readonly Dictionary<Key, double> lastRepeat = new();

    /// <summary>Pressed this frame, or held long enough to repeat: editing keys act as a text box's do.</summary>
    bool Repeats(Key k)
    {
        double now = Time.RealtimeSinceStartup;
        if (Input.GetKeyDown(k)) { heldSince[k] = now; lastRepeat[k] = now; return true; }
        if (!Input.GetKey(k) || !heldSince.TryGetValue(k, out var since)) { heldSince.Remove(k); return false; }
        if (now - since < RepeatDelay || now - lastRepeat[k] < RepeatInterval) return false;
        lastRepeat[k] = now;
        return true;
    }

    /// <summary>Shows the text (or the placeholder) on the labels.</summary>
    public void Refresh()
    {
        if (textComponent is { } t && t.Exists())
        {
            t.supportRichText = false;
            t.text = text ?? "";
        }
        if (placeholder is { } p && p.Exists()) p.stateAlpha = string.IsNullOrEmpty(text) ? 1f : 0f;
    }

    /// <summary>The caret's box on the screen while the field is open and the blink is on.</summary>
    internal UiDrawItem? CaretItem(Canvas canvas, Rect? clip, float alpha)
    {
        if (!IsFocused || textComponent is not { } t || !t.Exists() || !t.IsActiveAndEnabled) return null;
        if (caretBlinkRate > 0)
        {
            double since = Time.RealtimeSinceStartup - focusTime;
            if (since % caretBlinkRate >= caretBlinkRate / 2) return null;
        }
        var frame = t.RectTransform.ComputeFrame();
        var box = frame.ScreenRect;
        float scale = MathF.Abs(frame.Scale.Y);
        string shown = text ?? "";
        int caret = Math.Clamp(CaretPosition, 0, shown.Length);
        var layout = t.LayoutIn(box, scale, t.color);
        float size = t.fontSize * scale;
        float lineH = TextMetrics.LineHeight(t.font, size) * t.lineSpacing;
        float x, y;
        if (layout.Lines.Count > 0 && layout.Lines[0].Runs.Count > 0)
        {
            var first = layout.Lines[0].Runs[0];
            x = first.Box.X + TextMetrics.MeasureWidth(shown[..caret], t.font, size, t.fontStyle == FontStyle.Bold);
            y = first.Box.Y;
            lineH = first.Box.Height;
        }
        else
        {
            // Empty text: where the first character would start, from the box and the alignment alone (a layout
            // of nothing has no run to measure from).
            int col = (int)t.alignment % 3, row = (int)t.alignment / 3;
            x = col == 0 ? box.X : col == 1 ? box.X + box.Width / 2 : box.XMax;
            y = row == 0 ? box.YMax - lineH : row == 1 ? box.Y + (box.Height - lineH) / 2 : box.Y;
        }
        return new UiDrawItem
        {
            Kind = UiDrawKind.Caret,
            Graphic = t,
            Canvas = canvas,
            SortingOrder = canvas.EffectiveSortingOrder,
            ScreenRect = new Rect(x, y, caretWidth * scale, lineH),
            Color = caretColor with { A = caretColor.A * alpha },
            Clip = clip,
        };
    }

    /// <summary>Where the caret would go for a screen point (used by hosts that place it by clicking).</summary>
    public int CaretIndexAt(Vector2 screen)
    {
        if (textComponent is not { } t) return (text ?? "").Length;
        var frame = t.RectTransform.ComputeFrame();
        var layout = t.LayoutIn(frame.ScreenRect, MathF.Abs(frame.Scale.Y), t.color);
        if (layout.Lines.Count == 0 || layout.Lines[0].Runs.Count == 0) return 0;
        float x0 = layout.Lines[0].Runs[0].Box.X, size = t.fontSize * MathF.Abs(frame.Scale.Y);
        string s = text ?? "";
        for (int i = 0; i < s.Length; i++)
        {
            float mid = x0 + (TextMetrics.MeasureWidth(s[..i], t.font, size, false) + TextMetrics.MeasureWidth(s[..(i + 1)], t.font, size, false)) / 2;
            if (screen.X < mid) return i;
        }
        return s.Length;
    }
}
