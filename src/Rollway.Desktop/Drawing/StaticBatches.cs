using System.Numerics;
using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>
/// Static opaque geometry merged per material into a few native meshes, so a whole track costs a handful of draw
/// calls. Rebuilt when a static renderer appears, disappears, moves or changes its mesh (in practice at scene load).
/// Keeps the merged triangles in world axes too, for finding the ground under shadows. Batches draw narrowest first:
/// the wide ground under a map then comes last, and the depth test skips the shading of the part the track hides.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    private readonly Dictionary<MeshRenderer, SourceState> sources = new(ReferenceEqualityComparer.Instance);
    private readonly List<Batch> batches = new();
    private readonly List<MeshRenderer> eligible = new();
    private readonly NativeMeshAssembler assembler = new();

    public IReadOnlyList<Batch> Batches => batches;
    public GroundTriangles Ground { get; } = new();
    public int RebuildCount { get; private set; }

    public int DrawCallCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < batches.Count; i++) n += batches[i].Parts.Count;
            return n;
        }
    }

    /// <summary>Whether this renderer is drawn by a batch instead of on its own.</summary>
    public bool Covers(MeshRenderer r) => sources.ContainsKey(r);

    public static bool IsEligible(MeshRenderer r) =>
        r.Static && r.IsActiveAndEnabled && r.Mesh != null && !r.Material.Transparent &&
        r.Material.Shading is ShadingKind.Lit or ShadingKind.Unlit;

    /// <summary>Checks the scene's renderers against what is merged and rebuilds when they differ.</summary>
    public void Sync(List<MeshRenderer> renderers)
    {
        bool dirty = false;
        int count = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (!IsEligible(r)) continue;
            count++;
            if (!sources.TryGetValue(r, out SourceState s) || s.TransformVersion != r.Transform.Version ||
                s.Mesh != r.Mesh || s.MeshVersion != r.Mesh!.Version)
            {
                dirty = true;
                break;
            }
        }
        if (!dirty && count == sources.Count) return;
        Rebuild(renderers);
    }

    private void Rebuild(List<MeshRenderer> renderers)
    {
        Clear();
        RebuildCount++;
        eligible.Clear();
        for (int i = 0; i < renderers.Count; i++)
            if (IsEligible(renderers[i])) eligible.Add(renderers[i]);

        var groups = new Dictionary<MaterialKey, List<MeshRenderer>>();
        foreach (MeshRenderer r in eligible)
        {
            var key = new MaterialKey(r.Material);
            if (!groups.TryGetValue(key, out List<MeshRenderer>? list)) groups[key] = list = new List<MeshRenderer>();
            list.Add(r);
            sources[r] = new SourceState(r.Transform.Version, r.Mesh!, r.Mesh!.Version);
        }
        var spans = new List<float>();
        foreach (var (_, list) in groups)
        {
            var low = new Vector3(float.MaxValue);
            var high = new Vector3(float.MinValue);
            foreach (MeshRenderer r in list)
            {
                Matrix4x4 world = r.Transform.LocalToWorld;
                assembler.Add(r.Mesh!, world);
                Ground.Add(r.Mesh!, world);
                foreach (Vector3 v in r.Mesh!.Vertices)
                {
                    Vector3 w = Vector3.Transform(v, world);
                    low = Vector3.Min(low, w);
                    high = Vector3.Max(high, w);
                }
            }
            var bounds = new List<NativeBox>();
            var batch = new Batch(list[0].Material.Clone(), assembler.Upload(bounds), bounds);
            float span = MathF.Max(high.X - low.X, high.Z - low.Z);
            int at = 0;
            while (at < spans.Count && spans[at] <= span) at++;
            spans.Insert(at, span);
            batches.Insert(at, batch);
        }
        eligible.Clear();
    }

    private void Clear()
    {
        foreach (Batch b in batches)
            foreach (Raylib_cs.Mesh m in b.Parts) Raylib_cs.Raylib.UnloadMesh(m);
        batches.Clear();
        sources.Clear();
        Ground.Clear();
    }

    public void Dispose() => Clear();

    /// <param name="Bounds">Each part's box, in the parts' order.</param>
    internal sealed record Batch(Material Material, List<Raylib_cs.Mesh> Parts, List<NativeBox> Bounds);

    private readonly record struct SourceState(int TransformVersion, Mesh Mesh, int MeshVersion);

    /// <summary>What makes two materials draw the same.</summary>
    private readonly record struct MaterialKey(ShadingKind Shading, Engine.Color Color, Texture? Texture)
    {
        public MaterialKey(Material m) : this(m.Shading, m.Color, m.Texture) { }
    }
}
