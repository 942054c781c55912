namespace Platform.Video;

/// <summary>A video could not be prepared; the message says why in a way a user can act on.</summary>
public sealed class VideoOpenException : Exception
{
    public VideoOpenException(string message) : base(message)
    {
    }

    public VideoOpenException(string message, Exception inner) : base(message, inner)
    {
    }

    public VideoOpenException()
    {
    }
}
