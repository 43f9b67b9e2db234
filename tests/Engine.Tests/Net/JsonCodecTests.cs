/*
 * Checks the JSON form of a plain record: fields keep their declared names and order, and enums
 * are written as integers.
 */
using Engine.Net;
using Tests.Shared;

namespace Engine.Tests.Net;

[Tier(TestTier.Pure)]
public class JsonCodecTests
{
    public enum Kind
    {
        A = 0,
        /// <summary>
        /// A value apart from its position shows that 7 is written, not the index 1 or the name.
        /// </summary>
        B = 7,
    }

    public sealed class Record
    {
        public int idx;
        public string name = "";
        public Kind kind;
        public List<long> values = [];
    }

    [Fact]
    public void PublicFieldsTravelByTheirExactNamesAndEnumsAsIntegers()
    {
        var json = JsonCodec.Serialize(new Record { idx = 3, name = "n", kind = Kind.B, values = [1, 2] });
        Assert.Equal("{\"idx\":3,\"name\":\"n\",\"kind\":7,\"values\":[1,2]}", json);
        var back = JsonCodec.Deserialize<Record>(json)!;
        Assert.Equal(Kind.B, back.kind);
        // Malformed text gives false instead of an exception.
        Assert.False(JsonCodec.TryDeserialize<Record>("<html>", out _));
    }
}
