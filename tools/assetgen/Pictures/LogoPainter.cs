/*
 * Paints round badges as PNG bytes, one for a sponsor and one for the event itself. Both clear the
 * canvas to transparent, let Badge lay down the shaded disc and ring, and then draw a figure and
 * centred lettering over it, so Badge has to come first. For sponsors, the badge's brightness
 * decides the ink and accent, and SplitName spreads the building name over two lines.
 */
using SkiaSharp;
using Wispwatch.Tools.AssetGen.Content;

namespace Wispwatch.Tools.AssetGen.Pictures;

/// <summary>Sponsor logos: a round badge in the sponsor's colour with its emblem and name; and the event's own logo.</summary>
internal static class LogoPainter
{
    public const int Size = 256;

    public static byte[] Paint(BusinessPlan business)
    {
        var colour = new SKColor(business.Colour.R, business.Colour.G, business.Colour.B);
        return Png.Render(Size, Size, canvas =>
        {
            canvas.Clear(SKColors.Transparent);
            Badge(canvas, colour);
            // Light badges get dark lettering so the name stays readable.
            var light = (0.299 * colour.Red + 0.587 * colour.Green + 0.114 * colour.Blue) / 255 > 0.6;
            // Green weighs most in the brightness: (200, 180, 100) gives 176.86 / 255, about 0.69,
            // and so counts as light.
            var ink = light ? new SKColor(60, 34, 20) : new SKColor(255, 246, 230);
            // The accent moves away from the ink: lighter than the badge under dark ink, darker
            // under pale ink.
            EmblemPainter.Draw(canvas, business.Emblem, Size / 2f, Size * 0.38f, Size * 0.36f, ink, light ? WispPainter.Lighten(colour, 0.5f) : WispPainter.Darken(colour, 0.35f));
            using var text = new SKPaint { IsAntialias = true, Color = ink };
            var (first, second) = SplitName(business.BuildingName);
            Fonts.DrawCentred(canvas, first, Size / 2f, Size * 0.69f, 24, Size * 0.7f, Fonts.Serif, text);
            if (second.Length > 0) Fonts.DrawCentred(canvas, second, Size / 2f, Size * 0.79f, 19, Size * 0.6f, Fonts.Sans, text);
        });
    }

    public static byte[] PaintEventLogo() => Png.Render(Size, Size, canvas =>
    {
        canvas.Clear(SKColors.Transparent);
        Badge(canvas, new SKColor(40, 34, 90));
        WispPainter.Draw(canvas, Size / 2f, Size * 0.4f, Size * 0.4f, new SKColor(150, 230, 255));
        using var text = new SKPaint { IsAntialias = true, Color = new SKColor(255, 220, 140) };
        Fonts.DrawCentred(canvas, "WISPWATCH", Size / 2f, Size * 0.78f, 30, Size * 0.72f, Fonts.Serif, text);
    });

    private static void Badge(SKCanvas canvas, SKColor colour)
    {
        using var fill = new SKPaint { IsAntialias = true };
        // The gradient's centre sits up and to the left of the disc's, so the badge looks lit from
        // there.
        fill.Shader = SKShader.CreateRadialGradient(new SKPoint(Size * 0.42f, Size * 0.35f), Size * 0.62f,
            [WispPainter.Lighten(colour, 0.25f), colour, WispPainter.Darken(colour, 0.45f)], [0, 0.6f, 1], SKShaderTileMode.Clamp);
        canvas.DrawCircle(Size / 2f, Size / 2f, Size / 2f - 4, fill);
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = new SKColor(255, 236, 190, 220) };
        canvas.DrawCircle(Size / 2f, Size / 2f, Size / 2f - 14, ring);
    }

    /// <summary>Splits a name into a main line and a smaller second line ("Corvid" / "Coffee House").</summary>
    private static (string, string) SplitName(string name)
    {
        // A one-word rest returns the full name, "The " included.
        var words = name.Replace("The ", "").Split(' ');
        if (words.Length <= 1) return (name, "");
        // An ampersand as second word keeps three words together: "Salt & Pepper Grill" becomes
        // "Salt & Pepper" and "Grill". With nothing after them the second line is empty, and Paint
        // skips it.
        var splitAt = words.Length >= 3 && words[1] is "&" ? 3 : 1;
        return (string.Join(' ', words.Take(splitAt)), string.Join(' ', words.Skip(splitAt)));
    }
}
