/*
 * Checks the NRBF reader and writer against the platform's serializer in both directions, then
 * feeds the reader damaged input. Two sample objects are the common source: the platform
 * serializes them directly, while PlayerRecord and SavedataRecord turn the same values into
 * NrbfClass records for the writer. The damage tests start mostly from those platform streams and
 * cut, flip or patch their bytes. The rule they hold the reader to is that bad input ends in
 * SaveFormatException and no other exception type.
 */
using Timberline.Engine.Serialization;
using Xunit;

namespace Timberline.Engine.Tests.Serialization;

public class NrbfTests
{
    /// <summary>
    /// The plus sign is how the runtime names a nested type: Player_Data inside UserData. The
    /// reader is given this form as the class name to expect.
    /// </summary>
    private const string PlayerClass = "UserData+Player_Data";
    private const string SavedataClass = "UserData+Savedata";
    /// <summary>
    /// The full assembly name, which the platform writes into the stream as the library of these
    /// types. The byte comparison needs the same text in our records.
    /// </summary>
    private static readonly string TestLibrary = typeof(UserData).Assembly.FullName!;

    /// <summary>
    /// Neighbouring members of one type mostly hold different values, so a reader that swapped two
    /// of them would be caught. Horizontal is negative to cover the sign.
    /// </summary>
    private static UserData.Player_Data SamplePlayer() => new()
    {
        TotalGems = 7,
        TotalCoins = 12345,
        CollectedStars = 9,
        TotalStars = 30,
        IsRated = true,
        IsAdsRemoved = false,
        SoundVolume = 0.25f,
        MusicVolume = 0.75f,
        Quality = global::Quality.HIGH,
        Control = ControlType.STEERING,
        Sensitivity = 0.2f,
        Horizontal = -1,
        Vertical = 1,
    };

    /// <summary>
    /// The tests repeat these values as literals, so a change here must be made there too.
    /// unlockedEpisodes has to stay the first array, because HugeArrayLength patches the array with
    /// object id 3.
    /// </summary>
    private static UserData.Savedata SampleSavedata() => new()
    {
        highScore = 42,
        totalCoins = 500,
        isSound = true,
        isAdsRemoved = true,
        TotalPlayTime = 3600.5f,
        unlockedEpisodes = [true, true],
        unlockedLevel = [4, -2],
        unlockedVehicles = [true, false, true],
        userControl = 1,
        isRated = false,
    };

    /// <summary>
    /// The order of the Add calls is part of the result: members are written in this order, and the
    /// byte comparison fails if it differs from the platform's. The library is a parameter because
    /// that comparison needs TestLibrary while the read-back test passes another name.
    /// </summary>
    private static NrbfClass PlayerRecord(UserData.Player_Data p, string library) => new NrbfClass(PlayerClass, library)
        .Add("TotalGems", p.TotalGems).Add("TotalCoins", p.TotalCoins).Add("CollectedStars", p.CollectedStars)
        .Add("TotalStars", p.TotalStars).Add("IsRated", p.IsRated).Add("IsAdsRemoved", p.IsAdsRemoved)
        .Add("SoundVolume", p.SoundVolume).Add("MusicVolume", p.MusicVolume)
        .Add("Quality", NrbfEnum.From(p.Quality)).Add("Control", NrbfEnum.From(p.Control))
        .Add("Sensitivity", p.Sensitivity).Add("Horizontal", p.Horizontal).Add("Vertical", p.Vertical);

    private static NrbfClass SavedataRecord(UserData.Savedata s, string library) => new NrbfClass(SavedataClass, library)
        .Add("highScore", s.highScore).Add("totalCoins", s.totalCoins).Add("isSound", s.isSound)
        .Add("isAdsRemoved", s.isAdsRemoved).Add("TotalPlayTime", s.TotalPlayTime)
        .Add("unlockedEpisodes", s.unlockedEpisodes).Add("unlockedLevel", s.unlockedLevel)
        .Add("unlockedVehicles", s.unlockedVehicles).Add("userControl", s.userControl).Add("isRated", s.isRated);

