using Nestward.Progress;

namespace Tarnwick.Security;

/// <summary>
/// Holds the signature's HMAC-SHA256 key (64 bytes) scrambled; <see cref="Data"/> rebuilds it at every call and nothing keeps the
/// plain key. Populated from <see cref="SaveKeySettings.Default"/> unless a host supplies other material.
/// </summary>
public static class SignTangle
{
    public static byte[] data = Array.Empty<byte>();
    public static int[] order = Array.Empty<int>();
    public static int key;
    public static bool IsPopulated;

    static SignTangle() => Populate(SaveKeySettings.Default);

    /// <summary>Takes the scrambled key, its order table and key number from the settings.</summary>
    public static void Populate(SaveKeySettings settings)
    {
        var bytes = Tangle.Decode(settings.SigningData, SaveKeySettings.SigningKeyBytes, nameof(settings.SigningData));
        var table = (int[])settings.SigningOrder.Clone();
        Tangle.Rebuild(bytes, table, settings.SigningKey); // checks the table before anything changes
        data = bytes;
        order = table;
        key = settings.SigningKey;
        IsPopulated = true;
    }

    /// <summary>The rebuilt key, or null when the holder has not been populated.</summary>
    public static byte[]? Data() => IsPopulated ? Tangle.Rebuild(data, order, key) : null;
}
