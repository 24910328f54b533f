using System.Text;

namespace Tidehaven.Engine;

/// <summary>
/// The one layout of the content's JSON files, as <c>content/templates/ui/shop.json</c> shows it: two spaces a level,
/// a trailing comma after every element of a list or object that spans lines, and:
/// <list type="bullet">
/// <item>an object of a scene or template (an element of "objects", "templates" or "children") on one line while it
/// has no children and fits; otherwise its own keys on a first line, then one component a line, then its children;</item>
/// <item>a component, an asset or any other value on one line while it fits, else one field (or element) a line,
/// each laid out by the same rule;</item>
/// <item>comments on lines of their own, before what they describe.</item>
/// </list>
/// "Fits" means at most <see cref="Width"/> characters, indentation not counted. Numbers and strings keep the text
/// they were written with, so laying a file out never changes a value.
/// </summary>
public static class ContentLayout
{
    public const int Width = 500;

    static readonly HashSet<string> EntryLists = ["objects", "templates", "children"];

    /// <summary>One value of a content file as written: its text, and the comments that stand before it.</summary>
    public abstract class Node
    {
        public List<string> Comments = new();
    }

    /// <summary>A number, string, true, false or null, kept as the text it was written with.</summary>
    public sealed class Scalar(string text) : Node
    {
        public readonly string Text = text;

        public bool IsString => Text.Length >= 2 && Text[0] == '"';

        /// <summary>The text of a string value (escapes read); null for any other value.</summary>
        public string? String => IsString ? System.Text.Json.JsonSerializer.Deserialize<string>(Text) : null;

        public static Scalar Of(string value) => new(Quote(value));
        public static Scalar Of(bool value) => new(value ? "true" : "false");
        public static Scalar Of(int value) => new(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        public static Scalar Null() => new("null");
    }

    public sealed class Arr : Node
    {
        public readonly List<Node> Items = new();
        public List<string> Tail = new();
    }

    /// <summary>An object; its keys are kept as written, quotes included (<see cref="Key"/> makes one).</summary>
    public sealed class Obj : Node
    {
        public readonly List<(string key, Node value)> Members = new();
        public List<string> Tail = new();

        public static string Key(string name) => Quote(name);

        public int IndexOf(string name)
        {
            for (int i = 0; i < Members.Count; i++)
                if (Unquote(Members[i].key) == name) return i;
            return -1;
        }

        public Node? this[string name] => IndexOf(name) is >= 0 and var i ? Members[i].value : null;

        /// <summary>Replaces the value of <paramref name="name"/> (its comments stay), or adds it at <paramref name="insertAt"/> (the end when -1).</summary>
        public void Set(string name, Node value, int insertAt = -1)
        {
            int i = IndexOf(name);
            if (i >= 0)
            {
                value.Comments = Members[i].value.Comments;
                Members[i] = (Members[i].key, value);
            }
            else if (insertAt < 0 || insertAt > Members.Count) Members.Add((Key(name), value));
            else Members.Insert(insertAt, (Key(name), value));
        }

        public bool Remove(string name)
        {
            int i = IndexOf(name);
            if (i < 0) return false;
            Members.RemoveAt(i);
            return true;
        }
    }

    /// <summary>A string as JSON text: quotes, backslashes and control characters escaped, everything else as it is.</summary>
    public static string Quote(string value)
    {
        var text = new StringBuilder(value.Length + 2).Append('"');
        foreach (char c in value)
        {
            switch (c)
            {
                case '"': text.Append("\\\""); break;
                case '\\': text.Append("\\\\"); break;
                case '\n': text.Append("\\n"); break;
                case '\t': text.Append("\\t"); break;
                case '\r': text.Append("\\r"); break;
                default:
                    if (c < ' ') text.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    else text.Append(c);
                    break;
            }
        }
        return text.Append('"').ToString();
    }

    /// <summary>The file's root object, its header comments on it and the comments after it in its tail.</summary>
    /// <exception cref="FormatException">for text that is no content JSON.</exception>
    public static Obj Parse(string text)
    {
        var parser = new Parser(text.TrimStart('\uFEFF'));
        var header = parser.Comments();
        var root = parser.Value();
        var tail = parser.Comments();
        parser.End();
        if (root is not Obj top) throw new FormatException("the file is not one JSON object");
        top.Comments = header;
        top.Tail = top.Tail.Concat(tail).ToList();
        return top;
    }

    /// <summary>The file in the canonical layout; throws <see cref="FormatException"/> for text that is no content JSON.</summary>
    public static string Format(string text) => Write(Parse(text));

