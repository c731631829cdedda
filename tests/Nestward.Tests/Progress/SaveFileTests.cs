/*
 * Pins down the save file: its encryption, its signature, its record layout, and what a load does
 * when any of these is wrong. SaveFileTests makes a plain round trip, while SaveFileFormTests
 * takes the file apart with the framework's own AES, HMAC and NRBF reader, so an error made alike
 * in saving and loading would still show. The ciphertext lies in the save file and the signature
 * in the preferences, so the two can fall out of step. The damage cases change one of them and
 * start again on the same folder. The interrupted cases lay out the stages of a save by hand and
 * check which record is read.
 */
using System.Formats.Nrbf;
using System.Security.Cryptography;
using Nestward.Progress;
using Nestward.Platform.Core;
using Nestward.Platform.Storage;
using Tarnwick.Security;
using Nestward.Tests.Support;

namespace Nestward.Tests.Progress;

[Collection(Serial.Name)]
public class SaveFileTests
{
    /// <summary>
    /// Values vary by level so that a swapped or lost entry shows: flyBonus runs 0, 3, 2, 1 and
    /// repeats, and the hint state cycles through 0, 1, 2. Russian differs from the world's en-US,
    /// so a silent fall back to the defaults would be noticed.
    /// </summary>
    private static GameData SampleRecord()
    {
        var data = GameState.Defaults(LanguageCode.Russian);
        data.musicOn = false;
        for (int l = 0; l < GameState.num_levels; l++)
        {
            data.levelData[0, l] = new LevelData
            {
                hintActivationState = (HintActivationState)(l % 3),
                flyBonus = (uint)(l * 7 % 4),
                time = 10.5f + l,
                isPassed = l % 2 == 0,
            };
        }
        return data;
    }

    [Fact]
    public void Save_then_load_gives_an_equal_record_that_matches_its_signature()
    {
        using var world = new ProgressWorld();
        var saved = SampleRecord();
        SavingAndSigningTools.SaveResults(ref saved, world.Location);

        // Starts empty, so everything compared below must have come from the file.
        var loaded = default(GameData);
        Assert.True(SavingAndSigningTools.TryLoadResults(ref loaded, world.Location));
        Assert.Equal(saved, loaded);
        Assert.True(SavingAndSigningTools.CheckSignature(ref loaded, world.Location));
        Assert.False(File.Exists(world.Location.PendingPath));

        // Level 29 is the last of 30, so this shows that the signature covers the record to its
        // end.
        loaded.levelData[0, 29].flyBonus++;
        Assert.False(SavingAndSigningTools.CheckSignature(ref loaded, world.Location));
    }
}

[Collection(Serial.Name)]
public class SaveFileFormTests
{
    /// <summary>
    /// Each call builds a new and equal record, so a test can compare against a fresh one after
    /// handing another to the code under test.
    /// </summary>
    private static GameData Record()
    {
        var data = GameState.Defaults(LanguageCode.Russian);
        data.soundsOn = false;
        for (int l = 0; l < GameState.num_levels; l++)
            data.levelData[0, l] = new LevelData { hintActivationState = (HintActivationState)(l % 3), flyBonus = (uint)l, time = l * 1.5f, isPassed = l < 10 };
        return data;
    }

