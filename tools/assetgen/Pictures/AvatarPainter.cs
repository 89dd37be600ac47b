using SkiaSharp;
using Wispwatch.Tools.AssetGen.Models;

namespace Wispwatch.Tools.AssetGen.Pictures;

/// <summary>The avatar chooser's picture of a player figure: the figure drawn from its model on a night backdrop, with its caption.</summary>
internal static class AvatarPainter
{
    public const int Size = 256;

    public static byte[] Paint(ModelSpec model, string caption) => Png.Render(Size, Size, canvas =>
    {
        using (var back = new SKPaint())
        {
            back.Shader = SKShader.CreateRadialGradient(new SKPoint(Size / 2f, Size * 0.45f), Size * 0.7f,
                [new SKColor(70, 60, 120), new SKColor(22, 20, 48)], [0, 1], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, Size, Size, back);
        }
        ModelRenderer.Draw(canvas, model, new SKRect(20, 8, Size - 20, Size - 40), 20, 6);
        using var text = new SKPaint { IsAntialias = true, Color = SKColors.White };
        Fonts.DrawCentred(canvas, caption, Size / 2f, Size - 12, 24, Size - 20, Fonts.Sans, text);
    });
}
