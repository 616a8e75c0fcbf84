using System.Globalization;
using System.Numerics;
using System.Text;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// A stretch of track laid along the map's Bezier spline, from <see cref="from"/> to <see cref="to"/> (normalised
/// positions on the spline): at creation it gives the mesh renderer and the mesh collider on its object the swept
/// floor and walls. The control points are the spline's children, so the track and the progress bar follow one curve.
/// Meshes are made once per shape and reused by every later load.
/// </summary>
public sealed class TrackPiece : Component, IFieldCheck
{
    private static readonly Dictionary<string, Mesh> made = new(StringComparer.Ordinal);

    public BezierSpline? spline;
    public float from = 0f;
    public float to = 1f;
    /// <summary>Samples per curve of the spline (each run of four control points).</summary>
    public int samplesPerCurve = 16;
    public float width = 6f;
    public float wallHeight = 0.6f;
    public float wallThickness = 0.3f;
    public float thickness = 0.4f;
    public float textureLength = 6f;
    /// <summary>
    /// The floor's centre line itself, in the object's space, instead of a stretch of the spline (maps written in the
    /// map language give it), with the width and the bank in degrees (positive: the right edge lower) at each point.
    /// </summary>
    public Vector3[] points = Array.Empty<Vector3>();
    public float[] widths = Array.Empty<float>();
    public float[] banks = Array.Empty<float>();

    /// <summary>The shape's lengths: a floor needs width and thickness, walls may be left out (0), nothing may be negative.</summary>
    public FieldRangeProblem? CheckFields() =>
        FieldRangeProblem.Within(nameof(from), from, 0f, 1f)
        ?? FieldRangeProblem.Within(nameof(to), to, 0f, 1f)
        ?? FieldRangeProblem.AtLeast(nameof(samplesPerCurve), samplesPerCurve, 1)
        ?? FieldRangeProblem.AboveZero(nameof(width), width)
        ?? FieldRangeProblem.NotNegative(nameof(wallHeight), wallHeight)
        ?? FieldRangeProblem.NotNegative(nameof(wallThickness), wallThickness)
        ?? FieldRangeProblem.AboveZero(nameof(thickness), thickness)
        ?? FieldRangeProblem.AboveZero(nameof(textureLength), textureLength);

    protected override void OnCreate()
    {
        if (points.Length >= 2)
        {
            MeshRenderer? drawn = GetComponent<MeshRenderer>();
            if (drawn != null) drawn.Mesh = MeshAlongPoints(forCollision: false);
            MeshCollider? solid = GetComponent<MeshCollider>();
            if (solid != null) solid.Mesh = MeshAlongPoints(forCollision: true);
            return;
        }
        if (spline == null)
        {
            Log.Write("Track piece '" + SceneObject.Path + "' has no spline; it stays without a mesh");
            return;
        }
        MeshRenderer? r = GetComponent<MeshRenderer>();
        if (r != null) r.Mesh = MeshFor(spline, forCollision: false);
        MeshCollider? c = GetComponent<MeshCollider>();
        if (c != null) c.Mesh = MeshFor(spline, forCollision: true);
    }

    private Mesh MeshAlongPoints(bool forCollision)
    {
        var key = new StringBuilder();
        for (int i = 0; i < points.Length; i++)
            key.Append(CultureInfo.InvariantCulture, $"{points[i].X:R},{points[i].Y:R},{points[i].Z:R},{WidthAt(i):R},{BankAt(i):R};");
        key.Append(CultureInfo.InvariantCulture, $"{wallHeight:R}/{wallThickness:R}/{thickness:R}/{textureLength:R}/{forCollision}");
        string k = key.ToString();
        lock (made)
        {
            if (made.TryGetValue(k, out Mesh? cached)) return cached;
            var w = new float[points.Length];
            var b = new float[points.Length];
            for (int i = 0; i < points.Length; i++)
            {
                w[i] = WidthAt(i);
                b[i] = BankAt(i);
            }
            var shape = new ContentMeshes.TrackShape(width, wallHeight, wallThickness, thickness, Math.Max(0.5f, textureLength));
            Mesh mesh = ContentMeshes.TrackAlong(points, shape, (forCollision ? "track-collision-" : "track-") + SceneObject.Name, forCollision, w, b);
            made[k] = mesh;
            return mesh;
        }
    }

    private float WidthAt(int i) => i < widths.Length && widths[i] > 0f ? widths[i] : width;

    private float BankAt(int i) => i < banks.Length ? banks[i] : 0f;

    /// <summary>The drawn track, or the lighter one the ball collides with (only the faces it can touch).</summary>
    private Mesh? MeshFor(BezierSpline curve, bool forCollision)
    {
        int points = curve.Transform.ChildCount;
        int curves = (points - 1) / 3;
        if (curves < 1)
        {
            Log.Write("Track piece '" + SceneObject.Path + "': the spline needs at least four control points");
            return null;
        }
        var control = new Vector3[curves * 3 + 1];
        for (int i = 0; i < control.Length; i++) control[i] = Transform.InverseTransformPoint(curve.Transform.GetChild(i).Position);

        float a = Math.Clamp(Math.Min(from, to), 0f, 1f), b = Math.Clamp(Math.Max(from, to), 0f, 1f);
        int samples = Math.Max(2, (int)MathF.Ceiling((b - a) * curves * Math.Max(2, samplesPerCurve)) + 1);
        var key = new StringBuilder();
        foreach (Vector3 p in control) key.Append(CultureInfo.InvariantCulture, $"{p.X:R},{p.Y:R},{p.Z:R};");
        key.Append(CultureInfo.InvariantCulture, $"{a:R}-{b:R}/{samples}/{width:R}/{wallHeight:R}/{wallThickness:R}/{thickness:R}/{textureLength:R}/{forCollision}");
        string k = key.ToString();
        lock (made)
        {
            if (made.TryGetValue(k, out Mesh? cached)) return cached;
            var path = new Vector3[samples];
            for (int i = 0; i < samples; i++) path[i] = Evaluate(control, a + (b - a) * i / (samples - 1));
            var shape = new ContentMeshes.TrackShape(width, wallHeight, wallThickness, thickness, Math.Max(0.5f, textureLength));
            Mesh mesh = ContentMeshes.TrackAlong(path, shape, (forCollision ? "track-collision-" : "track-") + SceneObject.Name, forCollision);
            made[k] = mesh;
            return mesh;
        }
    }

    /// <summary>The point at normalised <paramref name="t"/> of a chain of cubic curves, each taking an equal share.</summary>
    public static Vector3 Evaluate(IReadOnlyList<Vector3> control, float t)
    {
        int curves = (control.Count - 1) / 3;
        float scaled = Math.Clamp(t, 0f, 1f) * curves;
        int i = Math.Min(curves - 1, (int)scaled);
        float u = scaled - i;
        Vector3 p0 = control[i * 3], p1 = control[i * 3 + 1], p2 = control[i * 3 + 2], p3 = control[i * 3 + 3];
        float v = 1 - u;
        return v * v * v * p0 + 3 * v * v * u * p1 + 3 * v * u * u * p2 + u * u * u * p3;
    }
}
