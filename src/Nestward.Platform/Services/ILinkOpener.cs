namespace Nestward.Platform.Services;

/// <summary>Opens a web link in the platform's browser.</summary>
public interface ILinkOpener
{
    /// <summary>Starts opening the link; the answer tells, now or a moment later, whether it failed.</summary>
    LinkOpening Open(Uri link);
}

/// <summary>
/// How an opening went. The desktop's opener may fail after it started (no browser installed),
/// so <see cref="Failed"/> can turn true from another thread; the game reads it each frame.
/// </summary>
public sealed class LinkOpening
{
    private volatile bool failed;
    private volatile string reason = "";

    public bool Failed => failed;
    public string Reason => reason;

    public void Fail(string why)
    {
        reason = why;
        failed = true;
    }

    public static LinkOpening FailedWith(string why)
    {
        var o = new LinkOpening();
        o.Fail(why);
        return o;
    }
}
