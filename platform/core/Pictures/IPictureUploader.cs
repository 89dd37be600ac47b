namespace Wispwatch.Platform;

/// <summary>A drawing target's hand in the picture pipeline: puts a decoded picture on the GPU, on the main thread.</summary>
public interface IPictureUploader
{
    /// <summary>Uploads <paramref name="texture"/> now (called at the start of a frame, within the frame's upload budget).</summary>
    void Upload(Texture texture);
}
