/*
 * Pins down the grid arithmetic of MapUtil: angles to directions, stepping directions, cells to
 * world positions and back, and depth by row. The direction tests expect numbers 0 to 7, with -1
 * for no direction and 255 for one range of angles. The grid constants are static and can be
 * changed from C# and from scripts, so the defaults are restored before and after each test. The
 * last two tests reach the same class through a script scope and see the same state.
 */
using Orvek.Client.Tests.Framework;
using Orvek.Client.Tests.Framework.Scripts;
using OrvekTS;

namespace Orvek.Client.Tests.World;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because the tests
/// change static fields.
/// </summary>
[Collection(ConsoleCollection.Name)]
public sealed class MapUtilTests : IDisposable
{
    public MapUtilTests() => MapUtilDefaults.Restore();

    public void Dispose() => MapUtilDefaults.Restore();

    /// <summary>
    /// The expected values follow (angle + 90) / 45 rounded to the nearest whole number, after
    /// wrapping. 44 gives 134 / 45 = 2.98, so 3; 22.5 gives exactly 2.5 and goes to 2. For -500 the
    /// sum is -410, one turn brings it to -50, that rounds to -1, and as a byte this reads 255.
    /// </summary>
    [Theory]
    [InlineData(-90f, 0)]
    [InlineData(0f, 2)]
    [InlineData(90f, 4)]
    [InlineData(180f, 6)]
    [InlineData(-180f, 6)]
    [InlineData(270f, 0)]
    [InlineData(630f, 0)]
    [InlineData(-450f, 0)]
    [InlineData(22.5f, 2)] // ties go to the even quotient: boundaries fall on the axis directions
    [InlineData(-22.5f, 2)]
    [InlineData(67.5f, 4)]
    [InlineData(-67.5f, 0)]
    [InlineData(-112.5f, 0)]
    [InlineData(157.5f, 6)]
    [InlineData(44f, 3)]
    [InlineData(-500f, 255)] // below -472.5 the remainder stays negative
    [InlineData(-810f, 0)]
    public void Angles_map_to_directions(float angle, int expected)
    {
        Assert.Equal(expected, MapUtil.AngleToDir(angle));
    }

    /// <summary>
    /// Negative sums wrap upwards: 3 - 5 = -2 becomes 6. For int.MaxValue and 1 the result is 0,
    /// since 2^31 is a multiple of 8 whether or not the sum overflows.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 7)]
    [InlineData(1, -2, 7)]
    [InlineData(3, -5, 6)]
    [InlineData(2, 0, 2)]
    [InlineData(7, 3, 2)]
    [InlineData(6, 10, 0)]
    [InlineData(int.MaxValue, 1, 0)]
    public void Directions_step_modulo_eight(int dir, int range, int expected)
    {
        Assert.Equal(expected, MapUtil.AddDir(dir, range));
    }

    /// <summary>
    /// A larger y means UP and a larger x means LEFT. The size of the differences does not count:
    /// (0, 0) to (5, 1) is a full LEFT_UP. Equal cells give -1, which callers must not use as a
    /// direction.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 4, 4, -1)]
    [InlineData(4, 4, 4, 9, EntityDir.UP)]
    [InlineData(4, 4, 4, 1, EntityDir.Down)]
    [InlineData(4, 4, 7, 4, EntityDir.LEFT)]
    [InlineData(4, 4, 1, 4, EntityDir.RIGHT)]
    [InlineData(0, 0, 5, 1, EntityDir.LEFT_UP)]
    [InlineData(4, 4, 2, 5, EntityDir.RIGHT_UP)]
    [InlineData(4, 4, 5, 2, EntityDir.LEFT_DOWN)]
    [InlineData(4, 4, 2, 1, EntityDir.RIGHT_DOWN)]
    public void Direction_between_cells_goes_by_the_signs_of_the_differences(int bx, int by, int ex, int ey, int expected)
    {
        Assert.Equal(expected, MapUtil.Get8DirBy2Point(bx, by, ex, ey));
    }

