namespace Platform.Graphics;

/// <summary>
/// Turns PNG or JPEG bytes into a texture. The host installs one on the engine
/// (<see cref="Engine.Pictures"/>); it must be callable from any thread, since pictures are
/// decoded off the main thread. Bytes that are not a picture give null.
/// </summary>
public interface IPictureDecoder
{
    Texture? Decode(ReadOnlySpan<byte> bytes);
}
