/*
 * Checks the position data that the match rules walk on: one list of board squares, one path per
 * seat and one yard per seat. One test compares the files in the source tree with what
 * BoardGeometry produces and can rewrite them; the others load the data through the GameLogic
 * assembly. A path holds 58 square numbers, which index the list of squares: locals 0 to 50 run
 * along the ring, 51 to 56 are the home column with the goal last, and 57 is the ring square just
 * before the start.
 */
using System.Numerics;
using Ludo.Host;

namespace Ludo.Tests.Match;

/// <summary>The shipped position resources: made from the board geometry, and every path fit for the rules.</summary>
public class BoardDataTests
{
    static readonly Resources shipped = new(typeof(GameLogic).Assembly);

    /// <summary>
    /// Resource names count seats from one: seat 0 has its path in "1" and its yard in "01".
    /// </summary>
    static PlayerPath PathOf(int seat) => shipped.LoadJson<PlayerPath>("PositionsData/" + (seat + 1));
    static HomePositionsOnBoard YardOf(int seat) => shipped.LoadJson<HomePositionsOnBoard>("PositionsData/0" + (seat + 1));
    /// <summary>
    /// The place in this array is the square number that the paths refer to, so the order must stay
    /// as loaded.
    /// </summary>
    static Vector2[] Squares() =>
        shipped.LoadJson<MovablePositionsOnBoard>("PositionsData/MovableBoardPositions").movablePositions.Select(v => v.Position()).ToArray();

    /// <summary>Set LUDO_WRITE_BOARD_DATA=1 to rewrite the resources from the geometry.</summary>
    [Fact]
    public void Shipped_files_are_what_the_geometry_gives()
    {
        var dir = Path.Combine(RepoRoot(), "src", "Ludo", "resources", "PositionsData");
        bool write = Environment.GetEnvironmentVariable("LUDO_WRITE_BOARD_DATA") == "1";
        foreach (var (name, record) in BoardGeometry.Resources())
        {
            var file = Path.Combine(dir, name + ".json");
            var expected = Resources.Json.Write(record, indented: false);
            // When writing is on, the checks below read back the file just written, so the test
            // still proves that the record survives a round trip.
            if (write) File.WriteAllText(file, expected + "\n");
            Assert.True(File.Exists(file), $"missing {name}");
            // The file is parsed and written again in compact form, so its layout and final
            // newline do not count, only its values. A record that is neither squares nor a yard
            // is read as a path, so a new kind of record needs its own case here.
            var actual = record switch
            {
                MovablePositionsOnBoard => Resources.Json.Write(Resources.Json.Read<MovablePositionsOnBoard>(File.ReadAllText(file)), false),
                HomePositionsOnBoard => Resources.Json.Write(Resources.Json.Read<HomePositionsOnBoard>(File.ReadAllText(file)), false),
                _ => Resources.Json.Write(Resources.Json.Read<PlayerPath>(File.ReadAllText(file)), false),
            };
            Assert.Equal(expected, actual);
        }
    }

    [Fact]
    public void Every_path_starts_on_its_own_start_square_and_runs_the_ring_in_order()
    {
        var starts = new HashSet<int>();
        for (int seat = 0; seat < 4; seat++)
        {
            var p = PathOf(seat).movablePositionIndex;
            Assert.Equal(58, p.Length);
            int s = p[0];
            Assert.Contains(s, new[] { 0, 13, 26, 39 });
            Assert.True(starts.Add(s), $"start square {s} shared");
            // The ring wraps at 52. From start 39, local 13 is square 0 and local 50 is square 37,
            // which leaves square 38 for local 57.
            for (int i = 0; i <= 50; i++) Assert.Equal((s + i) % 52, p[i]);
            Assert.Equal((s + 51) % 52, p[57]);
        }
    }

    [Fact]
    public void Home_columns_and_goals_belong_to_one_seat_and_are_never_safe()
    {
        var goals = new HashSet<int>();
        var owner = new Dictionary<int, int>();
        for (int seat = 0; seat < 4; seat++)
        {
            var p = PathOf(seat).movablePositionIndex;
            for (int i = 51; i <= 56; i++)
            {
                Assert.True(p[i] >= 52, $"seat {seat} local {i} on the ring");
                // TryAdd also fails when one seat names a square twice, so the 24 home squares
                // must all differ.
                Assert.True(owner.TryAdd(p[i], seat), $"square {p[i]} named by two seats");
                Assert.DoesNotContain(p[i], new GameLogic().globalSafePositionindexlist);
            }
            goals.Add(p[56]);
        }
        Assert.Equal(new HashSet<int> { 57, 63, 69, 75 }, goals);
        // The highest goal is square 75, so the list needs at least 76 entries for each path
        // number to have a position.
        Assert.True(Squares().Length >= 76);
    }

