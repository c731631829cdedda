using System.Security.Cryptography;
using Nestward.Platform.Core;
using Nestward.Platform.Storage;
using Nestward.Progress;

namespace Tarnwick.Security;

/// <summary>
/// The save file and its signature. The file holds only the AES-256-CBC (PKCS#7) ciphertext of
/// the record's plaintext (<see cref="GameDataFormat"/>); the signature, HMAC-SHA256 of the
/// plaintext as Base64 text, lives apart in the preferences store under "signature". Each
/// operation without a location uses the running engine's storage services.
///
/// A save is ordered so that a crash at any instant leaves a readable state: the ciphertext goes
/// to a temporary file beside the save file and reaches the disk; then the signature is stored
/// and flushed; then the temporary file is renamed over the save file. A load that finds the save
/// file out of step with the signature takes a complete temporary file that matches instead and
/// finishes the rename. The stored forms are the same as a plain write would give.
/// </summary>
public static class SavingAndSigningTools
{
    public const string kSaveFileName = "nestward.dat";
    public const string kSignatureKey = "signature";

    private static byte[] initialisationVector = Tangle.Decode(SaveKeySettings.Default.InitialisationVector,
        SaveKeySettings.InitialisationVectorBytes, nameof(SaveKeySettings.InitialisationVector));

    /// <summary>Uses other key material for every later save and load.</summary>
    public static void UseKeys(SaveKeySettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var iv = Tangle.Decode(settings.InitialisationVector, SaveKeySettings.InitialisationVectorBytes, nameof(settings.InitialisationVector));
        CryptTangle.Populate(settings);
        SignTangle.Populate(settings);
        initialisationVector = iv;
    }

    // ---- save ----------------------------------------------------------------------------------
    public static void SaveResults(ref GameData data) => SaveResults(ref data, SaveLocation.Current);

    /// <summary>
    /// Writes the file and the signature for <paramref name="data"/>. Failures (a folder that
    /// cannot be written, a full disk) pass on; the files on disk then still hold the last
    /// completed save, and the preferences store in memory keeps its signature.
    /// </summary>
    public static void SaveResults(ref GameData data, SaveLocation location)
    {
        byte[] plaintext = GameDataFormat.Serialise(data);
        string signature = Convert.ToBase64String(Sign(plaintext));
        byte[] ciphertext = Encrypt(plaintext);

        location.Folder.EnsureExists();
        string pending = location.PendingPath;
        try
        {
            AtomicFile.WriteDurably(pending, ciphertext);
        }
        catch
        {
            AtomicFile.TryDelete(pending);
            throw;
        }

        var prefs = location.Preferences;
        string? previous = prefs.GetString(kSignatureKey);
        prefs.SetString(kSignatureKey, signature);
        try
        {
            prefs.Flush();
        }
        catch
        {
            // The stored signature is still the old one: keep memory in step with the disk.
            if (previous != null) prefs.SetString(kSignatureKey, previous);
            else prefs.DeleteKey(kSignatureKey);
            AtomicFile.TryDelete(pending);
            throw;
        }
        // From here the pending file is the save: a crash before the rename is finished by the next load.
        File.Move(pending, location.FilePath, overwrite: true);
    }

    // ---- check ---------------------------------------------------------------------------------
    public static bool CheckSignature(ref GameData data) => CheckSignature(ref data, SaveLocation.Current);

    /// <summary>
    /// Does the signature of <paramref name="data"/> as it is in memory equal the stored one? An
    /// absent signature, or stored text that is not Base64, never matches.
    /// </summary>
    public static bool CheckSignature(ref GameData data, SaveLocation location)
    {
        var stored = StoredSignature(location.Preferences);
        return stored != null && CryptographicOperations.FixedTimeEquals(SignatureOf(data), stored);
    }

    /// <summary>HMAC-SHA256 of the record's plaintext.</summary>
    public static byte[] SignatureOf(in GameData data) => Sign(GameDataFormat.Serialise(data));

    // ---- load ----------------------------------------------------------------------------------
    public static bool TryLoadResults(ref GameData data) => TryLoadResults(ref data, SaveLocation.Current);

    /// <summary>
    /// Replaces <paramref name="data"/> with the saved record if a save is present, decrypts,
    /// matches the stored signature and reads back as a record; otherwise leaves it unchanged
    /// and answers false, saying why in the log. Never throws for a bad or missing save.
    /// </summary>
    public static bool TryLoadResults(ref GameData data, SaveLocation location)
    {
        string path = location.FilePath;
        string pending = location.PendingPath;
        bool fileExists = File.Exists(path);
        bool pendingExists = File.Exists(pending);
        if (!fileExists && !pendingExists) return false;

        var stored = StoredSignatureText(location.Preferences, out string? signatureProblem);
        if (stored == null)
        {
            Log.Warning($"{location.Preferences.FilePath}: '{kSignatureKey}' {signatureProblem}; the save {path} is not used");
            return false;
        }

        string? problem = null;
        if (fileExists && TryRead(path, stored, out var record, out problem))
        {
            // A save interrupted before its signature was stored leaves a pending file behind.
            if (pendingExists) AtomicFile.TryDelete(pending);
            data = record;
            return true;
        }
        if (pendingExists)
        {
            if (TryRead(pending, stored, out record, out string? pendingProblem))
            {
                // The signature is stored but the rename did not happen: finish the save now.
                try { File.Move(pending, path, overwrite: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"{pending}: the interrupted save cannot be renamed to {path}: {e.Message}");
                }
                data = record;
                return true;
            }
            if (!fileExists) { path = pending; problem = pendingProblem; }
        }
        Log.Warning($"{path}: {problem}; the save is not used");
        return false;
    }

