/*
 * Checks that Tangle.Rebuild undoes Tangle.Scramble for the same order table and key, that bad
 * order tables are refused, and that the two key holders hand out keys of the expected sizes.
 */
using System.Security.Cryptography;
using Nestward.Progress;
using Tarnwick.Security;

namespace Nestward.Tests.Progress;

public class SaveKeyTests
{
    [Theory]
    [InlineData(32, new[] { 1, 0 }, 715962457)]
    [InlineData(64, new[] { 2, 0, 3, 1 }, -5)]
    [InlineData(16, new[] { 0 }, 0)]
    public void A_scrambled_key_rebuilds_to_the_plain_key(int length, int[] order, int key)
    {
        var plain = RandomNumberGenerator.GetBytes(length);
        var scrambled = Tangle.Scramble(plain, order, key);
        // The third row has a single chunk, so reordering alone cannot make the difference
        // asserted here.
        Assert.NotEqual(plain, scrambled);
        Assert.Equal(plain, Tangle.Rebuild(scrambled, order, key));
    }

    /// <summary>
    /// The rows fail for different reasons: a repeated index, an index past the last chunk, and a
    /// valid permutation of three chunks into which 32 bytes do not divide evenly.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0 })]
    [InlineData(new[] { 0, 2 })]
    [InlineData(new[] { 0, 1, 2 })]
    public void An_order_table_that_is_no_permutation_of_equal_chunks_is_refused(int[] order)
    {
        Assert.Throws<ArgumentException>(() => Tangle.Rebuild(new byte[32], order, 1));
    }

    [Fact]
    public void The_holders_rebuild_keys_of_the_sizes_the_file_needs_and_keep_no_plain_copy()
    {
        Assert.True(CryptTangle.IsPopulated && SignTangle.IsPopulated);
        var cipher = CryptTangle.Data()!;
        var signing = SignTangle.Data()!;
        Assert.Equal(32, cipher.Length);
        Assert.Equal(64, signing.Length);
        // Each call builds a new array with the same contents, so a caller that overwrites its
        // copy does not spoil the next one.
        Assert.NotSame(cipher, CryptTangle.Data());
        Assert.Equal(cipher, CryptTangle.Data());
        Assert.NotEqual(cipher, CryptTangle.data);
        Assert.Equal(44, SaveKeySettings.Default.CipherData.Length);
        Assert.Equal(88, SaveKeySettings.Default.SigningData.Length);
        Assert.Equal(24, SaveKeySettings.Default.InitialisationVector.Length);
    }
}
