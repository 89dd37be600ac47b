using System.Numerics;
using Raylib_cs;

namespace Wispwatch.Platform.Desktop;

/// <summary>
/// The one native window: the phone screen on the left, drawn from an off-screen picture of the phone's pixel size, and the
/// simulator panel on the right. Resizing keeps the phone's portrait aspect; on a high-density display the phone's pixel size
/// is the physical size of its area, so text stays sharp.
/// </summary>
internal sealed class DesktopWindow : IDisposable
{
    private readonly float _aspect;
    private readonly int _panelWidth;
    private RenderTexture2D _phoneTarget;
    private RenderTexture2D _panelTarget;
    private bool _open;

    public DesktopWindow(int phoneWidth, int phoneHeight, int panelWidth)
    {
        _aspect = phoneWidth / (float)phoneHeight;
        _panelWidth = panelWidth;
        InitialPhoneWidth = phoneWidth;
        InitialPhoneHeight = phoneHeight;
    }

    public int InitialPhoneWidth { get; }
    public int InitialPhoneHeight { get; }
    public WindowLayout Layout { get; private set; }
    /// <summary>Physical pixels per logical pixel.</summary>
    public Vector2 Scale { get; private set; } = Vector2.One;
    public int PhonePixelWidth { get; private set; }
    public int PhonePixelHeight { get; private set; }
    public int PanelPixelWidth { get; private set; }
    public int PanelPixelHeight { get; private set; }
    public RenderTexture2D PhoneTarget => _phoneTarget;
    public RenderTexture2D PanelTarget => _panelTarget;

    /// <summary>The system's id of the OpenGL driver's own thread, or null when it works on the thread that draws.</summary>
    public int? DriverThreadId { get; private set; }

