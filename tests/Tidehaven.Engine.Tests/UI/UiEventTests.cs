using System.Numerics;
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.UI;

public class UiEventTests
{
    sealed class Recorder : IBindingInvoker
    {
        public readonly List<string> Calls = new();
        public void Invoke(BindingEntry e, object? value) => Calls.Add($"{e.target?.Name}.{e.component}.{e.method}({e.argument}){value}");
    }

    [Fact]
    public void CopiesKeepAuthoredEntriesPointingIntoTheCopyButNotCodeListeners()
    {
        using var ui = new UiWorld();
        var recorder = new Recorder();
        UiBindings.Invoker = recorder;
        var template = SceneObject.CreateDetached("card");
        template.AddComponent<RectTransform>();
        var button = template.AddComponent<Button>();
        button.onClick.bindings.Add(new BindingEntry { target = template, component = "Shop", method = "Buy", argument = "Rod" });
        int codeCalls = 0;
        button.onClick.AddListener(() => codeCalls++);

        var copy = SceneObject.Instantiate(template);
        var copied = copy.GetComponent<Button>()!;
        copied.onClick.Invoke();

        Assert.Equal(new[] { "card(Clone).Shop.Buy(Rod)" }, recorder.Calls);
        Assert.Equal(0, codeCalls);
        Assert.Equal(0, copied.onClick.ListenerCount);
    }

    [Fact]
    public void AFailingListenerIsLoggedAndTheRestStillRun()
    {
        using var ui = new UiWorld();
        var e = new UiEvent<float>();
        var heard = new List<float>();
        e.AddListener(_ => throw new InvalidOperationException("bad"));
        e.AddListener(heard.Add);
        e.bindings.Add(new BindingEntry { component = "Mixer", method = "Set" });
        e.Invoke(0.5f);
        Assert.Equal(new[] { 0.5f }, heard);
        Assert.Contains(ui.World.Log.Lines, l => l.Text.Contains("InvalidOperationException"));
        Assert.Contains(ui.World.Log.Lines, l => l.Text.Contains("'Mixer.Set' has no invoker"));
    }
}
