namespace Wispwatch.Platform.Desktop;

/// <summary>
/// One frame of the window in milliseconds of the game's thread: the game's update (input, phone, network, starts,
/// updates, routines, late updates, animation, overlaps, sound), its interface layout, its drawing calls (the phone's
/// 3D scene and interface), the simulator panel's own frame and drawing, putting the phone's and the panel's pictures
/// into the window, and the end of drawing (handing the frame to the display). With software OpenGL the last two are
/// where the thread waits for the pixels to be made, which is why they are apart from the game's own time. Also all the
/// work but the wait for the next frame, and the bytes the thread allocated in the frame for the game and for the panel
/// (whose readouts are written ten times a second). Apart from the game's thread: the processor time of the OpenGL
/// driver's own thread, where it has one, and of the whole process (every thread, the software rasteriser's included).
/// </summary>
internal readonly record struct FrameSample
{
    public double UpdateMs { get; init; }
    public double LayoutMs { get; init; }
    public double DrawingMs { get; init; }
    public double PanelMs { get; init; }
    public double ComposeMs { get; init; }
    public double EndOfDrawingMs { get; init; }
    public double WorkMs { get; init; }
    public double AllocatedBytes { get; init; }
    public double PanelAllocatedBytes { get; init; }
    /// <summary>Processor time of the OpenGL driver's own thread in the frame (0 when it has none).</summary>
    public double DriverThreadMs { get; init; }
    /// <summary>Processor time of the whole process in the frame: every thread, the driver's and the rasteriser's included.</summary>
    public double ProcessMs { get; init; }

    /// <summary>The game's own processor time: update, layout and drawing calls (the panel, composing and the end of drawing left out).</summary>
    public double GameMs => UpdateMs + LayoutMs + DrawingMs;

    public FrameSample Plus(in FrameSample o, double k) => new()
    {
        UpdateMs = UpdateMs + k * o.UpdateMs, LayoutMs = LayoutMs + k * o.LayoutMs, DrawingMs = DrawingMs + k * o.DrawingMs,
        PanelMs = PanelMs + k * o.PanelMs, ComposeMs = ComposeMs + k * o.ComposeMs, EndOfDrawingMs = EndOfDrawingMs + k * o.EndOfDrawingMs, WorkMs = WorkMs + k * o.WorkMs,
        AllocatedBytes = AllocatedBytes + k * o.AllocatedBytes, PanelAllocatedBytes = PanelAllocatedBytes + k * o.PanelAllocatedBytes,
        DriverThreadMs = DriverThreadMs + k * o.DriverThreadMs, ProcessMs = ProcessMs + k * o.ProcessMs,
    };

    public FrameSample Scaled(double k) => new FrameSample().Plus(this, k);
}