    /// <summary>Opens the window; <paramref name="driverThread"/> asks the OpenGL driver to work on a thread of its own.</summary>
    /// <exception cref="NoDisplayException">No display to open it on.</exception>
    public void Open(string title, bool driverThread)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new NoDisplayException("there is no display to open the window on (DISPLAY is not set). Run it in a desktop session, or under a virtual display: ./play.sh --xvfb");
        GlDriverThread.Request(driverThread);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(InitialPhoneWidth + _panelWidth, InitialPhoneHeight, title);
        if (!Raylib.IsWindowReady())
            throw new NoDisplayException("the window could not be opened (no usable OpenGL 3.3 display); see the messages above");
        _open = true;
        DriverThreadId = GlDriverThread.Find();
        Raylib.SetWindowMinSize(320 + _panelWidth / 2, 400);
        FitToDisplay();
        Raylib.SetExitKey(KeyboardKey.Null);
        UpdateLayout();
    }

    /// <summary>
    /// How much smaller than its pixels the phone is shown, 1 or less: a phone taller than the display's work area is
    /// scaled down to fit it with its shape kept, and its pixels stay those asked for (the window shows them smaller).
    /// </summary>
    public float Fit { get; private set; } = 1f;

    /// <summary>The largest window of the phone's shape and the panel that the work area holds, leaving room for a title bar.</summary>
    internal static (int Width, int Height, float Fit) Fitted(int phoneWidth, int phoneHeight, int panelWidth, int areaWidth, int areaHeight)
    {
        const int titleBar = 40;
        float fit = Math.Min(1f, Math.Min((areaWidth - panelWidth) / (float)phoneWidth, (areaHeight - titleBar) / (float)phoneHeight));
        if (fit >= 1f || fit <= 0f) return (phoneWidth + panelWidth, phoneHeight, 1f);
        int w = Math.Max(1, (int)MathF.Floor(phoneWidth * fit)), h = Math.Max(1, (int)MathF.Floor(phoneHeight * fit));
        return (w + panelWidth, h, h / (float)phoneHeight);
    }

    private void FitToDisplay()
    {
        if (WindowEvents.WorkArea() is not { } area)
        {
            int monitor = Raylib.GetCurrentMonitor();
            area = (0, 0, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            if (area.Width <= 0 || area.Height <= 0) return;
        }
        var (w, h, fit) = Fitted(InitialPhoneWidth, InitialPhoneHeight, _panelWidth, area.Width, area.Height);
        if (fit >= 1f) return;
        Fit = fit;
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition(area.X + Math.Max(0, (area.Width - w) / 2), area.Y + Math.Max(0, (area.Height - h) / 2));
    }

    /// <summary>True when the user closed the window.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Recomputes the layout and the off-screen pictures after a resize; true when the phone's pixel size changed.</summary>
    public bool UpdateLayout()
    {
        var dpi = Raylib.GetWindowScaleDPI();
        Scale = new Vector2(dpi.X > 0 ? dpi.X : 1, dpi.Y > 0 ? dpi.Y : 1);
        Layout = WindowLayout.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _aspect, _panelWidth);
        int pw = Math.Max(1, (int)MathF.Round(Layout.Phone.Width * Scale.X / Fit));
        int ph = Math.Max(1, (int)MathF.Round(Layout.Phone.Height * Scale.Y / Fit));
        bool changed = pw != PhonePixelWidth || ph != PhonePixelHeight;
        if (changed)
        {
            if (_phoneTarget.Id != 0) Raylib.UnloadRenderTexture(_phoneTarget);
            _phoneTarget = Raylib.LoadRenderTexture(pw, ph);
            Raylib.SetTextureFilter(_phoneTarget.Texture, TextureFilter.Bilinear);
            PhonePixelWidth = pw;
            PhonePixelHeight = ph;
        }
        int qw = Math.Max(1, (int)MathF.Round(Layout.Panel.Width * Scale.X));
        int qh = Math.Max(1, (int)MathF.Round(Layout.Panel.Height * Scale.Y));
        if (qw != PanelPixelWidth || qh != PanelPixelHeight)
        {
            if (_panelTarget.Id != 0) Raylib.UnloadRenderTexture(_panelTarget);
            _panelTarget = Raylib.LoadRenderTexture(qw, qh);
            Raylib.SetTextureFilter(_panelTarget.Texture, TextureFilter.Bilinear);
            PanelPixelWidth = qw;
            PanelPixelHeight = qh;
        }
        return changed;
    }

    /// <summary>Puts the two off-screen pictures into the window (call between BeginDrawing and EndDrawing).</summary>
    public void Compose()
    {
        Raylib.ClearBackground(new Color(24, 24, 28, 255));
        // The pictures are opaque screens: their alpha (left low by glows and fades) must not let the window show through.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Blit(_phoneTarget, Layout.Phone);
        if (Layout.Panel.Width > 0) Blit(_panelTarget, Layout.Panel);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private static void Blit(RenderTexture2D target, RectangleF at)
    {
        // Off-screen pictures are stored bottom row first; a negative source height turns them upright.
        var src = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        Raylib.DrawTexturePro(target.Texture, src, new Rectangle(at.X, at.Y, at.Width, at.Height), Vector2.Zero, 0, Color.White);
    }

    /// <summary>The phone screen's pixels as last drawn, rows top to bottom.</summary>
    public byte[] ReadPhonePixels() => ReadTarget(_phoneTarget);

    /// <summary>The whole window's pixels as drawn so far this frame (call before EndDrawing), with its size.</summary>
    public unsafe (int Width, int Height, byte[] Rgba) ReadWindowPixels()
    {
        // What was drawn this frame may still sit in the batch; it must reach the framebuffer before it is read.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return (image.Width, image.Height, bytes);
        }
        finally { Raylib.UnloadImage(image); }
    }

    private static unsafe byte[] ReadTarget(RenderTexture2D target)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        if (!_open) return;
        if (_phoneTarget.Id != 0) Raylib.UnloadRenderTexture(_phoneTarget);
        if (_panelTarget.Id != 0) Raylib.UnloadRenderTexture(_panelTarget);
        Raylib.CloseWindow();
        _open = false;
    }
}
