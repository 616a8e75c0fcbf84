using Raylib_cs;

namespace Rollway.Desktop;

/// <summary>Engine pictures uploaded once and again whenever their pixels change.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<Engine.Texture, Entry> entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>Pictures with an upload.</summary>
    public int Count => entries.Count;

    public Texture2D Get(Engine.Texture texture)
    {
        if (entries.TryGetValue(texture, out Entry? e))
        {
            if (e.Version != texture.Version) Upload(texture, e);
            return e.Native;
        }
        Image blank = Raylib.GenImageColor(texture.Width, texture.Height, Raylib_cs.Color.White);
        e = new Entry { Native = Raylib.LoadTextureFromImage(blank), Bytes = new byte[texture.Width * texture.Height * 4] };
        Raylib.UnloadImage(blank);
        Raylib.SetTextureFilter(e.Native, TextureFilter.Bilinear);
        Upload(texture, e);
        entries[texture] = e;
        return e.Native;
    }

    private static void Upload(Engine.Texture texture, Entry e)
    {
        Engine.Color[] px = texture.Pixels;
        byte[] b = e.Bytes;
        for (int i = 0; i < px.Length; i++)
        {
            Raylib_cs.Color c = RaylibSpace.ToNative(px[i]);
            b[i * 4] = c.R;
            b[i * 4 + 1] = c.G;
            b[i * 4 + 2] = c.B;
            b[i * 4 + 3] = c.A;
        }
        fixed (byte* p = b) Raylib.UpdateTexture(e.Native, p);
        e.Version = texture.Version;
    }

    public void Dispose()
    {
        foreach (Entry e in entries.Values) Raylib.UnloadTexture(e.Native);
        entries.Clear();
    }

    private sealed class Entry
    {
        public Texture2D Native;
        public byte[] Bytes = Array.Empty<byte>();
        public int Version;
    }
}
