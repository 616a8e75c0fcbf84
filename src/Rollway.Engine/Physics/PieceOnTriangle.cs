using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rollway.Engine;

/// <summary>
/// The contacts of a broken piece with a triangle of a static mesh (the track under a pane), made here instead of by
/// the library's general test of two convex shapes. A piece is a small hull of a dozen corners: each corner within
/// reach of the triangle's face, and over it, is held up by the face, up to four corners, the deepest first. The pieces
/// of a pane lie about on the track for two seconds, each overlapping the bounds of four or five triangles, and the
/// general test of those pairs was most of a glass map's simulation.
/// </summary>
/// <remarks>
/// Only corners meet faces. A piece's edge across a triangle's edge meets the faces on either side instead, so a piece
/// stays on a floor of many triangles and against its walls, and over the outer edge of a floor it tips and falls off.
/// </remarks>
internal static class PieceOnTriangle
{
    /// <summary>Contacts kept a pair at most (the library's room for one pair).</summary>
    internal const int MaxCorners = 4;

    /// <summary>Reach of a corner still a little above the face: the contact stops it before it gets there.</summary>
    internal const float RestingReach = 0.02f;

    /// <summary>
    /// Registers the contacts of <paramref name="piece"/> with <paramref name="triangle"/> for the step numbered
    /// <paramref name="step"/>, of <paramref name="stepSeconds"/>, about to run; returns how many corners touch.
    /// </summary>
    public static int Touch(World world, OwnedPointCloudShape piece, OwnedTriangleShape triangle, float stepSeconds, long step)
    {
        if (piece.RigidBody is not { } pieceBody || triangle.RigidBody is not { } floorBody) return 0;
        ref RigidBodyData data = ref pieceBody.Data;
        // As the library does: a piece asleep on a floor that is asleep or static keeps the contacts it has.
        if (!data.IsActive && !floorBody.Data.IsActive) return 0;
        ref readonly TriangleFace tri = ref triangle.Face();
        if (tri.Degenerate) return 0;
        JVector a = tri.A, face = tri.Normal;

        // The face holds the piece on the side its centre was on a step ago: a thin piece falling fast can have its
        // centre through the face before its first contact, and would be pushed on through.
        JVector before = data.Position - data.Velocity * stepSeconds;
        JVector n = (before - a) * face < 0f ? -face : face;
        float centreHeight = (data.Position - a) * n;
        float approach = MathF.Max(0f, -(data.Velocity * n)) + data.AngularVelocity.Length() * piece.Reach;
        float reach = RestingReach + approach * stepSeconds;
        // The piece's bounds overlap the triangle's, but no corner can come near its face.
        if (centreHeight - piece.Reach > reach) return 0;
        float around = piece.Reach + reach;
        JVector nearest = SphereRollFilter.ClosestPointOnTriangle(data.Position, a, tri.B, tri.C, out _);
        if ((data.Position - nearest).LengthSquared() > around * around) return 0;

        Span<float> depths = stackalloc float[MaxCorners];
        Span<JVector> corners = stackalloc JVector[MaxCorners];
        int kept = 0;
        ReadOnlySpan<JVector> points = piece.WorldCorners(step);
        for (int i = 0; i < points.Length; i++)
        {
            JVector w = points[i];
            float d = (w - a) * n;
            if (d > reach || !tri.Over(in w)) continue;
            // Kept deepest first; a corner shallower than four kept ones is dropped.
            int at = kept;
            while (at > 0 && depths[at - 1] > d) at--;
            if (at >= MaxCorners) continue;
            for (int j = Math.Min(kept, MaxCorners - 1); j > at; j--)
            {
                depths[j] = depths[j - 1];
                corners[j] = corners[j - 1];
            }
            depths[at] = d;
            corners[at] = w;
            if (kept < MaxCorners) kept++;
        }
        if (kept == 0) return 0;

        // The library keys a pair by its shapes' numbers, the lower first; the normal runs from the first body to the
        // second, and the pair's arbiter is looked up once.
        bool pieceFirst = piece.ShapeId < triangle.ShapeId;
        ulong first = pieceFirst ? piece.ShapeId : triangle.ShapeId, second = pieceFirst ? triangle.ShapeId : piece.ShapeId;
        JVector normal = pieceFirst ? -n : n;
        world.GetOrCreateArbiter(first, second, pieceFirst ? pieceBody : floorBody, pieceFirst ? floorBody : pieceBody, out Arbiter arbiter);
        for (int i = 0; i < kept; i++)
        {
            JVector onPiece = corners[i];
            JVector onFace = onPiece - n * depths[i];
            if (pieceFirst) world.RegisterContact(arbiter, in onPiece, in onFace, in normal);
            else world.RegisterContact(arbiter, in onFace, in onPiece, in normal);
        }
        return kept;
    }
}
