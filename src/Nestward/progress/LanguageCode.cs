namespace Nestward.Progress;

/// <summary>A language, numbered as the platform numbers the device's language.</summary>
public enum LanguageCode
{
    English = 10,
    French = 14,
    German = 15,
    Portuguese = 28,
    Russian = 30,
    Spanish = 34,
}
