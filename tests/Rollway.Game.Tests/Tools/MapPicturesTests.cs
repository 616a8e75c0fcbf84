using Rollway.Engine;
using Rollway.Game.Tests.Content;

namespace Rollway.Game.Tests.Tools;

/// <summary>
/// The map pictures, headless: which picture a map record shows (its file when it can be read, else the drawn
/// placeholder, with one log line for a broken file), when a picture is (re)made from the map (missing, or older than
/// the map's file; never when current), and the finish panel showing the same picture as the map list.
/// </summary>
public sealed class MapPicturesTests
{
    /// <summary>
    /// These must equal the bytes PictureWriterStandIn writes. Otherwise a freshly drawn picture
    /// would be read as broken and the redraw cases would fail.
    /// </summary>
    private static readonly byte[] GoodPicture = [0x89, (byte)'P', (byte)'N', (byte)'G'];

    /// <summary>Reads the stand-in writer's files as pictures; anything else is broken.</summary>
    private sealed class StandInReader : IPictureFileReader
    {
        /// <summary>
        /// Counts good and broken reads alike, so an unchanged count after a second map load shows
        /// that neither file was read again.
        /// </summary>
        public int Reads;

        public Texture? Read(string path, string name, out string problem)
        {
            Reads++;
            byte[] bytes = File.ReadAllBytes(path);
            problem = bytes.AsSpan().SequenceEqual(GoodPicture) ? "" : "not a picture";
            return problem.Length == 0 ? new Texture(name, 2, 2) : null;
        }
    }

    private sealed class Run : IDisposable
    {
        /// <summary>
        /// The order matters: Kit comes first because Folder is built from its data folder, and the
        /// files, the reader and the drawer are set up before Boot so that the first map already
        /// meets them.
        /// </summary>
        public Run(Action<string>? pictures = null, bool programDraws = true)
        {
            Kit = new ContentKit();
            Directory.CreateDirectory(Folder);
            pictures?.Invoke(Folder);
            Kit.Runtime.PictureFiles.Reader = Reader;
            if (programDraws) Kit.Runtime.Drawer = Writer;
            SceneObject keeper = Kit.Runtime.CreateObject("Map pictures");
            Pictures = keeper.AddComponent<MapPictures>();
            Kit.Runtime.KeepAcrossLoads(keeper);
            // ToArray copies the sprite references now, before file pictures can replace them in
            // the records. A lazy query would return the replaced sprites and the placeholder
            // checks would mean nothing.
            Placeholders = Kit.Game.Maps.maps.Select(m => m.image).ToArray();
            Kit.Boot();
        }

        public ContentKit Kit { get; }
        public StandInReader Reader { get; } = new();
        public PictureWriterStandIn Writer { get; } = new();
        public MapPictures Pictures { get; }
        public Sprite?[] Placeholders { get; }
        public string Folder => Path.Combine(Kit.DataFolder, MapPictureFiles.FolderName);
        public List<MapInfo> Maps => Kit.Game.Maps.maps;
        /// <summary>
        /// Numbers count from 1 while Maps and Placeholders count from 0, so PictureOf(1) belongs
        /// to Maps[0].
        /// </summary>
        public string PictureOf(int n) => Path.Combine(Folder, "map-" + n + ".png");
        public void Dispose() => Kit.Dispose();
    }

    private static void Write(string path, byte[] bytes, DateTime written)
    {
        File.WriteAllBytes(path, bytes);
        // Set last, since writing the bytes stamps the file with the current time.
        File.SetLastWriteTimeUtc(path, written);
    }

