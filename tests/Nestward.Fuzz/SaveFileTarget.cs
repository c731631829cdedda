using System.Security.Cryptography;
using Nestward.Platform.Storage;
using Nestward.Progress;
using Tarnwick.Security;

namespace Nestward.Fuzz;

/// <summary>
/// The whole save read, from the file's bytes to the record: the bounded file read, AES and its
/// padding, the signature check and the record's decoding. The first byte chooses how far a
/// mutated input can get: 0 — the rest is the file as it lies on disk, under a signature it
/// cannot match; 1 — the rest is a record's bytes, encrypted and signed as the game does, so the
/// decoding behind the checks is reached too. The load must answer, never throw; a record it
/// accepts must write and read back.
/// </summary>
public static class SaveFileTarget
{
    private static readonly string ForeignSignature = Convert.ToBase64String(new byte[32]);

    public static void Run(ReadOnlySpan<byte> input)
    {
        if (input.Length == 0) return;
        var rest = input[1..].ToArray();
        bool signed = (input[0] & 1) == 1;
        var location = SaveLocation.InFolder(Scratch.Folder("save"));
        File.WriteAllBytes(location.FilePath, signed ? SavingAndSigningTools.Encrypt(rest) : rest);
        location.Preferences.SetString(SavingAndSigningTools.kSignatureKey,
            signed ? Convert.ToBase64String(SavingAndSigningTools.Sign(rest)) : ForeignSignature);
        var record = default(GameData);
        if (!SavingAndSigningTools.TryLoadResults(ref record, location)) return;
        if (!signed) throw new CryptographicException("a save under a foreign signature was accepted");
        GameDataFormat.Deserialise(GameDataFormat.Serialise(record));
    }
}
