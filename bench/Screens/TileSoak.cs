using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Wispwatch.Platform;
using Wispwatch.Platform.Headless;

namespace Wispwatch.Bench.Screens;

/// <summary>
/// A bounded soak run (<c>-- --tile-soak [minutes]</c>): a map stand-in of 12 × 12 ground tiles of 256 × 256 pixels pans
/// east without end at 60 frames a second of game time; every column that leaves on the left comes back on the right
/// with pictures it has never shown (PNG bytes, as from a tile service, decoded by the picture pipeline and uploaded
/// under its budget to a simulated GPU), and the pictures it showed are let go. The run prints the process's resident
/// memory every 30 s of game time, and the growth from the end of the first minute to the end.
/// </summary>
public static class TileSoak
{
    private const int Columns = 12, Rows = 12, TileSize = 256;

    public static void Run(double minutes)
    {
        var screens = new ScreenRegistry().Add("Soak", (root, _) =>
        {
            var cam = root.CreateChild("Camera");
            cam.Tag = Camera.MainTag;
            cam.AddComponent<Camera>();
            cam.Transform.LocalPosition = new Vector3(0, 40, 0);
            cam.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        });
        using var host = new HeadlessHost(screens, new HeadlessOptions { ScreenWidth = 1080, ScreenHeight = 2400 });
        using var gpu = new SimulatedGpuUploader();
        host.Pictures.Uploader = gpu;
        host.Open("Soak");
        var quad = new Mesh([new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f)], [0, 1, 2, 0, 2, 3], "Tile");
        var tiles = new (SceneObject Object, Material Material, PictureRequest? Showing)[Columns, Rows];
        for (int x = 0; x < Columns; x++)
            for (int y = 0; y < Rows; y++)
            {
                var o = host.Screen.Root.CreateChild($"Tile{x}_{y}");
                o.Transform.LocalPosition = new Vector3(x * 4, 0, y * 4);
                o.Transform.LocalScale = new Vector3(4, 1, 4);
                o.AddComponent<MeshHolder>().Mesh = quad;
                var material = new Material { Unlit = true };
                o.AddComponent<MeshRenderer>().Material = material;
                tiles[x, y] = (o, material, null);
            }
        long serial = 0;
        byte[] NewTilePicture()
        {
            // Every picture is new: its pixels depend on its serial number, so nothing can be shared or cached.
            var px = new byte[TileSize * TileSize * 4];
            long n = serial++;
            for (int i = 0; i < px.Length; i += 4)
            {
                px[i] = (byte)(n * 7 + i / 1024); px[i + 1] = (byte)(n * 13); px[i + 2] = (byte)(i / 4 % TileSize); px[i + 3] = 255;
            }
            return PictureCodec.EncodePng(TileSize, TileSize, px);
        }
        void Show(int x, int y)
        {
            var t = tiles[x, y];
            t.Showing?.Dispose();
            var request = host.Pictures.Decode(NewTilePicture(), $"tile {serial}");
            var material = t.Material;
            material.Texture = null;
            request.Completed += r => material.Texture = r.Texture;
            tiles[x, y] = (t.Object, material, request);
        }
        for (int x = 0; x < Columns; x++) for (int y = 0; y < Rows; y++) Show(x, y);

        int framesPerColumn = 20; // a new column of tiles every third of a second: 36 new pictures a second
        long totalFrames = (long)(minutes * 60 * 60);
        int leftmost = 0;
        var clock = Stopwatch.StartNew();
        long rssAfterFirstMinute = 0, peak = 0;
        Console.WriteLine("| game time | resident memory | GPU copies | pictures shown so far | real time |");
        Console.WriteLine("|---:|---:|---:|---:|---:|");
        for (long frame = 1; frame <= totalFrames; frame++)
        {
            host.Step();
            gpu.Sweep();
            if (frame % framesPerColumn == 0)
            {
                // The column leaving on the left moves to the right end with new pictures.
                for (int y = 0; y < Rows; y++)
                {
                    var o = tiles[leftmost, y].Object;
                    o.Transform.LocalPosition += new Vector3(Columns * 4, 0, 0);
                    Show(leftmost, y);
                }
                leftmost = (leftmost + 1) % Columns;
            }
            if (frame % (30 * 60) == 0)
            {
                long rss = Environment.WorkingSet;
                peak = Math.Max(peak, rss);
                if (frame == 60 * 60) rssAfterFirstMinute = rss;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {frame / 3600.0:0.0} min | {rss / 1048576.0:0.0} MB | {gpu.Count} ({gpu.Bytes / 1048576.0:0.0} MB) | {serial} | {clock.Elapsed.TotalSeconds:0} s |"));
            }
        }
        long end = Environment.WorkingSet;
        if (rssAfterFirstMinute > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"resident memory from the end of the first minute to the end: {rssAfterFirstMinute / 1048576.0:0.0} MB → {end / 1048576.0:0.0} MB ({(end - rssAfterFirstMinute) * 100.0 / rssAfterFirstMinute:+0.0;-0.0} %), peak {peak / 1048576.0:0.0} MB"));
        foreach (var t in tiles) t.Showing?.Dispose();
    }
}