    /// <summary>A parsed file written back in the canonical layout.</summary>
    public static string Write(Obj top)
    {
        var output = new StringBuilder();
        foreach (var c in top.Comments) Comment(output, c, 0);
        output.Append("{\n");
        foreach (var (key, value) in top.Members)
        {
            foreach (var c in value.Comments) Comment(output, c, 1);
            output.Append("  ").Append(key).Append(": ");
            bool entries = EntryLists.Contains(Unquote(key));
            if (value is Arr list && (entries || Unquote(key) == "assets")) Expanded(output, list, 1, entries);
            else output.Append(Layout(value, 1));
            output.Append(",\n");
        }
        foreach (var c in top.Tail) Comment(output, c, 1);
        output.Append("}\n");
        return output.ToString();
    }

    static string Unquote(string key) => key.Length >= 2 && key[0] == '"' ? key[1..^1] : key;

    static void Comment(StringBuilder output, string comment, int level)
    {
        var lines = comment.Split('\n');
        output.Append(' ', level * 2).Append(lines[0].TrimEnd()).Append('\n');
        // The later lines of a block comment keep their own indentation.
        foreach (var line in lines.Skip(1)) output.Append(line.TrimEnd()).Append('\n');
    }

    // A list always one element a line: the file's objects, templates or assets.
    static void Expanded(StringBuilder output, Arr list, int level, bool entries)
    {
        output.Append("[\n");
        foreach (var item in list.Items)
        {
            foreach (var c in item.Comments) Comment(output, c, level + 1);
            output.Append(' ', (level + 1) * 2).Append(entries ? Entry(item, level + 1) : Layout(item, level + 1)).Append(",\n");
        }
        foreach (var c in list.Tail) Comment(output, c, level + 1);
        output.Append(' ', level * 2).Append(']');
    }

    /// <summary>A scene or template object, starting at the current column, without its trailing comma.</summary>
    static string Entry(Node node, int level)
    {
        if (node is not Obj entry) return Layout(node, level);
        var components = entry.Members.FirstOrDefault(m => Unquote(m.key) == "components").value as Arr;
        var children = entry.Members.FirstOrDefault(m => Unquote(m.key) == "children").value as Arr;
        var own = entry.Members.Where(m => Unquote(m.key) is not ("components" or "children")).ToList();

        bool leaf = children is null || children.Items.Count == 0;
        if (leaf && !HasComments(entry, top: false))
        {
            var parts = own.Select(m => m.key + ": " + Inline(m.value)).ToList();
            if (components is not null)
                parts.Add("\"components\": " + (components.Items.Count == 0 ? "[]" : "[ " + string.Join(", ", components.Items.Select(Inline)) + " ]"));
            if (children is not null) parts.Add("\"children\": []");
            var line = "{ " + string.Join(", ", parts) + " }";
            if (line.Length <= Width) return line;
        }

        var output = new StringBuilder("{\n");
        string pad = new(' ', (level + 1) * 2);
        if (own.Count > 0)
        {
            foreach (var c in own.SelectMany(m => m.value.Comments)) Comment(output, c, level + 1);
            var line = string.Join(", ", own.Select(m => m.key + ": " + Inline(m.value)));
            if (line.Length <= Width && own.All(m => !HasComments(m.value, top: false)))
                output.Append(pad).Append(line).Append(",\n");
            else
                foreach (var (key, value) in own) output.Append(pad).Append(key).Append(": ").Append(Layout(value, level + 1)).Append(",\n");
        }
        if (components is not null)
        {
            foreach (var c in components.Comments) Comment(output, c, level + 1);
            output.Append(pad).Append("\"components\": ");
            Expanded(output, components, level + 1, entries: false);
            output.Append(",\n");
        }
        if (children is not null)
        {
            foreach (var c in children.Comments) Comment(output, c, level + 1);
            output.Append(pad).Append("\"children\": ");
            Expanded(output, children, level + 1, entries: true);
            output.Append(",\n");
        }
        foreach (var c in entry.Tail) Comment(output, c, level + 1);
        output.Append(' ', level * 2).Append('}');
        return output.ToString();
    }

