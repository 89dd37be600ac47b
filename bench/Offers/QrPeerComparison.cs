using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Wispwatch.Platform;

namespace Wispwatch.Bench.Offers;

/// <summary>
/// The game's QR reader beside zbar on the same camera frames (<see cref="CameraFrames"/>), per camera resolution: how
/// many frames each reads, and the median time of one frame. The game's reader gets the RGBA picture its worker gets;
/// zbar (<c>zbarimg</c> of the zbar-tools package, QR codes only) is called once over a folder of the same frames as
/// 8-bit grey PGM files, and each frame's time is the time between its result and the one before, read from zbarimg's
/// line-buffered XML (a warm-up frame first, not counted). That time holds zbarimg reading and unpacking the file, which
/// is no part of decoding (the game's reader is handed its picture in memory): zbarimg is therefore run over the folder
/// a second time with no scan lines at all, and a frame's decode time is the first run's time less the second's.
/// Run: <c>dotnet run -c Release --project bench -- --qr-vs-zbar</c>.
/// </summary>
internal static partial class QrPeerComparison
{
    private static readonly (int Width, int Height, string Name)[] Cameras = [(480, 640, "640 × 480"), (720, 1280, "1280 × 720"), (1080, 1920, "1920 × 1080")];

    public static void Run()
    {
        OfferFiles.UseShippedKey();
        var table = new StringBuilder();
        table.AppendLine("| Camera | Frames | Read by the game | Read by zbar | Game median | zbar median | Game / zbar | zbar median with loading the file |");
        table.AppendLine("|---|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var (width, height, name) in Cameras)
        {
            Console.Error.WriteLine($"{name}: making the frames…");
            var frames = CameraFrames.Make(width, height);
            Console.Error.WriteLine($"{name}: the game's reader…");
            var (gameRead, gameMedian, gameMisses) = Game(frames);
            Console.Error.WriteLine($"{name}: zbar…");
            var (zbarRead, zbarMedian, zbarWithLoading, zbarMisses) = Zbar(frames);
            table.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {name} | {frames.Count} | {gameRead} | {zbarRead} | {gameMedian:0.0} ms | {zbarMedian:0.0} ms | {gameMedian / zbarMedian:0.00} | {zbarWithLoading:0.0} ms |"));
            Console.Error.WriteLine($"{name}: missed by the game only: {string.Join(", ", gameMisses.Except(zbarMisses))}");
            Console.Error.WriteLine($"{name}: missed by zbar only: {string.Join(", ", zbarMisses.Except(gameMisses))}");
            Console.Error.WriteLine($"{name}: missed by both: {string.Join(", ", gameMisses.Intersect(zbarMisses))}");
        }
        Console.WriteLine(table);
    }

    private static (int Read, double MedianMs, List<string> Missed) Game(List<CameraFrames.Frame> frames)
    {
        var reader = new ZXingQrCodeReader();
        reader.Decode(frames[0].Rgba, frames[0].Width, frames[0].Height);
        var times = new List<double>();
        var missed = new List<string>();
        foreach (var frame in frames)
        {
            long start = Stopwatch.GetTimestamp();
            var text = reader.Decode(frame.Rgba, frame.Width, frame.Height);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (text != frame.Code) missed.Add(frame.Name);
        }
        return (frames.Count - missed.Count, Median(times), missed);
    }

    private static (int Read, double MedianMs, double WithLoadingMs, List<string> Missed) Zbar(List<CameraFrames.Frame> frames)
    {
        var folder = Directory.CreateTempSubdirectory("wispwatch-qr-vs-zbar-").FullName;
        try
        {
            var files = new List<string> { Path.Combine(folder, "000-warm-up.pgm") };
            WritePgm(files[0], frames[0]);
            for (int i = 0; i < frames.Count; i++)
            {
                files.Add(Path.Combine(folder, $"{i + 1:000}.pgm"));
                WritePgm(files[^1], frames[i]);
            }
            var (times, texts) = RunZbar(files, ["-Sdisable", "-Sqrcode.enable"]);
            // The same files with every symbology off and not one line scanned: reading, unpacking and handing over.
            var (loading, _) = RunZbar(files, ["-Sdisable", "-Sx-density=0", "-Sy-density=0"]);
            var decoding = new List<double>();
            var missed = new List<string>();
            for (int i = 0; i < frames.Count; i++)
            {
                decoding.Add(Math.Max(0, times[i + 1] - loading[i + 1]));
                if (texts[i + 1] != frames[i].Code) missed.Add(frames[i].Name);
            }
            return (frames.Count - missed.Count, Median(decoding), Median(times.Skip(1).ToList()), missed);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // One zbarimg over all the files: each file's time (from the previous file's result to its own) and the first text read.
    private static (List<double> Times, List<string?> Texts) RunZbar(List<string> files, string[] symbologies)
    {
        var info = new ProcessStartInfo("stdbuf") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-oL", "zbarimg", "--xml", "-q" }.Concat(symbologies)) info.ArgumentList.Add(a);
        foreach (var f in files) info.ArgumentList.Add(f);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("zbarimg did not start");
        _ = process.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        var times = new List<double>();
        var texts = new List<string?>();
        double previous = 0;
        string? current = null;
        bool inSource = false;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("<source", StringComparison.Ordinal)) { inSource = true; current = null; }
            if (inSource && DataPattern().Match(line) is { Success: true } m) current ??= m.Groups[1].Value;
            if (line.StartsWith("</source>", StringComparison.Ordinal))
            {
                double now = clock.Elapsed.TotalMilliseconds;
                times.Add(now - previous);
                previous = now;
                texts.Add(current);
                inSource = false;
            }
        }
        process.WaitForExit();
        if (times.Count != files.Count) throw new InvalidOperationException($"zbarimg answered for {times.Count} of {files.Count} files");
        return (times, texts);
    }

    // Grey as the game's reader sees it (ITU-R BT.601 weights), top row first.
    private static void WritePgm(string path, CameraFrames.Frame frame)
    {
        int w = frame.Width, h = frame.Height;
        var header = Encoding.ASCII.GetBytes($"P5\n{w} {h}\n255\n");
        var bytes = new byte[header.Length + w * h];
        header.CopyTo(bytes, 0);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = ((h - 1 - y) * w + x) * 4;
                bytes[header.Length + y * w + x] = (byte)((frame.Rgba[i] * 299 + frame.Rgba[i + 1] * 587 + frame.Rgba[i + 2] * 114 + 500) / 1000);
            }
        File.WriteAllBytes(path, bytes);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    [GeneratedRegex(@"<data><!\[CDATA\[(.*?)\]\]></data>")]
    private static partial Regex DataPattern();
}