    private static readonly DateTime Later = DateTime.UtcNow.AddDays(1), LongAgo = new(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void A_readable_picture_shows_a_missing_one_keeps_the_placeholder_and_a_broken_one_too_with_one_log_line()
    {
        using var run = new Run(folder =>
        {
            Write(Path.Combine(folder, "map-1.png"), GoodPicture, Later);
            Write(Path.Combine(folder, "map-2.png"), "not a picture"u8.ToArray(), Later);
        });
        run.Kit.Host.Step(5);

        Assert.Equal("map-picture-1", run.Maps[0].image!.Texture.Name);
        Assert.NotSame(run.Placeholders[0], run.Maps[0].image);
        Assert.Same(run.Placeholders[1], run.Maps[1].image);
        Assert.Empty(run.Writer.Renders); // map 1's picture is current: nothing is drawn again

        // Opening the map again reads nothing anew and logs the broken file no second time.
        int reads = run.Reader.Reads;
        run.Kit.Runtime.Scenes.Load(1);
        run.Kit.Host.Step(5);
        Assert.Equal(reads, run.Reader.Reads);
        string line = Assert.Single(run.Kit.Log, l => l.Contains("map-2.png", StringComparison.Ordinal));
        Assert.Contains("not a picture", line);

        // The picture file gone: the placeholder is back at the next showing.
        File.Delete(run.PictureOf(1));
        run.Pictures.ShowAll();
        Assert.Same(run.Placeholders[0], run.Maps[0].image);
    }

    /// <summary>
    /// "missing" has no branch in the test, which simply leaves the folder empty. A misspelt state
    /// would be treated the same way.
    /// </summary>
    public static TheoryData<string, bool> PictureStates() => new()
    {
        { "missing", true },
        { "older than the map's file", true },
        { "broken", true },
        { "current", false },
    };

    [Theory]
    [MemberData(nameof(PictureStates))]
    public void A_map_that_opens_gets_its_picture_drawn_from_above_only_when_it_needs_one(string state, bool drawn)
    {
        using var run = new Run(folder =>
        {
            string path = Path.Combine(folder, "map-1.png");
            if (state == "older than the map's file") Write(path, GoodPicture, LongAgo);
            // Dated tomorrow, so age cannot be the reason for drawing again; only the contents
            // can.
            if (state == "broken") Write(path, [1, 2, 3], Later);
            if (state == "current") Write(path, GoodPicture, Later);
        });
        run.Kit.Host.Step(10);

        if (!drawn)
        {
            Assert.Empty(run.Writer.Renders);
            return;
        }
        (string path, int width, int height) = Assert.Single(run.Writer.Renders);
        Assert.Equal(run.PictureOf(1), path);
        Assert.Equal((MapPictures.Width, MapPictures.Height), (width, height));
        Assert.Null(run.Pictures.PendingShot);
        Assert.DoesNotContain(run.Kit.Runtime.Objects, o => o.Name == "Map picture camera" && !o.IsDestroyed);
        // The new picture shows at once, and the main camera is still the map's own.
        Assert.Equal("map-picture-1", run.Maps[0].image!.Texture.Name);
        Assert.Equal("MainCamera", Engine.Camera.MainOf(run.Kit.Runtime)!.SceneObject.Tag);
    }

    [Fact]
    public void The_picture_camera_looks_down_on_the_whole_track()
    {
        // With no drawer nothing clears the camera's target, so the shot is still pending after
        // two frames and can be examined.
        using var run = new Run(programDraws: false);
        run.Kit.Host.Step(2);
        Engine.Camera camera = Assert.IsType<Engine.Camera>(run.Pictures.PendingShot);
        Assert.True(camera.Transform.Forward.Y < -0.99f, $"looks down: {camera.Transform.Forward}");
        Assert.False(camera.Fog);
        BezierSpline spline = run.Kit.One<BezierSpline>();
        // Every point of the track lies inside the view's cone.
        float tanV = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f), tanH = tanV * MapPictures.Width / MapPictures.Height;
        for (int i = 0; i <= 20; i++)
        {
            // In camera space Z is the distance ahead, and the room to each side grows with it: at
            // a vertical field of view of 60 degrees tanV is about 0.577, so a point 10 ahead may
            // lie 5.77 up or down.
            System.Numerics.Vector3 local = camera.Transform.InverseTransformPoint(spline.GetPoint(i / 20f));
            Assert.True(local.Z > 0 && MathF.Abs(local.X) <= local.Z * tanH && MathF.Abs(local.Y) <= local.Z * tanV, $"track point {i} at {local} is in view");
        }
    }

    [Fact]
    public void When_nothing_draws_the_picture_the_placeholder_stays_and_the_map_is_not_tried_again_in_the_run()
    {
        using var run = new Run(programDraws: false);
        run.Kit.Host.Step(30);
        Assert.Null(run.Pictures.PendingShot);
        Assert.Same(run.Placeholders[0], run.Maps[0].image);
        Assert.Single(run.Kit.Log, l => l.Contains("picture was not drawn", StringComparison.Ordinal));
        run.Kit.Runtime.Scenes.Load(1);
        run.Kit.Host.Step(30);
        Assert.Null(run.Pictures.PendingShot);
        // Still one line after a second load: the keeper object outlives the load, so MapPictures
        // can remember that this map failed.
        Assert.Single(run.Kit.Log, l => l.Contains("picture was not drawn", StringComparison.Ordinal));
    }

    [Fact]
    public void The_finish_panel_shows_the_open_maps_picture()
    {
        using var run = new Run(folder => Write(Path.Combine(folder, "map-1.png"), GoodPicture, Later));
        run.Kit.Host.Step(5);
        MenuControl menus = run.Kit.One<MenuControl>();
        menus.menuFinished!.SetActive(true);
        MapPictureImage shown = run.Kit.One<MapPictureImage>();
        // No frame runs after the panel is switched on, so it must hold the picture already. The
        // name check below rules out that both merely share the placeholder.
        Assert.Same(run.Maps[0].image, shown.image!.Sprite);
        Assert.Equal("map-picture-1", shown.image.Sprite!.Texture.Name);
    }
}
