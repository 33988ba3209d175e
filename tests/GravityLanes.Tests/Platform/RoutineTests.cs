/*
 * Checks the routines a scene runs: their order, waits, stopping, and their end when an owner goes
 * away. Starting a routine runs its first step at once, and Scene.Frame runs the later ones. Tests
 * mostly start iterators made by Steps, advance time with Frame and compare the names logged.
 * Frame empties the log first, so its first result usually begins with step 1, not step 0.
 */
using GravityLanes.Platform;

namespace GravityLanes.Tests.Platform;

public sealed class RoutineTests
{
    private const float Dt = 0.25f; // exact in binary, so waits land on known frames
    private readonly Scene _scene = new();
    private readonly List<string> _log = new();

    /// <summary>Logs "name0", "name1", ... one step per frame, for <paramref name="steps"/> steps.</summary>
    private IEnumerator<Wait?> Steps(string name, int steps, Action<int>? during = null)
    {
        // As an iterator, this logs nothing until it is advanced. The "done" line needs one more
        // resume after the last step: with 2 steps, the start logs 0, the first frame logs 1 and
        // the second logs "done".
        for (int i = 0; i < steps; i++)
        {
            _log.Add(name + i);
            during?.Invoke(i);
            yield return null;
        }
        _log.Add(name + " done");
    }

    private List<string> Frame()
    {
        _log.Clear();
        _scene.Frame(Dt);
        // A copy is returned because the next call clears the shared list.
        return _log.ToList();
    }

    [Fact]
    public void The_first_step_runs_at_once_then_one_step_per_frame_in_start_order()
    {
        _scene.Routines.Start(Steps("A", 3));
        _scene.Routines.Start(Steps("B", 2));
        Assert.Equal(new[] { "A0", "B0" }, _log);

        Assert.Equal(new[] { "A1", "B1" }, Frame());
        Assert.Equal(new[] { "A2", "B done" }, Frame());
        Assert.Equal(new[] { "A done" }, Frame());
        Assert.Empty(Frame());
        Assert.Equal(0, _scene.Routines.Count);
    }

    [Fact]
    public void A_routine_started_inside_another_steps_at_once_and_then_after_the_older_ones()
    {
        _scene.Routines.Start(Steps("A", 3, i => { if (i == 1) _scene.Routines.Start(Steps("C", 3)); }));
        _scene.Routines.Start(Steps("B", 3));

        // C starts in the middle of A's step, so C0 comes before B1. It then joins the end of the
        // order, and takes no second step in the frame that started it.
        Assert.Equal(new[] { "A1", "C0", "B1" }, Frame());
        Assert.Equal(new[] { "A2", "B2", "C1" }, Frame());
    }

    /// <summary>
    /// Starts its routine from Start or from the first Update, as InUpdate selects. Update runs on
    /// later frames too, so _started keeps it from starting another.
    /// </summary>
    private sealed class Starter : Component
    {
        public required Func<IEnumerator<Wait?>> Body { get; init; }
        public bool InUpdate { get; init; }
        private bool _started;

        public override void Start() { if (!InUpdate) StartCoroutine(Body()); }