    [Fact]
    public void PlayerRecordWrittenByThePlatformIsReadWithItsValues()
    {
        var r = NrbfReader.Read(PlatformSerializer.Serialize(SamplePlayer()), PlayerClass);

        Assert.Equal(TestLibrary, r.LibraryName);
        Assert.Equal(["TotalGems", "TotalCoins", "CollectedStars", "TotalStars", "IsRated", "IsAdsRemoved", "SoundVolume",
            "MusicVolume", "Quality", "Control", "Sensitivity", "Horizontal", "Vertical"], r.Members.Select(m => m.Name));
        Assert.Equal((7, 12345, 9, 30), (r.GetInt32("TotalGems"), r.GetInt32("TotalCoins"), r.GetInt32("CollectedStars"), r.GetInt32("TotalStars")));
        Assert.Equal((true, false), (r.GetBoolean("IsRated"), r.GetBoolean("IsAdsRemoved")));
        Assert.Equal((0.25f, 0.75f, 0.2f), (r.GetSingle("SoundVolume"), r.GetSingle("MusicVolume"), r.GetSingle("Sensitivity")));
        // The untyped getter returns the enum's type name with its number, so HIGH comes back as
        // "Quality" and 0. The typed getter on the next line converts to the C# enum.
        Assert.Equal(new NrbfEnum("Quality", 0), r.GetEnum("Quality"));
        Assert.Equal(ControlType.STEERING, r.GetEnum<ControlType>("Control"));
        Assert.Equal((-1, 1), (r.GetInt32("Horizontal"), r.GetInt32("Vertical")));
    }

    [Fact]
    public void SavedataWrittenByThePlatformIsReadWithItsArrays()
    {
        var r = NrbfReader.Read(PlatformSerializer.Serialize(SampleSavedata()), SavedataClass);

        Assert.Equal((42, 500, true, true, 3600.5f), (r.GetInt32("highScore"), r.GetInt32("totalCoins"), r.GetBoolean("isSound"),
            r.GetBoolean("isAdsRemoved"), r.GetSingle("TotalPlayTime")));
        Assert.Equal([true, true], r.GetBooleanArray("unlockedEpisodes"));
        Assert.Equal([4, -2], r.GetInt32Array("unlockedLevel"));
        Assert.Equal([true, false, true], r.GetBooleanArray("unlockedVehicles"));
        Assert.Equal((1, false), (r.GetInt32("userControl"), r.GetBoolean("isRated")));
    }

    [Fact]
    public void OurWriterGivesTheSameBytesAsThePlatform()
    {
        // Same library name and member order: the streams must agree byte for byte, ids included.
        Assert.Equal(PlatformSerializer.Serialize(SamplePlayer()), NrbfWriter.ToBytes(PlayerRecord(SamplePlayer(), TestLibrary)));
        Assert.Equal(PlatformSerializer.Serialize(SampleSavedata()), NrbfWriter.ToBytes(SavedataRecord(SampleSavedata(), TestLibrary)));
    }

    [Fact]
    public void RecordsWeWriteAreReadBackByThePlatform()
    {
        // The record names Timberline.Game as its library, not TestLibrary, and must still come
        // back as the UserData type used here.
        var player = Assert.IsType<UserData.Player_Data>(PlatformSerializer.Deserialize(NrbfWriter.ToBytes(PlayerRecord(SamplePlayer(), "Timberline.Game"))));
        var expected = SamplePlayer();
        Assert.Equal(
            (expected.TotalGems, expected.TotalCoins, expected.CollectedStars, expected.TotalStars, expected.IsRated, expected.IsAdsRemoved),
            (player.TotalGems, player.TotalCoins, player.CollectedStars, player.TotalStars, player.IsRated, player.IsAdsRemoved));
        Assert.Equal(
            (expected.SoundVolume, expected.MusicVolume, expected.Quality, expected.Control, expected.Sensitivity, expected.Horizontal, expected.Vertical),
            (player.SoundVolume, player.MusicVolume, player.Quality, player.Control, player.Sensitivity, player.Horizontal, player.Vertical));

        var save = Assert.IsType<UserData.Savedata>(PlatformSerializer.Deserialize(NrbfWriter.ToBytes(SavedataRecord(SampleSavedata(), "Timberline.Game"))));
        Assert.Equal((42, 500, true, true, 3600.5f, 1, false),
            (save.highScore, save.totalCoins, save.isSound, save.isAdsRemoved, save.TotalPlayTime, save.userControl, save.isRated));
        Assert.Equal([true, true], save.unlockedEpisodes);
        Assert.Equal([4, -2], save.unlockedLevel);
        Assert.Equal([true, false, true], save.unlockedVehicles);
    }

