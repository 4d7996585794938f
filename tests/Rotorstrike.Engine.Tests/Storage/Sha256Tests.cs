/*
 * Checks the engine's Sha256 against fixed digests and against the framework's SHA256 on data of
 * chosen lengths, so that an error in padding or block handling shows up as a different digest.
 */
using System.Text;

namespace Rotorstrike.Engine.Tests.Storage;

public sealed class Sha256Tests
{
    [Fact]
    public void Known_digests()
    {
        Assert.Equal("e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855", Hex(""));
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", Hex("abc"));
        // This message is 56 bytes long: with the padding byte and the 8-byte length it needs 65,
        // one more than a block holds.
        Assert.Equal("248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1", Hex("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq"));
    }

    // Lengths around the block size and the 56-byte point where the length no longer fits in the last block.
    [Theory]
    [InlineData(1)]
    [InlineData(55)]
    [InlineData(56)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(119)]
    [InlineData(120)]
    [InlineData(128)]
    [InlineData(100_003)]
    public void Same_digest_as_the_framework_at_every_padding_case(int length)
    {
        var data = new byte[length];
        // Seeding with the length gives the same bytes on each run, so a failure can be repeated.
        new Random(length).NextBytes(data);
        Assert.Equal(System.Security.Cryptography.SHA256.HashData(data), Sha256.HashData(data));
    }

    private static string Hex(string text) => Convert.ToHexStringLower(Sha256.HashData(Encoding.ASCII.GetBytes(text)));
}
