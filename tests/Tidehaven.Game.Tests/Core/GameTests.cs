/*
 * Checks the game's shared helpers: the current selection, unique identifiers, manager lookup,
 * rectangle bounds and spreading work over frames. Each test creates the few components it needs
 * in a fresh world and calls the helper directly; only the staggering test steps frames.
 */
using System.Globalization;
using Tidehaven.Engine;
using Tidehaven.Game.Core;
using Tidehaven.Game.Persistence;
using Tidehaven.Game.Tests.Support;

namespace Tidehaven.Game.Tests.Core;

public class GameTests : IDisposable
{
    readonly GameWorld world = new();

    public void Dispose() => world.Dispose();

    sealed class Piece : IGameSelectable
    {
        /// <summary>
        /// Both pieces write to one list, so the test can check the order of calls between them and
        /// not just each piece's own calls.
        /// </summary>
        public readonly List<string> journal;
        readonly string name;
        public Piece(string name, List<string> journal) { this.name = name; this.journal = journal; }
        public void select() => journal.Add(name + ".select");
        public void deselect() => journal.Add(name + ".deselect");
    }

    [Fact]
    public void Selection_deselects_the_previous_one_and_ignores_the_same_one()
    {
        var game = world.Managers.AddComponent<Tidehaven.Game.Core.Game>();
        var journal = new List<string>();
        var a = new Piece("a", journal);
        var b = new Piece("b", journal);

        game.selected = a;
        game.selected = a;
        game.selected = b;
        // Null clears the selection: the old piece is deselected and nothing is selected in its
        // place.
        game.selected = null;

        Assert.Equal(new[] { "a.select", "a.deselect", "b.select", "b.deselect" }, journal);
        Assert.Same(game, Tidehaven.Game.Core.Game.instance);
    }

    [Fact]
    public void Identifiers_never_repeat_and_are_negative_local_date_values()
    {
        var game = world.Managers.AddComponent<Tidehaven.Game.Core.Game>();
        // 200 calls in a row can fall within one clock tick, so the values can't be unique by
        // reading the time alone.
        var ids = Enumerable.Range(0, 200).Select(_ => game.getUID()).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        // ToBinary sets the top bit for a local time, which makes the number negative.
        Assert.StartsWith("-", ids[0]);
        Assert.Equal(DateTimeKind.Local, DateTime.FromBinary(long.Parse(ids[0], CultureInfo.InvariantCulture)).Kind);

        var recorder = new SceneObject("r").AddComponent<SaveRecorder>();
        var other = new SceneObject("o").AddComponent<SaveRecorder>();
        Assert.NotEqual(recorder.uid, other.uid);
        // The identifier is settled once per recorder; a second read must not draw a new one.
        Assert.Equal(recorder.uid, recorder.uid);
    }

    [Fact]
    public void A_manager_that_appears_after_a_failed_search_is_found()
    {
        Assert.Null(Tidehaven.Game.UI.MsgInfoManager.instance);
        Assert.Null(Tidehaven.Game.UI.MsgInfoManager.instance); // remembered miss: no new search
        // The object stays inactive, so the lookup has to find managers on switched-off objects as
        // well.
        var hidden = new SceneObject("popup", active: false);
        var popup = hidden.AddComponent<Tidehaven.Game.UI.MsgInfoManager>();
        Assert.Same(popup, Tidehaven.Game.UI.MsgInfoManager.instance);
    }

    [Fact]
    public void A_rectangle_size_encloses_its_four_corners()
    {
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var child = new SceneObject("box", canvas).AddComponent<RectTransform>();
        child.sizeDelta = new System.Numerics.Vector2(100, 40);
        var b = Tidehaven.Game.Core.Game.getRectSize(child);
        Assert.Equal(100, b.Size.X, 3);
        Assert.Equal(40, b.Size.Y, 3);
    }

    [Fact]
    public void Frame_staggering_draws_its_phase_once_and_is_true_every_nth_frame()
    {
        // Minus one means no phase has been drawn yet; the first call replaces it through the ref
        // with a value from 0 to 3.
        int offset = -1;
        Rand.InitState(3);
        var hits = new List<int>();
        for (int f = 0; f < 12; f++)
        {
            world.Frame();
            if (Tidehaven.Game.Core.Game.waitFrames(ref offset, 4)) hits.Add(Engine.Time.FrameCount);
        }
        Assert.InRange(offset, 0, 3);
        // Any 12 frames in a row hold exactly three multiples of 4 once shifted by the phase. With
        // phase 1, for example, frames 3, 7 and 11 are hits.
        Assert.Equal(3, hits.Count);
        Assert.All(hits, f => Assert.Equal(0, (f + offset) % 4));
    }
}
