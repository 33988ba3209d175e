/*
 * Drives a scene's PointerSystem with Down, Move and Up, and compares the handler calls with an
 * expected sequence. Obj builds the scene objects and has their handlers append "Event Name" to
 * _log, so a test sees which object got what and in which order. Other tests call HitTest directly
 * to ask what lies under a point. The test framework makes a new instance for each test case, so
 * the scene and the log start empty.
 */
using System.Numerics;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Platform;

public sealed class PointerTests
{
    private readonly Scene _scene = new();
    private readonly List<string> _log = new();
    private PointerSystem Pointer => _scene.Pointer;

    /// <summary>
    /// The position is relative to the parent and marks the object's centre: a 100 wide object at 0
    /// spans -50 to 50. With handlers set to false the object is no target itself, but it still
    /// passes its gate, rotation and active state on to its children.
    /// </summary>
    private SceneObject Obj(string name, float x, float y, float w = 100, float h = 100, SceneObject? parent = null, bool handlers = true)
    {
        var o = _scene.Create(name, parent);
        o.LocalPosition = new Vector3(x, y, 0);
        o.Size = new Vector2(w, h);
        if (handlers)
        {
            o.OnPointerEnter = s => _log.Add("Enter " + s.Name);
            o.OnPointerExit = s => _log.Add("Exit " + s.Name);
            o.OnPointerDown = s => _log.Add("Down " + s.Name);
            o.OnPointerUp = s => _log.Add("Up " + s.Name);
            o.OnClick = s => _log.Add("Click " + s.Name);
            o.OnEndDrag = s => _log.Add("EndDrag " + s.Name);
        }
        return o;
    }

    [Fact]
    public void The_hit_is_the_topmost_object_with_handlers()
    {
        var back = Obj("Back", 0, 0, 300, 300);
        var front = Obj("Front", 0, 0, 100, 100);
        var child = Obj("Child", 40, 0, 20, 20, parent: back);      // a child is drawn over its parent, not over later roots
        Obj("Overlay", 0, 0, 1000, 1000, handlers: false);            // drawn on top, but no handlers: not a target
        var hidden = Obj("Hidden", 120, 120, 40, 40);
        hidden.ActiveSelf = false;

        // Roots made later lie on top. At (40, 0) Back, Child (30 to 50) and Front (-50 to 50)
        // overlap, and Front wins as the later root; at (100, 0) only Back, which reaches 150, is
        // left among the targets.
        Assert.Same(front, Pointer.HitTest(new Vector2(0, 0)));
        Assert.Same(front, Pointer.HitTest(new Vector2(40, 0)));
        Assert.Same(back, Pointer.HitTest(new Vector2(100, 0)));
        // The point is the centre of Hidden, which is inactive, so the hit falls through to Back.
        Assert.Same(back, Pointer.HitTest(new Vector2(120, 120)));
        Assert.Null(Pointer.HitTest(new Vector2(400, 0)));

        front.ActiveSelf = false;
        Assert.Same(child, Pointer.HitTest(new Vector2(40, 0)));
        back.ActiveSelf = false;            // takes its children with it
        Assert.Null(Pointer.HitTest(new Vector2(40, 0)));
    }

    /// <summary>
    /// Worked case at 45 degrees: the bar's centre is (100, 0), so (130, 30) lies about 42 along
    /// the turned bar, inside its half width of 50. The point (130, -30) lies about 42 across it,
    /// far outside the half height of 10.
    /// </summary>
    [Theory]
    // rotation, scale x, parent rotation, point x, point y, hit
    [InlineData(0f, 1f, 0f, 140f, 0f, true)]
    [InlineData(0f, 1f, 0f, 100f, 40f, false)]
    [InlineData(90f, 1f, 0f, 100f, 40f, true)]     // a 100 × 20 bar turned upright
    [InlineData(90f, 1f, 0f, 140f, 0f, false)]
    [InlineData(45f, 1f, 0f, 130f, 30f, true)]
    [InlineData(45f, 1f, 0f, 130f, -30f, false)]
    [InlineData(0f, 2f, 0f, 190f, 0f, true)]       // scaled to 200 wide
    [InlineData(0f, 1f, 0f, 190f, 0f, false)]
    [InlineData(0f, 1f, 90f, 0f, 140f, true)]      // parent's turn carries the child round the origin
    [InlineData(0f, 1f, 90f, 140f, 0f, false)]
    public void Hit_testing_follows_rotation_and_scale(float rotation, float scaleX, float parentRotation, float px, float py, bool hit)
    {
        var parent = Obj("Parent", 0, 0, 1, 1, handlers: false);
        // A parent turn of 90 degrees moves the bar's centre from (100, 0) to (0, 100) and turns
        // the bar upright, so it covers y from 50 to 150 and (0, 140) hits.
        parent.RotationZ = parentRotation;
        var bar = Obj("Bar", 100, 0, 100, 20, parent: parent);
        bar.RotationZ = rotation;
        bar.LocalScale = new Vector3(scaleX, 1, 1);

        Assert.Equal(hit, Pointer.HitTest(new Vector2(px, py)) == bar);
    }

    [Fact]
    public void A_closed_gate_lets_the_pointer_through_to_an_open_canvas_below()
    {
        var below = Obj("Control", 0, 0, 300, 300);
        below.Gate = new InputGate("interface");
        var board = Obj("Board", 0, 0, 600, 600, handlers: false);
        board.Gate = new InputGate("board") { Open = false };
        // The button has no gate of its own; the closed one on its parent rules it out, although
        // it is the later root's child and lies on top.
        Obj("Button11", 0, 0, parent: board);
        Assert.Same(below, Pointer.HitTest(Vector2.Zero));
    }

