/*
 * Runs the same set of risky actions from inside one chosen callback of a component and checks the
 * outcome. Actor routes its callbacks to Act, which does its work once, in the callback named by
 * when. The test sets up an actor and a victim, brings the actor to that callback, then reads the
 * actor's fields and the journal that Actor, the made object and the victim share.
 */
using System.Collections;
using Tidehaven.Engine;

namespace Tidehaven.Engine.Tests.Core;

/// <summary>What a component may do inside each of its callbacks: make objects, destroy, start a routine.</summary>
public class CallbackSafetyTests
{
    sealed class Actor : Component
    {
        public string when = "";
        public SceneObject? victim;
        public Recorder? made;
        public Routine? routine;
        public int routineSteps;
        public bool victimGoneAtOnce;
        public readonly List<string> journal = new();

        void Act(string callback)
        {
            // The made check keeps callbacks that repeat, such as update, from acting a second
            // time.
            if (callback != when || made is not null) return;
            // Created inactive so that the label and journal are in place before the create
            // callback writes to them.
            var o = new SceneObject("made", active: false);
            made = o.AddComponent<Recorder>();
            made.label = "made";
            made.journal = journal;
            o.SetActive(true);
            journal.Add(made.IsActiveAndEnabled ? "made.awake" : "made.asleep");
            routine = StartRoutine(Steps());
            EngineObject.Destroy(victim);
            // True when the victim already reads as absent while its destroy callback has yet to
            // run.
            victimGoneAtOnce = !victim.Exists() && !journal.Contains("victim.destroy");
        }

        /// <summary>
        /// Endless on purpose: a growing step count shows the routine is still alive.
        /// </summary>
        IEnumerator Steps() { while (true) { routineSteps++; yield return null; } }

        protected override void OnCreate() => Act("create");
        protected override void OnEnable() => Act("enable");
        protected override void OnStart() => Act("start");
        protected override void OnUpdate() => Act("update");
        protected override void OnFixedUpdate() => Act("fixed");
        protected override void OnLateUpdate() => Act("late");
        protected override void OnDisable() => Act("disable");
        protected override void OnDestroy() => Act("destroy");
        protected override void OnQuit() => Act("quit");
    }

    [Theory]
    // callback, how it is reached, whether the routine runs on
    [InlineData("create", "", true)]
    [InlineData("enable", "", true)]
    [InlineData("start", "", true)]
    [InlineData("fixed", "", true)]
    [InlineData("update", "", true)]
    [InlineData("late", "", true)]
    [InlineData("disable", "component off", true)]   // routines end with the object, not with the enabled flag
    [InlineData("disable", "object off", false)]
    [InlineData("destroy", "destroyed", false)]
    public void Objects_made_in_a_callback_wake_at_once_destroys_wait_for_the_end_of_the_frame(string callback, string how, bool routineRuns)
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var victim = new SceneObject("victim");
        var v = victim.AddComponent<Recorder>();
        v.label = "victim";
        // The actor stays inactive until its fields are set; otherwise the create and enable cases
        // would run before when had a value.
        var o = new SceneObject("actor", active: false);
        var actor = o.AddComponent<Actor>();
        actor.when = callback;
        actor.victim = victim;
        v.journal = actor.journal;
        o.SetActive(true);
        // Long enough for a fixed step, which the fixed case needs.
        w.Frame(0.05f);
        switch (how)
        {
            case "component off": actor.Enabled = false; break;
            case "object off": o.SetActive(false); break;
            case "destroyed": EngineObject.Destroy(o); break;
        }
        w.Frame();
        Assert.NotNull(actor.made);

        // The create and enable entries come before made.awake, so both ran inside the SetActive
        // call in Act.
        Assert.Equal(new[] { "made.create", "made.enable", "made.awake" }, actor.journal.Where(j => j.StartsWith("made.")).Take(3));
        Assert.True(actor.victimGoneAtOnce, "the victim went before the end of the frame");
        Assert.Contains("victim.destroy", actor.journal);
        // Comparing counts across one more frame tells a running routine from one that stepped
        // earlier and then ended.
        int steps = actor.routineSteps;
        w.Frame();
        Assert.Equal(routineRuns, actor.routineSteps > steps);
        if (!routineRuns) Assert.Contains(w.Log.Errors, e => e.StartsWith("Routine not started: 'actor' is inactive or destroyed"));
    }
}