    [Fact]
    public void Local_eight_is_safe_and_local_nine_is_not_for_every_seat()
    {
        var safe = new GameLogic().globalSafePositionindexlist;
        for (int seat = 0; seat < 4; seat++)
        {
            var p = PathOf(seat).movablePositionIndex;
            Assert.Contains(p[8], safe);
            Assert.DoesNotContain(p[9], safe);
            // The safe list holds board squares, yet each seat must find safety at the same local
            // steps. For the seat starting on 13, local 8 is square 21, and it must be as safe as
            // square 8.
            for (int i = 0; i <= 50; i++) Assert.Equal(safe.Contains(i), safe.Contains(p[i]));
        }
    }

    [Fact]
    public void Walking_a_path_steps_to_a_neighbouring_cell_and_goes_clockwise()
    {
        var sq = Squares();
        const float s = 1f; // positions are in cells
        for (int seat = 0; seat < 4; seat++)
        {
            var p = PathOf(seat).movablePositionIndex;
            // Local 57 is left out because it does not follow the goal; it is checked on its own
            // below, next to the start and to local 50.
            var order = Enumerable.Range(0, 57).Select(i => p[i]).ToList();
            // The upper limit of 1.5 cells admits a diagonal step of about 1.41, but not a skipped
            // cell.
            for (int i = 1; i < order.Count; i++)
                Assert.InRange(Vector2.Distance(sq[order[i - 1]], sq[order[i]]), 0.99f * s, 1.5f * s);
            Assert.InRange(Vector2.Distance(sq[p[57]], sq[p[0]]), 0.99f * s, 1.5f * s);
            Assert.InRange(Vector2.Distance(sq[p[50]], sq[p[57]]), 0.99f * s, 1.01f * s);
        }
        // Once round the ring: the angle about the centre falls by a full turn (clockwise).
        double turn = 0;
        for (int g = 0; g < 52; g++)
        {
            var a = sq[g];
            var b = sq[(g + 1) % 52];
            // Atan2 of the cross and dot products gives the signed angle from one square to the
            // next about the origin; clockwise steps are negative, with Y pointing up.
            turn += Math.Atan2(a.X * b.Y - a.Y * b.X, Vector2.Dot(a, b));
        }
        Assert.Equal(-2 * Math.PI, turn, 3);
        Assert.Equal(76, sq.Distinct().Count());
    }

    [Theory]
    [InlineData(PlayerColor.Blue)]
    [InlineData(PlayerColor.Red)]
    [InlineData(PlayerColor.Green)]
    [InlineData(PlayerColor.Yellow)]
    public void With_the_picture_turned_for_the_user_colour_each_yard_shows_its_seat_colour(PlayerColor user)
    {
        // The unturned picture shows colour k in the yard of seat k.
        int c = (int)user;
        float angle = 90f * c * MathF.PI / 180f;
        var turn = Matrix3x2.CreateRotation(angle);
        for (int seat = 0; seat < 4; seat++)
        {
            // Seat 0 is the user, and the colours follow in seat order. With c = 1, seat 3 gets (1
            // + 3) % 4 = 0, so yard 0 turned by 90 degrees must cover yard 3.
            int colour = (c + seat) % 4;
            // Centres are compared and not single spots, so the spots of a yard may change places
            // when it turns.
            var painted = Centre(YardOf(colour).homePositions.Select(v => Vector2.Transform(v.Position(), turn)));
            var under = Centre(YardOf(seat).homePositions.Select(v => v.Position()));
            Assert.True(Vector2.Distance(painted, under) < 0.01f, $"seat {seat} shows the wrong colour");
        }
        // and the squares stay squares when the picture turns a quarter.
        var sq = Squares();
        foreach (var g in Enumerable.Range(0, 76))
        {
            var turned = Vector2.Transform(sq[g], Matrix3x2.CreateRotation(MathF.PI / 2));
            Assert.Contains(sq, q => Vector2.Distance(q, turned) < 0.01f);
        }
    }

    [Fact]
    public void Yards_hold_four_spots_off_every_square()
    {
        var sq = Squares();
        for (int seat = 0; seat < 4; seat++)
        {
            var spots = YardOf(seat).homePositions;
            Assert.True(spots.Length >= 4);
            foreach (var v in spots)
                Assert.All(sq, q => Assert.True(Vector2.Distance(q, v.Position()) > 1f));
        }
    }

    static Vector2 Centre(IEnumerable<Vector2> pts)
    {
        var list = pts.ToList();
        return list.Aggregate(Vector2.Zero, (a, b) => a + b) / list.Count;
    }

    internal static string RepoRoot()
    {
        // Climbs from the test output folder until a folder holds Ludo.slnx; past the drive root d
        // is null and the method throws.
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Ludo.slnx"))) d = d.Parent;
        return d?.FullName ?? throw new InvalidOperationException("repository root not found");
    }
}
