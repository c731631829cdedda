/*
 * Turns a GameData into bytes and back. Serialise checks the level table's size, then writes the
 * graph front to back through NrbfWriter, with ids and layouts taken from the constants here.
 * Deserialise has NrbfReader decode the whole graph first, then compares record count, type names,
 * member names and table dimensions before it copies values into a new GameData. Both directions
 * share the same names and the same room and level counts, so a change to either makes streams
 * written earlier fail on reading.
 */
using System.Formats.Nrbf;
using Nestward.Platform.Storage;

namespace Nestward.Progress;

/// <summary>
/// The plaintext form of <see cref="GameData"/>: one MS-NRBF record graph, the record with its
/// members in declaration order, the level table as a rectangular array of level records, and
/// enumerations as records holding their 32-bit value. Object ids and record order are fixed,
/// so the same record always gives the same bytes; the integrity check compares signatures of
/// these bytes and depends on it. The type and library names are part of the stored form and
/// stay as they are even if the code's own names change.
/// </summary>
internal static class GameDataFormat
{
    public const string LibraryName = "Nestward, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string GameDataType = "Nestward.Progress.GameData";
    public const string LevelDataType = "Nestward.Progress.LevelData";
    public const string LevelTableType = "Nestward.Progress.LevelData[,]";
    public const string HintStateType = "Nestward.Progress.HintActivationState";
    public const string LanguageType = "Nestward.Progress.LanguageCode";
    public const string EnumValueMember = "value__";

    /// <summary>
    /// Ids 1 to 4 go to the single records; each level then takes two, its own and its hint
    /// state's. Level n counted from 0 has 5 + 2n and 6 + 2n, so the last of 30 levels has 63 and
    /// 64.
    /// </summary>
    private const int RootId = 1;
    private const int LibraryId = 2;
    private const int LanguageId = 3;
    private const int LevelTableId = 4;
    private const int FirstLevelId = 5;

    /// <summary>
    /// The layouts take their names from these arrays by index, and Deserialise hands the arrays to
    /// RequireClass. The member reads in Deserialise repeat the names as literals, so both places
    /// must agree.
    /// </summary>
    private static readonly string[] GameDataMembers = { "levelData", "musicOn", "soundsOn", "systemLanguage" };
    private static readonly string[] LevelDataMembers = { "hintActivationState", "flyBonus", "time", "isUnlocked", "isPassed" };
    private static readonly string[] EnumMembers = { EnumValueMember };

    /// <summary>
    /// Values follow in the stream without names, so this order must match the order of the write
    /// calls in Serialise.
    /// </summary>
    private static readonly NrbfMember[] GameDataLayout =
    {
        NrbfMember.OfClass(GameDataMembers[0], LevelTableType, LibraryId),
        NrbfMember.Of(GameDataMembers[1], NrbfPrimitive.Boolean),
        NrbfMember.Of(GameDataMembers[2], NrbfPrimitive.Boolean),
        NrbfMember.OfClass(GameDataMembers[3], LanguageType, LibraryId),
    };

    private static readonly NrbfMember[] LevelDataLayout =
    {
        NrbfMember.OfClass(LevelDataMembers[0], HintStateType, LibraryId),
        NrbfMember.Of(LevelDataMembers[1], NrbfPrimitive.UInt32),
        NrbfMember.Of(LevelDataMembers[2], NrbfPrimitive.Single),
        NrbfMember.Of(LevelDataMembers[3], NrbfPrimitive.Boolean),
        NrbfMember.Of(LevelDataMembers[4], NrbfPrimitive.Boolean),
    };

    /// <summary>
    /// The primitive follows each enum's underlying type, uint here and int for the language; the
    /// getters passed to ReadEnum must use the same width and sign.
    /// </summary>
    private static readonly NrbfMember[] HintStateLayout = { NrbfMember.Of(EnumValueMember, NrbfPrimitive.UInt32) };
    private static readonly NrbfMember[] LanguageLayout = { NrbfMember.Of(EnumValueMember, NrbfPrimitive.Int32) };

    /// <summary>Number of records in a well-formed stream besides the per-level ones.</summary>
    private const int FixedRecordCount = 4;
    /// <summary>
    /// The level record and its nested hint state; also the step by which Serialise advances the
    /// id.
    /// </summary>
    private const int RecordsPerLevel = 2;

    public static int Rooms => (int)GameState.num_rooms;
    public static int Levels => (int)GameState.num_levels;

