namespace Content.Server;

/// <summary>What a faulty path does instead of answering normally.</summary>
public enum FaultKind
{
    /// <summary>Answers with <see cref="Fault.Value"/> as the status code and a short text body.</summary>
    Status,

    /// <summary>Declares the full length, sends <see cref="Fault.Value"/> bytes, then drops the connection.</summary>
    CutAfter,

    /// <summary>Declares the full length, sends <see cref="Fault.Value"/> bytes and ends the response early.</summary>
    ShortBody,

    /// <summary>Sends the body in chunks of <see cref="Fault.Value"/> bytes with <see cref="Fault.Pause"/> between them.</summary>
    SlowBody,

    /// <summary>Answers 200 with an empty body.</summary>
    EmptyBody,
}

/// <summary>One fault switch for one path of the content server.</summary>
public sealed record Fault(FaultKind Kind, long Value = 0, TimeSpan Pause = default)
{
    public static Fault Status(int code) => new(FaultKind.Status, code);

    public static Fault CutAfter(long bytes) => new(FaultKind.CutAfter, bytes);

    public static Fault ShortBody(long bytes) => new(FaultKind.ShortBody, bytes);

    public static Fault SlowBody(int chunkBytes, TimeSpan pause) => new(FaultKind.SlowBody, chunkBytes, pause);

    public static Fault Empty() => new(FaultKind.EmptyBody);
}