    /// <summary>Reads the file with the framework's own AES and HMAC, not through the game's save code.</summary>
    private static byte[] DecryptAndVerify(ProgressWorld world)
    {
        using var aes = Aes.Create();
        aes.Key = CryptTangle.Data()!;
        // 32 bytes are 256 bits, which is what makes this AES-256.
        Assert.Equal(32, aes.Key.Length);
        aes.IV = Convert.FromBase64String(SaveKeySettings.Default.InitialisationVector);
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        using var input = File.OpenRead(world.SavePath);
        using var crypto = new CryptoStream(input, aes.CreateDecryptor(), CryptoStreamMode.Read);
        using var plain = new MemoryStream();
        crypto.CopyTo(plain);
        byte[] plaintext = plain.ToArray();

        string stored = world.Preferences.GetString(SavingAndSigningTools.kSignatureKey)!;
        // An HMAC-SHA256 is 32 bytes, and Base64 turns every 3 bytes or part of 3 into 4
        // characters: 11 groups, 44 characters.
        Assert.Equal(44, stored.Length);
        // The signature is made over the plaintext, so a file has to be decrypted before it can be
        // checked.
        Assert.Equal(Convert.ToBase64String(HMACSHA256.HashData(SignTangle.Data()!, plaintext)), stored);
        return plaintext;
    }

    [Fact]
    public void The_file_is_AES_256_CBC_of_an_MS_NRBF_record_signed_with_HMAC_SHA256()
    {
        using var world = new ProgressWorld();
        var record = Record();
        SavingAndSigningTools.SaveResults(ref record, world.Location);
        byte[] plaintext = DecryptAndVerify(world);
        // PKCS7 fills the last block, so a whole file is a multiple of 16 bytes.
        Assert.Equal(0, new FileInfo(world.SavePath).Length % 16);

        // The decoder yields names and values without creating the game's types, so the layout is
        // checked apart from the classes.
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(plaintext));
        Assert.Equal("Nestward.Progress.GameData", root.TypeName.FullName);
        Assert.Equal(new[] { "levelData", "musicOn", "soundsOn", "systemLanguage" }, root.MemberNames);
        var table = root.GetArrayRecord("levelData")!;
        Assert.Equal(2, table.Rank);
        Assert.Equal(new[] { 1, 30 }, table.Lengths.ToArray());
        var levels = (SerializationRecord[,])table.GetArray(typeof(LevelData[,]));