    public static byte[] Serialise(in GameData data)
    {
        // Both checks run before anything is written. A default GameData has a null table and
        // stops here, and a table of another size would give a stream that Deserialise refuses.
        var table = data.levelData ?? throw new InvalidOperationException("the record has no level table");
        if (table.GetLength(0) != Rooms || table.GetLength(1) != Levels)
            throw new InvalidOperationException($"the level table is [{table.GetLength(0)}, {table.GetLength(1)}], not [{Rooms}, {Levels}]");

        using var buffer = new MemoryStream();
        // The inner block disposes the writer before ToArray runs, so nothing it might still
        // buffer is missing from the result.
        using (var w = new NrbfWriter(buffer))
        {
            w.WriteHeader(RootId);
            w.WriteLibrary(LibraryId, LibraryName);
            w.WriteClassWithMembersAndTypes(RootId, GameDataType, GameDataLayout, LibraryId);
            // Only a forward reference: the table itself follows once the root's remaining members
            // are written. The language, by contrast, is nested in place as a full record.
            w.WriteMemberReference(LevelTableId);
            w.WriteValue(data.musicOn);
            w.WriteValue(data.soundsOn);
            w.WriteClassWithMembersAndTypes(LanguageId, LanguageType, LanguageLayout, LibraryId);
            w.WriteValue((int)data.systemLanguage);

            w.WriteRectangularClassArray(LevelTableId, stackalloc int[] { Rooms, Levels }, LevelDataType, LibraryId);
            int id = FirstLevelId;
            for (int r = 0; r < Rooms; r++)
            {
                for (int l = 0; l < Levels; l++)
                {
                    ref readonly var level = ref table[r, l];
                    bool first = id == FirstLevelId;
                    // Only the first level spells out its class; later ones point back to it. The
                    // second level, for example, is id 7 using the class of id 5, and its hint
                    // state is id 8 using the class of id 6.
                    if (first) w.WriteClassWithMembersAndTypes(id, LevelDataType, LevelDataLayout, LibraryId);
                    else w.WriteClassWithId(id, FirstLevelId);
                    if (first) w.WriteClassWithMembersAndTypes(id + 1, HintStateType, HintStateLayout, LibraryId);
                    else w.WriteClassWithId(id + 1, FirstLevelId + 1);
                    // This value belongs to the hint record just opened, which stands in the place
                    // of the level's first member. The four writes after it are the level's own
                    // remaining members.
                    w.WriteValue((uint)level.hintActivationState);
                    w.WriteValue(level.flyBonus);
                    w.WriteValue(level.time);
                    w.WriteValue(level.isUnlocked);
                    w.WriteValue(level.isPassed);
                    id += RecordsPerLevel;
                }
            }
            w.WriteMessageEnd();
        }
        return buffer.ToArray();
    }

    /// <summary>Reads a plaintext back; anything but the record's own shape is an <see cref="InvalidDataException"/>.</summary>
    public static GameData Deserialise(byte[] plaintext)
    {
        var root = NrbfReader.DecodeRoot(plaintext, out var records);
        int expected = FixedRecordCount + RecordsPerLevel * Rooms * Levels;
        // With 1 room of 30 levels this is 4 + 2 * 30 = 64. Extra or missing records are refused
        // even if the part reachable from the root looks right.
        if (records.Count != expected) throw new InvalidDataException($"the stream holds {records.Count} records, not {expected}");
        const string what = "the record";
        NrbfReader.RequireClass(root, what, GameDataType, LibraryName, GameDataMembers);

        var data = new GameData
        {
            musicOn = NrbfReader.Member(root, what, "musicOn", (c, m) => c.GetBoolean(m)),
            soundsOn = NrbfReader.Member(root, what, "soundsOn", (c, m) => c.GetBoolean(m)),
            systemLanguage = (LanguageCode)ReadEnum(root, what, "systemLanguage", LanguageType, (c, m) => c.GetInt32(m)),
            levelData = new LevelData[Rooms, Levels],
        };

        var table = NrbfReader.Member(root, what, "levelData", (c, m) => c.GetArrayRecord(m))
            ?? throw new InvalidDataException("the record has no level table");
        // Rank is tested first, since a one-dimensional array has no Lengths[1]. Exact lengths
        // also keep the loops below within bounds.
        if (table.Rank != 2 || table.Lengths[0] != Rooms || table.Lengths[1] != Levels)
            throw new InvalidDataException($"the level table is not a rectangular [{Rooms}, {Levels}] array");
        Array elements;
        // The decoder checks the array's type name against this type (and creates no LevelData):
        // the stored names above must stay those of the code's types.
        try { elements = table.GetArray(typeof(LevelData[,]), allowNulls: false); }
        catch (Exception e) when (e is InvalidOperationException or System.Runtime.Serialization.SerializationException)
        {
            // Turns the decoder's two exception types into the one callers are promised, keeping
            // the cause as inner exception.
            throw new InvalidDataException("the level table does not hold level records: " + e.Message, e);
        }
        // The elements are still undecoded records, not LevelData; the loop converts them one by
        // one.
        var levels = (SerializationRecord[,])elements;
        for (int r = 0; r < Rooms; r++)
        {
            for (int l = 0; l < Levels; l++)
            {
                string at = $"level [{r}, {l}]";
                var rec = NrbfReader.RequireClass(levels[r, l], at, LevelDataType, LibraryName, LevelDataMembers);
                var hint = (HintActivationState)ReadEnum(rec, at, "hintActivationState", HintStateType, (c, m) => c.GetUInt32(m));
                // A cast accepts any number, so 3, for instance, would otherwise pass into the
                // record as a nameless state; only 0, 1 and 2 get through.
                if (!Enum.IsDefined(hint)) throw new InvalidDataException($"{at}.hintActivationState: {(uint)hint} is not a hint state");
                data.levelData[r, l] = new LevelData
                {
                    hintActivationState = hint,
                    flyBonus = NrbfReader.Member(rec, at, "flyBonus", (c, m) => c.GetUInt32(m)),
                    time = NrbfReader.Member(rec, at, "time", (c, m) => c.GetSingle(m)),
                    isUnlocked = NrbfReader.Member(rec, at, "isUnlocked", (c, m) => c.GetBoolean(m)),
                    isPassed = NrbfReader.Member(rec, at, "isPassed", (c, m) => c.GetBoolean(m)),
                };
            }
        }
        return data;
    }

    /// <summary>
    /// An enum is stored as a record of its own, so this takes two steps: fetch the member as a
    /// class record and check its type, then read value__ with the caller's getter. A stored
    /// Russian comes back as 30, which the caller casts.
    /// </summary>
    private static T ReadEnum<T>(ClassRecord owner, string what, string member, string enumType, Func<ClassRecord, string, T> get)
    {
        var record = NrbfReader.Member(owner, what, member, (c, m) => c.GetClassRecord(m));
        var e = NrbfReader.RequireClass(record, $"{what}.{member}", enumType, LibraryName, EnumMembers);
        return NrbfReader.Member(e, $"{what}.{member}", EnumValueMember, get);
    }
}
