namespace Nestward.Platform.Services;

/// <summary>Opens an external link in the system's browser. The window host registers one; headless hosts have none.</summary>
public interface ILinkOpener
{
    void Open(Uri link);
}
