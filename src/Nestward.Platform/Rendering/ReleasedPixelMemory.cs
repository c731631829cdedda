namespace Nestward.Platform.Rendering;

/// <summary>
/// When the pixels a backend let go of after uploading them are worth a collection. They lie on
/// the large object heap, which the few allocations of a running scene would not collect for a
/// long time, so the process would go on holding a scene's art twice. Once a scene's art is up
/// and none has come for <see cref="SettleFrames"/> frames (the textures drawn only on the first
/// moves have come too), one compacting collection gives the memory back; art trickling in
/// texture by texture adds up until it is worth one.
/// </summary>
public sealed class ReleasedPixelMemory
{
    /// <summary>Less than this let go since the last collection is not worth a full one.</summary>
    public const long WorthCollectingBytes = 4L << 20;
    /// <summary>Frames with nothing let go before collecting: half a second at 60 Hz.</summary>
    public const int SettleFrames = 30;

    private int quietFrames;

    /// <summary>Bytes let go since the last collection.</summary>
    public long PendingBytes { get; private set; }

    public void Released(long bytes)
    {
        PendingBytes += bytes;
        quietFrames = 0;
    }

    /// <summary>Counts a finished frame; true when now is the moment to collect (the count starts over).</summary>
    public bool FrameEnded()
    {
        if (PendingBytes < WorthCollectingBytes || ++quietFrames < SettleFrames) return false;
        PendingBytes = 0;
        quietFrames = 0;
        return true;
    }
}
