using Platform.Graphics;

namespace Platform.Media.Pictures;

/// <summary>The engine's picture decoder on top of <see cref="PictureCodec"/>; safe from any thread.</summary>
public sealed class MediaPictureDecoder : IPictureDecoder
{
    public Texture? Decode(ReadOnlySpan<byte> bytes) => PictureCodec.Decode(bytes);
}