        // Rebuild the record from the decoded values alone; serialising it again gives the same bytes.
        var decoded = new GameData
        {
            levelData = new LevelData[1, 30],
            musicOn = root.GetBoolean("musicOn"),
            soundsOn = root.GetBoolean("soundsOn"),
            systemLanguage = (LanguageCode)root.GetClassRecord("systemLanguage")!.GetInt32("value__"),
        };
        for (int l = 0; l < 30; l++)
        {
            var level = (ClassRecord)levels[0, l];
            // The order counts as well as the names: the comparison is by sequence.
            Assert.Equal(new[] { "hintActivationState", "flyBonus", "time", "isUnlocked", "isPassed" }, level.MemberNames);
            // An enum is stored as a nested record with its number in "value__". The reading call
            // must match the underlying type: unsigned here, signed for systemLanguage.
            decoded.levelData[0, l] = new LevelData
            {
                hintActivationState = (HintActivationState)level.GetClassRecord("hintActivationState")!.GetUInt32("value__"),
                flyBonus = level.GetUInt32("flyBonus"),
                time = level.GetSingle("time"),
                isUnlocked = level.GetBoolean("isUnlocked"),
                isPassed = level.GetBoolean("isPassed"),
            };
        }
        Assert.Equal(record, decoded);
        // Equal bytes matter because the signature is taken over them; a record that serialised
        // differently a second time would no longer match its own signature.
        Assert.Equal(plaintext, GameDataFormat.Serialise(decoded));
        Assert.Equal(plaintext, GameDataFormat.Serialise(record.Clone()));
    }

    /// <summary>
    /// The first four spoil or replace the file, the next three the stored signature, and
    /// NotARecord replaces both so that they agree with each other.
    /// </summary>
    public enum Damage { FlippedByte, Truncated, EmptyFile, OtherInstallation, SignatureMissing, SignatureNotBase64, SignatureWrongLength, NotARecord }

    /// <summary>
    /// Saves a good record, damages one part, checks that a direct load refuses it, then starts a
    /// second world on the folder to see the game recover.
    /// </summary>
    [Theory]
    [InlineData(Damage.FlippedByte)]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.EmptyFile)]
    [InlineData(Damage.OtherInstallation)]
    [InlineData(Damage.SignatureMissing)]
    [InlineData(Damage.SignatureNotBase64)]
    [InlineData(Damage.SignatureWrongLength)]
    [InlineData(Damage.NotARecord)]
    public void A_save_that_is_damaged_foreign_or_unsigned_falls_back_to_the_defaults_and_is_kept_aside(Damage damage)
    {
        string folder = Directory.CreateTempSubdirectory("nestward-damage-").FullName;
        byte[] damaged;
        using (var first = new ProgressWorld(folder: folder))
        {
            var record = Record();
            SavingAndSigningTools.SaveResults(ref record, first.Location);
            var prefs = first.Preferences;
            byte[] file = File.ReadAllBytes(first.SavePath);
            switch (damage)
            {
                case Damage.FlippedByte: file[file.Length / 2] ^= 0x40; File.WriteAllBytes(first.SavePath, file); break;
                // Five bytes fewer leaves a broken last block.
                case Damage.Truncated: File.WriteAllBytes(first.SavePath, file[..^5]); break;
                case Damage.EmptyFile: File.WriteAllBytes(first.SavePath, Array.Empty<byte>()); break;
                case Damage.OtherInstallation:
                {
                    using var other = new ProgressWorld();
                    var theirs = Record();
                    // Both installations use the same keys, and an equal record would give an
                    // equal signature. The 77 makes the contents differ, so the file decrypts well
                    // but does not match the signature stored here.
                    theirs.levelData[0, 0].flyBonus = 77;
                    SavingAndSigningTools.SaveResults(ref theirs, other.Location);
                    File.Copy(other.SavePath, first.SavePath, overwrite: true);
                    break;
                }
                case Damage.SignatureMissing: prefs.DeleteKey(SavingAndSigningTools.kSignatureKey); break;
                case Damage.SignatureNotBase64: prefs.SetString(SavingAndSigningTools.kSignatureKey, "%%% not base64 %%%"); break;
                // Valid Base64, but of 5 bytes instead of 32.
                case Damage.SignatureWrongLength: prefs.SetString(SavingAndSigningTools.kSignatureKey, Convert.ToBase64String(new byte[5])); break;
                case Damage.NotARecord:
                {
                    // Correctly encrypted and signed, but the plaintext is no record.
                    byte[] junk = "not a record stream"u8.ToArray();
                    using var aes = Aes.Create();
                    aes.Key = CryptTangle.Data()!;
                    File.WriteAllBytes(first.SavePath, aes.EncryptCbc(junk, Convert.FromBase64String(SaveKeySettings.Default.InitialisationVector)));
                    prefs.SetString(SavingAndSigningTools.kSignatureKey, Convert.ToBase64String(HMACSHA256.HashData(SignTangle.Data()!, junk)));
                    break;
                }
            }
            // The next world reads the preferences from disk, so the changed signature has to be
            // there before this one ends.
            prefs.Flush();
            // OtherInstallation has built a second engine, so this world's engine is made the
            // running one again.
            first.Engine.MakeCurrent();
            damaged = File.ReadAllBytes(first.SavePath);

            var untouched = Record();
            // A refused load must leave the caller's record as it was, not half filled.
            Assert.False(SavingAndSigningTools.TryLoadResults(ref untouched, first.Location));
            Assert.Equal(Record(), untouched);
        }

        using var next = new ProgressWorld(folder: folder);
        using var log = Log.Capture();
        var state = next.State;
        // English comes from the en-US device language of the new world; the damaged save held
        // Russian.
        Assert.Equal(GameState.Defaults(LanguageCode.English), state.Record);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning);
        // The defaults have already been saved and signed, so the next start finds a good file.
        Assert.True(SavingAndSigningTools.CheckSignature(ref state.Record, next.Location));
        // Nothing is lost: the unusable file is kept aside as it was, and the player is told once where.
        var copy = Assert.Single(UnreadableCopies.Of(next.SavePath));
        Assert.Equal(damaged, File.ReadAllBytes(copy));
        Assert.Equal(new StorageNotice(GameState.kSaveUnreadableKey, GameState.kSaveUnreadableNotice, copy), state.TakeSaveNotice());
        Assert.Null(state.TakeSaveNotice());
        // Both worlds were given the folder and so leave its removal to the test.
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void No_file_leaves_the_record_untouched()
    {
        using var world = new ProgressWorld();
        var data = Record();
        Assert.False(SavingAndSigningTools.TryLoadResults(ref data, world.Location));
        Assert.Equal(Record(), data);
    }

    /// <summary>
    /// A save writes the pending file, then stores the signature, then puts the pending file in
    /// place of the save. Each value names the point where that stopped; PendingHalfWritten stops
    /// within the first step.
    /// </summary>
    public enum Interrupted { AfterPendingWritten, AfterSignatureStored, FirstSaveAfterSignatureStored, PendingHalfWritten }

    /// <summary>The states a save killed midway leaves on disk, and what the next start must read.</summary>
    [Theory]
    [InlineData(Interrupted.AfterPendingWritten, false)]
    [InlineData(Interrupted.AfterSignatureStored, true)]
    [InlineData(Interrupted.FirstSaveAfterSignatureStored, true)]
    [InlineData(Interrupted.PendingHalfWritten, false)]
    public void An_interrupted_save_reads_back_as_the_last_completed_record_or_the_one_being_written(Interrupted when, bool expectNew)
    {
        using var world = new ProgressWorld();
        var old = Record();
        var fresh = Record();
        // The old record has 3 here, so this one value tells which record was loaded.
        fresh.levelData[0, 3].flyBonus = 42;

        // The new record's ciphertext and signature, as the save makes them.
        string newFile, newSignature;
        using (var scratch = new ProgressWorld())
        {
            SavingAndSigningTools.SaveResults(ref fresh, scratch.Location);
            // Copied out of the scratch world, whose own folder is deleted when it is disposed.
            newFile = Path.Combine(world.Folder, "scratch.dat");
            File.Copy(scratch.SavePath, newFile);
            newSignature = scratch.Preferences.GetString(SavingAndSigningTools.kSignatureKey)!;
        }
        world.Engine.MakeCurrent();

        // In the first-save case there is no older file to fall back on, only the pending one.
        if (when != Interrupted.FirstSaveAfterSignatureStored) SavingAndSigningTools.SaveResults(ref old, world.Location);
        var pending = world.Location.PendingPath;
        // 40 bytes are two and a half AES blocks, so this piece cannot be decrypted.
        if (when == Interrupted.PendingHalfWritten) File.WriteAllBytes(pending, File.ReadAllBytes(newFile)[..40]);
        else File.Move(newFile, pending);
        // The stored signature decides the outcome. Once it belongs to the new record, the pending
        // file is the one that matches; until then the old save still does.
        if (when is Interrupted.AfterSignatureStored or Interrupted.FirstSaveAfterSignatureStored)
        {
            world.Preferences.SetString(SavingAndSigningTools.kSignatureKey, newSignature);
            world.Preferences.Flush();
        }

        var loaded = default(GameData);
        Assert.True(SavingAndSigningTools.TryLoadResults(ref loaded, SaveLocation.InFolder(world.Folder)));
        Assert.Equal(expectNew ? fresh : old, loaded);
        // The load settles the matter either way, so no pending file is left behind.
        Assert.False(File.Exists(pending));
        // A second load has only the save file to go by, which proves that the first left the
        // chosen record there.
        var again = default(GameData);
        Assert.True(SavingAndSigningTools.TryLoadResults(ref again, SaveLocation.InFolder(world.Folder)));
        Assert.Equal(loaded, again);
    }
}
