using SkiaSharp;

namespace Wispwatch.Tools.ContentCheck.Picture;

/// <summary>
/// The colours of the picture's layers, one per kind of thing, chosen to stand out from the game's map style (sand
/// ground, dark streets, blue water, green parks) and from each other. The legend names each of them.
/// </summary>
internal static class PictureColours
{
    public static readonly SKColor Area = new(0xF5, 0x9E, 0x0B);
    public static readonly SKColor Spirit = new(0x8B, 0x2C, 0xF5);
    public static readonly SKColor CaptureRange = new(0x4C, 0x1D, 0x95);
    public static readonly SKColor VisibleRange = new(0xC0, 0x84, 0xFC);
    public static readonly SKColor FallbackRadius = new(0x0D, 0x94, 0x88);
    public static readonly SKColor Decoration = new(0x16, 0x65, 0x34);
    public static readonly SKColor Occlusion = new(0x37, 0x41, 0x51);
    public static readonly SKColor Sponsor = new(0x1D, 0x4E, 0xD8);
    public static readonly SKColor SoundArea = new(0x06, 0xB6, 0xD4);
    public static readonly SKColor MapDecoration = new(0x78, 0x35, 0x0F);

    /// <summary>The colour of every problem the checker found, with the rule's name beside it.</summary>
    public static readonly SKColor Problem = new(0xE6, 0x00, 0x7E);

    /// <summary>The colour of the check's notes: things that work as written but that an organiser should know of.</summary>
    public static readonly SKColor Note = new(0xC2, 0x41, 0x0C);

    public static readonly SKColor LabelBackground = new(0xFF, 0xFF, 0xFF, 0xF4);
    public static readonly SKColor LabelText = new(0x11, 0x18, 0x27);
}
