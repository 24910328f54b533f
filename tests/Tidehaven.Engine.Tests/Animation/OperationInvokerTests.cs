/*
 * Checks OperationInvoker.Invoke, which calls a method by name on the components of a scene object
 * and returns how many it reached. Receiver writes each call down as text and Other counts its
 * calls, so a test sees both who was called and with what converted argument. Each test creates
 * its TestWorld before any scene object.
 */
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.Animation;

public class OperationInvokerTests
{
    sealed class Receiver : Component
    {
        public readonly List<string> calls = new();
        public void Hide() => calls.Add("Hide");
        public void PlaySound(string name) => calls.Add("PlaySound " + name);
        public void SetLevel(int level) => calls.Add("SetLevel " + level);
        public void Fade(float speed) => calls.Add("Fade " + speed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        /// <summary>
        /// Private, yet the "Secret" row expects it to be reached by name.
        /// </summary>
        void Secret() => calls.Add("Secret");
        public void Boom() => throw new InvalidOperationException("boom");
    }

    sealed class Other : Component
    {
        public int hides;
        public void Hide() => hides++;
    }

    /// <summary>
    /// The rows include text parsed to an int ("7"), an int widened to float (2), and an argument
    /// dropped because Hide takes none.
    /// </summary>
    [Theory]
    [InlineData("Hide", null, "Hide")]
    [InlineData("PlaySound", "pop", "PlaySound pop")]
    [InlineData("SetLevel", 3, "SetLevel 3")]
    [InlineData("SetLevel", "7", "SetLevel 7")]
    [InlineData("Fade", 2, "Fade 2")]
    [InlineData("Fade", 4.5f, "Fade 4.5")]
    [InlineData("Secret", null, "Secret")]
    [InlineData("Hide", "ignored", "Hide")]
    public void An_operation_is_called_by_name_with_its_argument_converted(string operation, object? argument, string expected)
    {
        using var w = new TestWorld();
        var r = new SceneObject("o").AddComponent<Receiver>();
        Assert.Equal(1, OperationInvoker.Invoke(r.Owner, operation, argument));
        Assert.Equal(new[] { expected }, r.calls);
    }

    [Fact]
    public void Every_enabled_component_with_the_operation_receives_it_and_a_throwing_one_is_logged()
    {
        using var w = new TestWorld();
        var o = new SceneObject("o");
        var r = o.AddComponent<Receiver>();
        var a = o.AddComponent<Other>();
        var off = o.AddComponent<Other>();
        off.Enabled = false;
        // Three components have Hide, but the disabled one is neither called nor counted.
        Assert.Equal(2, OperationInvoker.Invoke(o, "Hide"));
        Assert.Equal(1, a.hides);
        Assert.Equal(0, off.hides);
        Assert.Equal(0, OperationInvoker.Invoke(o, "Missing"));
        // An argument that cannot be converted means no call and a count of 0, whereas Boom below
        // is called and counts as 1 although it throws.
        Assert.Equal(0, OperationInvoker.Invoke(o, "SetLevel", "not a number"));
        Assert.Equal(1, OperationInvoker.Invoke(o, "Boom"));
        Assert.Contains(w.Log.Errors, l => l.StartsWith("Exception in Boom of 'o' (Receiver): InvalidOperationException: boom"));
        Assert.Single(r.calls, c => c == "Hide");
    }
}
