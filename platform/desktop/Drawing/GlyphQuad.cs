namespace Wispwatch.Platform.Desktop;

/// <summary>One glyph's rectangle on the surface (pixels, rows from the top) and its part of the font atlas (0..1).</summary>
internal readonly record struct GlyphQuad(float X0, float Y0, float X1, float Y1, float U0, float V0, float U1, float V1);
