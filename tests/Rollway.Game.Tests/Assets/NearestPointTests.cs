using System.Numerics;

namespace Rollway.Game.Tests.Assets;

public class NearestPointTests
{
    // A winding track of half-metre samples that crosses over itself, with a stretch of repeated points (ties).
    private static Vector3[] Track()
    {
        var points = new Vector3[1500];
        for (int i = 0; i < points.Length; i++)
        {
            float s = i * 0.5f;
            points[i] = new Vector3(30f * MathF.Sin(s / 40f), 0.02f * s, 25f * MathF.Sin(s / 20f));
        }
        for (int i = 700; i < 710; i++) points[i] = points[699];
        return points;
    }

    [Fact]
    public void Agrees_with_trying_every_point_along_a_moving_walk_and_at_jumps()
    {
        Vector3[] track = Track();
        var nearest = new NearestPoint(track);
        var random = new Random(7);
        for (int i = 0; i < 3000; i++)
        {
            // Mostly a walk along the track (as the ball goes), every so often a jump anywhere (a respawn).
            Vector3 at = i % 50 == 0
                ? new Vector3(random.NextSingle() * 80f - 40f, random.NextSingle() * 30f - 5f, random.NextSingle() * 60f - 30f)
                : track[(i / 2) % track.Length] + new Vector3(random.NextSingle() - 0.5f, random.NextSingle() * 3f, random.NextSingle() - 0.5f);
            Assert.Equal(nearest.ByEveryPoint(at), nearest.Find(at));
        }
    }

    [Fact]
    public void Ties_go_to_the_first_point_and_no_number_gives_the_start()
    {
        Vector3[] track = Track();
        var nearest = new NearestPoint(track);
        nearest.Find(track[1400]);

        Assert.Equal(699, nearest.Find(track[705]));
        Assert.Equal(0, nearest.Find(new Vector3(float.NaN, 0f, 0f)));
        Assert.Equal(0, nearest.Find(new Vector3(float.PositiveInfinity, 0f, 0f)));
        Assert.Equal(0, new NearestPoint(Array.Empty<Vector3>()).Find(Vector3.Zero));
    }
}
