/*
 * Checks how scene objects are copied, assigned to containers and removed. New root objects join
 * whichever container is active at that moment, while children take their parent's container, so
 * the tests switch the active container before creating things. Removal comes in two forms: an
 * immediate unload, and a deferred unload or Destroy that takes effect when Frame runs.
 * PieceTemplate supplies the nested object that the copy and container tests instantiate.
 */
using System.Numerics;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Platform;

public sealed class ContainerAndCopyTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts with its own
    /// empty scene.
    /// </summary>
    private readonly Scene _scene = new();

    /// <summary>Piece template: root "Attract" tagged "11" with Body (image) → Glow (image), and a plain Label.</summary>
    private SceneObject PieceTemplate()
    {
        // The template sets values that differ from one another at each level, including a
        // disabled image and an inactive child, so that a property lost in copying shows up.
        var root = _scene.CreateTemplate("Attract");
        root.Tag = "11";
        root.LocalPosition = new Vector3(10, 20, 0);
        root.RotationZ = 45;
        var body = _scene.CreateTemplate("Body", root);
        body.Image = new SceneImage { Sprite = "attract-body", Color = new Color(0.3f, 0.3f, 0.3f) };
        body.Tag = "Body";
        var glow = _scene.CreateTemplate("Glow", body);
        glow.Image = new SceneImage { Sprite = "glow", Enabled = false };
        glow.ActiveSelf = false;
        var label = _scene.CreateTemplate("Label", root);
        label.Text = "3";
        return root;
    }

    [Fact]
    public void Instantiate_copies_the_whole_subtree_with_names_tags_images_and_transforms()
    {
        var template = PieceTemplate();
        var copy = _scene.Instantiate(template);

        Assert.NotSame(template, copy);
        Assert.Equal(("Attract", "11"), (copy.Name, copy.Tag));
        Assert.Equal(template.LocalPosition, copy.LocalPosition);
        Assert.Equal(45, copy.RotationZ);
        // Child order is part of the copy, since code reaches children by index, as the GetChild
        // calls here do.
        Assert.Equal(new[] { "Body", "Label" }, copy.Children.Select(c => c.Name));
        var body = copy.GetChild(0);
        Assert.Equal("Body", body.Tag);
        Assert.Equal(("attract-body", new Color(0.3f, 0.3f, 0.3f)), (body.Image!.Sprite, body.Image.Color));
        var glow = Assert.Single(body.Children);
        // Glow is inactive and its image disabled; a copy that reset either to a default would
        // fail here.
        Assert.Equal(("Glow", false, false), (glow.Name, glow.ActiveSelf, glow.Image!.Enabled));
        Assert.Same(body, glow.Parent);
        Assert.Equal("3", copy.GetChild(1).Text);
    }

    [Fact]
    public void A_copy_is_independent_of_its_template()
    {
        var template = PieceTemplate();
        var a = _scene.Instantiate(template);
        var b = _scene.Instantiate(template);

        // Body's image is changed in place. If the copies shared one SceneImage object, the
        // template and the second copy would change along with it.
        a.GetChild(0).Image!.Color = Color.White;
        a.GetChild(0).Image!.Sprite = "repel-body";
        a.Name = "Attract0At";
        _scene.Create("Extra", a);

        Assert.Equal("attract-body", template.GetChild(0).Image!.Sprite);
        Assert.Equal("attract-body", b.GetChild(0).Image!.Sprite);
        Assert.Equal(new Color(0.3f, 0.3f, 0.3f), b.GetChild(0).Image!.Color);
        Assert.Equal("Attract", b.Name);
        // The extra child was added to the first copy alone, so the others still have Body and
        // Label.
        Assert.Equal(2, template.ChildCount);
        Assert.Equal(2, b.ChildCount);
    }

    [Fact]
    public void Objects_created_while_a_container_is_active_belong_to_it_and_their_children_follow_the_parent()
    {
        // Creating a container does not activate it; without the SetActive call the board would
        // land in the main container.
        var level = _scene.CreateContainer("NewLevel5_1");
        _scene.SetActive(level);
        var board = _scene.Create("Player");
        // The piece gets its container through the board, and the whole copied subtree follows,
        // down to Glow two levels below.
        var piece = _scene.Instantiate(PieceTemplate(), board);

        _scene.SetActive(_scene.Main);
        var lateChild = _scene.Create("Late", board);   // created under a level object: goes with the level
        var ui = _scene.Create("Menu");

        Assert.All(board.SelfAndDescendants(), o => Assert.Same(level, o.Container));
        Assert.Same(level, piece.GetChild(0).GetChild(0).Container);
        Assert.Same(level, lateChild.Container);
        Assert.Same(_scene.Main, ui.Container);
        // Only the board is a root: the piece and the late child hang below it, and the template
        // made while this container was active is not listed either.
        Assert.Equal(new[] { board }, level.RootObjects);
        Assert.Same(level, _scene.FindContainer("NewLevel5_1"));
    }

    [Fact]
    public void Unloading_now_removes_everything_of_the_container_at_once()
    {
        var level = _scene.CreateContainer("NewLevel1_1");
        _scene.SetActive(level);
        var board = _scene.Create("Player");
        board.Tag = "Player";
        var piece = _scene.Instantiate(PieceTemplate(), board);
        var glow = piece.GetChild(0).GetChild(0);
        // Switching back before creating the controller puts it in the main container, so it can
        // serve as the object that must survive the unload.
        _scene.SetActive(_scene.Main);
        var controller = _scene.Create("GameController");
        controller.Tag = "GameController";

        _scene.Unload(level);

        // No Frame call comes before these checks, so the immediate form has to reach every
        // descendant by itself.
        Assert.True(board.Destroyed && piece.Destroyed && glow.Destroyed);
        Assert.Null(_scene.Tags.First("Player"));
        // The template carries this tag as well as the copy, so an empty result means the lookup
        // returns neither.
        Assert.Empty(_scene.Tags.FindAll("11"));
        Assert.False(level.Loaded);
        Assert.Null(_scene.FindContainer("NewLevel1_1"));
        Assert.DoesNotContain(board, _scene.DrawOrder());
        Assert.Same(controller, _scene.Tags.First("GameController"));
        // An unloaded container cannot become active again, even though the caller still holds a
        // reference to it.
        Assert.Throws<InvalidOperationException>(() => _scene.SetActive(level));
    }

    [Fact]
    public void Unloading_the_active_container_makes_the_main_one_active_again()
    {
        var level = _scene.CreateContainer("L");
        _scene.SetActive(level);
        // The active container is unloaded without choosing another first, so the scene has to
        // fall back to Main or new objects would join an unloaded container.
        _scene.Unload(level);
        Assert.Same(_scene.Main, _scene.Active);
        Assert.Same(_scene.Main, _scene.Create("x").Container);
    }

    [Fact]
    public void Unloading_at_the_end_of_the_frame_keeps_the_objects_for_the_rest_of_the_frame()
    {
        var level = _scene.CreateContainer("Old");
        _scene.SetActive(level);
        var board = _scene.Create("Player");
        board.Tag = "Player";
        _scene.SetActive(_scene.Main);

        bool seenDuringFrame = false;
        // The routine waits at its yield and resumes inside Frame. It therefore sees the scene
        // after the unload was requested but before it is carried out.
        _scene.Routines.Start(Watch());
        IEnumerator<Wait?> Watch()
        {
            yield return null;
            // The flag starts false and is set only here, so the assertion after the frame also
            // proves that the routine resumed.
            seenDuringFrame = _scene.Tags.First("Player") == board && !board.Destroyed;
        }

        _scene.Unload(level, atEndOfFrame: true);
        // Up to the next Frame the container still counts as loaded and its objects can be found
        // by tag.
        Assert.True(level.Loaded);
        Assert.Same(board, _scene.Tags.First("Player"));

        _scene.Frame(0.016f);

        Assert.True(seenDuringFrame);
        Assert.True(board.Destroyed);
        Assert.False(level.Loaded);
        Assert.Null(_scene.Tags.First("Player"));
    }

    [Fact]
    public void The_main_container_cannot_be_unloaded()
    {
        // Both forms must throw at the call itself; the deferred one may not wait until the end of
        // the frame to refuse.
        Assert.Throws<InvalidOperationException>(() => _scene.Unload(_scene.Main));
        Assert.Throws<InvalidOperationException>(() => _scene.Unload(_scene.Main, atEndOfFrame: true));
    }

    [Fact]
    public void Destroy_keeps_the_child_in_its_place_until_the_end_of_the_frame()
    {
        var line = _scene.Create("FinishLine");
        var segments = Enumerable.Range(0, 3).Select(i => _scene.Create("Line" + i, line)).ToArray();

        _scene.Destroy(segments[0]);

        // The destroyed segment still holds index 0 until the frame ends, so code walking the
        // children by index in the same frame does not skip one.
        Assert.Equal(3, line.ChildCount);
        Assert.Same(segments[0], line.GetChild(0));
        Assert.Equal(1, segments[1].SiblingIndex);

        _scene.Frame(0.016f);

        // After the frame the remaining segments move up: the one at index 1 is now at 0.
        Assert.Equal(new[] { segments[1], segments[2] }, line.Children);
        Assert.Equal(0, segments[1].SiblingIndex);
    }

    [Fact]
    public void Destroying_an_object_twice_or_in_the_same_frame_as_its_parent_is_harmless()
    {
        var parent = _scene.Create("P");
        var child = _scene.Create("C", parent);
        // The child is queued before its parent and the parent twice, so end-of-frame removal
        // meets objects that are already gone.
        _scene.Destroy(child);
        _scene.Destroy(parent);
        _scene.Destroy(parent);

        _scene.Frame(0.016f);

        Assert.True(parent.Destroyed && child.Destroyed);
        Assert.DoesNotContain(parent, _scene.Main.RootObjects);
    }
}
