namespace Nestward.Platform.Services.Ads;

/// <summary>How a shown card ended. The numbers are part of the listener contract.</summary>
public enum AdResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
