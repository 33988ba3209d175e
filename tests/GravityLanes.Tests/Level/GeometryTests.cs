/*
 * Pins the numbers that board layout rests on: where a cell code lands around the board centre,
 * and how a segment is placed, stretched and turned between two points. Each case gives inputs and
 * hand-worked results, and segments are laid out on an object in a fresh scene.
 */
using System.Numerics;
using GravityLanes.Game.level;
using GravityLanes.Platform;

namespace GravityLanes.Tests.Level;

public class GeometryTests
{
    /// <summary>
    /// The first digit is the row, counted downwards, the second the column: "23" on 4x3 gives x =
    /// (3 - 2) * 180 = 180 and y = (2.5 - 2) * 180 = 90.
    /// </summary>
    [Theory]
    [InlineData("11", 4, 4, -270, 270)]
    [InlineData("44", 4, 4, 270, -270)]
    [InlineData("33", 5, 5, 0, 0)]
    [InlineData("23", 4, 3, 180, 90)]
    [InlineData("41", 4, 3, -180, -270)]
    [InlineData("11", 1, 4, -270, 0)]
    public void Cells_lie_180_units_apart_around_the_board_centre(string code, int rows, int cols, float x, float y) =>
        Assert.Equal(new Vector3(x, y, 0), CellGeometry.Position(code, rows, cols));

    /// <summary>
    /// Width is the distance plus the offset, so 360 - 86 = 274.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float, float, float, float> Segments => new()
    {
        // p0, p1, height, offset -> centre, width, rotation
        { 0, 0, 180, 0, 15, 0, 90, 0, 180, 0 },
        { 0, 180, 0, -180, 20, -86, 0, 0, 274, 90 },
        { -180, 180, 180, -180, 15, 0, 0, 0, 509.1169f, -45 },
        { 180, 180, -180, -180, 15, 0, 0, 0, 509.1169f, 45 },
        { 90, 90, 90, 90, 10, 7, 90, 90, 7, 0 },
        // only the whole parts decide level or upright
        { 0, 10.2f, 100, 10.9f, 10, 0, 50, 10.55f, 100, 0 },
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void A_segment_joins_its_two_points(float x0, float y0, float x1, float y1, float height, float offset,
        float cx, float cy, float width, float rotation)
    {
        var scene = new Scene();
        var line = scene.Create("Segment");
        // Non-zero X and Y angles show that the layout turns only Z.
        line.EulerAngles = new Vector3(3, 4, 0);
        LineSegment.Layout(new[] { new Vector2(x0, y0), new Vector2(x1, y1) }, line, height, offset);
        Assert.Equal(cx, line.LocalPosition.X, 3);
        Assert.Equal(cy, line.LocalPosition.Y, 3);
        Assert.Equal(width, line.Size.X, 3);
        Assert.Equal(height, line.Size.Y);
        Assert.Equal(rotation, line.RotationZ, 3);
        Assert.Equal(3, line.EulerAngles.X);
        Assert.Equal(4, line.EulerAngles.Y);
    }
}
