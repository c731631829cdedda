using System.Text;

namespace Nestward.Platform.Storage;

/// <summary>
/// Writes the records of an MS-NRBF stream one by one. The writer holds no state besides the
/// stream: the caller chooses every object id and the record order, so the same values written
/// the same way always give the same bytes. Only the records a plain record graph of structs,
/// enumerations and rectangular arrays needs are offered; what the stream means is the caller's.
/// </summary>
public sealed class NrbfWriter : IDisposable
{
    private enum RecordType : byte
    {
        SerializedStreamHeader = 0,
        ClassWithId = 1,
        ClassWithMembersAndTypes = 5,
        BinaryArray = 7,
        MemberReference = 9,
        MessageEnd = 11,
        BinaryLibrary = 12,
    }

    // Binary type and array kind numbers of the format.
    private const byte PrimitiveType = 0;
    private const byte ClassType = 4;
    private const byte RectangularArray = 2;

    private const int HeaderId = -1;
    private const int MajorVersion = 1;
    private const int MinorVersion = 0;

    private readonly BinaryWriter writer;

    public NrbfWriter(Stream output)
    {
        // BinaryWriter writes little-endian numbers and 7-bit length-prefixed UTF-8 strings,
        // exactly the primitive encodings of the format.
        writer = new BinaryWriter(output, new UTF8Encoding(false, true), leaveOpen: true);
    }

    public void WriteHeader(int rootId)
    {
        Record(RecordType.SerializedStreamHeader);
        writer.Write(rootId);
        writer.Write(HeaderId);
        writer.Write(MajorVersion);
        writer.Write(MinorVersion);
    }

    public void WriteLibrary(int libraryId, string libraryName)
    {
        Record(RecordType.BinaryLibrary);
        writer.Write(libraryId);
        writer.Write(libraryName);
    }

    /// <summary>A class record that declares its members; their values follow, in this order.</summary>
    public void WriteClassWithMembersAndTypes(int objectId, string typeName, ReadOnlySpan<NrbfMember> members, int libraryId)
    {
        Record(RecordType.ClassWithMembersAndTypes);
        writer.Write(objectId);
        writer.Write(typeName);
        writer.Write(members.Length);
        foreach (var m in members) writer.Write(m.Name);
        foreach (var m in members) writer.Write(m.IsPrimitive ? PrimitiveType : ClassType);
        foreach (var m in members)
        {
            if (m.IsPrimitive)
            {
                writer.Write((byte)m.Primitive);
            }
            else
            {
                writer.Write(m.ClassName ?? throw new ArgumentException($"class member '{m.Name}' has no class name"));
                writer.Write(m.LibraryId);
            }
        }
        writer.Write(libraryId);
    }

    /// <summary>A class record that reuses the member declarations of an earlier record; values follow.</summary>
    public void WriteClassWithId(int objectId, int metadataId)
    {
        Record(RecordType.ClassWithId);
        writer.Write(objectId);
        writer.Write(metadataId);
    }

    /// <summary>A member value that is an object written elsewhere in the stream.</summary>
    public void WriteMemberReference(int idRef)
    {
        Record(RecordType.MemberReference);
        writer.Write(idRef);
    }

    /// <summary>A rectangular array of class instances; its elements follow in row-major order.</summary>
    public void WriteRectangularClassArray(int objectId, ReadOnlySpan<int> lengths, string elementTypeName, int libraryId)
    {
        Record(RecordType.BinaryArray);
        writer.Write(objectId);
        writer.Write(RectangularArray);
        writer.Write(lengths.Length);
        foreach (int n in lengths) writer.Write(n);
        writer.Write(ClassType);
        writer.Write(elementTypeName);
        writer.Write(libraryId);
    }

    public void WriteMessageEnd() => Record(RecordType.MessageEnd);

    // Member values of primitive members.
    public void WriteValue(bool value) => writer.Write(value);
    public void WriteValue(int value) => writer.Write(value);
    public void WriteValue(uint value) => writer.Write(value);
    public void WriteValue(float value) => writer.Write(value);

    private void Record(RecordType type) => writer.Write((byte)type);

    public void Dispose() => writer.Dispose();
}