    [Fact]
    public void EveryMemberKindSurvivesOurOwnRoundTrip()
    {
        // Values sit at the edges of their types: the lowest int, the highest long, NaN, a null
        // string and an empty array. The é takes two bytes in UTF-8, so the string has 14
        // characters but 15 bytes, and a length counted in characters would cut it short.
        var written = new NrbfClass("Outer+Inner", "Some.Library")
            .Add("i", int.MinValue).Add("l", long.MaxValue).Add("b", true).Add("f", float.NaN).Add("d", -0.5)
            .Add("s", "héllo 'quoted'").Add("none", (string?)null)
            .Add("e1", new NrbfEnum("Kind", 3)).Add("e2", new NrbfEnum("Kind", -7)) // the second refers to the first's metadata
            .Add("fa", new[] { 1.5f, -2f }).Add("da", new[] { 1e300 }).Add("empty", Array.Empty<int>());

        var read = NrbfReader.Read(NrbfWriter.ToBytes(written), "Outer+Inner");

        Assert.Equal("Some.Library", read.LibraryName);
        Assert.Equal((int.MinValue, long.MaxValue, true, -0.5), (read.GetInt32("i"), read.GetInt64("l"), read.GetBoolean("b"), read.GetDouble("d")));
        Assert.True(float.IsNaN(read.GetSingle("f")));
        Assert.Equal("héllo 'quoted'", read.GetString("s"));
        Assert.Null(read.GetString("none"));
        Assert.Equal((new NrbfEnum("Kind", 3), new NrbfEnum("Kind", -7)), (read.GetEnum("e1"), read.GetEnum("e2")));
        Assert.Equal([1.5f, -2f], read.GetSingleArray("fa"));
        Assert.Equal([1e300], read.GetDoubleArray("da"));
        Assert.Empty(read.GetInt32Array("empty"));
    }

