using System.Numerics;
using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>
/// Engine meshes uploaded in native axes, once and again whenever their data changes. <see cref="KeepOnly"/> runs
/// when a scene has loaded: it uploads the mesh of every renderer of the scene, switched-off ones too (a pane's
/// pieces wait switched off, and their first draw is the frame of the break), and frees the uploads no renderer holds
/// any more (the previous map's). Between loads the same release runs now and then without uploading, so meshes
/// made and dropped in play do not fill the GPU over a long session; a mesh a renderer still holds is never freed,
/// however long it goes undrawn.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    /// <summary>Frames between two releases of meshes no renderer holds, within one scene.</summary>
    public const int SweepFrames = 600;

    private readonly Dictionary<Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> stale = new();
    private readonly NativeMeshAssembler assembler = new();
    private int frame;
    private int mark;

    /// <summary>Engine meshes with an upload.</summary>
    public int Count => entries.Count;

    /// <summary>Native meshes held (an engine mesh of more than 65535 vertices takes several).</summary>
    public int NativeCount
    {
        get
        {
            int n = 0;
            foreach (Entry e in entries.Values) n += e.Parts.Count;
            return n;
        }
    }

    /// <summary>Whether <paramref name="mesh"/> has an upload of its current data.</summary>
    public bool Holds(Mesh mesh) => entries.TryGetValue(mesh, out Entry? e) && e.Version == mesh.Version;

    /// <summary>Once per frame, with the frame's renderers: every <see cref="SweepFrames"/> frames, frees what none holds.</summary>
    public void EndFrame(List<MeshRenderer> renderers, StaticBatches statics)
    {
        frame++;
        if (frame % SweepFrames == 0) KeepOnly(renderers, statics, upload: false);
    }

    /// <summary>
    /// Frees the uploads of meshes none of <paramref name="renderers"/> holds; with <paramref name="upload"/>, first
    /// uploads every mesh they hold that has none, except those drawn merged in <paramref name="statics"/>.
    /// </summary>
    public void KeepOnly(List<MeshRenderer> renderers, StaticBatches statics, bool upload)
    {
        mark++;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (r.Mesh == null || r.SceneObject.IsDestroyed) continue;
            bool held = entries.TryGetValue(r.Mesh, out Entry? e);
            if (held) e!.Mark = mark;
            if (upload && (!held || e!.Version != r.Mesh.Version) && !statics.Covers(r)) Get(r.Mesh);
        }
        stale.Clear();
        foreach (var (mesh, entry) in entries)
            if (entry.Mark != mark) stale.Add(mesh);
        for (int i = 0; i < stale.Count; i++)
        {
            Unload(entries[stale[i]].Parts);
            entries.Remove(stale[i]);
        }
        stale.Clear();
    }

    /// <summary>The native parts of <paramref name="mesh"/> (usually one).</summary>
    public List<Raylib_cs.Mesh> Get(Mesh mesh) => Get(mesh, out _, out _);

    /// <summary>The native parts of <paramref name="mesh"/>, and a sphere around all its vertices (the mesh's own axes).</summary>
    public List<Raylib_cs.Mesh> Get(Mesh mesh, out Vector3 centre, out float radius)
    {
        if (!entries.TryGetValue(mesh, out Entry? e) || e.Version != mesh.Version)
        {
            if (e != null)
            {
                Unload(e.Parts);
                entries.Remove(mesh);
            }
            assembler.Add(mesh, Matrix4x4.Identity, identity: true);
            (Vector3 low, Vector3 high) = mesh.Bounds;
            e = new Entry { Parts = assembler.Upload(), Version = mesh.Version, Mark = mark, Centre = (low + high) / 2f, Radius = Vector3.Distance(low, high) / 2f };
            entries[mesh] = e;
        }
        centre = e.Centre;
        radius = e.Radius;
        return e.Parts;
    }

    private static void Unload(List<Raylib_cs.Mesh> parts)
    {
        foreach (Raylib_cs.Mesh m in parts) Raylib_cs.Raylib.UnloadMesh(m);
    }

    public void Dispose()
    {
        foreach (Entry e in entries.Values) Unload(e.Parts);
        entries.Clear();
    }

    private sealed class Entry
    {
        public List<Raylib_cs.Mesh> Parts = new();
        public int Version;
        public int Mark;
        public Vector3 Centre;
        public float Radius;
    }
}
