namespace Nestward.Progress;

/// <summary>
/// The key material of the save file: the scrambled cipher and signing keys with their order
/// tables and key numbers, and the initialisation vector. A setting rather than code, so an
/// installation can supply its own (through <c>Tarnwick.Security.SavingAndSigningTools.UseKeys</c>
/// or as an engine service); the defaults are the values every existing save was written with,
/// and changing them makes those saves unreadable (the game then starts from the defaults).
/// </summary>
public sealed record SaveKeySettings
{
    public const int CipherKeyBytes = 32;
    public const int SigningKeyBytes = 64;
    public const int InitialisationVectorBytes = 16;

    /// <summary>The scrambled 32-byte cipher key, as Base64.</summary>
    public string CipherData { get; init; } = "6nZL5O8/KmqIvAHDjJEzieQOuFo0QMwul6q1ECpxndU=";
    public int[] CipherOrder { get; init; } = { 1, 0 };
    public int CipherKey { get; init; } = 715962457;

    /// <summary>The scrambled 64-byte signing key, as Base64.</summary>
    public string SigningData { get; init; } = "XPc41S/mgRKyXEbc4K4Ahm1JfOcLBPfwVGjWXG7PTua4sgtDDGEHeva1iPyiFADcBBw2pXXqyPahvXuQA9DgDA==";
    public int[] SigningOrder { get; init; } = { 2, 0, 3, 1 };
    public int SigningKey { get; init; } = 244747641;

    /// <summary>The fixed 16-byte initialisation vector of every write and read, as Base64.</summary>
    public string InitialisationVector { get; init; } = "80Dk7prdoKvb/Tfb01Qe1w==";

    public static SaveKeySettings Default { get; } = new();
}
