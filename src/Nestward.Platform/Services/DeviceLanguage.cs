using System.Globalization;

namespace Nestward.Platform.Services;

/// <summary>
/// The device's language, taken from the environment's UI culture and reported as a number of the
/// platform's list of system languages (<see cref="English"/> = 10, <see cref="Russian"/> = 30).
/// Languages the list does not hold report <see cref="Unknown"/>.
/// </summary>
public sealed class DeviceLanguage
{
    public const int Unknown = -1;
    public const int English = 10;
    public const int Russian = 30;

    private static readonly Dictionary<string, int> Numbers = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = English,
        ["ru"] = Russian,
    };

    public DeviceLanguage(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        Culture = culture;
        Number = Numbers.TryGetValue(culture.TwoLetterISOLanguageName, out int n) ? n : Unknown;
    }

    public static DeviceLanguage FromCurrentUICulture() => new(CultureInfo.CurrentUICulture);

    /// <summary>A device language for a culture name such as "ru-RU" (tests, tools).</summary>
    public static DeviceLanguage FromName(string cultureName) => new(CultureInfo.GetCultureInfo(cultureName));

    public CultureInfo Culture { get; }

    /// <summary>The language's number in the platform's list, or <see cref="Unknown"/>.</summary>
    public int Number { get; }
}
