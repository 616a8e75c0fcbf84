using System.Numerics;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>One point of the track's centre line, about a metre from the next.</summary>
internal readonly record struct TrackSample(Vector3 Position, float Heading, float Width, float Bank, float Wall, float Distance, bool Floor);

/// <summary>A stretch of floor without a break: one track mesh from sample <see cref="First"/> to <see cref="Last"/>.</summary>
internal readonly record struct TrackStretch(int First, int Last, float Wall);

/// <summary>Where a thing stands on the track: the floor's centre under it, the directions there, and the track's width.</summary>
internal readonly record struct TrackFrame(Vector3 Position, Vector3 Forward, Vector3 Right, Vector3 Up, float Heading, float Width, bool Floor);

/// <summary>
/// The track's centre line, laid piece by piece as a map file describes it: a heading (degrees, 0 along +z, 90 along
/// +x), a height, a width, a bank and a wall height, sampled about every metre, with the breaks of jumps and steps.
/// </summary>
internal sealed class TrackLayout
{
    public const float Step = 1f;

    private readonly List<TrackSample> samples = new();
    private readonly List<TrackStretch> stretches = new();
    private readonly List<(float Distance, float Low, float High, float Width, float Heading)> risers = new();
    private int stretchStart;

    public TrackLayout(Vector3 start, float width, float wall)
    {
        Position = start;
        Width = width;
        Wall = wall;
        samples.Add(new TrackSample(start, 0f, width, 0f, wall, 0f, true));
    }

    public Vector3 Position { get; private set; }
    public float Heading { get; private set; }
    public float Width { get; private set; }
    public float Wall { get; private set; }
    public float Length => samples[^1].Distance;
    public IReadOnlyList<TrackSample> Samples => samples;
    public IReadOnlyList<TrackStretch> Stretches => stretches;

    /// <summary>The faces of steps: where, from which floor height to which, how wide, facing which way.</summary>
    public IReadOnlyList<(float Distance, float Low, float High, float Width, float Heading)> Risers => risers;

    public static Vector3 ForwardOf(float heading)
    {
        float a = heading * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }

