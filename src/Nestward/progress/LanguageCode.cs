namespace Nestward.Progress;

/// <summary>A language, numbered as the platform numbers the device's language.</summary>
public enum LanguageCode
{
    English = 10,
    Russian = 30,
}