    [Fact]
    public void TypedGettersRejectMissingMembersAndOtherTypes()
    {
        // Reading succeeds here because the class name matches; the member types are checked only
        // when a getter asks. Each member holds a near miss, such as the int 1 for a boolean or a
        // plain int for an enum. Control is a real enum, but its type name is Quality, so the
        // typed getter must compare names and not just convert the number.
        var r = NrbfReader.Read(NrbfWriter.ToBytes(new NrbfClass(PlayerClass, "L")
            .Add("TotalCoins", "many").Add("Quality", 1).Add("IsRated", 1).Add("unlockedLevel", new[] { true })
            .Add("Control", new NrbfEnum("Quality", 0))), PlayerClass);

        Assert.Throws<SaveFormatException>(() => r.GetInt32("TotalCoins"));
        Assert.Throws<SaveFormatException>(() => r.GetEnum("Quality"));
        Assert.Throws<SaveFormatException>(() => r.GetBoolean("IsRated"));
        Assert.Throws<SaveFormatException>(() => r.GetInt32Array("unlockedLevel"));
        Assert.Throws<SaveFormatException>(() => r.GetEnum<ControlType>("Control"));
        var missing = Assert.Throws<SaveFormatException>(() => r.GetInt32("TotalGems"));
        Assert.Contains("TotalGems", missing.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row is a label for the failure message and the bytes to read as PlayerClass. Some rows
    /// are well-formed streams with the wrong root, such as a string whose text equals the class
    /// name.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedInputs()
    {
        var data = new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "another class", PlatformSerializer.Serialize(SampleSavedata()) },
            { "a bare string", PlatformSerializer.Serialize("UserData+Player_Data") },
            { "an int array", PlatformSerializer.Serialize(new[] { 1, 2, 3 }) },
            { "huge array length", HugeArrayLength() },
            { "header only", PlatformSerializer.Serialize(SamplePlayer())[..17] },
            { "a member with no name", MemberWithNoName() },
        };
        foreach (int seed in new[] { 1, 2, 3, 4, 5 })
        {
            // Sizes double with the seed, from 128 bytes for seed 1 to 2048 for seed 5. The fixed
            // seeds give the same bytes on each run, so a failure can be repeated.
            var bytes = new byte[64 << seed];
            new Random(seed).NextBytes(bytes);
            data.Add($"random bytes, seed {seed}", bytes);
            // Works on a copy, since the row added just above still holds the first array. The 17
            // bytes are the header record: one type byte and four 32-bit integers.
            var headed = (byte[])bytes.Clone();
            PlatformSerializer.Serialize(SamplePlayer()).AsSpan(0, 17).CopyTo(headed); // past the header check
            data.Add($"header then random bytes, seed {seed}", headed);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedInputs))]
    public void DamagedInputGivesSaveFormatException(string what, byte[] bytes)
    {
        // Each way in gives the same kind of error, and it says what is wrong rather than nothing at all.
        var fromBytes = Assert.Throws<SaveFormatException>(() => NrbfReader.Read(bytes, PlayerClass));
        // The stream overload must agree with the array overload down to the message text.
        var fromStream = Assert.Throws<SaveFormatException>(() => NrbfReader.Read(new MemoryStream(bytes), PlayerClass));
        Assert.False(string.IsNullOrWhiteSpace(fromBytes.Message), $"{what}: the error has no message");
        Assert.Equal(fromBytes.Message, fromStream.Message);
    }

    [Fact]
    public void EveryTruncationOfAValidFileIsRejected()
    {
        foreach (var valid in new[] { PlatformSerializer.Serialize(SamplePlayer()), PlatformSerializer.Serialize(SampleSavedata()) })
        {
            // Runs from the empty file to one byte short of the whole. That last cut loses only
            // the one-byte end record, and the reader must still refuse it.
            for (int length = 0; length < valid.Length; length++)
            {
                var cut = valid[..length];
                var e = Record.Exception(() => NrbfReader.Read(cut));
                // Record.Exception returns null when nothing is thrown, and null fails the type
                // test, so a cut file that reads without complaint fails here too.
                Assert.True(e is SaveFormatException, $"a file cut to {length} of {valid.Length} bytes gave {e?.GetType().Name ?? "no exception"}");
            }
        }
    }

    [Fact]
    public void FlippingAnyByteEitherReadsOrGivesSaveFormatException()
    {
        var valid = PlatformSerializer.Serialize(SampleSavedata());
        // The masks invert the whole byte, its lowest bit or its highest bit: 0x0F becomes 0xF0,
        // 0x0E or 0x8F.
        foreach (byte mask in new byte[] { 0xFF, 0x01, 0x80 })
        {
            for (int i = 0; i < valid.Length; i++)
            {
                // A fresh copy for each position keeps exactly one byte changed at a time.
                var bytes = (byte[])valid.Clone();
                bytes[i] ^= mask;
                var e = Record.Exception(() => NrbfReader.Read(bytes));
                // No exception is also accepted, because some flips only change a value: the low
                // byte of highScore, 42, becomes 43 under mask 0x01 and the stream stays well
                // formed.
                Assert.True(e is null or SaveFormatException, $"flipping byte {i} with {mask:X2} gave {e}");
            }
        }
    }

    [Fact]
    public void HugeArrayLengthFailsWithoutAllocatingIt()
    {
        // Built before the counter is read, so its own allocations are not counted. No class name
        // is passed to Read below, so a name mismatch cannot be the reason for the refusal.
        var bytes = HugeArrayLength();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<SaveFormatException>(() => NrbfReader.Read(bytes));
        // The counter adds up what this thread has allocated, including memory already collected.
        // 1 << 20 is 1 MiB, while 100 million booleans would need about 100 MB, so the limit
        // leaves room for the exception and the small objects.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20, "the reader allocated for the claimed length");
    }

    [Fact]
    public void OversizedStreamIsRejectedBeforeDecoding()
    {
        // MaxBytes + 1 is the smallest length above the limit.
        var stream = new MemoryStream(new byte[NrbfReader.MaxBytes + 1]);
        Assert.Throws<SaveFormatException>(() => NrbfReader.Read(stream));
    }

    /// <summary>A player stream whose first member's name ("TotalGems") is cut to the empty string.</summary>
    private static byte[] MemberWithNoName()
    {
        var bytes = PlatformSerializer.Serialize(SamplePlayer()).ToList();
        var name = "TotalGems"u8.ToArray();
        int at = bytes.ToArray().AsSpan().IndexOf(name);
        // A string is stored as its length and then its UTF-8 bytes, and a length below 128 fits
        // in one byte. The byte before the name must therefore be 9; the check stops the edit from
        // landing on anything else. Setting it to 0 and removing the 9 bytes keeps the records
        // that follow aligned.
        Assert.True(at > 0 && bytes[at - 1] == name.Length);
        bytes[at - 1] = 0;
        bytes.RemoveRange(at, name.Length);
        return bytes.ToArray();
    }

    /// <summary>A valid Savedata stream whose first array claims 100 million elements.</summary>
    private static byte[] HugeArrayLength()
    {
        var bytes = PlatformSerializer.Serialize(SampleSavedata());
        // ArraySinglePrimitive: record type 15, object id, then the length.
        int at = bytes.AsSpan().IndexOf(new byte[] { 15, 3, 0, 0, 0 });
        // Without a match the index is -1 and the write below would land at offset 4, inside the
        // header.
        Assert.True(at > 0);
        // One type byte and a four-byte id put the length at offset 5. Only the claim changes,
        // from 2 to 100 million; the two elements behind it stay as they were.
        BitConverter.TryWriteBytes(bytes.AsSpan(at + 5, 4), 100_000_000);
        return bytes;
    }
}