    public static Vector3 RightOf(float heading)
    {
        float a = heading * MathF.PI / 180f;
        return new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a));
    }

    /// <summary>
    /// Runs <paramref name="length"/> metres, turning by <paramref name="turn"/> degrees (positive: right), changing
    /// height by <paramref name="rise"/> on a smooth curve, the width to <paramref name="widthEnd"/>, banking up to
    /// <paramref name="bank"/> degrees in the middle; without floor across a gap.
    /// </summary>
    public void Run(float length, float turn, float rise, float widthEnd, float bank, bool floor = true)
    {
        int steps = Math.Max(1, (int)MathF.Ceiling(length / StepFor(length, turn, rise, widthEnd, bank)));
        if (!floor) EndStretch();
        Vector3 from = Position;
        float heading0 = Heading, width0 = Width, y0 = from.Y;
        Vector3 flat = new(from.X, 0f, from.Z);
        for (int i = 1; i <= steps; i++)
        {
            float f = (float)i / steps, fm = (i - 0.5f) / steps;
            float h = heading0 + turn * fm;
            flat += ForwardOf(h) * (length / steps);
            float y = y0 + rise * Smooth(f);
            float w = width0 + (widthEnd - width0) * f;
            float b = bank * BankShape(f);
            Heading = heading0 + turn * f;
            Width = w;
            Position = new Vector3(flat.X, y, flat.Z);
            samples.Add(new TrackSample(Position, Heading, w, b, Wall, samples[^1].Distance + length / steps, floor));
        }
        if (!floor) stretchStart = samples.Count - 1;
    }

    /// <summary>A sudden change of floor height: a face to climb (or a drop) right here.</summary>
    public void StepHeight(float change)
    {
        EndStretch();
        float low = Math.Min(Position.Y, Position.Y + change), high = Math.Max(Position.Y, Position.Y + change);
        risers.Add((Length, low, high, Width, Heading));
        Position += new Vector3(0f, change, 0f);
        Vector3 forward = ForwardOf(Heading) * 0.05f;
        Position += forward;
        samples.Add(new TrackSample(Position, Heading, Width, 0f, Wall, Length + 0.05f, true));
        stretchStart = samples.Count - 1;
    }

    /// <summary>New wall height from here on.</summary>
    public void SetWalls(float height)
    {
        if (height == Wall) return;
        EndStretch();
        Wall = height;
        TrackSample last = samples[^1];
        samples[^1] = last with { Wall = height };
        stretchStart = samples.Count - 1;
    }

    /// <summary>Closes the last stretch of floor (call once at the end as well).</summary>
    public void EndStretch()
    {
        int last = samples.Count - 1;
        if (last > stretchStart && samples[last].Floor) stretches.Add(new TrackStretch(stretchStart, last, samples[stretchStart].Wall));
        stretchStart = last;
    }

    /// <summary>Where the track is at <paramref name="distance"/> metres from the start.</summary>
    public TrackFrame At(float distance)
    {
        int hi = 1;
        int lo = 0, top = samples.Count - 1;
        while (lo < top)
        {
            int mid = (lo + top) / 2;
            if (samples[mid].Distance < distance) lo = mid + 1;
            else top = mid;
        }
        hi = Math.Clamp(lo, 1, samples.Count - 1);
        TrackSample a = samples[hi - 1], b = samples[hi];
        float span = b.Distance - a.Distance;
        float f = span > 1e-5f ? Math.Clamp((distance - a.Distance) / span, 0f, 1f) : 1f;
        Vector3 p = Vector3.Lerp(a.Position, b.Position, f);
        float heading = a.Heading + (b.Heading - a.Heading) * f;
        float bank = (a.Bank + (b.Bank - a.Bank) * f) * MathF.PI / 180f;
        Vector3 forward = ForwardOf(heading), right = RightOf(heading);
        Vector3 up = Maths.Up;
        Vector3 bankedRight = right * MathF.Cos(bank) - up * MathF.Sin(bank);
        Vector3 bankedUp = right * MathF.Sin(bank) + up * MathF.Cos(bank);
        return new TrackFrame(p, forward, bankedRight, bankedUp, heading, a.Width + (b.Width - a.Width) * f, a.Floor && b.Floor);
    }

    /// <summary>
    /// The first place where the track passes through itself, as two distances, or null: two samples far apart
    /// along the track that lie closer side by side than their half widths and within a ball's height of each other.
    /// </summary>
    public (float, float)? FindCrossing()
    {
        for (int i = 0; i < samples.Count; i++)
        {
            TrackSample a = samples[i];
            for (int j = i + 1; j < samples.Count; j++)
            {
                TrackSample b = samples[j];
                if (b.Distance - a.Distance < Math.Max(20f, 3f * Math.Max(a.Width, b.Width))) continue;
                if (!a.Floor && !b.Floor) continue;
                float dx = a.Position.X - b.Position.X, dz = a.Position.Z - b.Position.Z;
                float reach = (a.Width + b.Width) * 0.5f + 1f;
                if (dx * dx + dz * dz < reach * reach && MathF.Abs(a.Position.Y - b.Position.Y) < 4f) return (a.Distance, b.Distance);
            }
        }
        return null;
    }

    /// <summary>The lowest and highest corner of a box round the whole track.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (TrackSample s in samples)
        {
            min = Vector3.Min(min, s.Position);
            max = Vector3.Max(max, s.Position);
        }
        return (min, max);
    }

    /// <summary>
    /// How far apart the samples of a run lie: a plain straight needs few (its floor is flat between them), a curve
    /// one every 4 degrees, a slope or a change of width one every 2 m; never more than a metre apart in a tight turn.
    /// </summary>
    private float StepFor(float length, float turn, float rise, float widthEnd, float bank)
    {
        float step = 4f;
        if (rise != 0f || widthEnd != Width) step = 2f;
        if (turn != 0f)
        {
            float radius = length / (MathF.Abs(turn) * MathF.PI / 180f);
            step = Math.Min(step, Math.Max(Step, radius * 4f * MathF.PI / 180f));
        }
        if (bank != 0f) step = Math.Min(step, 2f);
        return step;
    }

    private static float Smooth(float f) => f * f * (3f - 2f * f);

    /// <summary>A bank that leans in over the first quarter of a turn and out over the last.</summary>
    private static float BankShape(float f) => f < 0.25f ? Smooth(f / 0.25f) : f > 0.75f ? Smooth((1f - f) / 0.25f) : 1f;
}