    private static bool TryRead(string path, byte[] storedSignature, out GameData record, out string? problem)
    {
        record = default;
        if (!TryDecrypt(path, out var plaintext, out problem)) return false;
        if (!CryptographicOperations.FixedTimeEquals(Sign(plaintext), storedSignature))
        {
            problem = $"does not match the stored '{kSignatureKey}'";
            return false;
        }
        return TryDeserialise(plaintext, out record, out problem);
    }

    private static bool TryDecrypt(string path, out byte[] plaintext, out string? problem)
    {
        plaintext = Array.Empty<byte>();
        byte[] ciphertext;
        try { ciphertext = RegularFile.ReadAllBytes(path); }
        catch (InvalidDataException e) { problem = "is not a save (" + e.Message + ")"; return false; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = "cannot be read (" + e.Message + ")"; return false; }
        try { plaintext = Decrypt(ciphertext); }
        catch (CryptographicException e) { problem = "cannot be decrypted (" + e.Message + ")"; return false; }
        problem = null;
        return true;
    }

    private static bool TryDeserialise(byte[] plaintext, out GameData record, out string? problem)
    {
        record = default;
        try { record = GameDataFormat.Deserialise(plaintext); }
        catch (InvalidDataException e) { problem = "does not hold a progress record (" + e.Message + ")"; return false; }
        problem = null;
        return true;
    }

    // ---- look without changing anything ---------------------------------------------------------
    public enum SaveCheck { Match, Mismatch, NoSave }

    /// <summary>
    /// What a load would find, without touching a file: <see cref="SaveCheck.Match"/> with the
    /// record when the save decrypts, matches the stored signature and reads as a record;
    /// otherwise the exact reason. An interrupted save's pending file counts as the game's load does.
    /// </summary>
    public static SaveCheck Inspect(SaveLocation location, out GameData record, out string reason)
    {
        record = default;
        string path = location.FilePath, pending = location.PendingPath;
        bool fileExists = File.Exists(path), pendingExists = File.Exists(pending);
        if (!fileExists && !pendingExists) { reason = $"there is no save at {path}"; return SaveCheck.NoSave; }
        var stored = StoredSignatureText(location.Preferences, out string? signatureProblem);
        if (stored == null)
        {
            reason = $"{location.Preferences.FilePath}: '{kSignatureKey}' {signatureProblem}"
                + (location.Preferences.LoadProblem is { } p ? $" (the preferences cannot be read: {p})" : "");
            return SaveCheck.Mismatch;
        }
        string? problem = null;
        if (fileExists && TryRead(path, stored, out record, out problem)) { reason = "match"; return SaveCheck.Match; }
        if (pendingExists && TryRead(pending, stored, out record, out _)) { reason = $"match (the interrupted save {pending})"; return SaveCheck.Match; }
        reason = fileExists ? $"{path} {problem}" : $"{pending}: an interrupted save that does not match";
        return SaveCheck.Mismatch;
    }

    /// <summary>
    /// Reads a copy kept aside (or any file) as a save without its signature: it must decrypt with
    /// the game's key and read back as the game's own record.
    /// </summary>
    public static bool TryReadUnsigned(string path, out GameData record, out string problem)
    {
        record = default;
        if (!TryDecrypt(path, out var plaintext, out var p) || !TryDeserialise(plaintext, out record, out p))
        {
            problem = p ?? "cannot be read";
            return false;
        }
        problem = "";
        return true;
    }

    // ---- pieces --------------------------------------------------------------------------------
    private static byte[]? StoredSignature(PreferencesStore prefs) => StoredSignatureText(prefs, out _);

    private static byte[]? StoredSignatureText(PreferencesStore prefs, out string? problem)
    {
        string text = prefs.GetString(kSignatureKey, "");
        if (text.Length == 0) { problem = "is missing"; return null; }
        var buffer = new byte[text.Length];
        if (!Convert.TryFromBase64String(text, buffer, out int written)) { problem = "is not Base64 text"; return null; }
        problem = null;
        return buffer.AsSpan(0, written).ToArray();
    }

    internal static byte[] Sign(byte[] plaintext) => HMACSHA256.HashData(RequireKey(SignTangle.Data(), nameof(SignTangle)), plaintext);

    internal static byte[] Encrypt(byte[] plaintext)
    {
        using var aes = Aes.Create();
        aes.Key = RequireKey(CryptTangle.Data(), nameof(CryptTangle));
        return aes.EncryptCbc(plaintext, initialisationVector, PaddingMode.PKCS7);
    }

    private static byte[] Decrypt(byte[] ciphertext)
    {
        using var aes = Aes.Create();
        aes.Key = RequireKey(CryptTangle.Data(), nameof(CryptTangle));
        return aes.DecryptCbc(ciphertext, initialisationVector, PaddingMode.PKCS7);
    }

    private static byte[] RequireKey(byte[]? key, string holder) =>
        key ?? throw new InvalidOperationException($"{holder} is not populated: no save key material");
}
