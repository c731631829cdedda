using System.Formats.Nrbf;
using System.Runtime.Serialization;

namespace Nestward.Platform.Storage;

/// <summary>
/// Reads an MS-NRBF stream through System.Formats.Nrbf, which builds records and never creates
/// objects of the types the stream names, and checks that each record has exactly the expected
/// shape. Every problem is an <see cref="InvalidDataException"/> saying what did not fit.
/// </summary>
public static class NrbfReader
{
    /// <summary>Decodes the whole buffer; nothing may follow the end of the message.</summary>
    public static ClassRecord DecodeRoot(byte[] bytes, out IReadOnlyDictionary<SerializationRecordId, SerializationRecord> records)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        SerializationRecord root;
        try
        {
            root = NrbfDecoder.Decode(stream, out records, leaveOpen: true);
        }
        catch (Exception e) when (e is SerializationException or NotSupportedException or EndOfStreamException
                                       or ArgumentException or FormatException or OverflowException or IOException)
        {
            throw new InvalidDataException("not a readable record stream: " + e.Message, e);
        }
        if (stream.Position != stream.Length) throw new InvalidDataException("bytes follow the end of the record stream");
        return root as ClassRecord ?? throw new InvalidDataException($"the top-level object is a {root.RecordType}, not a class record");
    }

    /// <summary>Checks a class record's type, library and member names (in order).</summary>
    public static ClassRecord RequireClass(SerializationRecord? record, string what, string typeName, string libraryName, ReadOnlySpan<string> memberNames)
    {
        if (record is not ClassRecord c) throw new InvalidDataException($"{what} is {(record == null ? "missing" : "a " + record.RecordType)}, not a {typeName}");
        if (c.TypeName.FullName != typeName || c.TypeName.AssemblyName?.FullName != libraryName)
            throw new InvalidDataException($"{what} is a {c.TypeName.AssemblyQualifiedName}, not a {typeName}");
        var names = c.MemberNames.ToArray();
        if (names.Length != memberNames.Length) throw new InvalidDataException($"{what} has {names.Length} members, not {memberNames.Length}");
        for (int i = 0; i < memberNames.Length; i++)
            if (names[i] != memberNames[i]) throw new InvalidDataException($"{what}: member {i} is '{names[i]}', not '{memberNames[i]}'");
        return c;
    }

    /// <summary>Reads one member through a typed getter, turning a type mismatch into a shape error.</summary>
    public static T Member<T>(ClassRecord record, string what, string member, Func<ClassRecord, string, T> get)
    {
        try { return get(record, member); }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or SerializationException)
        {
            throw new InvalidDataException($"{what}.{member}: {e.Message}", e);
        }
    }
}
