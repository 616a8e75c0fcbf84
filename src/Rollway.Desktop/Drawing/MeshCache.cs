using System.Numerics;
using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>
/// Engine meshes uploaded in native axes, once and again whenever their data changes. Meshes not drawn for a while
/// (the pieces of a broken pane, long gone) are let go, so the GPU does not fill up over a long session.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    /// <summary>Frames a mesh may go undrawn before its upload is freed.</summary>
    public const int KeepFrames = 600;

    private readonly Dictionary<Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> stale = new();
    private readonly NativeMeshAssembler assembler = new();
    private int frame;

    public int Count => entries.Count;

    /// <summary>Once per frame: counts frames and frees meshes unused for <see cref="KeepFrames"/>.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        stale.Clear();
        foreach (var (mesh, entry) in entries)
            if (frame - entry.LastUsed > KeepFrames) stale.Add(mesh);
        for (int i = 0; i < stale.Count; i++)
        {
            Unload(entries[stale[i]].Parts);
            entries.Remove(stale[i]);
        }
        stale.Clear();
    }

    /// <summary>The native parts of <paramref name="mesh"/> (usually one).</summary>
    public List<Raylib_cs.Mesh> Get(Mesh mesh)
    {
        if (entries.TryGetValue(mesh, out Entry? e))
        {
            e.LastUsed = frame;
            if (e.Version == mesh.Version) return e.Parts;
            Unload(e.Parts);
            entries.Remove(mesh);
        }
        assembler.Add(mesh, Matrix4x4.Identity, identity: true);
        e = new Entry { Parts = assembler.Upload(), Version = mesh.Version, LastUsed = frame };
        entries[mesh] = e;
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
        public int LastUsed;
    }
}
