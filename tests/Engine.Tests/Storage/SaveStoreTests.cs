/*
 * Checks the in-memory store behind the save files: typed values set by key, turned into JSON text
 * and read back. The nested classes are sample records that are awkward to serialise, and the
 * first test sends them through ToText and FromText along with the simple types. The others check
 * that stored records are copies, that failed reads carry a status, and that loading a text
 * replaces the store completely or leaves it as it was. Nothing here touches the disk.
 */
using Tests.Shared;

namespace Engine.Tests.Storage;

[Tier(TestTier.Pure)]
public sealed class SaveStoreTests
{
    // Shaped like the game's records: state in private holders behind properties, constructors whose
    // arguments name no member, plain public fields beside them.
    private sealed class Holder<T>
    {
        private T value = default!;

        public T Get() => value;

        public void Set(T v) => value = v;
    }

    /// <summary>
    /// The data sits in private holders, so a round trip has to go through the properties. The
    /// constructor sets just two of them; special and stage_max must be restored separately.
    /// </summary>
    public sealed class Unit
    {
        private readonly Holder<int> _tableID = new();
        private readonly Holder<int> _qty = new();
        private readonly Holder<bool> _special = new();
        private readonly Holder<int> _stage_max = new();

        public Unit(int tableId, int qty)
        {
            tableID = tableId;
            this.qty = qty;
        }

        public int tableID { get => _tableID.Get(); set => _tableID.Set(value); }

        public int qty { get => _qty.Get(); set => _qty.Set(value); }

        public bool special { get => _special.Get(); set => _special.Set(value); }

        public int stage_max { get => _stage_max.Get(); set => _stage_max.Set(value); }

        /// <summary>
        /// Computed and without a setter, so it cannot be assigned on reading; it follows from
        /// special and stage_max.
        /// </summary>
        public bool condition => special || stage_max > 0;
    }

    public sealed class Ball
    {
        public int slot = -1;
        public int subIndex = -1;
        private readonly Holder<int> _level = new();

        public Ball(int slot, int subIndex, int level)
        {
            this.slot = slot;
            this.level = level;
            // Field initialisers run before the constructor body, so subIndex is -1 here and the
            // argument is taken.
            if (this.subIndex < 0)
            {
                this.subIndex = subIndex;
            }
        }

        public int level { get => _level.Get(); set => _level.Set(value); }
    }

    public sealed class Cannon
    {
        private readonly Holder<int> _slot = new();
        private readonly Holder<int> _level = new();
        public List<Ball> listSecondaryWeaponAmmo = [];

        public Cannon(int slot)
        {
            secondaryWeaponSlot = slot;
            // The constructor sets level 1, so a stored level has to be applied after construction
            // or it would be lost. The round trip uses level 3 for one cannon and leaves the other
            // at 1 to show both.
            secondaryWeaponLevel = 1;
        }

        public int secondaryWeaponSlot { get => _slot.Get(); set => _slot.Set(value); }

        public int secondaryWeaponLevel { get => _level.Get(); set => _level.Set(value); }
    }

    [Fact]
    public void Every_type_reads_back_from_the_store_text()
    {
        // The extra 1,234,567 ticks are 0.1234567 seconds, so a format that rounds to milliseconds
        // would fail the tick comparison below.
        var utc = new DateTime(2026, 12, 27, 15, 30, 0, DateTimeKind.Utc).AddTicks(1234567);
        var local = new DateTime(638_712_345_678_901_234, DateTimeKind.Local);
        var units = new SortedDictionary<int, Unit>
        {
            [10001] = new(10001, 30) { stage_max = 5 },
            [20003] = new(20003, 1) { special = true },
        };
        var cannons = new List<Cannon>
        {
            new(2) { secondaryWeaponLevel = 3, listSecondaryWeaponAmmo = [new(2, 0, 4)] },
            new(5),
        };

        var store = new SaveStore();
        store.Set("flag", true);
        store.Set("level", 7);
        // Larger than int.MaxValue, 2,147,483,647, so passing through an int would corrupt it.
        store.Set("gold", 9_876_543_210L);
        store.Set("speed", 0.15f);
        // Quotes, accented letters and a line break each need correct escaping or encoding in the
        // text.
        store.Set("name", "knight \"ünï\"\n");
        store.Set("saved", utc);
        store.Set("local", local);
        store.Set("unit", units);
        store.Set("cannon", cannons);

        var copy = SaveStore.FromText(store.ToText());

        Assert.Equal(store.Keys, copy.Keys);
        Assert.True(copy.Get("flag", false));
        Assert.Equal(7, copy.Get("level", 0));
        Assert.Equal(9_876_543_210L, copy.Get("gold", 0L));
        Assert.Equal(0.15f, copy.Get("speed", 0f));
        Assert.Equal("knight \"ünï\"\n", copy.Get("name", ""));
        var readUtc = copy.Get("saved", DateTime.MinValue);
        // DateTime equality ignores Kind, so ticks and kind are compared together; a UTC time read
        // back as local would otherwise pass.
        Assert.Equal((utc.Ticks, DateTimeKind.Utc), (readUtc.Ticks, readUtc.Kind));
        var readLocal = copy.Get("local", DateTime.MinValue);
        Assert.Equal((local.Ticks, DateTimeKind.Local), (readLocal.Ticks, readLocal.Kind));

        var readUnits = copy.Get<SortedDictionary<int, Unit>>("unit", []);
        Assert.Equal([10001, 20003], readUnits.Keys);
        Assert.Equal((10001, 30, false, 5), (readUnits[10001].tableID, readUnits[10001].qty, readUnits[10001].special, readUnits[10001].stage_max));
        Assert.True(readUnits[20003].special);

        var readCannons = copy.Get<List<Cannon>>("cannon", []);
        Assert.Equal([2, 5], readCannons.Select(c => c.secondaryWeaponSlot));
        Assert.Equal([3, 1], readCannons.Select(c => c.secondaryWeaponLevel));
        var ball = Assert.Single(readCannons[0].listSecondaryWeaponAmmo);
        // Slot, subIndex and level must come back as 2, 0 and 4. Leaving subIndex at its initial
        // -1 would show that the stored 0 was not applied.
        Assert.Equal((2, 0, 4), (ball.slot, ball.subIndex, ball.level));
        Assert.Empty(readCannons[1].listSecondaryWeaponAmmo);
    }

