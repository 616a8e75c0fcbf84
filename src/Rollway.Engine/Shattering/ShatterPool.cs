using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// The pieces of one object cut ahead of its break, switched off while they wait, each with its pose relative to the
/// object as it stood when it was cut: a break puts them at the object's pose of that moment.
/// </summary>
internal sealed class ShatterPool
{
    private readonly List<SceneObject> pieces = new();
    private readonly List<Vector3> offsets = new();
    private readonly List<Quaternion> turns = new();
    private SceneObject? target;
    private int iterations;
    private Material? cutMaterial;

    private bool tried;

    public int Count => pieces.Count;

    public bool Fits(SceneObject target, int iterations, Material? cutMaterial) =>
        pieces.Count > 0 && this.target == target && this.iterations == iterations && this.cutMaterial == cutMaterial;

    /// <summary>The cut for these settings was made, or found impossible; it is not tried again.</summary>
    public bool TriedFor(SceneObject target, int iterations, Material? cutMaterial) =>
        tried && this.target == target && this.iterations == iterations && this.cutMaterial == cutMaterial;

    /// <summary>Starts a cut for these settings (the pieces follow by <see cref="Add"/>).</summary>
    public void Begin(SceneObject target, int iterations, Material? cutMaterial)
    {
        tried = true;
        this.target = target;
        this.iterations = iterations;
        this.cutMaterial = cutMaterial;
    }

    public void Add(SceneObject piece, Vector3 offset, Quaternion turn)
    {
        pieces.Add(piece);
        offsets.Add(offset);
        turns.Add(turn);
    }

    public SceneObject Piece(int i) => pieces[i];
    public Vector3 Offset(int i) => offsets[i];
    public Quaternion Turn(int i) => turns[i];

    public bool Holds(SceneObject piece)
    {
        for (int i = 0; i < pieces.Count; i++)
            if (pieces[i] == piece) return true;
        return false;
    }

    public void DestroyAll(Component owner)
    {
        for (int i = 0; i < pieces.Count; i++)
        {
            SceneObject piece = pieces[i];
            // A piece that never came out was never created, so its body hears of no destroy step: the physics world
            // is told here, or the parked body would stay in the library's world for good.
            RigidBody? body = piece.GetComponent<RigidBody>();
            if (body != null) piece.Runtime?.Physics.MarkDirty(body);
            // The library may hold on to a removed body's shapes for a while; through them a piece must not keep
            // its broken object, and so the whole scene, alive.
            PieceRemoval? removal = piece.GetComponent<PieceRemoval>();
            if (removal != null) removal.Owner = null;
            if (!piece.IsDestroyed) owner.Destroy(piece);
        }
        Forget();
    }

    /// <summary>Drops the pieces without touching them (a copy of the component starts with none of its own).</summary>
    public void Forget()
    {
        pieces.Clear();
        offsets.Clear();
        turns.Clear();
        target = null;
        tried = false;
    }
}