    /// <summary>Any other value: one line when it fits and holds no comment, else one member a line.</summary>
    static string Layout(Node node, int level)
    {
        // The comments before the value itself are written by its list or object.
        if (node is Scalar || !HasComments(node, top: false))
        {
            var line = Inline(node);
            if (line.Length <= Width || node is Scalar) return line;
        }
        var output = new StringBuilder();
        string pad = new(' ', (level + 1) * 2);
        switch (node)
        {
            case Arr list:
                output.Append("[\n");
                foreach (var item in list.Items)
                {
                    foreach (var c in item.Comments) Comment(output, c, level + 1);
                    output.Append(pad).Append(Layout(item, level + 1)).Append(",\n");
                }
                foreach (var c in list.Tail) Comment(output, c, level + 1);
                output.Append(' ', level * 2).Append(']');
                break;
            case Obj obj:
                output.Append("{\n");
                foreach (var (key, value) in obj.Members)
                {
                    foreach (var c in value.Comments) Comment(output, c, level + 1);
                    output.Append(pad).Append(key).Append(": ").Append(Layout(value, level + 1)).Append(",\n");
                }
                foreach (var c in obj.Tail) Comment(output, c, level + 1);
                output.Append(' ', level * 2).Append('}');
                break;
        }
        return output.ToString();
    }

    static bool HasComments(Node node, bool top) =>
        (top && node.Comments.Count > 0) || node switch
        {
            Arr list => list.Tail.Count > 0 || list.Items.Any(i => HasComments(i, true)),
            Obj obj => obj.Tail.Count > 0 || obj.Members.Any(m => HasComments(m.value, true)),
            _ => false,
        };

    /// <summary>A value on one line, comments left out: JSON any reader takes.</summary>
    public static string Inline(Node node) => node switch
    {
        Scalar s => s.Text,
        Arr list => "[" + string.Join(", ", list.Items.Select(Inline)) + "]",
        Obj obj => "{" + string.Join(", ", obj.Members.Select(m => m.key + ": " + Inline(m.value))) + "}",
        _ => throw new InvalidOperationException(),
    };

    sealed class Parser(string text)
    {
        int at;

        public List<string> Comments()
        {
            var found = new List<string>();
            while (true)
            {
                while (at < text.Length && char.IsWhiteSpace(text[at])) at++;
                if (at + 1 < text.Length && text[at] == '/' && text[at + 1] == '/')
                {
                    int end = text.IndexOf('\n', at);
                    if (end < 0) end = text.Length;
                    found.Add(text[at..end]);
                    at = end;
                }
                else if (at + 1 < text.Length && text[at] == '/' && text[at + 1] == '*')
                {
                    int end = text.IndexOf("*/", at + 2, StringComparison.Ordinal);
                    if (end < 0) throw new FormatException("an unclosed comment");
                    found.Add(text[at..(end + 2)]);
                    at = end + 2;
                }
                else return found;
            }
        }

        public void End()
        {
            Comments();
            if (at != text.Length) throw new FormatException($"text after the end at {at}");
        }

        public Node Value()
        {
            var comments = Comments();
            if (at >= text.Length) throw new FormatException("the text ends early");
            Node node = text[at] switch
            {
                '{' => Object(),
                '[' => Array(),
                '"' => new Scalar(String()),
                _ => new Scalar(Bare()),
            };
            node.Comments = comments;
            return node;
        }

        Obj Object()
        {
            var obj = new Obj();
            at++;
            while (true)
            {
                var comments = Comments();
                if (Peek() == '}')
                {
                    at++;
                    obj.Tail = comments;
                    return obj;
                }
                string key = String();
                Comments();
                Expect(':');
                var value = Value();
                value.Comments.InsertRange(0, comments);
                obj.Members.Add((key, value));
                Separator('}');
            }
        }

        Arr Array()
        {
            var list = new Arr();
            at++;
            while (true)
            {
                var comments = Comments();
                if (Peek() == ']')
                {
                    at++;
                    list.Tail = comments;
                    return list;
                }
                var value = Value();
                value.Comments.InsertRange(0, comments);
                list.Items.Add(value);
                Separator(']');
            }
        }

        void Separator(char close)
        {
            Comments();
            if (Peek() == ',') at++;
            else if (Peek() != close) throw new FormatException($"',' or '{close}' expected at {at}");
        }

        char Peek() => at < text.Length ? text[at] : throw new FormatException("the text ends early");

        void Expect(char c)
        {
            if (Peek() != c) throw new FormatException($"'{c}' expected at {at}");
            at++;
        }

        string String()
        {
            int start = at;
            Expect('"');
            while (Peek() != '"') at += text[at] == '\\' ? 2 : 1;
            at++;
            return text[start..at];
        }

        string Bare()
        {
            int start = at;
            while (at < text.Length && !char.IsWhiteSpace(text[at]) && text[at] is not (',' or ']' or '}' or '/')) at++;
            if (at == start) throw new FormatException($"a value expected at {at}");
            return text[start..at];
        }
    }
}
