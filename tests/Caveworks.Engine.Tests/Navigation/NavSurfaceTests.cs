using System.Numerics;

namespace Caveworks.Engine.Tests.Navigation;

public class NavSurfaceTests
{
    private static readonly Vector3 BoxSize = new(4f, 2f, 4f);

    [Theory]
    [InlineData(-8f, -8f, 8f, 8f)]    // diagonal: a grid walk would stair-step
    [InlineData(-9f, 3f, 9f, 4.5f)]   // shallow slope
    [InlineData(5f, -9f, 5.2f, 9f)]   // nearly along z
    [InlineData(-3f, 5f, -3f, 5f)]    // start is the goal
    public void Path_OnOpenGround_IsOneStraightSegment(float fx, float fz, float tx, float tz)
    {
        using var f = new NavFixture();
        f.Box(new Vector3(7.5f, 0f, -7f), new Vector3(1f, 1f, 1f)); // off to the side, clear of every line
        f.Surface.Build();
        var corners = new List<Vector3>();

        Assert.True(f.Surface.CalculatePath(new Vector3(fx, 0f, fz), new Vector3(tx, 0f, tz), corners, out bool partial));

        Assert.False(partial);
        Assert.Equal(2, corners.Count);
        Assert.Equal(new Vector3(fx, 0f, fz), corners[0]);
        Assert.Equal(new Vector3(tx, 0f, tz), corners[1]);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    public void Path_AroundObstacle_KeepsAgentRadiusClear_AndIsNearlyShortest(float yaw)
    {
        using var f = new NavFixture();
        f.Box(Vector3.Zero, BoxSize, yaw);
        f.Surface.Build();
        var corners = new List<Vector3>();
        var from = new Vector3(-7f, 0f, 0.3f);
        var to = new Vector3(7f, 0f, -0.2f);

        Assert.True(f.Surface.CalculatePath(from, to, corners));

        Assert.Equal(from, corners[0]);
        Assert.Equal(to, corners[^1]);
        // It wraps round one side of the box: every turn bends the same way, and not by much in all.
        Assert.True(corners.Count >= 3);
        float turning = 0f;
        int firstSign = 0;
        for (int i = 1; i < corners.Count - 1; i++)
        {
            var a = corners[i] - corners[i - 1];
            var b = corners[i + 1] - corners[i];
            int sign = MathF.Sign(a.Z * b.X - a.X * b.Z);
            if (i == 1) firstSign = sign;
            Assert.Equal(firstSign, sign);
            turning += Mathx.Angle(a, b);
        }
        Assert.InRange(turning, 30f, 120f);
        // Clearance measured in the box's own frame so the turned case is checked too.
        var inverse = Mathx.Euler(0f, -yaw, 0f);
        var local = corners.Select(c => Vector3.Transform(c, inverse)).ToList();
        // Cells are tested at their centres, so a path may graze the grown edge by up to half a cell's diagonal.
        Assert.True(NavFixture.MinClearance(local, Vector3.Zero, BoxSize) >= NavFixture.AgentRadius - NavFixture.Cell * 0.71f);
        // Round the grown square's corners: at most a couple of cells longer than that.
        float bound = yaw == 0f ? 2f * MathF.Sqrt(4.5f * 4.5f + 2.5f * 2.5f) + 5f : 16.5f;
        Assert.InRange(NavFixture.Length(corners), 14.5f, bound + 0.5f);
    }

    [Theory]
    [InlineData(1.8f, 0f, 5f, true, 2.5f, 0f)]     // inside the box: out to its grown edge
    [InlineData(0.3f, -1.9f, 5f, true, 0.3f, -2.5f)]
    [InlineData(1.8f, 0f, 0.4f, false, 0f, 0f)]    // the edge is 0.7 away
    [InlineData(6f, 4f, 0.1f, true, 6f, 4f)]       // open ground: the point itself
    [InlineData(13f, 2f, 5f, true, 10f, 2f)]       // beyond the level: its border
    [InlineData(13f, 2f, 2f, false, 0f, 0f)]
    public void SamplePosition_FindsNearestWalkablePoint_WithinMaxDistance(float px, float pz, float maxDistance, bool found, float ex, float ez)
    {
        using var f = new NavFixture();
        f.Box(Vector3.Zero, BoxSize);
        f.Surface.Height = 0.5f;
        f.Surface.Build();

        bool ok = f.Surface.SamplePosition(new Vector3(px, 7f, pz), maxDistance, out var hit);

        Assert.Equal(found, ok);
        if (!found) return;
        Assert.Equal(0.5f, hit.Y);
        Assert.InRange(hit.X, ex - NavFixture.Cell, ex + NavFixture.Cell);
        Assert.InRange(hit.Z, ez - NavFixture.Cell, ez + NavFixture.Cell);
        Assert.True(f.Surface.IsWalkable(hit));
        Assert.True(Vector2.Distance(new(px, pz), new(hit.X, hit.Z)) <= maxDistance);
    }

    [Fact]
    public void UpdateInPlace_OpensABlockedPath_AndClosesIt_OnlyWhenAsked()
    {
        using var f = new NavFixture();
        f.Box(new Vector3(-6f, 0f, 0f), new Vector3(8f, 1f, 1f));
        f.Box(new Vector3(6f, 0f, 0f), new Vector3(8f, 1f, 1f));
        var door = f.Box(Vector3.Zero, new Vector3(4f, 1f, 1f));
        f.Surface.Build();
        var from = new Vector3(0f, 0f, -5f);
        var to = new Vector3(0f, 0f, 5f);
        var corners = new List<Vector3>();

        f.Surface.CalculatePath(from, to, corners, out bool partial);
        Assert.True(partial);
        Assert.True(corners[^1].Z < -0.9f);

        door.GameObject.SetActive(false);
        f.Surface.CalculatePath(from, to, corners, out partial);
        Assert.True(partial); // the grid changes only when updated

        f.Surface.UpdateInPlace();
        f.Surface.CalculatePath(from, to, corners, out partial);
        Assert.False(partial);
        Assert.Equal(to, corners[^1]);

        door.GameObject.SetActive(true);
        f.Surface.UpdateInPlace(NavRect.FromCenter(Vector3.Zero, 5f, 3f));
        f.Surface.CalculatePath(from, to, corners, out partial);
        Assert.True(partial);
    }

    [Fact]
    public void UpdateInPlace_AfterAnObstacleMoves_FreesItsOldCells_AndBlocksTheNewOnes()
    {
        using var f = new NavFixture();
        var box = f.Box(new Vector3(-5f, 0f, 0f), new Vector3(2f, 1f, 2f));
        var untouched = f.Circle(new Vector3(5f, 0f, 5f), 1f);
        f.Surface.Build();
        int version = f.Surface.Version;

        box.Transform.Position = new Vector3(4f, 0f, -4f);
        f.Surface.UpdateInPlace();

        Assert.True(f.Surface.IsWalkable(new Vector3(-5f, 0f, 0f)));
        Assert.False(f.Surface.IsWalkable(new Vector3(4f, 0f, -4f)));
        Assert.False(f.Surface.IsWalkable(untouched.Transform.Position));
        Assert.NotEqual(version, f.Surface.Version);

        version = f.Surface.Version;
        f.Surface.UpdateInPlace(); // nothing changed since
        Assert.Equal(version, f.Surface.Version);
    }

    [Fact]
    public void Path_ToAnEnclosedDestination_EndsAtTheNearestReachablePoint()
    {
        using var f = new NavFixture();
        // A closed pen of four walls; its inside (x 4…6, z −1…1 once grown) is unreachable from outside.
        f.Box(new Vector3(5f, 0f, 2f), new Vector3(5f, 1f, 1f));
        f.Box(new Vector3(5f, 0f, -2f), new Vector3(5f, 1f, 1f));
        f.Box(new Vector3(3f, 0f, 0f), new Vector3(1f, 1f, 5f));
        f.Box(new Vector3(7f, 0f, 0f), new Vector3(1f, 1f, 5f));
        f.Surface.Build();
        var corners = new List<Vector3>();

        Assert.True(f.Surface.CalculatePath(new Vector3(-6f, 0f, 0f), new Vector3(4.5f, 0f, 0f), corners, out bool partial));

        Assert.True(partial);
        // Nearest reachable: just outside the grown left wall at x = 2, 2.5 from the goal (the others are 3 or more).
        Assert.InRange(corners[^1].X, 2f - NavFixture.Cell, 2f + 0.01f);
        Assert.InRange(corners[^1].Z, -NavFixture.Cell, NavFixture.Cell);
    }

    [Fact]
    public void WalkableGrid_ShowsObstacleCellsBlocked_AndTheRestOpen()
    {
        using var f = new NavFixture();
        f.Circle(new Vector3(2f, 0f, 3f), 1f);
        f.Surface.Build();

        var grid = f.Surface.GetWalkableGrid();

        Assert.Equal(80, grid.GetLength(0));
        Assert.Equal(80, grid.GetLength(1));
        int blocked = 0;
        for (int x = 0; x < 80; x++)
            for (int z = 0; z < 80; z++)
            {
                var centre = new Vector3(-10f + (x + 0.5f) * 0.25f, 0f, -10f + (z + 0.5f) * 0.25f);
                bool inGrownCircle = Vector3.Distance(centre, new Vector3(2f, 0f, 3f)) <= 1.5f;
                Assert.Equal(!inGrownCircle, grid[x, z]);
                if (!grid[x, z]) blocked++;
            }
        Assert.InRange(blocked, 100, 130); // area of a 1.5 circle is ≈ 113 cells
        var image = f.Surface.EncodeDebugImage();
        const string header = "P5\n80 80\n255\n";
        Assert.Equal(header, System.Text.Encoding.ASCII.GetString(image, 0, header.Length));
        Assert.Equal(header.Length + 80 * 80, image.Length);
        // Row 0 is the far (+z) edge; the circle's centre (2, 3) is cell (48, 52), image row 79 - 52.
        Assert.Equal(0, image[header.Length + (79 - 52) * 80 + 48]);
        Assert.Equal(255, image[header.Length]);
    }
}
