using System.Numerics;

namespace Wispwatch.Platform.Desktop;

/// <summary>How loud a source is heard where the listener stands.</summary>
internal static class SpatialGain
{
    /// <summary>
    /// 1 for a 2D source (spatial blend 0) or a 3D one within its minimum distance, 0 from its maximum distance on, falling
    /// linearly between; a spatial blend between 0 and 1 mixes the two. Without a listener every source is heard fully.
    /// </summary>
    public static float Of(float spatialBlend, float minDistance, float maxDistance, Vector3 source, Vector3? listener)
    {
        if (spatialBlend <= 0f || listener is not { } ear) return 1f;
        float d = Vector3.Distance(source, ear);
        float far = d <= minDistance ? 1f : d >= maxDistance ? 0f : 1f - (d - minDistance) / (maxDistance - minDistance);
        return 1f + (far - 1f) * Math.Min(spatialBlend, 1f);
    }
}
