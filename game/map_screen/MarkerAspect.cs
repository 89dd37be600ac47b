using Wispwatch.Platform;

/// <summary>Keeps a marker's picture in proportion: the aspect keeper takes the shape of the picture its first child shows.</summary>
public class MarkerAspect : Component
{
    protected override void Start()
    {
        var fitter = SceneObject.GetComponent<AspectRatioFitter>();
        if (fitter == null || SceneObject.Children.Count == 0) return;
        var picture = SceneObject.Children[0].GetComponent<Image>()?.Picture ?? SceneObject.Children[0].GetComponent<RawImage>()?.Texture;
        if (picture is { Width: > 0, Height: > 0 }) fitter.AspectRatio = (float)picture.Width / picture.Height;
    }
}