    /// <summary>
    /// The sign is dropped and the fraction cut off, so -1.5 falls in cell 1, and cell 0 takes
    /// everything between -1 and 1.
    /// </summary>
    [Theory]
    [InlineData(0.999f, 0)]
    [InlineData(1f, 1)]
    [InlineData(3.99f, 3)]
    [InlineData(-0.3f, 0)]
    [InlineData(-1.5f, 1)]
    [InlineData(-3.2f, 3)]
    public void World_positions_fall_in_cells_whatever_their_sign(float v, int expected)
    {
        Assert.Equal(expected, MapUtil.PixelToGrid(v));
    }

    [Fact]
    public void Cell_centres_lie_below_the_x_axis_and_depth_falls_with_the_row()
    {
        Assert.Equal((3.5f, -2.5f, 0f), (MapUtil.GridToPixel(3, 2).x, MapUtil.GridToPixel(3, 2).y, MapUtil.GridToPixel(3, 2).z));
        Assert.Equal(-0.5f, MapUtil.GridToPixelY(0));
        Assert.Equal((0.5f, -0.5f), (MapUtil.GridToPixel2D(0, 0).x, MapUtil.GridToPixel2D(0, 0).y));
        // The depth is minus the distance from the x axis divided by the tangent of CHAR_ANGLE:
        // 0.5 / tan(50°) = 0.41955. The sign of y makes no difference.
        Assert.Equal(-0.4195498f, MapUtil.GetPixelZ(-0.5f), 6);
        Assert.Equal(-8.810546f, MapUtil.GetPixelZ(-10.5f), 5);
        Assert.Equal(MapUtil.GetPixelZ(-10.5f), MapUtil.GetPixelZ(10.5f));

        // The cell position's z is the depth constant itself, not the row's depth.
        MapUtil.CHAR_Z_POS = 2f;
        Assert.Equal(2f, MapUtil.GridToPixel(3, 9).z);
        Assert.Equal(2f, MapUtil.GetPixelZ(0f));
    }

    [Fact]
    public void Scripts_retune_the_constants_and_the_half_cell_stays_as_it_was_first_derived()
    {
        using var scope = new ScriptScope();
        // With a cell size of 2 the centre of column 1 is 1 * 2 + 0.5 = 2.5, because the half cell
        // is not recomputed. Position 3 divided by 2 falls in cell 1.
        Assert.Equal("0.5|2.5|1|3", scope.Run("""
            const m = host.OrvekTS.MapUtil;
            m.MAP_CELL_SIZE = 2;
            [m.HALF_MAP_CELL_SIZE, m.GridToPixelX(1), m.PixelToGrid(3), m.AngleToDir(44)].join('|');
            """));
        Assert.Equal(2.5f, MapUtil.GridToPixelX(1));

        // Numbers are truncated to int where the parameter is one.
        Assert.Equal("2.5|-1|255", scope.Run("[m.GridToPixelX(1.9), m.Get8DirBy2Point(3, 3, 3, 3), m.AngleToDir(-500)].join('|')"));

        var original = MapUtil.dirDegree;
        // The script swaps in a cloned array, so the field must be writable from scripts and hand
        // back the very object that was assigned.
        Assert.Equal("90|true", scope.Run("const c = m.dirDegree.Clone(); m.dirDegree = c; m.dirDegree.GetValue(2) + '|' + (m.dirDegree === c)"));
        Assert.NotSame(original, MapUtil.dirDegree);
    }

    [Fact]
    public void Scripts_read_the_direction_constants_and_construct_neither_class()
    {
        using var scope = new ScriptScope();
        // The write to LEFT raises no error but has no effect: the joined list still shows 2 in
        // its place.
        Assert.Equal("0,1,2,3,4,5,6,7", scope.Run("""
            const d = host.OrvekTS.EntityDir;
            d.LEFT = 9;
            [d.Down, d.LEFT_DOWN, d.LEFT, d.LEFT_UP, d.UP, d.RIGHT_UP, d.RIGHT, d.RIGHT_DOWN].join(',');
            """));
        Assert.Equal("invalid arguments to OrvekTS.MapUtil constructor", scope.ErrorOf("new host.OrvekTS.MapUtil()"));
        Assert.Equal("invalid arguments to OrvekTS.EntityDir constructor", scope.ErrorOf("new host.OrvekTS.EntityDir()"));
    }
}
