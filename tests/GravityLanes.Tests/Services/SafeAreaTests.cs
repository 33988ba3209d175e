/*
 * Checks how SafeArea turns a safe rectangle in pixels into anchors, first from numbers handed to
 * the component in a bare scene, then on the canvas of a whole GameWorld. Both tests run one frame
 * before they read the anchors.
 */
using System.Numerics;
using GravityLanes.Game.services;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Services;

public class SafeAreaTests
{
    /// <summary>
    /// The third row is the telling one: 100 / 2000 gives the lower anchor 0.05, and (100 + 1800) /
    /// 2000 gives the upper 0.95.
    /// </summary>
    [Theory]
    // safe rectangle x, y, width, height; screen width, height; the anchors
    [InlineData(0, 0, 1080, 1920, 1080, 1920, 0, 0, 1, 1)]
    [InlineData(0, 0, 600, 1000, 600, 1000, 0, 0, 1, 1)]
    [InlineData(0, 100, 1000, 1800, 1000, 2000, 0, 0.05f, 1, 0.95f)]
    public void The_anchors_are_the_safe_rectangles_corners_as_shares_of_the_screen(float x, float y, float w, float h, float sw, float sh, float minX, float minY, float maxX, float maxY)
    {
        var scene = new Scene();
        var panel = scene.Create("Canvas");
        var area = panel.AddComponent(new SafeArea(() => (new Vector4(x, y, w, h), new Vector2(sw, sh))));
        scene.Frame(1 / 60f);
        Assert.Equal(new Vector2(minX, minY), area.MinAnchor);
        Assert.Equal(new Vector2(maxX, maxY), area.MaxAnchor);
    }

    [Fact]
    public void The_game_windows_safe_area_is_the_whole_window()
    {
        var world = new Game.flow.GameWorld(Tables.BuiltIn);
        world.Frame(1 / 60f);
        var area = world.Interface.Canvas.GetComponent<SafeArea>()!;
        Assert.Equal((Vector2.Zero, Vector2.One), (area.MinAnchor, area.MaxAnchor));
    }
}
