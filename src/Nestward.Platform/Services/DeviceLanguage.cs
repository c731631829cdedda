using System.Globalization;

namespace Nestward.Platform.Services;

/// <summary>
/// The device's language, reported as a number of the platform's list of system languages
/// (<see cref="English"/> = 10, <see cref="Russian"/> = 30, ...). On a desktop it comes from the
/// locale variables, read in the order the C library gives them weight; without any, from the
/// environment's UI culture. Languages the list does not hold report <see cref="Unknown"/>.
/// </summary>
public sealed class DeviceLanguage
{
    public const int Unknown = -1;
    public const int French = 14;
    public const int German = 15;
    public const int English = 10;
    public const int Portuguese = 28;
    public const int Russian = 30;
    public const int Spanish = 34;

    /// <summary>LC_ALL overrides every category; LC_MESSAGES names the language of messages; LANG is the fallback.</summary>
    public static readonly IReadOnlyList<string> LocaleVariables = new[] { "LC_ALL", "LC_MESSAGES", "LANG" };

    private static readonly Dictionary<string, int> Numbers = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = English,
        ["ru"] = Russian,
        ["de"] = German,
        ["fr"] = French,
        ["es"] = Spanish,
        ["pt"] = Portuguese,
    };

    public DeviceLanguage(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        Culture = culture;
        Number = NumberOf(culture.TwoLetterISOLanguageName);
    }

    private DeviceLanguage(CultureInfo culture, int number)
    {
        Culture = culture;
        Number = number;
    }

    public static DeviceLanguage FromCurrentUICulture() => new(CultureInfo.CurrentUICulture);

    /// <summary>A device language for a culture name such as "ru-RU" (tests, tools).</summary>
    public static DeviceLanguage FromName(string cultureName) => new(CultureInfo.GetCultureInfo(cultureName));

    /// <summary>The language of the process's locale variables (see <see cref="FromEnvironment(Func{string, string?})"/>).</summary>
    public static DeviceLanguage FromEnvironment() => FromEnvironment(Environment.GetEnvironmentVariable);

    /// <summary>
    /// The language of the first locale variable that is set and not empty, in the order of
    /// <see cref="LocaleVariables"/>; with none set, the UI culture's.
    /// </summary>
    public static DeviceLanguage FromEnvironment(Func<string, string?> variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        foreach (var name in LocaleVariables)
        {
            var value = variable(name);
            if (!string.IsNullOrWhiteSpace(value)) return FromLocale(value);
        }
        return FromCurrentUICulture();
    }

    /// <summary>
    /// The language of a POSIX locale name, <c>language[_territory][.codeset][@modifier]</c>
    /// ("pt_BR.UTF-8", "de_DE@euro"); "C", "POSIX" and names that are no language report
    /// <see cref="Unknown"/>.
    /// </summary>
    public static DeviceLanguage FromLocale(string locale)
    {
        ArgumentNullException.ThrowIfNull(locale);
        var name = locale.Trim();
        int end = name.IndexOfAny(new[] { '.', '@' });
        if (end >= 0) name = name[..end];
        name = name.Replace('_', '-');
        int dash = name.IndexOf('-');
        var language = dash >= 0 ? name[..dash] : name;
        CultureInfo culture;
        try
        {
            culture = language.Length is 2 or 3 && language.All(char.IsAsciiLetter) ? CultureInfo.GetCultureInfo(name) : CultureInfo.InvariantCulture;
        }
        catch (CultureNotFoundException)
        {
            culture = CultureInfo.InvariantCulture;
        }
        return new DeviceLanguage(culture, NumberOf(language));
    }

    private static int NumberOf(string twoLetterLanguage) => Numbers.TryGetValue(twoLetterLanguage, out int n) ? n : Unknown;

    public CultureInfo Culture { get; }

    /// <summary>The language's number in the platform's list, or <see cref="Unknown"/>.</summary>
    public int Number { get; }
}
