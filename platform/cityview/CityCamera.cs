using Wispwatch.City;

namespace Wispwatch.Platform;

/// <summary>The simulated phone camera's view of the city: the city's scene at night, drawn from the phone's place.</summary>
public static class CityCamera
{
    /// <summary>
    /// A picture source that shows <paramref name="city"/> (with <paramref name="posters"/> on their shops) through
    /// <paramref name="drawer"/>, or the processor's drawer when none is given.
    /// </summary>
    public static ScenePictureSource Create(CityModel city, ISceneDrawer? drawer = null, IReadOnlyList<CitySurroundings.Poster>? posters = null)
    {
        var scene = CitySurroundings.Build(city, posters);
        var source = new ScenePictureSource(scene, city.CentreLatitude, city.CentreLongitude, drawer);
        CitySurroundings.NightSky(source.Rendering, source.Camera);
        source.Camera.NearClip = 0.1f;
        // Beyond a few streets the buildings in between hide everything; the sky takes over there.
        source.Camera.FarClip = 700f;
        return source;
    }
}
