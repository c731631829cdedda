namespace Tarnwick.Security;

/// <summary>
/// Rebuilds a key kept scrambled: the stored bytes are split into as many equal chunks as the
/// order table has entries, chunk <c>order[i]</c> becomes chunk i, and the result is unmasked
/// with a byte stream drawn from a linear congruential generator seeded with the key number.
/// It keeps the key out of plain view in the program and its files; it is no protection against
/// someone who reads this code.
/// </summary>
internal static class Tangle
{
    private const uint Multiplier = 1664525;
    private const uint Increment = 1013904223;
    private const int MaskShift = 24;

    public static byte[] Rebuild(byte[] data, int[] order, int key)
    {
        int chunk = ChunkLength(data, order);
        var result = new byte[data.Length];
        for (int i = 0; i < order.Length; i++)
            Array.Copy(data, order[i] * chunk, result, i * chunk, chunk);
        ApplyMask(result, key);
        return result;
    }

    /// <summary>The inverse of <see cref="Rebuild"/>: how new key material is made.</summary>
    public static byte[] Scramble(byte[] plainKey, int[] order, int key)
    {
        int chunk = ChunkLength(plainKey, order);
        var masked = (byte[])plainKey.Clone();
        ApplyMask(masked, key);
        var data = new byte[plainKey.Length];
        for (int i = 0; i < order.Length; i++)
            Array.Copy(masked, i * chunk, data, order[i] * chunk, chunk);
        return data;
    }

    private static void ApplyMask(byte[] bytes, int key)
    {
        uint state = unchecked((uint)key);
        for (int j = 0; j < bytes.Length; j++)
        {
            state = unchecked(state * Multiplier + Increment);
            bytes[j] ^= (byte)(state >> MaskShift);
        }
    }

    private static int ChunkLength(byte[] data, int[] order)
    {
        if (order.Length == 0 || data.Length % order.Length != 0)
            throw new ArgumentException($"{data.Length} key bytes do not split into {order.Length} equal chunks");
        var seen = new bool[order.Length];
        foreach (int o in order)
        {
            if ((uint)o >= (uint)order.Length || seen[o]) throw new ArgumentException($"the order table [{string.Join(", ", order)}] is not a permutation");
            seen[o] = true;
        }
        return data.Length / order.Length;
    }

    /// <summary>Decodes Base64 key text of an exact length, naming the setting in the error.</summary>
    public static byte[] Decode(string base64, int length, string setting)
    {
        byte[] bytes;
        try { bytes = Convert.FromBase64String(base64); }
        catch (FormatException) { throw new ArgumentException($"save key setting {setting} is not Base64"); }
        if (bytes.Length != length) throw new ArgumentException($"save key setting {setting} holds {bytes.Length} bytes, not {length}");
        return bytes;
    }
}
