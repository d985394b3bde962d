/*
 * Passes ghost share codes between RecordBooks, each on its own in-memory store. The first test
 * has one book make a code and a second book import it, then compares the rival with the run that
 * was sent. The refusal test takes its codes from BadCodes, which either spoils a good code from
 * GhostShare.Encode or builds a payload with Body and seals it with Wrap. Wrap adds a matching
 * checksum, so those codes have to be refused for their content.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Swerve.Engine.Storage;
using Swerve.Game.Records;
using Xunit;

namespace Swerve.Game.Tests.Records;

/// <summary>A ghost's share code: written, read back on another store, and every kind of bad code refused with nothing kept.</summary>
public class GhostShareTests
{
    /// <summary>
    /// Handed to ImportCode to say which maps exist. Map-99 fails it, which is why that well-formed
    /// code ends as NoSuchMap and not as Damaged.
    /// </summary>
    static bool Known(string map) => map is "Map-01" or "Map-10";

    /// <summary>A code around any payload, with a right checksum (to build codes the writer never makes).</summary>
    static string Wrap(byte[] body, int version = GhostShare.Version)
    {
        // The last four bytes hold the CRC-32 of the body, high byte first. Dropping the padding
        // and swapping + and / then keeps the text in the URL-safe alphabet.
        var payload = new byte[body.Length + 4];
        body.CopyTo(payload, 0);
        BinaryPrimitives.WriteUInt32BigEndian(payload.AsSpan(body.Length), GhostShare.Crc32(body));
        return $"SWG{version}." + Convert.ToBase64String(payload).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>
    /// One length byte, the name, then the ghost. The length counts characters, so it equals the
    /// number of UTF-8 bytes only for ASCII names.
    /// </summary>
    static byte[] Body(string map, byte[] ghost) => new[] { (byte)map.Length }.Concat(System.Text.Encoding.UTF8.GetBytes(map)).Concat(ghost).ToArray();

    [Fact]
    public void A_code_carries_the_run_from_one_store_to_another_as_that_maps_rival()
    {
        var mine = new RecordBook(new MemoryStore());
        var run = GhostRunTests.Run(coins: 41, crashes: 1, steps: 3000, car: "CarJeep");
        mine.SetGhost("Map-10", run);
        string code = mine.ShareCode("Map-10")!;
        Assert.StartsWith("SWG1.", code);
        Assert.True(code.Length <= GhostShare.MaxLength);
        Assert.Matches("^[A-Za-z0-9._-]+$", code);   // one URL-safe line
        Assert.Null(mine.ShareCode("Map-01"));

        var theirs = new RecordBook(new MemoryStore());
        var (map, read, problem) = theirs.ImportCode("  " + code + "\n", Known);   // as pasted, with its line end
        Assert.Equal((GhostShare.Problem.None, "Map-10"), (problem, map));
        var rival = theirs.Rival("Map-10")!;
        Assert.Equal(("CarJeep", 41, 1, 3000), (rival.Car, rival.Coins, rival.ShieldCrashes, rival.Steps));
        // Samples every 97th step: 31 comparisons, from step 0 to step 2910.
        for (int s = 0; s < run.Steps; s += 97) Assert.Equal(run.At(s), rival.At(s));
        Assert.Null(theirs.Ghost("Map-10"));           // a rival is not one's own best
        Assert.Equal(read!.Steps, rival.Steps);
    }

    public static TheoryData<string, string, GhostShare.Problem> BadCodes()
    {
        string good = GhostShare.Encode("Map-01", GhostRunTests.Run(steps: 200))!;
        // The new character must differ from the old one, or the "changed" code would still be
        // good.
        char flip = good[40] == 'A' ? 'B' : 'A';
        var ghost = GhostRunTests.Run(steps: 20).ToBytes();
        // A run that claims a million steps in a few bytes, and one that inflates to far more than any run.
        var claims = new MemoryStream();
        claims.WriteByte(1);
        // The last three bytes carry the claimed length in groups of seven bits, low group first:
        // 64 + 4 × 128 + 61 × 16384 = 1,000,000. The deflate stream is disposed within this
        // statement, which flushes the compressed data before ToArray reads it.
        using (var d = new DeflateStream(claims, CompressionLevel.Optimal, leaveOpen: true)) d.Write(new byte[] { 6, (byte)'C', (byte)'a', (byte)'r', (byte)'R', (byte)'e', (byte)'d', 0, 0, 0xC0, 0x84, 0x3D });
        var bomb = new MemoryStream();
        bomb.WriteByte(1);
        // Zeros compress so well that the code stays below MaxLength; otherwise it would be
        // refused as TooLong before anything was inflated.
        using (var d = new DeflateStream(bomb, CompressionLevel.Optimal, leaveOpen: true)) d.Write(new byte[3_000_000]);
        return new()
        {
            { "empty", "   ", GhostShare.Problem.Empty },
            { "too long", "SWG1." + new string('A', GhostShare.MaxLength), GhostShare.Problem.TooLong },
            { "no prefix", "hello world", GhostShare.Problem.NotACode },
            { "another version", "SWG2" + good[4..], GhostShare.Problem.OtherVersion },
            { "one character changed", good[..40] + flip + good[41..], GhostShare.Problem.Damaged },
            { "cut short", good[..(good.Length / 2)], GhostShare.Problem.Damaged },
            { "a character outside the alphabet", good[..30] + "+" + good[31..], GhostShare.Problem.Damaged },
            { "a map that does not exist", Wrap(Body("Map-99", ghost)), GhostShare.Problem.NoSuchMap },
            { "a map name longer than any", Wrap(Body(new string('M', 40), ghost)), GhostShare.Problem.Damaged },
            { "no run after the map", Wrap(Body("Map-01", Array.Empty<byte>())), GhostShare.Problem.Damaged },
            { "a run claiming a million steps", Wrap(Body("Map-01", claims.ToArray())), GhostShare.Problem.Damaged },
            { "a run that inflates past any run", Wrap(Body("Map-01", bomb.ToArray())), GhostShare.Problem.Damaged },
        };
    }

    [Theory]
    [MemberData(nameof(BadCodes))]
    public void A_bad_code_is_refused_and_nothing_is_stored(string what, string code, GhostShare.Problem expected)
    {
        var store = new MemoryStore();
        var (_, run, problem) = new RecordBook(store).ImportCode(code, Known);
        Assert.True(expected == problem, $"{what}: {problem}");
        Assert.Null(run);
        // The refusal must also leave the store untouched, so the rival table is read directly and
        // not through the book.
        Assert.Empty(store.Table(RecordBook.RivalTable).Keys());
    }
}
