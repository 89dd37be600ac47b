using SkiaSharp;
using Wispwatch.Tools.AssetGen.Models;

namespace Wispwatch.Tools.AssetGen.Pictures;

/// <summary>
/// The avatar chooser's picture of a player figure: the figure drawn from its model on a night backdrop. It is shipped
/// beside the model ("players/Boy1" is both), where the chooser looks for it; the chooser writes the caption itself.
/// </summary>
internal static class AvatarPainter
{
    public const int Size = 256;

    public static byte[] Paint(ModelSpec model) => Png.Render(Size, Size, canvas =>
    {
        using (var back = new SKPaint())
        {
            back.Shader = SKShader.CreateRadialGradient(new SKPoint(Size / 2f, Size * 0.45f), Size * 0.7f,
                [new SKColor(70, 60, 120), new SKColor(22, 20, 48)], [0, 1], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, Size, Size, back);
        }
        ModelRenderer.Draw(canvas, model, new SKRect(20, 10, Size - 20, Size - 10), 20, 6);
    });
}