    [Fact]
    public void A_closed_gate_blocks_its_objects_and_everything_under_them()
    {
        var gate = new InputGate("board");
        var board = Obj("Board", 0, 0, 600, 600, handlers: false);
        board.Gate = gate;
        var cell = Obj("Button11", 0, 0, parent: board);

        gate.Open = false;
        Assert.Null(Pointer.HitTest(Vector2.Zero));
        Pointer.Down(Vector2.Zero);
        Pointer.Up(Vector2.Zero);
        Assert.Empty(_log);

        // Reopening the same gate object is enough: the pointer system looks at Open when it is
        // asked, not when the gate is assigned.
        gate.Open = true;
        Assert.Same(cell, Pointer.HitTest(Vector2.Zero));
        Pointer.Down(Vector2.Zero);
        Pointer.Up(Vector2.Zero);
        Assert.Contains("Click Button11", _log);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(8f, 5f)]   // a little jitter stays a tap
    public void Down_and_up_on_the_same_object_is_a_click(float jitterX, float jitterY)
    {
        Obj("Button23", 0, 0);
        Pointer.Down(Vector2.Zero);
        // The jitter (8, 5) is about 9.4 units from the press, still under the drag threshold.
        Pointer.Move(new Vector2(jitterX, jitterY));
        Pointer.Up(new Vector2(jitterX, jitterY));

        Assert.Equal(new[] { "Enter Button23", "Down Button23", "Up Button23", "Click Button23" }, _log);
    }

    [Fact]
    public void Down_on_one_object_and_up_on_another_without_a_drag_is_no_click()
    {
        Obj("A", 0, 0, 10, 10);
        Obj("B", 11, 0, 10, 10);   // closer than the drag threshold
        Pointer.Down(new Vector2(0, 0));
        // A ends at 5 and B starts at 6. Up first updates the hover to the release point, hence
        // Exit A and Enter B, and then delivers Up to the pressed object. A gets no click because
        // it is no longer under the pointer.
        Pointer.Up(new Vector2(11, 0));

        Assert.Equal(new[] { "Enter A", "Down A", "Exit A", "Enter B", "Up A" }, _log);
    }

    /// <summary>
    /// Release x, and the calls expected after the shared opening sequence. The pointer is already
    /// over Cell at 200, so a release there changes no hover, while the other two leave Cell first.
    /// </summary>
    public static TheoryData<float, string[]> DragReleases => new()
    {
        { 200f, new[] { "Up Magnet", "EndDrag Magnet" } },                            // over the cell
        { 0f, new[] { "Exit Cell", "Enter Magnet", "Up Magnet", "EndDrag Magnet" } },  // back over the magnet: still a drag
        { 900f, new[] { "Exit Cell", "Up Magnet", "EndDrag Magnet" } },                // over nothing
    };

    [Theory]
    [MemberData(nameof(DragReleases))]
    public void A_press_moved_past_the_threshold_ends_as_a_drag_of_the_pressed_object(float releaseX, string[] tail)
    {
        Obj("Magnet", 0, 0);
        Obj("Cell", 200, 0);

        Pointer.Move(new Vector2(0, 0));
        Pointer.Down(new Vector2(0, 0));
        // Magnet ends at 50 and Cell starts at 150, so 100 lies in the gap and gives an exit with
        // no enter.
        Pointer.Move(new Vector2(100, 0));   // past the threshold, over nothing
        Assert.True(Pointer.Dragging);
        Pointer.Move(new Vector2(200, 0));
        Pointer.Up(new Vector2(releaseX, 0));

        var head = new[] { "Enter Magnet", "Down Magnet", "Exit Magnet", "Enter Cell" };
        Assert.Equal(head.Concat(tail), _log);
        Assert.False(Pointer.Dragging);
        Assert.Null(Pointer.Pressed);
    }

    [Fact]
    public void A_drag_is_judged_from_where_the_press_began_not_from_the_last_move()
    {
        // The object reaches from -100 to 100, so the pointer stays over it and no hover calls mix
        // in. Measured from the last move, each step would be only 2 units and the release would
        // count as a click.
        Obj("Magnet", 0, 0, 200, 200);
        Pointer.Down(Vector2.Zero);
        for (int i = 1; i <= 10; i++) Pointer.Move(new Vector2(2 * i, 0)); // 2 units a step, 20 in all
        Pointer.Up(new Vector2(20, 0));

        Assert.Equal(new[] { "Enter Magnet", "Down Magnet", "Up Magnet", "EndDrag Magnet" }, _log);
    }

    [Fact]
    public void A_press_that_began_on_nothing_gives_nothing_on_release()
    {
        Obj("Cell", 200, 0);
        Pointer.Down(new Vector2(0, 0));
        // Up still updates the hover, so Cell gets its Enter, but with nothing pressed there is no
        // Up or Click to deliver.
        Pointer.Up(new Vector2(200, 0));
        Assert.Equal(new[] { "Enter Cell" }, _log);
    }

    [Fact]
    public void An_object_destroyed_while_pressed_gets_nothing_more()
    {
        var magnet = Obj("Magnet", 0, 0);
        Pointer.Down(Vector2.Zero);
        // Destroying the object must clear it as both pressed and hovered, so not even an Exit is
        // logged.
        _scene.DestroyNow(magnet);
        Pointer.Up(Vector2.Zero);

        Assert.Equal(new[] { "Enter Magnet", "Down Magnet" }, _log);
        Assert.Null(Pointer.Hovered);
    }
}
