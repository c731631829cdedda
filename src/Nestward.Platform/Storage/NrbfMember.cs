namespace Nestward.Platform.Storage;

/// <summary>The primitive type numbers of the MS-NRBF format that the writer supports.</summary>
public enum NrbfPrimitive : byte
{
    Boolean = 1,
    Int32 = 8,
    Single = 11,
    UInt32 = 15,
}

/// <summary>
/// One member of a class record as the MS-NRBF stream declares it: a primitive of the given type,
/// or an instance of a named class (an enumeration, a struct, an array) from a library.
/// </summary>
public readonly record struct NrbfMember(string Name, bool IsPrimitive, NrbfPrimitive Primitive, string? ClassName, int LibraryId)
{
    public static NrbfMember Of(string name, NrbfPrimitive primitive) => new(name, true, primitive, null, 0);

    public static NrbfMember OfClass(string name, string className, int libraryId) => new(name, false, default, className, libraryId);
}
