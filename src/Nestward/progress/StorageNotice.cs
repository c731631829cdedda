namespace Nestward.Progress;

/// <summary>
/// Something about the player's files the interface must say once: the text's key in the text
/// table (with {0} for <see cref="Argument"/>), the English text for when there is no table, and
/// the argument (a reason or a path).
/// </summary>
public readonly record struct StorageNotice(string TextKey, string English, string Argument)
{
    public string EnglishText => string.Format(System.Globalization.CultureInfo.InvariantCulture, English, Argument);
}
