/*
 * Exercises a scene's lookup of objects by tag through creation, retagging, destruction and
 * copying from templates. The helper puts a tagged object into the scene that the test owns, and
 * the assertions then query `_scene.Tags`, so they check that the index follows each change made
 * on the objects themselves. Order within a tag is left open, which is why several results are
 * compared as sets.
 */
using GravityLanes.Platform;

namespace GravityLanes.Tests.Platform;

public sealed class TagLookupTests
{
    private readonly Scene _scene = new();

    /// <summary>
    /// The tag is set after creation, so even the setup goes through the same setter that the
    /// retagging tests rely on.
    /// </summary>
    private SceneObject Tagged(string name, string tag, SceneObject? parent = null)
    {
        var o = _scene.Create(name, parent);
        o.Tag = tag;
        return o;
    }

    [Fact]
    public void Find_all_returns_every_object_with_the_tag_and_first_one_of_them()
    {
        var cell = Tagged("Button12", "12");
        var piece = Tagged("Attract0At", "12", cell);
        Tagged("Button13", "13");

        Assert.Equal(new[] { cell, piece }.ToHashSet(), _scene.Tags.FindAll("12").ToHashSet());
        // Either object may come first; a test that named one would fix an order the lookup does
        // not promise.
        Assert.Contains(_scene.Tags.First("12"), new[] { cell, piece });
        Assert.Equal(2, _scene.Tags.Count("12"));
        Assert.Empty(_scene.Tags.FindAll("99"));
        Assert.Null(_scene.Tags.First("99"));
    }

    [Fact]
    public void Retagging_moves_an_object_between_buckets()
    {
        var magnet = Tagged("Repel1Re", "11");
        Tagged("Button11", "11");

        magnet.Tag = "14";

        Assert.DoesNotContain(magnet, _scene.Tags.FindAll("11"));
        Assert.Equal(1, _scene.Tags.Count("11"));
        Assert.Same(magnet, _scene.Tags.First("14"));

        // An empty tag is stored as Untagged, so the object moves to that bucket and can still be
        // found there.
        magnet.Tag = "";
        Assert.Equal(SceneObject.Untagged, magnet.Tag);
        Assert.Empty(_scene.Tags.FindAll("14"));
        Assert.Contains(magnet, _scene.Tags.FindAll(SceneObject.Untagged));
    }

    [Fact]
    public void Find_all_is_a_snapshot_that_retagging_while_iterating_does_not_disturb()
    {
        var pieces = Enumerable.Range(0, 4).Select(i => Tagged("Black" + i, "21")).ToArray();
        // Each assignment takes an object out of the bucket being walked; a live view would change
        // under the loop and could skip some of the four.
        foreach (var p in _scene.Tags.FindAll("21")) p.Tag = "22";
        Assert.Equal(0, _scene.Tags.Count("21"));
        Assert.Equal(pieces.ToHashSet(), _scene.Tags.FindAll("22").ToHashSet());
    }

    [Fact]
    public void Destroyed_objects_and_their_children_vanish_from_lookups()
    {
        var root = Tagged("Player", "Player");
        var child = Tagged("Black0", "31", root);
        var keep = Tagged("Black1", "31");

        // DestroyNow acts at once and takes the child along, so of the two objects tagged 31 only
        // the one without a parent remains.
        _scene.DestroyNow(root);

        Assert.Null(_scene.Tags.First("Player"));
        Assert.Equal(new[] { keep }, _scene.Tags.FindAll("31"));
        child.Tag = "32"; // a stale reference must not put a dead object back
        Assert.Empty(_scene.Tags.FindAll("32"));
    }

    [Fact]
    public void A_deferred_destroy_is_still_found_until_the_end_of_the_frame()
    {
        var piece = Tagged("Black0", "31");
        _scene.Destroy(piece);
        Assert.Same(piece, _scene.Tags.First("31"));
        Assert.False(piece.Destroyed);

        // Destroy only marks the object; running the frame to its end is what removes it from the
        // lookup.
        _scene.Frame(0.016f);

        Assert.True(piece.Destroyed);
        Assert.Null(_scene.Tags.First("31"));
    }

    [Fact]
    public void Templates_and_their_children_are_never_found_but_their_copies_are()
    {
        var template = _scene.CreateTemplate("Ring");
        template.Tag = "RingTag";
        var glow = _scene.CreateTemplate("Glow", template);
        glow.Tag = "GlowTag";

        Assert.Empty(_scene.Tags.FindAll("RingTag"));
        Assert.Empty(_scene.Tags.FindAll("GlowTag"));

        // The copy takes its tags from the template as they are now, so the retagging that follows
        // must not reach it.
        var copy = _scene.Instantiate(template);
        template.Tag = "Other"; // retagging a template touches no lookup

        Assert.Equal(new[] { copy }, _scene.Tags.FindAll("RingTag"));
        Assert.Equal(new[] { copy.GetChild(0) }, _scene.Tags.FindAll("GlowTag"));
        Assert.Empty(_scene.Tags.FindAll("Other"));
    }
}