        public override void Update()
        {
            if (InUpdate && !_started) { _started = true; StartCoroutine(Body()); }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_started_by_a_component_during_a_frame_takes_its_next_step_on_the_next_frame(bool inUpdate)
    {
        var owner = _scene.Create("Board");
        owner.AddComponent(new Starter { Body = () => Steps("G", 3), InUpdate = inUpdate });

        // G0 alone shows that the frame which starts the routine does not step it again, whichever
        // callback started it.
        Assert.Equal(new[] { "G0" }, Frame());
        Assert.Equal(new[] { "G1" }, Frame());
        Assert.Equal(new[] { "G2" }, Frame());
    }

    [Fact]
    public void Scaled_waits_stand_still_at_time_scale_zero_while_real_waits_go_on()
    {
        bool scaledDone = false, realDone = false;
        IEnumerator<Wait?> Scaled() { yield return Wait.ForSeconds(1); scaledDone = true; }
        IEnumerator<Wait?> Real() { yield return Wait.ForRealSeconds(1); realDone = true; }

        _scene.Clock.TimeScale = 0;
        _scene.Routines.Start(Scaled());
        _scene.Routines.Start(Real());

        // A frame is 0.25 s, so three frames make 0.75 s and the fourth completes the real wait of
        // 1 s.
        for (int f = 1; f <= 3; f++) { Frame(); Assert.False(realDone, $"real wait ended early at frame {f}"); }
        Frame(); // real time 1.0 s
        Assert.True(realDone);
        for (int f = 0; f < 20; f++) Frame();
        Assert.False(scaledDone);

        _scene.Clock.TimeScale = 1;
        // The scaled wait still needs its full four frames, so none of the time spent at scale
        // zero was counted.
        for (int f = 1; f <= 3; f++) { Frame(); Assert.False(scaledDone, $"scaled wait ended early at frame {f}"); }
        Frame();
        Assert.True(scaledDone);
    }

    /// <summary>
    /// The frame count is seconds / (0.25 * scale): 1.0 / 0.125 gives 8 at half speed, and 2.0 /
    /// 0.5 gives 4 at double speed.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5, 2)]
    [InlineData(0.5f, 1.0, 8)]  // half speed: one game second lasts two real ones
    [InlineData(2f, 2.0, 4)]
    public void Scaled_waits_follow_the_time_scale(float scale, double seconds, int frames)
    {
        bool done = false;
        IEnumerator<Wait?> Body() { yield return Wait.ForSeconds(seconds); done = true; }
        _scene.Clock.TimeScale = scale;
        _scene.Routines.Start(Body());

        for (int f = 1; f < frames; f++) { Frame(); Assert.False(done, $"ended early at frame {f}"); }
        Frame();
        Assert.True(done);
    }

    [Fact]
    public void A_stopped_routine_takes_no_further_step_whoever_stops_it()
    {
        // Declared before A because A's callback captures it. A's step 0 runs inside Start while b
        // is still null, so the callback must not use b before a later step.
        Routine? b = null;
        var a = _scene.Routines.Start(Steps("A", 5, i => { if (i == 2) b!.Stop(); }));
        b = _scene.Routines.Start(Steps("B", 5));
        var self = (Routine?)null;
        self = _scene.Routines.Start(Steps("S", 5, i => { if (i == 1) self!.Stop(); }));

        Assert.Equal(new[] { "A1", "B1", "S1" }, Frame());
        Assert.Equal(new[] { "A2" }, Frame()); // A stops B before B's turn; S stopped itself last frame
        a.Stop();
        Assert.Empty(Frame());
        Assert.True(b.Finished && self.Finished && a.Finished);
    }

    [Fact]
    public void Stopping_a_waiting_routine_means_it_never_resumes()
    {
        bool resumed = false;
        IEnumerator<Wait?> Body() { yield return Wait.ForSeconds(0.5); resumed = true; }
        var r = _scene.Routines.Start(Body());
        // One frame leaves the 0.5 s wait half done. The five frames after the stop cover 1.25 s,
        // well past the moment it would have resumed.
        Frame();
        r.Stop();
        for (int f = 0; f < 5; f++) Frame();
        Assert.False(resumed);
    }

    [Fact]
    public void Stop_all_from_inside_a_step_ends_every_routine_without_breaking_the_frame()
    {
        // StopAll runs while the frame is going through the routines: B loses the turn it had not
        // yet taken, and A, though running, is not resumed.
        _scene.Routines.Start(Steps("A", 5, i => { if (i == 1) _scene.Routines.StopAll(); }));
        _scene.Routines.Start(Steps("B", 5));

        Assert.Equal(new[] { "A1" }, Frame());
        Assert.Empty(Frame());
        Assert.Equal(0, _scene.Routines.Count);

        // Stopping everything must leave the scheduler usable for new routines.
        _scene.Routines.Start(Steps("N", 2));
        Assert.Equal(new[] { "N1" }, Frame());
    }

    private sealed class Plain : Component { }

    [Fact]
    public void Destroying_the_owner_stops_its_routines_but_not_the_others()
    {
        var board = _scene.Create("Board");
        var c = board.AddComponent(new Plain());
        _scene.Routines.Start(Steps("Free", 5));
        var owned = c.StartCoroutine(Steps("Owned", 5));
        var child = _scene.Create("Piece", board);
        // Ownership can be given as an argument or come from the component's StartCoroutine. The
        // child's routine ends too, because destroying the board takes its children along.
        var ownedByChild = _scene.Routines.Start(Steps("Child", 5), child);

        Assert.Equal(new[] { "Free1", "Owned1", "Child1" }, Frame());
        _scene.DestroyNow(board);
        Assert.Equal(new[] { "Free2" }, Frame());
        Assert.True(owned.Finished && ownedByChild.Finished);
    }

    [Fact]
    public void A_deferred_destroy_lets_the_owners_routine_finish_the_frame_then_stops_it()
    {
        var board = _scene.Create("Board");
        _scene.Routines.Start(Steps("Owned", 5), board);
        // Unlike DestroyNow, Destroy takes effect only after the routines have had their turn in
        // the coming frame.
        _scene.Destroy(board);

        Assert.Equal(new[] { "Owned1" }, Frame());
        Assert.Empty(Frame());
    }

    [Fact]
    public void Unloading_a_container_stops_the_routines_of_its_objects()
    {
        var level = _scene.CreateContainer("L");
        // Create puts new objects in the active container, so the board belongs to the level. Main
        // is made active again before the level is unloaded.
        _scene.SetActive(level);
        var board = _scene.Create("Board");
        _scene.SetActive(_scene.Main);
        var r = _scene.Routines.Start(Steps("Owned", 5), board);

        _scene.Unload(level);

        Assert.Empty(Frame());
        Assert.True(r.Finished);
    }
}