    [Fact]
    public void A_stored_record_is_a_copy_of_the_object_at_the_time_of_writing()
    {
        var store = new SaveStore();
        var units = new SortedDictionary<int, Unit> { [1] = new(1, 5) };
        store.Set("unit", units);
        // Both changes come after Set: one inside a stored record, one to the dictionary. The
        // store must show neither, so it still has a single unit with qty 5.
        units[1].qty = 99;
        units[2] = new(2, 1);

        var read = store.Get<SortedDictionary<int, Unit>>("unit", []);
        Assert.Equal(5, Assert.Single(read).Value.qty);
    }

    [Fact]
    public void Reads_tell_a_missing_key_from_a_value_of_another_type()
    {
        var store = new SaveStore();
        store.Set("level", 7);

        Assert.Equal(SaveStatus.KeyMissing, store.Read<int>("exp").Status);
        // An int is not widened to a long: the types must match exactly. The error names the
        // stored type, and Get turns the failure into the default.
        var wrongType = store.Read<long>("level");
        Assert.Equal(SaveStatus.TypeMismatch, wrongType.Status);
        Assert.Contains("int", wrongType.Error);
        Assert.Equal(-1L, store.Get("level", -1L));
        Assert.Equal(SaveStatus.TypeMismatch, store.Read<List<int>>("level").Status);
    }

    /// <summary>
    /// Empty, cut off, no format number, an unknown format, an entry without type or value, an
    /// array as the root, a fractional format and one too large for an integer.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"saveFormat\":1,\"entries\":[{\"key\":\"level\",\"type\":\"int\",\"val")]
    [InlineData("{\"entries\":[]}")]
    [InlineData("{\"saveFormat\":99,\"entries\":[]}")]
    [InlineData("{\"saveFormat\":1,\"entries\":[{\"key\":\"level\"}]}")]
    [InlineData("[]")]
    [InlineData("{\"saveFormat\":1.5,\"entries\":[]}")]
    [InlineData("{\"saveFormat\":1e30,\"entries\":[]}")]
    public void A_bad_text_is_refused_and_the_store_keeps_its_entries(string text)
    {
        var store = new SaveStore();
        store.Set("gold", 100L);

        // Assert.Throws wants this exact exception type, so a raw JSON or overflow error escaping
        // from the parser would fail the test. The old entry must survive, so the text has to be
        // checked before the store is changed.
        var e = Assert.Throws<SaveDataException>(() => store.LoadText(text));
        Assert.Equal(SaveStatus.Damaged, e.Status);
        Assert.Equal(100L, store.Get("gold", 0L));
        Assert.Single(store.Keys);
    }

    /// <summary>
    /// The kinds are an unknown name and a number as text, which enum parsing would accept if not
    /// ruled out. The ticks are two values beyond long.MaxValue, about 9.2e18, and a word.
    /// </summary>
    [Theory]
    [InlineData("{\"ticks\":1,\"kind\":\"sideways\"}")]
    [InlineData("{\"ticks\":1,\"kind\":\"7\"}")]
    [InlineData("{\"ticks\":1e30,\"kind\":\"utc\"}")]
    [InlineData("{\"ticks\":99999999999999999999,\"kind\":\"utc\"}")]
    [InlineData("{\"ticks\":\"soon\",\"kind\":\"utc\"}")]
    public void A_bad_stored_date_time_reads_as_the_default(string value)
    {
        // The cloud copy's text comes from outside the game: a bad value is a failed read, not a crash.
        var store = SaveStore.FromText("{\"saveFormat\":1,\"entries\":[{\"key\":\"saveTime\",\"type\":\"datetime\",\"value\":" + value + "}]}");

        // The text itself was accepted above; the bad value surfaces on reading this key, as a
        // type mismatch.
        var read = store.Read<DateTime>("saveTime");
        Assert.Equal(SaveStatus.TypeMismatch, read.Status);
        Assert.Equal(DateTime.MinValue, store.Get("saveTime", DateTime.MinValue));
    }

    [Fact]
    public void Loading_a_text_replaces_the_whole_store()
    {
        var other = new SaveStore();
        other.Set("wave", 12);
        var store = new SaveStore();
        store.Set("level1", 3);
        store.Set("wave", 1);

        store.LoadText(other.ToText());

        // level1 is absent from the loaded text and must go, and wave changes from 1 to 12. A
        // merge would have kept level1.
        Assert.Equal(["wave"], store.Keys);
        Assert.Equal(12, store.Get("wave", 0));
    }
}
