namespace Wrenmark.Io;

/// <summary>
/// How large a picture from outside may be and how much decoding work it may ask for: pixels times scans,
/// by default as many passes as <see cref="ImageCodec.ScansAtFullSize"/> at the largest size; scans and
/// segments of a JPEG are also counted on their own.
/// </summary>
public readonly record struct PictureLimits(long MaxPixels, long MaxWork, int MaxScans = ImageCodec.MaxScans, int MaxSegments = ImageCodec.MaxSegments)
{
    public PictureLimits(long maxPixels) : this(maxPixels, maxPixels * ImageCodec.ScansAtFullSize)
    {
    }
}
